namespace PopTroop.Engine;

/// <summary>
/// Delayed calls of a component's own parameterless method, by name, in game time. They end with the
/// component's destruction or a cancel, not with deactivation. A call waiting is a value in the list, so
/// scheduling one makes nothing once the list has room and the method has been looked up before.
/// </summary>
internal sealed class InvokeScheduler
{
    /// <summary>Calls that may wait at once before the list first grows.</summary>
    private const int InitialRoom = 8;

    private readonly List<Pending> _pending = new(InitialRoom);

    private struct Pending
    {
        public Component Target;
        public string Method;
        public Action<Component> Call;
        public double At;
        public float Repeat;
        public bool Cancelled;
    }

    public void Add(Component target, string methodName, float delay, float repeatRate)
    {
        var call = target.ComponentType.FindMethod(methodName);
        if (call is null)
        {
            Log.Error($"Trying to Invoke method {target.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        _pending.Add(new Pending
        {
            Target = target,
            Method = methodName,
            Call = call,
            At = Time.GameTimeAsDouble + Math.Max(0f, delay),
            Repeat = repeatRate,
        });
    }

    /// <summary>
    /// Looks the method up and makes room for one more waiting call, so that the first Invoke of it in play
    /// makes nothing; false when the component has no such method.
    /// </summary>
    public bool Ready(Component target, string methodName)
    {
        _pending.EnsureCapacity(_pending.Count + 1);
        return target.ComponentType.FindMethod(methodName) is not null;
    }

    public void Cancel(Component target, string? methodName)
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Target != target || (methodName is not null && p.Method != methodName)) continue;
            p.Cancelled = true;
            _pending[i] = p;
        }
    }

    public bool IsPending(Component target, string? methodName)
    {
        foreach (var p in _pending)
            if (!p.Cancelled && p.Target == target && (methodName is null || p.Method == methodName)) return true;
        return false;
    }

    public void Run()
    {
        var now = Time.GameTimeAsDouble + 1e-6;
        var count = _pending.Count;
        for (var i = 0; i < count; i++)
        {
            var p = _pending[i];
            if (p.Cancelled || p.At > now) continue;
            if (p.Target.IsDestroyed)
            {
                p.Cancelled = true;
                _pending[i] = p;
                continue;
            }
            if (p.Repeat > 0f) p.At += p.Repeat;
            else p.Cancelled = true;
            // stored before the call, which may cancel this entry or add others
            _pending[i] = p;
            try
            {
                p.Call(p.Target);
            }
            catch (Exception e)
            {
                Log.Error($"Invoke of {p.Target.GetType().Name}.{p.Method} failed: {e}");
                Runtime.ReportHookFailure(e);
            }
        }
        _pending.RemoveAll(static p => p.Cancelled);
    }

    public void Clear() => _pending.Clear();
}
