using PopTroop.Engine;

namespace PopTroop.Desktop;

/// <summary>Runs the game without a window: fixed 1/60 s frames as fast as the CPU allows.</summary>
public static class HeadlessRunner
{
    public static int Run(LaunchOptions options)
    {
        using var host = new HeadlessHost(createScene: false);
        using var session = GameSession.Begin(options, () => ArtAssets.Load(options.ContentDir, backend: null));
        if (session is null) return 1;
        var limit = options.Frames ?? int.MaxValue;
        for (var frame = 0; frame < limit && !Application.QuitRequested; frame++) host.Step();
        return 0;
    }
}
