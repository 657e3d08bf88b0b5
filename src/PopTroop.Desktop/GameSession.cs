using PopTroop.Engine;
using PopTroop.Game;
using PopTroop.Game.Content;

namespace PopTroop.Desktop;

/// <summary>
/// What every host does around the frames of one run: logging sinks, the data folder, the seed, and booting
/// the game's scenes. Disposing closes the log file.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string LogFileName = "PopTroop.log";

    private readonly List<IDisposable> _owned = [];
    private readonly List<ILogSink> _sinks = [];

    private GameSession()
    {
    }

    /// <summary>
    /// Sets up logging and the data folder, runs the host's <paramref name="prepare"/> step (assets that the scenes
    /// need), then loads the start-up scene unless <paramref name="bootGame"/> is false; null when the game cannot start.
    /// <paramref name="loadedContent"/> hands over content the host read ahead.
    /// </summary>
    public static GameSession? Begin(LaunchOptions options, Func<bool>? prepare = null, bool bootGame = true,
        Func<(ContentDatabase Database, IReadOnlyList<ContentProblem> Problems)>? loadedContent = null)
    {
        var session = new GameSession();
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        session._sinks.Add(console);
        ChooseDataFolder(options);
        string logPath;
        try
        {
            logPath = DataFolder.PathOf(LogFileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot use the data folder ({e.Message}); choose another one with --data-dir");
            session.Dispose();
            return null;
        }
        session.OpenLogFile(logPath);
        if (options.Seed is { } seed) GameRandom.InitState(seed);
        if (prepare is not null && !prepare())
        {
            session.Dispose();
            return null;
        }
        if (bootGame && !GameBoot.Start(new GameBoot.Settings { ContentDir = options.ContentDir, LevelId = options.LevelId, Autoplay = options.Autoplay, LoadedContent = loadedContent }))
        {
            session.Dispose();
            return null;
        }
        return session;
    }

    /// <summary>Makes the command line's data folder the run's; hosts that read from it before the session begins call this first.</summary>
    public static void ChooseDataFolder(LaunchOptions options)
    {
        if (options.DataDir is not null) DataFolder.PersistentDataPath = options.DataDir;
    }

    /// <summary>
    /// Adds the log file to the sinks. A folder that refuses it (read-only, locked) costs only the file: the run
    /// goes on logging to standard output, and the save store reports for itself whether it could write.
    /// </summary>
    private void OpenLogFile(string path)
    {
        FileLogSink fileSink;
        try
        {
            fileSink = new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot write the log file {path} ({e.Message}); logging to standard output only");
            return;
        }
        Log.AddSink(fileSink);
        _sinks.Add(fileSink);
        _owned.Add(fileSink);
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
