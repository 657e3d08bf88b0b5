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
    private readonly List<ILogSink> _sinks = [];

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
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        session._sinks.Add(console);
        if (options.DataDir is not null) DataFolder.PersistentDataPath = options.DataDir;
        var fileSink = new FileLogSink(DataFolder.PathOf("PopTroop.log"));
        Log.AddSink(fileSink);
        session._sinks.Add(fileSink);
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
        // detach first: nothing may write to a closed log file
        foreach (var sink in _sinks) Log.RemoveSink(sink);
        _sinks.Clear();
        foreach (var d in _owned) d.Dispose();
        _owned.Clear();
    }
}
