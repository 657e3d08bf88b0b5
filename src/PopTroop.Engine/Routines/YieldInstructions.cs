namespace PopTroop.Engine;

/// <summary>Something a step routine can wait on; polled once per frame after the updates.</summary>
public interface IYieldInstruction
{
    /// <summary>Called when the routine yields this instruction.</summary>
    void Begin();

    bool KeepWaiting { get; }
}

/// <summary>
/// Waits that make no object per wait: <c>yield return Wait.Seconds(0.2f)</c> hands the span to the coroutine running
/// the routine, which keeps the deadline itself, as <see cref="WaitForSeconds"/> would. What is yielded is a shared
/// marker, meaningful only when a step routine yields it at once; a routine that waits at every attack or tick then
/// leaves nothing behind.
/// </summary>
public static class Wait
{
    [ThreadStatic] private static float _pendingSeconds;

    private static readonly Span GameTime = new(unscaled: false);
    private static readonly Span UnscaledTime = new(unscaled: true);

    /// <summary>Waits <paramref name="seconds"/> of game time; frozen while the time scale is 0.</summary>
    public static object Seconds(float seconds)
    {
        _pendingSeconds = seconds;
        return GameTime;
    }

    /// <summary>Waits <paramref name="seconds"/> of unscaled time; runs on while the game is paused.</summary>
    public static object SecondsRealtime(float seconds)
    {
        _pendingSeconds = seconds;
        return UnscaledTime;
    }

    /// <summary>The clock a yielded span runs on, and the span itself, read by the coroutine as the routine yields.</summary>
    internal sealed class Span(bool unscaled)
    {
        public readonly bool Unscaled = unscaled;

        public static double Now(bool unscaled) => unscaled ? Time.UnscaledTimeAsDouble : Time.GameTimeAsDouble;

        public double Deadline() => Now(Unscaled) + _pendingSeconds;
    }
}

/// <summary>Waits a span of game time; frozen while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : IYieldInstruction
{
    private double _until;

    public float Seconds { get; } = seconds;

    public void Begin() => _until = Time.GameTimeAsDouble + Seconds;

    public bool KeepWaiting => Time.GameTimeAsDouble + 1e-6 < _until;
}

/// <summary>Waits a span of unscaled time; keeps running while the game is paused.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : IYieldInstruction
{
    private double _until;

    public float Seconds { get; } = seconds;

    public void Begin() => _until = Time.UnscaledTimeAsDouble + Seconds;

    public bool KeepWaiting => Time.UnscaledTimeAsDouble + 1e-6 < _until;
}

/// <summary>Waits until a condition holds, testing it once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public void Begin() { }

    public bool KeepWaiting => !condition();
}

/// <summary>Waits while a condition holds, testing it once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public void Begin() { }

    public bool KeepWaiting => condition();
}
