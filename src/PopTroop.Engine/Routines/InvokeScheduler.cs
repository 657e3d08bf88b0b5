namespace PopTroop.Engine;

/// <summary>
/// Delayed calls of a component's own parameterless method, by name, in game time. They end with the
/// component's destruction or a cancel, not with deactivation.
/// </summary>
internal sealed class InvokeScheduler
{
    private readonly List<Pending> _pending = [];

    private sealed class Pending
    {
        public required Component Target;
        public required string Method;
        public required Action<Component> Call;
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

    public void Cancel(Component target, string? methodName)
    {
        foreach (var p in _pending)
            if (p.Target == target && (methodName is null || p.Method == methodName)) p.Cancelled = true;
    }

    public bool IsPending(Component target, string? methodName) =>
        _pending.Any(p => !p.Cancelled && p.Target == target && (methodName is null || p.Method == methodName));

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
                continue;
            }
            if (p.Repeat > 0f) p.At += p.Repeat;
            else p.Cancelled = true;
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
