using System.Diagnostics;
using PopTroop.Engine;

namespace PopTroop.Desktop;

/// <summary>
/// With --startup-trace, one line on standard error as each stage of the start ends: "startup: STAGE N ms", N counted
/// from the moment the process started. It takes a slow start apart, and the start-up benchmark waits for its
/// <see cref="FirstFrame"/> line. The game's log never sees these lines.
/// </summary>
internal static class StartupTrace
{
    public const string FirstFrame = "first frame";

    private static DateTime? _processStart;

    public static void Enable() => _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();

    public static void Mark(string stage)
    {
        if (_processStart is not { } start) return;
        Console.Error.WriteLine($"startup: {stage} {(WallClock.UtcNow - start).TotalMilliseconds:F0} ms");
    }
}
