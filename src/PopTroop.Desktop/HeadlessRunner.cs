using PopTroop.Desktop.Replays;
using PopTroop.Engine;

namespace PopTroop.Desktop;

/// <summary>Runs the game without a window: fixed 1/60 s frames as fast as the CPU allows.</summary>
public static class HeadlessRunner
{
    public const string HostName = "headless";

    public static int Run(LaunchOptions options)
    {
        if (!ReplayStart.TryOpen(ref options, out var replay)) return 1;
        // the host resets the engine, so it comes first; the session's log outlives the quit hooks
        var host = new HeadlessHost(createScene: false);
        // a failing hook ends an unattended run with exit code 1 instead of playing on
        Runtime.RethrowHookFailures = true;
        ReplayWriter? recording;
        try
        {
            recording = ReplayStart.BeginRecording(options, HostName, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"PopTroop: cannot write the replay {options.Record} ({e.Message})");
            host.Dispose();
            return 1;
        }
        var session = GameSession.Begin(options, () => ArtAssets.Load(options.ContentDir, backend: null));
        if (session is null)
        {
            recording?.Dispose();
            replay?.Dispose();
            host.Dispose();
            return 1;
        }
        StartupTrace.Mark("scenes");
        Input.Recorder = recording;
        try
        {
            var limit = options.Frames ?? int.MaxValue;
            if (replay is not null) return Replay(host, replay, limit);
            for (var frame = 0; frame < limit && !Application.QuitRequested; frame++)
            {
                host.Step();
                if (frame == 0) StartupTrace.Mark(StartupTrace.FirstFrame);
            }
            return 0;
        }
        catch (Exception e)
        {
            Log.Error("Unhandled error: " + e);
            return 1;
        }
        finally
        {
            // the replay's end mark goes in before the quit hooks, which read no input
            recording?.Dispose();
            replay?.Dispose();
            host.Dispose();
            session.Dispose();
        }
    }

    private static int Replay(HeadlessHost host, ReplayReader replay, int limit)
    {
        var playback = new ReplayPlayback(replay);
        for (var frame = 0; frame < limit && !Application.QuitRequested; frame++)
        {
            if (!playback.TryNext(out var state)) break;
            host.StepRecorded(state);
        }
        return playback.Finish();
    }
}
