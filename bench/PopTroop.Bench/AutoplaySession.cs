using PopTroop.Engine;
using PopTroop.Game;

namespace PopTroop.Bench;

/// <summary>
/// The shipped game booted on a headless host in a throw-away data folder, with the autoplay player driving it
/// and the global random source seeded, as the gameplay benchmarks measure it. Disposing shuts the engine down
/// and deletes the folder.
/// </summary>
public sealed class AutoplaySession : IDisposable
{
    private readonly string _dataDir;

    private AutoplaySession(string dataDir, HeadlessHost host)
    {
        _dataDir = dataDir;
        Host = host;
    }

    public HeadlessHost Host { get; }

    /// <summary>Boots the game; null (with the reason written) when it refuses to start.</summary>
    public static AutoplaySession? Start(TextWriter output)
    {
        var dataDir = Directory.CreateTempSubdirectory("poptroop-bench-").FullName;
        var host = new HeadlessHost(dataDir, createScene: false);
        var session = new AutoplaySession(dataDir, host);
        // sprite names and sizes as a headless run has them; no pixels reach a device
        Desktop.ArtAssets.Load(null, backend: null);
        if (!GameBoot.Start(new GameBoot.Settings { Autoplay = true }))
        {
            output.WriteLine("the game did not start");
            session.Dispose();
            return null;
        }
        GameRandom.InitState(1);
        return session;
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }
}
