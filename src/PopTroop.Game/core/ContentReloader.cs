using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// Reads the content folder again while the game runs. A folder with problems changes nothing: its problems are
/// returned (and logged) and the last good content keeps playing. Good content takes over in two parts: the
/// screens are rebuilt at the first calm frame (no message, loading cover or popup up, the game not paused), and
/// the levels, cards and templates take over between levels, where nothing live is built from the old ones.
/// </summary>
public sealed class ContentReloader : Component
{
    private ContentDatabase? _pendingScreens;
    private ContentDatabase? _pendingLevels;

    /// <summary>The problems of the last reload that failed; empty once a reload succeeded.</summary>
    public static IReadOnlyList<ContentProblem> Problems { get; private set; } = [];

    /// <summary>
    /// The host's own reload, when it loads parts of the content itself (the window paints the art and plays the
    /// sounds); <see cref="RequestReload"/> goes through it so that a button reloads what Ctrl+R reloads.
    /// </summary>
    public static Action? HostReload { get; set; }

    static ContentReloader() => Runtime.OnReset(() =>
    {
        Problems = [];
        HostReload = null;
    });

    /// <summary>Reloads the content as the host's Ctrl+R does, or only the content folder where the host has no reload of its own.</summary>
    public static void RequestReload()
    {
        if (HostReload is { } host) host();
        else Reload();
    }

    /// <summary>
    /// Reloads the content folder the game started with; false when it has problems, its own or
    /// <paramref name="hostProblems"/>, those the host found in the parts it loads itself (art, sounds).
    /// </summary>
    public static bool Reload(IReadOnlyList<ContentProblem>? hostProblems = null)
    {
        var folder = GameBoot.Current.ContentDir ?? ContentDatabase.DefaultDirectory();
        var (content, contentProblems) = ContentDatabase.Load(folder);
        var problems = hostProblems is { Count: > 0 } ? [.. hostProblems, .. contentProblems] : contentProblems;
        if (problems.Count > 0)
        {
            Problems = problems;
            Log.Warning($"Content reload found {problems.Count} problem(s); the last good content keeps playing");
            foreach (var problem in problems) Log.Warning(problem.ToString());
            return false;
        }
        Problems = [];
        var reloader = SceneManager.FindObjectOfType<ContentReloader>() ?? CreateInMainScene();
        if (reloader is null) return false;
        reloader._pendingScreens = content;
        reloader._pendingLevels = content;
        Log.Info($"Reloaded content from {folder}: the screens now, the levels, cards and templates from the next level");
        reloader.ApplyLevelsIfBetweenLevels();
        return true;
    }

    private static ContentReloader? CreateInMainScene()
    {
        if (SceneManager.GetSceneByName(GameBoot.MainScene) is not { } scene || GameController.Instance is null) return null;
        ContentReloader? made = null;
        SceneManager.BuildInto(scene, () => made = new GameObject("Content Reload").AddComponent<ContentReloader>());
        return made;
    }

    protected override void Awake() => GameController.Instance!.OnGameStateChanged += OnGameStateChanged;

    protected override void OnDestroy()
    {
        if (GameController.Instance is { } game) game.OnGameStateChanged -= OnGameStateChanged;
    }

    protected override void Update()
    {
        if (_pendingScreens is null || !ScreensCalm()) return;
        var content = _pendingScreens;
        _pendingScreens = null;
        ScreensRebuild.Rebuild(content);
        Log.Info("Rebuilt the screens from the reloaded content");
    }

    /// <summary>
    /// True when rebuilding the screens loses nothing that drives the game: a message or a loading cover carries
    /// the level on when it closes, a popup holds the pause or the way back to the menu.
    /// </summary>
    private static bool ScreensCalm()
    {
        var step = GameController.Instance?.Step;
        if (step is not (GameController.GameState.GameStep.MainMenu or GameController.GameState.GameStep.Playing)) return false;
        if (MessagesController.Instance is { IsShowing: true } || LoadingScreenController.Instance is { IsShowing: true }) return false;
        return !SceneManager.FindObjectsOfType<Popup>().Any(p => p.Showing);
    }

    private void OnGameStateChanged(GameController.GameState state)
    {
        if (state.Step is GameController.GameState.GameStep.Completed or GameController.GameState.GameStep.MainMenu) ApplyLevelsIfBetweenLevels();
    }

    /// <summary>
    /// The new levels, cards and templates take over once no round can spawn anything more: at a level's end, or
    /// at once in the menu, which is then opened again so that it offers the next level of the new campaign.
    /// </summary>
    private void ApplyLevelsIfBetweenLevels()
    {
        var step = GameController.Instance?.Step;
        if (_pendingLevels is null || step is not (GameController.GameState.GameStep.Completed or GameController.GameState.GameStep.MainMenu)) return;
        var content = _pendingLevels;
        _pendingLevels = null;
        GameBoot.InstallContent(content);
        LevelController.Instance?.SetCatalogue([.. content.LevelsGroups], content.Campaign.LoopFromLevel);
        if (BubblesFactoryController.Instance is { } factory)
        {
            factory.Cards = content.Cards;
            BubbleTemplates.Supply(factory);
        }
        if (PlayerController.Instance is { } player) player._cardsCollection = content.Cards;
        if (CameraController.Instance is { } camera) camera._shakeData = content.CameraShake;
        Log.Info("The levels, cards and templates of the reloaded content now play");
        // the menu chose its level from the old campaign; it chooses again once this broadcast is over
        if (step == GameController.GameState.GameStep.MainMenu) Runtime.AtEndOfFrame(() => GameController.Instance?.ToMainMenu());
    }
}
