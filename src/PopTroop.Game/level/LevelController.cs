namespace PopTroop.Game;

/// <summary>
/// Owns the level catalogue and the live level, and mirrors the stored level progress so that other services
/// can read it without the save store.
/// </summary>
public sealed class LevelController : Singleton<LevelController>
{
    private int _levelsFinished;
    private int _levelsCompleted;

    /// <summary>Raised with the live level once it is ready to play.</summary>
    public event Action<Level>? OnLevelLoaded;

    /// <summary>Levels ended, won or lost, as last stored.</summary>
    public int LevelsFinished => _levelsFinished;

    /// <summary>Levels won, as last stored.</summary>
    public int LevelsCompleted => _levelsCompleted;

    protected override void SingletonAwake()
    {
        base.SingletonAwake();
        var save = SaveDataController.Instance;
        if (save is not null) save.OnGlobalDataChanged += OnGlobalDataChanged;
        var game = GameController.Instance;
        if (game is not null) game.OnGameStateChanged += OnGameStateChanged;
    }

    /// <summary>Announces a level that is ready to play.</summary>
    internal void NotifyLevelLoaded(Level level) => OnLevelLoaded?.Invoke(level);

    private void OnGlobalDataChanged(GlobalData globalData)
    {
        _levelsFinished = globalData.LevelsFinished;
        _levelsCompleted = globalData.LevelsCompleted;
    }

    private void OnGameStateChanged(GameController.GameState newState)
    {
        if (newState.Step == GameController.GameState.GameStep.MainMenu) Reset();
    }
}
