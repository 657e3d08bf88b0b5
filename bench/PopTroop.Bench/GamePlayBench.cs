using System.Diagnostics;
using PopTroop.Engine;
using PopTroop.Game;

namespace PopTroop.Bench;

/// <summary>
/// Frame cost of the game itself, without drawing: the shipped campaign's first level played by the autoplay
/// player on a headless host, timed and weighed frame by frame once the field has fallen into place and the fight
/// is on, until the level ends.
/// </summary>
public sealed class GamePlayBench : IBenchmark
{
    private const int Warmup = 600;
    private const int Frames = 1200;
    // bubbles slower than this are at rest on one another: the field has come down
    private const float SettledSpeed = 1f;
    private const int MostSettlingFrames = 300;

    public string Name => "gameplay";

    public void Run(TextWriter output)
    {
        using var session = AutoplaySession.Start(output);
        if (session is null) return;
        var host = session.Host;
        host.Step(Warmup);
        // The field falls in fast enough for the physics to sweep every body continuously, which allocates in the
        // physics library for each pair it sweeps; the frames measured are those of play, after the fall.
        for (var i = 0; i < MostSettlingFrames && !FieldSettled(); i++) host.Step();
        // the level's end opens the result popup: only frames of the level itself are timed and weighed
        var game = GameController.Instance;
        var samples = new List<double>(Frames);
        var clock = new Stopwatch();
        var bytes = 0L;
        var start = Time.FrameCount;
        while (samples.Count < Frames && game is not null && game.IsPlaying())
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            host.Step();
            samples.Add(clock.Elapsed.TotalMilliseconds);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var perFrame = samples.Count == 0 ? 0 : bytes / (double)samples.Count;
        var objects = SceneManager.LoadedScenes.Sum(s => s.Roots.Sum(r => r.GetComponentsInChildren<Transform>(includeInactive: true).Count));
        output.WriteLine($"autoplayed level 1 from frame {start}: {FrameTimer.Summary([.. samples])} of play, {perFrame:F0} B allocated per frame ({bytes} B in all), {objects} objects live at the end");
    }

    private static bool FieldSettled() =>
        LevelController.Instance?.CurrentLevel is { } level
        && level.Bubbles.All(b => b.GetComponent<Rigidbody>() is not { } body || body.Velocity.Length() < SettledSpeed);
}
