using PopTroop.Engine;

namespace PopTroop.Desktop;

/// <summary>Runs the game without a window: fixed 1/60 s frames as fast as the CPU allows.</summary>
public static class HeadlessRunner
{
    public static int Run(LaunchOptions options)
    {
        // the host resets the engine, so it comes first; the session's log outlives the quit hooks
        var host = new HeadlessHost(createScene: false);
        // a failing hook ends an unattended run with exit code 1 instead of playing on
        Runtime.RethrowHookFailures = true;
        var session = GameSession.Begin(options, () => ArtAssets.Load(options.ContentDir, backend: null));
        if (session is null)
        {
            host.Dispose();
            return 1;
        }
        try
        {
            var limit = options.Frames ?? int.MaxValue;
            for (var frame = 0; frame < limit && !Application.QuitRequested; frame++) host.Step();
            return 0;
        }
        catch (Exception e)
        {
            Log.Error("Unhandled error: " + e);
            return 1;
        }
        finally
        {
            host.Dispose();
            session.Dispose();
        }
    }
}
