using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The UI's service: decides which screen shows for each game state and owns the delays that pace the rounds.
/// </summary>
public sealed class UIController : Singleton<UIController>
{
    /// <summary>Editor setting: seconds between preparing round 1 and starting it.</summary>
    internal float _onFirstRoundDelay = 1f;

    /// <summary>Editor setting: seconds between the end of a round and the next one.</summary>
    internal float _onRoundEndedDelay = 1f;

    private GameController.GameState.GameStep _step;
    private GlobalData? _globalData;
    private CardsData? _cardsData;

    public float OnFirstRoundDelay => _onFirstRoundDelay;

    public float OnRoundEndedDelay => _onRoundEndedDelay;

    /// <summary>True while the main menu screen is shown.</summary>
    public bool MainMenuShown { get; private set; }

    /// <summary>True while the in-level head-up display is shown.</summary>
    public bool HudShown { get; private set; }

    /// <summary>The records the screens show, as last broadcast by the save store.</summary>
    public GlobalData? ShownGlobalData => _globalData;

    public CardsData? ShownCardsData => _cardsData;

    protected override void SingletonAwake()
    {
        base.SingletonAwake();
        var save = SaveDataController.Instance;
        if (save is not null)
        {
            save.OnGlobalDataChanged += OnGlobalDataChanged;
            save.OnCardsDataChanged += OnCardsDataChanged;
        }
        var game = GameController.Instance;
        if (game is not null) game.OnGameStateChanged += OnGameStateChanged;
    }

    /// <summary>Luck item choices asked for since start; the choice popup itself builds on this request.</summary>
    public int LuckItemsPopupRequests { get; private set; }

    /// <summary>
    /// Opens or refills the luck item choice. A luck pickup (with <paramref name="resetRerolls"/>) opens it only
    /// while the game is playing; a paid reroll refills it whatever the step.
    /// </summary>
    public void ShowLuckItemsPopup(bool resetRerolls)
    {
        if (_step != GameController.GameState.GameStep.Playing && resetRerolls) return;
        var items = LevelController.Instance!.GetAvailableLuckItems();
        LuckItemsPopupRequests++;
        Log.Info("Luck item choice: " + items.Count + " items on offer" + (resetRerolls ? "" : " (reroll)"));
    }

    private void OnGlobalDataChanged(GlobalData globalData) => _globalData = globalData;

    private void OnCardsDataChanged(CardsData cardsData) => _cardsData = cardsData;

    private void OnGameStateChanged(GameController.GameState state)
    {
        _step = state.Step;
        switch (state.Step)
        {
            case GameController.GameState.GameStep.MainMenu:
                MainMenuShown = true;
                HudShown = false;
                break;
            case GameController.GameState.GameStep.Playing:
                MainMenuShown = false;
                HudShown = true;
                break;
            case GameController.GameState.GameStep.Completed:
                HudShown = false;
                break;
        }
    }
}
