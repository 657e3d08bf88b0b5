namespace PopTroop.Engine;

/// <summary>Something a step routine can wait on; polled once per frame after the updates.</summary>
public interface IYieldInstruction
{
    /// <summary>Called when the routine yields this instruction.</summary>
    void Begin();

    bool KeepWaiting { get; }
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
