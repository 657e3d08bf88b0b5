using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// The base of the tutorials placed in the UI: it follows the game state and the level's events, switches its
/// object on for the moments of the player's progress its settings name (in the main menu, or in a level), and
/// makes the hand hints it guides the player with.
/// </summary>
public abstract class TutorialHandler : Component
{
    /// <summary>A setting of -1 matches any level id or count.</summary>
    public const int ANY = -1;

    internal bool _inMainMenuTutorial;
    internal int _activateLevelID = ANY;
    internal int _activateAtLevelsFinished = ANY;
    internal int _activateAtLevelsCompleted = ANY;
    internal HandClicking? _handClickingTemplate;
    internal float _handClickingDelay = 0.5f;
    internal HandSwiping? _handSwipingTemplate;
    internal float _handSwipingDelay = 0.5f;

    private protected Canvas? _canvas;

    protected override void Awake()
    {
        _canvas = GameObject.GetComponentInParent<Canvas>();
        GameController.Instance!.OnGameStateChanged += OnGameStateChanged;
        var levels = LevelController.Instance!;
        levels.OnLevelLoaded += OnLevelLoaded;
        levels.OnNewRound += OnNewRound;
        levels.OnRoundStarted += OnRoundStarted;
        levels.OnRoundEnded += OnRoundEnded;
    }

    /// <summary>A tutorial of screens rebuilt from reloaded content takes up the moment the game is at, as its old self did.</summary>
    internal void OnScreensRebuilt()
    {
        var step = GameController.Instance?.Step;
        if (step == GameController.GameState.GameStep.MainMenu) OnMainMenu();
        else if (LevelController.Instance?.CurrentLevel is { Data: not null } level) OnLevelLoaded(level);
    }

    /// <summary>Screens rebuilt from reloaded content replace their tutorials; the old ones stop listening.</summary>
    protected override void OnDestroy()
    {
        if (GameController.Instance is { } game) game.OnGameStateChanged -= OnGameStateChanged;
        if (LevelController.Instance is not { } levels) return;
        levels.OnLevelLoaded -= OnLevelLoaded;
        levels.OnNewRound -= OnNewRound;
        levels.OnRoundStarted -= OnRoundStarted;
        levels.OnRoundEnded -= OnRoundEnded;
    }

    private void OnGameStateChanged(GameController.GameState state)
    {
        switch (state.Step)
        {
            case GameController.GameState.GameStep.MainMenu: OnMainMenu(); break;
            case GameController.GameState.GameStep.Playing: OnGamePlaying(); break;
            case GameController.GameState.GameStep.Paused: OnGamePaused(); break;
            case GameController.GameState.GameStep.Completed: OnGameCompleted(state.IsWin); break;
        }
    }

    private protected virtual void OnMainMenu()
    {
        GameObject.SetActive(ActivateInMainMenuTutorial());
        ResetHandler();
    }

    private protected virtual void OnGamePlaying() { }

    private protected virtual void OnGamePaused() { }

    private protected virtual void OnGameCompleted(bool isWin) { }

    private protected virtual void OnLevelLoaded(Level level) => GameObject.SetActive(ActivateInLevelTutorial(level.Data!.Id));

    private protected virtual void OnNewRound(int round) { }

    private protected virtual void OnRoundStarted(int round) { }

    private protected virtual void OnRoundEnded(int round) { }

    private protected virtual void ResetHandler() { }

    private bool ProgressMatches()
    {
        var levels = LevelController.Instance!;
        return (_activateAtLevelsFinished == ANY || levels.LevelsFinished == _activateAtLevelsFinished)
            && (_activateAtLevelsCompleted == ANY || levels.LevelsCompleted == _activateAtLevelsCompleted);
    }

    public bool ActivateInMainMenuTutorial() => _inMainMenuTutorial && ProgressMatches();

    public bool ActivateInLevelTutorial(int levelID) => !_inMainMenuTutorial && ProgressMatches() && (_activateLevelID == ANY || levelID == _activateLevelID);

    private protected HandClicking CreateHandClicking()
    {
        var hand = Instantiate(_handClickingTemplate!, Transform);
        hand.FadeInDelay = _handClickingDelay;
        hand.Hide();
        return hand;
    }

    private protected HandSwiping CreateHandSwiping()
    {
        var hand = Instantiate(_handSwipingTemplate!, Transform);
        hand.FadeInDelay = _handSwipingDelay;
        hand.Hide();
        return hand;
    }
}
