using PopTroop.Engine;
using PopTroop.Game;

namespace PopTroop.Desktop;

/// <summary>
/// What every host does around the frames of one run: logging sinks, the data folder, the seed, and booting
/// the game's scenes. Disposing closes the log file.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly List<IDisposable> _owned = [];

    private GameSession()
    {
    }

    /// <summary>
    /// Sets up logging and the data folder, runs the host's <paramref name="prepare"/> step (assets that the scenes
    /// need), then loads the start-up scene unless <paramref name="bootGame"/> is false; null when the game cannot start.
    /// </summary>
    public static GameSession? Begin(LaunchOptions options, Func<bool>? prepare = null, bool bootGame = true)
    {
        var session = new GameSession();
        Log.AddSink(new ConsoleLogSink());
        if (options.DataDir is not null) DataFolder.PersistentDataPath = options.DataDir;
        var fileSink = new FileLogSink(DataFolder.PathOf("PopTroop.log"));
        Log.AddSink(fileSink);
        session._owned.Add(fileSink);
        if (options.Seed is { } seed) GameRandom.InitState(seed);
        if (prepare is not null && !prepare())
        {
            session.Dispose();
            return null;
        }
        if (bootGame && !GameBoot.Start(new GameBoot.Settings { ContentDir = options.ContentDir, LevelId = options.LevelId, Autoplay = options.Autoplay }))
        {
            session.Dispose();
            return null;
        }
        return session;
    }

    public void Dispose()
    {
        foreach (var d in _owned)
        {
            // a closed log file must not stay a sink: the last error of a failed run is still logged
            if (d is ILogSink sink) Log.RemoveSink(sink);
            d.Dispose();
        }
        _owned.Clear();
    }
}
