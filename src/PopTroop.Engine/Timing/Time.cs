namespace PopTroop.Engine;

/// <summary>
/// The frame clock. Game time advances by the frame step times <see cref="TimeScale"/>; unscaled time by the
/// frame step alone. The host advances it once per frame, before any hook runs.
/// </summary>
public static class Time
{
    private static double _gameTime;
    private static double _unscaledTime;

    /// <summary>Seconds of game time since the start of the run.</summary>
    public static float GameTime => (float)_gameTime;

    public static double GameTimeAsDouble => _gameTime;

    /// <summary>Game seconds of the current frame (0 while the time scale is 0).</summary>
    public static float DeltaTime { get; private set; }

    public static float UnscaledTime => (float)_unscaledTime;

    public static double UnscaledTimeAsDouble => _unscaledTime;

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier of game time; 0 pauses everything that runs on game time.</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Frames begun since the start of the run; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    internal static void BeginFrame(float unscaledStep)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledStep;
        DeltaTime = unscaledStep * TimeScale;
        _unscaledTime += unscaledStep;
        _gameTime += DeltaTime;
    }

    internal static void Reset()
    {
        _gameTime = 0;
        _unscaledTime = 0;
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        TimeScale = 1f;
        FrameCount = 0;
    }
}
