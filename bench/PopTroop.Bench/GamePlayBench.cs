using PopTroop.Engine;

namespace PopTroop.Bench;

/// <summary>
/// Frame cost of the game itself, without drawing: the shipped campaign's first level played by the autoplay
/// player on a headless host, measured once the field is full and the fight is on.
/// </summary>
public sealed class GamePlayBench : IBenchmark
{
    private const int Warmup = 600;
    private const int Frames = 1200;

    public string Name => "gameplay";

    public void Run(TextWriter output)
    {
        using var session = AutoplaySession.Start(output);
        if (session is null) return;
        var host = session.Host;
        host.Step(Warmup);
        var timing = FrameTimer.Measure(0, Frames, () => host.Step());
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(Frames);
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        var objects = SceneManager.LoadedScenes.Sum(s => s.Roots.Sum(r => r.GetComponentsInChildren<Transform>(includeInactive: true).Count));
        output.WriteLine($"autoplayed level 1: {timing}, {bytes / 1024:F1} KiB allocated per frame, {objects} objects live at the end");
    }
}
