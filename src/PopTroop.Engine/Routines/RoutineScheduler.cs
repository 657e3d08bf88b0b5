namespace PopTroop.Engine;

/// <summary>Resumes live routines once per frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Coroutine> _running = [];

    public void Add(Coroutine co) => _running.Add(co);

    public void Run()
    {
        // routines started during this pass run up to their first yield at once and join next frame
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsFinished) continue;
            if (co.Owner.IsDestroyed || !co.Owner.GameObject.IsLive)
            {
                co.Stop();
                continue;
            }
            co.Advance();
        }
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.IsFinished) _running[kept++] = co;
            else if (co.IsReused) co.PutAway();
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    /// <summary>Grows the list of live routines to take <paramref name="more"/> beyond those running now.</summary>
    public void Reserve(int more) => _running.EnsureCapacity(_running.Count + more);

    public int Count => _running.Count;

    public void Clear() => _running.Clear();
}
