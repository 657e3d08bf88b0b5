using System.Collections;

namespace PopTroop.Engine;

/// <summary>A running step routine, owned by the component that started it.</summary>
public sealed class Coroutine : IYieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private IYieldInstruction? _waiting;
    // a span yielded through Wait: its clock and deadline, kept here instead of in a wait object
    private bool _spanWaiting;
    private bool _spanUnscaled;
    private double _spanUntil;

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
        if (_spanWaiting)
        {
            if (SpanKeepsWaiting) return;
            _spanWaiting = false;
        }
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
                case Wait.Span span:
                    _spanUnscaled = span.Unscaled;
                    _spanUntil = span.Deadline();
                    if (!SpanKeepsWaiting) continue;
                    _spanWaiting = true;
                    return;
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

    private bool SpanKeepsWaiting => Wait.Span.Now(_spanUnscaled) + 1e-6 < _spanUntil;
}
