using System.Collections;

namespace PopTroop.Engine;

/// <summary>A running step routine, owned by the component that started it.</summary>
public sealed class Coroutine : IYieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private IYieldInstruction? _waiting;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsFinished { get; private set; }

    void IYieldInstruction.Begin() { }

    bool IYieldInstruction.KeepWaiting => !IsFinished;

    internal void Stop()
    {
        if (IsFinished) return;
        IsFinished = true;
        _stack.Clear();
        Owner.ForgetRoutine(this);
    }

    /// <summary>Resumes the routine when its wait is over; runs nested routines inline.</summary>
    internal void Advance()
    {
        if (IsFinished) return;
        if (_waiting is not null)
        {
            if (_waiting.KeepWaiting) return;
            _waiting = null;
        }
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Lifecycle.ReportFailure(Owner, "Step routine", e);
                Stop();
                return;
            }
            if (IsFinished) return;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case IYieldInstruction wait:
                    wait.Begin();
                    if (!wait.KeepWaiting) continue;
                    _waiting = wait;
                    return;
                default:
                    return;
            }
        }
        Stop();
    }
}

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
        _running.RemoveAll(static c => c.IsFinished);
    }

    public int Count => _running.Count;

    public void Clear() => _running.Clear();
}
