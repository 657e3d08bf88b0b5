using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The UI's service: hands each event of the save store, the game flow, the level and the units to the screen
/// that shows it, and owns the delays that pace the rounds and the level end. Its values and views are set by
/// <c>content/ui/canvas.json</c>.
/// </summary>
public sealed class UIController : Singleton<UIController>
{
    /// <summary>Editor setting: seconds between preparing round 1 and starting it.</summary>
    internal float _onFirstRoundDelay = 1f;

    /// <summary>Editor setting: seconds between the end of a round and the next one.</summary>
    internal float _onRoundEndedDelay = 1f;

    /// <summary>Editor settings: game seconds between a won or lost level's end and the level-complete popup.</summary>
    internal float _onWinDelay = 1f;
    internal float _onLooseDelay = 1f;

    internal MainMenuViewModel? _mainMenuViewModel;
    internal InGameViewModel? _inGameViewModel;
    internal LevelCompletePopup? _levelCompletePopup;
    internal SettingsPopup? _settingsPopup;
    internal ShopPopup? _shopPopup;
    internal LuckItemsPopup? _luckItemsPopup;
    // the luck offer on show and its items' levels, refilled at every offer
    private readonly List<LuckItemSO> _offer = new(OfferRules.OFFER_SIZE);
    private readonly List<int> _offerLevels = new(OfferRules.OFFER_SIZE);

    // the result that the delayed level-complete popup shows
    private bool _endedInWin;
    private int _endedAtWave;
    private int _endedWithGems;

    private GameController.GameState.GameStep _step;
    private GlobalData? _globalData;
    private Level? _hudLevel;

    public float OnFirstRoundDelay => _onFirstRoundDelay;

    public float OnRoundEndedDelay => _onRoundEndedDelay;

    /// <summary>True while the main menu screen is shown.</summary>
    public bool MainMenuShown => _mainMenuViewModel is { Showing: true };

    /// <summary>True while the in-level head-up display is shown.</summary>
    public bool HudShown => _inGameViewModel is { Showing: true };

    public MainMenuViewModel? MainMenu => _mainMenuViewModel;

    public InGameViewModel? Hud => _inGameViewModel;

    public LevelCompletePopup? LevelCompletePopup => _levelCompletePopup;

    public SettingsPopup? SettingsPopup => _settingsPopup;

    public ShopPopup? ShopPopup => _shopPopup;

    public LuckItemsPopup? LuckItemsPopup => _luckItemsPopup;

    /// <summary>Luck item choices opened or refilled since start.</summary>
    public int LuckItemsPopupRequests { get; private set; }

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
        var levels = LevelController.Instance;
        if (levels is not null)
        {
            levels.OnLevelLoaded += OnLevelLoaded;
            levels.OnNewRound += OnNewRound;
            levels.OnRoundEnded += OnRoundEnded;
            levels.OnCoinsChanged += OnCoinsChanged;
        }
        var units = UnitsController.Instance;
        if (units is not null) units.OnUnitDeath += OnUnitDeath;
    }

    /// <summary>Builds the play page from the catalogue; both save records have been announced by now.</summary>
    protected override void SingletonStart()
    {
        base.SingletonStart();
        var levels = LevelController.Instance!;
        _mainMenuViewModel?.InitializePlayPages(levels.LevelsGroups, levels.GetTotalLevelsCount(), _globalData?.LevelsCompleted ?? 0);
    }

    /// <summary>Shows the top of the troops page, for the menu tutorial.</summary>
    public void ScrollTroopsPageToTop() => _mainMenuViewModel?.ScrollTroopsPageToTop();

    /// <summary>
    /// Tells screens rebuilt from reloaded content what the old ones showed: the save records, the level map, the
    /// screen of the current step and, in a level, its rounds, coins and enemies left.
    /// </summary>
    internal void OnScreensRebuilt()
    {
        if (SaveDataController.Instance is { } save)
        {
            OnGlobalDataChanged(save.GetGlobalData());
            OnCardsDataChanged(save.GetCardsData());
        }
        var levels = LevelController.Instance!;
        _mainMenuViewModel?.InitializePlayPages(levels.LevelsGroups, levels.GetTotalLevelsCount(), _globalData?.LevelsCompleted ?? 0);
        OnGameStateChanged(new GameController.GameState(_step));
        _hudLevel = null;
        if (_step != GameController.GameState.GameStep.Playing || levels.CurrentLevel is not { } level) return;
        OnLevelLoaded(level);
        _inGameViewModel?.ShowRoundsReached(level.Round);
        OnCoinsChanged(levels.GetCoins());
        _inGameViewModel?.OnUnitCountChanges(levels.GetUnitsLeftToKill());
    }

    /// <summary>
    /// Opens or refills the luck item choice. A luck pickup (with <paramref name="resetRerolls"/>) opens it only
    /// while the game is playing; a paid reroll refills it whatever the step.
    /// </summary>
    public void ShowLuckItemsPopup(bool resetRerolls)
    {
        if (_step != GameController.GameState.GameStep.Playing && resetRerolls) return;
        var levels = LevelController.Instance!;
        LuckItemsPopupRequests++;
        var luck = LuckItemsController.Instance;
        if (_luckItemsPopup is null || luck is null) return;
        luck.Get3LuckItems(levels.GetAvailableLuckItems(), _offer);
        luck.GetItemsLevels(_offer, _offerLevels);
        // a new level starts at 0 coins without announcing it, so the popup reads the coins of this level
        _luckItemsPopup.UpdateCoins(levels.GetCoins());
        _luckItemsPopup.Initialize(_offer, _offerLevels, resetRerolls);
        _luckItemsPopup.Show(true);
    }

    private void OnGlobalDataChanged(GlobalData globalData)
    {
        _globalData = globalData;
        _inGameViewModel?.OnGlobalDataChanged(globalData);
        _mainMenuViewModel?.OnGlobalDataChanged(globalData);
        _levelCompletePopup?.OnGlobalDataChanged(globalData);
        _settingsPopup?.OnGlobalDataChanged(globalData);
        _shopPopup?.OnGlobalDataChanged(globalData);
    }

    private void OnCardsDataChanged(CardsData cardsData) => _mainMenuViewModel?.OnCardsDataChanged(cardsData);

    private void OnGameStateChanged(GameController.GameState state)
    {
        _step = state.Step;
        switch (state.Step)
        {
            case GameController.GameState.GameStep.MainMenu:
                _mainMenuViewModel?.Show();
                _inGameViewModel?.Hide();
                // a level left before its result came up shows no result over the menu
                CancelInvoke(nameof(ShowLevelComplete));
                _levelCompletePopup?.Hide(true);
                _luckItemsPopup?.Hide(true);
                break;
            case GameController.GameState.GameStep.Playing:
                _mainMenuViewModel?.Hide();
                _inGameViewModel?.Show();
                break;
            case GameController.GameState.GameStep.Completed:
                OnGameCompleted(state.IsWin, state.Wave, state.CollectedGems);
                break;
        }
    }

    private void OnLevelLoaded(Level level)
    {
        if (ReferenceEquals(_hudLevel, level)) return;
        _hudLevel = level;
        _inGameViewModel?.OnLevelLoaded(level);
    }

    private void OnNewRound(int round)
    {
        // the game flow hears of a loaded level before this service and opens round 1 from there, so the HUD
        // learns of the level here first, or it would announce a round of a level it does not know
        if (LevelController.Instance!.CurrentLevel is { } level) OnLevelLoaded(level);
        _inGameViewModel?.OnNewRound(round);
        _inGameViewModel?.OnUnitCountChanges(LevelController.Instance!.GetUnitsLeftInWave());
    }

    private void OnRoundEnded(int round) => _inGameViewModel?.OnRoundEnded(round);

    private void OnCoinsChanged(int coins)
    {
        _inGameViewModel?.OnCoinsChanged(coins);
        _luckItemsPopup?.UpdateCoins(coins);
    }

    private void OnUnitDeath(Unit? unit) => _inGameViewModel?.OnUnitCountChanges(LevelController.Instance!.GetUnitsLeftToKill());

    private void OnGameCompleted(bool isWin, int wave, int collectedGems)
    {
        _inGameViewModel?.Hide();
        if (isWin) AudioController.Instance?.PlaySFX("Win");
        _endedInWin = isWin;
        _endedAtWave = wave;
        _endedWithGems = collectedGems;
        Invoke(nameof(ShowLevelComplete), isWin ? _onWinDelay : _onLooseDelay);
    }

    /// <summary>Reads the level and the progress when the delay is over: the level flow has counted a win by then.</summary>
    private void ShowLevelComplete()
    {
        var levelSO = LevelController.Instance?.CurrentLevelSO;
        if (_levelCompletePopup is null || levelSO is null) return;
        var levelsCompleted = _globalData?.LevelsCompleted ?? 0;
        if (_endedInWin) _levelCompletePopup.WinState(levelSO, levelsCompleted, _endedWithGems);
        else _levelCompletePopup.LooseState(levelSO, levelsCompleted, _endedAtWave, _endedWithGems);
    }
}
