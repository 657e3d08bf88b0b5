using System.Collections;

namespace PopTroop.Engine;

/// <summary>A step routine that can run again once put away: its fields are cleared and it waits for its next start.</summary>
public interface IReusableRoutine : IEnumerator
{
    /// <summary>Called once the routine's run is over and nothing runs it any more.</summary>
    void PutAway();
}

/// <summary>
/// A run of a routine started through <see cref="Component.StartRoutine"/>. The routine object is reused once the
/// run is over, so the handle remembers which run it was given and answers for that one only.
/// </summary>
public readonly struct RoutineHandle
{
    private readonly Coroutine? _routine;
    private readonly int _run;

    internal RoutineHandle(Coroutine routine)
    {
        _routine = routine;
        _run = routine.Run;
    }

    public bool IsRunning => _routine is { } r && r.Run == _run && !r.IsFinished;

    /// <summary>Stops the run, if it is still on.</summary>
    public void Stop()
    {
        if (IsRunning) _routine!.Stop();
    }
}
