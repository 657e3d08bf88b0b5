using PopTroop.Engine;

namespace PopTroop.Game.Tests.Support;

/// <summary>
/// Boots the real start-up and main scenes in a headless host over a temporary data folder, with the log
/// captured. Hook failures fail the test. Dispose at the end of each test.
/// </summary>
public sealed class GameSceneHost : IDisposable
{
    /// <summary>Frames the start-up may take before a test gives up on it.</summary>
    public const int StartupFrameBudget = 600;

    private readonly bool _ownsFolder;

    /// <param name="dataDir">an existing folder to reuse (kept on dispose); a fresh temporary one when null</param>
    /// <param name="prepare">writes files into the data folder before the game starts</param>
    /// <param name="settings">the command line's choices; none by default</param>
    public GameSceneHost(string? dataDir = null, Action<string>? prepare = null, GameBoot.Settings? settings = null)
    {
        _ownsFolder = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("poptroop-test-").FullName;
        prepare?.Invoke(DataDir);
        Host = new HeadlessHost(DataDir, createScene: false);
        Runtime.RethrowHookFailures = true;
        Log = LogCapture.Attach();
        Started = GameBoot.Start(settings ?? new GameBoot.Settings());
    }

    public string DataDir { get; }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    /// <summary>What <see cref="GameBoot.Start"/> answered.</summary>
    public bool Started { get; }

    public GameController Game => Find<GameController>();

    public SaveDataController Save => Find<SaveDataController>();

    public string PathOf(string fileName) => Path.Combine(DataDir, fileName);

    /// <summary>Steps until the main scene is built, before any service was prepared.</summary>
    public GameSceneHost RunUntilMainSceneLoaded()
    {
        Host.RunUntil(() => SceneManager.GetSceneByName(GameBoot.MainScene) is not null, StartupFrameBudget, "main scene loaded");
        return this;
    }

    /// <summary>Steps until the services are prepared and the start-up scene is gone.</summary>
    public GameSceneHost RunUntilStarted()
    {
        Host.RunUntil(
            () => SceneManager.FindObjectOfType<GameController>() is { ControllersPrepared: true }
                && SceneManager.GetSceneByName(GameBoot.StartupScene) is null,
            StartupFrameBudget, "services prepared and start-up scene unloaded");
        return this;
    }

    /// <summary>Frames a level's messages may take to appear and be answered.</summary>
    public const int MessagesFrameBudget = 1200;

    /// <summary>
    /// Waits for a level message and answers each one of its chain that waits for a tap, as a player does, until
    /// the window is gone; for moments that bring messages, such as the first level's start and end.
    /// </summary>
    public GameSceneHost AnswerMessages()
    {
        var messages = Find<MessagesController>();
        Host.RunUntil(() => messages.IsShowing, MessagesFrameBudget, "a level message appears");
        Host.RunUntil(() =>
        {
            // a corner of the screen: the message's dimming takes the tap, nothing of the level does
            if (messages.WaitingForTap) Host.Tap(new System.Numerics.Vector2(2f, 2f));
            return !messages.IsShowing;
        }, MessagesFrameBudget, "the messages are answered");
        return this;
    }

    /// <summary>A component of the loaded scenes; fails the test when there is none.</summary>
    public static T Find<T>() where T : class =>
        SceneManager.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not in the loaded scenes");

    /// <summary>Messages logged so far that start with the prefix, in order.</summary>
    public List<string> Lines(string prefix) => [.. Log.Messages.Where(m => m.StartsWith(prefix, StringComparison.Ordinal))];

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        Runtime.RethrowHookFailures = false;
        if (_ownsFolder) Directory.Delete(DataDir, recursive: true);
    }
}
