using PopTroop.Engine;
using PopTroop.Game;

namespace PopTroop.Bench;

/// <summary>The shipped game booted on a headless host in a fresh temporary data folder, the autoplay player at the controls.</summary>
public static class AutoplayedGame
{
    /// <summary>
    /// Runs <paramref name="play"/> with the booted game's host, seeded with 1, then removes the data folder;
    /// writes a line instead when the game does not start.
    /// </summary>
    public static void Run(TextWriter output, Action<HeadlessHost> play)
    {
        var dataDir = Directory.CreateTempSubdirectory("poptroop-bench-").FullName;
        try
        {
            using var host = new HeadlessHost(dataDir, createScene: false);
            // sprite names and sizes as a headless run has them; no pixels reach a device
            Desktop.ArtAssets.Load(null, backend: null);
            if (!GameBoot.Start(new GameBoot.Settings { Autoplay = true }))
            {
                output.WriteLine("the game did not start");
                return;
            }
            GameRandom.InitState(1);
            play(host);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
