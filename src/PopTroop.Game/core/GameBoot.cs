using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// Registers the game's two scenes and loads the start-up scene. Hosts call <see cref="Start"/> once, after
/// the engine was reset and the log sinks were attached.
/// </summary>
public static class GameBoot
{
    public const string StartupScene = "Scenes/Startup";
    public const string MainScene = "Scenes/Main";

    /// <summary>Choices of the command line that reach the game.</summary>
    public sealed record Settings
    {
        public string? ContentDir { get; init; }
        public int? LevelId { get; init; }
        public bool Autoplay { get; init; }
    }

    public static Settings Current { get; private set; } = new();

    /// <summary>Registers the scenes and loads the start-up scene; false when the game cannot start.</summary>
    public static bool Start(Settings settings)
    {
        Current = settings;
        SceneManager.Register(StartupScene, BuildStartupScene);
        SceneManager.Register(MainScene, BuildMainScene);
        SceneManager.LoadScene(StartupScene);
        return true;
    }

    private static void BuildStartupScene() => _ = new GameObject("Startup");

    private static void BuildMainScene() => _ = new GameObject("Main");
}
