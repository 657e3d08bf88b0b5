using System.Collections;

namespace PopTroop.Engine;

/// <summary>A running step routine, owned by the component that started it.</summary>
public sealed class Coroutine : IYieldInstruction
{
    // the routine started, and the routines it yielded, innermost on top: most routines nest none, so the
    // stack is made at the first nesting only
    private IEnumerator? _routine;
    private Stack<IEnumerator>? _nested;
    private IYieldInstruction? _waiting;
    // a span yielded through Wait: its clock and deadline, kept here instead of in a wait object
    private bool _spanWaiting;
    private bool _spanUnscaled;
    private double _spanUntil;
    // the owner's other live routines, started before and after this one
    private Coroutine? _next;

    // ended routines started through Component.StartRoutine, for the next ones
    private static readonly Stack<Coroutine> Free = new();
    // what a routine from Free runs, put away with it
    private IReusableRoutine? _reusable;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _routine = routine;
    }

    public Component Owner { get; private set; }

    /// <summary>Counts the runs of a reused routine object, so that a <see cref="RoutineHandle"/> knows its own.</summary>
    internal int Run { get; private set; }

    /// <summary>Whether the object goes back to <see cref="Free"/> once nothing runs it any more.</summary>
    internal bool IsReused => _reusable is not null;

    /// <summary>A routine object from those put away, or a new one, running <paramref name="routine"/> for <paramref name="owner"/>.</summary>
    internal static Coroutine Take(Component owner, IReusableRoutine routine)
    {
        if (!Free.TryPop(out var co)) co = new Coroutine(owner, routine);
        co.Owner = owner;
        co._routine = routine;
        co._reusable = routine;
        co._nested?.Clear();
        co._waiting = null;
        co._spanWaiting = false;
        co.IsFinished = false;
        return co;
    }

    /// <summary>
    /// Tops the routine objects kept for <see cref="Component.StartRoutine"/> up to <paramref name="count"/>, and
    /// gives the scheduler room for as many more running at once.
    /// </summary>
    public static void KeepReady(int count)
    {
        Runtime.Routines.Reserve(count);
        Free.EnsureCapacity(count);
        while (Free.Count < count) Free.Push(new Coroutine(null!, null!) { IsFinished = true });
    }

    /// <summary>Puts an ended routine object away once the scheduler holds it no more; its routine goes with it.</summary>
    internal void PutAway()
    {
        Run++;
        var routine = _reusable!;
        _reusable = null;
        // nothing the run touched is held while the object waits
        Owner = null!;
        _waiting = null;
        routine.PutAway();
        Free.Push(this);
    }

    public bool IsFinished { get; private set; }

    internal Coroutine? Previous { get; private set; }

    internal void LinkAfter(Coroutine? previous)
    {
        Previous = previous;
        if (previous is not null) previous._next = this;
    }

    internal void Unlink()
    {
        if (Previous is not null) Previous._next = _next;
        if (_next is not null) _next.Previous = Previous;
        Previous = _next = null;
    }

    void IYieldInstruction.Begin() { }

    bool IYieldInstruction.KeepWaiting => !IsFinished;

    internal void Stop()
    {
        if (IsFinished) return;
        IsFinished = true;
        _routine = null;
        _nested?.Clear();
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
        while (Innermost is { } top)
        {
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
                if (_nested is { Count: > 0 }) _nested.Pop();
                else _routine = null;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    (_nested ??= new Stack<IEnumerator>()).Push(nested);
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

    private IEnumerator? Innermost => _nested is { Count: > 0 } ? _nested.Peek() : _routine;

    private bool SpanKeepsWaiting => Wait.Span.Now(_spanUnscaled) + 1e-6 < _spanUntil;
}
