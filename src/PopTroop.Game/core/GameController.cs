using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// Owns the global game state and broadcasts every change of it; starts the other services at launch.
/// Pause and resume are guarded; start, main menu and level completion broadcast from any state.
/// </summary>
public sealed class GameController : Singleton<GameController>
{
    /// <summary>
    /// The record each state broadcast carries. It is a value, so every listener receives its own copy, free to keep
    /// or change, and a broadcast allocates nothing.
    /// </summary>
    public struct GameState(GameState.GameStep step)
    {
        public enum GameStep
        {
            MainMenu = 0,
            Playing = 1,
            Paused = 2,
            Completed = 3,
        }

        public GameStep Step { get; set; } = step;

        /// <summary>Whether the level that just ended was won.</summary>
        public bool IsWin;

        /// <summary>The round the level had reached when it ended.</summary>
        public int Wave { get; set; }

        /// <summary>The gems reward of the level that just ended.</summary>
        public int CollectedGems { get; set; }
    }

    /// <summary>Editor setting: a player who has finished no level goes from the start-up straight into the first level.</summary>
    internal bool _autoStartOnFirstLevel;

    private bool _controllersPrepared;
    private GameState _state;

    /// <summary>Called with a copy of the state on every change.</summary>
    public event Action<GameState>? OnGameStateChanged;

    public bool ControllersPrepared => _controllersPrepared;

    protected override void SingletonAwake()
    {
        base.SingletonAwake();
        _state = new GameState(GameState.GameStep.MainMenu);
        var levels = LevelController.Instance;
        if (levels is not null) levels.OnLevelLoaded += OnLevelLoaded;
    }

    /// <summary>Starts the save store, the level service and the UI, in that order, then opens the main menu.</summary>
    public void PrepareControllers()
    {
        SaveDataController.Instance!.Init();
        LevelController.Instance!.Init();
        UIController.Instance!.Init();
        ToMainMenu();
        _controllersPrepared = true;
    }

    public void ToMainMenu()
    {
        Log.Info("Resetting game to main menu...");
        Reset();
        UpdateState(GameState.GameStep.MainMenu);
        FirstLevelAutoStart();
    }

    public void StartGame()
    {
        // with auto-start, ToMainMenu may already have started the game that a caller is about to start
        // (restart popup, debug panel); a second start would load a second level over the live one
        if (_state.Step == GameState.GameStep.Playing) return;
        Log.Info("Gameplay Started...");
        UpdateState(GameState.GameStep.Playing);
        AudioController.Instance?.PlaySFX("Whoosh", true, false, -1, -1);
        VibrationController.Instance?.SmallVibration();
    }

    public void PauseGame()
    {
        if (_state.Step != GameState.GameStep.Playing) return;
        Log.Info("Game paused...");
        UpdateState(GameState.GameStep.Paused);
    }

    public void ResumeGame()
    {
        if (_state.Step != GameState.GameStep.Paused) return;
        Log.Info("Game resumed...");
        UpdateState(GameState.GameStep.Playing);
    }

    /// <summary>Ends the live level: broadcasts the result, then writes both save files, the global data first.</summary>
    public void OnLevelComplete(bool win, int wave, int gemsReward)
    {
        Log.Info("Level completed...");
        _state.IsWin = win;
        _state.Wave = wave;
        _state.CollectedGems = gemsReward;
        UpdateState(GameState.GameStep.Completed);
        var save = SaveDataController.Instance!;
        save.SaveGlobalData();
        save.SaveCardsData(true);
    }

    public bool IsPlaying() => _state.Step == GameState.GameStep.Playing;

    /// <summary>The step of the last state broadcast.</summary>
    public GameState.GameStep Step => _state.Step;

    /// <summary>Clears the last result; the step and the round reached stay.</summary>
    public override void Reset()
    {
        base.Reset();
        _state.CollectedGems = 0;
        _state.IsWin = false;
    }

    private void UpdateState(GameState.GameStep step)
    {
        _state.Step = step;
        if (OnGameStateChanged is not { } listeners) return;
        // each listener is given the state as it stands when its turn comes, a change made by an earlier one
        // included; the record goes by value, so no listener sees what another did to its copy
        foreach (var listener in Delegate.EnumerateInvocationList(listeners)) listener(_state);
    }

    private void FirstLevelAutoStart()
    {
        if (_autoStartOnFirstLevel && LevelController.Instance!.LevelsFinished == 0) StartGame();
    }

    private void OnLevelLoaded(Level level) => level.NextRound();
}
