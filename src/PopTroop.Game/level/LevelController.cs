using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// Owns the level catalogue and the one live level. It picks the next level from the stored progress
/// (looping over the later levels once all are won), preloads it in the main menu, builds its playing field
/// when a game starts, relays the level's round and coin events, updates the progress when a level ends and
/// reports starts and ends to analytics. Queries on the live level answer neutrally when there is none.
/// </summary>
public sealed class LevelController : Singleton<LevelController>
{
    private int _levelsFinished;
    private int _levelsCompleted;
    private bool _hasLoopLevels;
    private LevelsGroupSO? _levelsGroupSO;
    private LevelSO? _levelSO;
    private Level? _level;
    private bool _paused;
    private bool _withLoadingScreen;
    private int _previousLevelID = -1;
    private int _loopFromLevel = 1;
    private List<LevelsGroupSO> _levelsGroups = [];
    private int _currentLevelTotalIndex;
    private readonly Dictionary<int, string> _levelPrefixes = [];

    /// <summary>Result of the last ended level: 1 won, 0 lost, -1 while the last started level has not ended.</summary>
    public int previousState = -1;

    /// <summary>When not -1, every level load selects the level with this id instead of the next one.</summary>
    public int OverrideLevelID = -1;

    public event Action<LevelsGroupSO?, LevelSO?>? OnLevelPreloaded;
    public event Action<Level>? OnLevelLoaded;
    public event Action<int>? OnNewRound;
    public event Action<int>? OnRoundStarted;
    public event Action<int>? OnRoundEnded;
    public event Action<int, int, float>? OnBetweenRounds;
    public event Action<int>? OnCoinsChanged;

    public int LevelsFinished => _levelsFinished;
    public int LevelsCompleted => _levelsCompleted;
    public bool HasLoopLevels => _hasLoopLevels;
    public LevelSO? CurrentLevelSO => _levelSO;
    public List<LevelsGroupSO> LevelsGroups => _levelsGroups;

    /// <summary>The selected level's position in the catalogue, from 0 over all groups.</summary>
    public int CurrentLevelTotalIndex => _currentLevelTotalIndex;

    /// <summary>The live level, or null while none is instantiated.</summary>
    public Level? CurrentLevel => _level;

    /// <summary>Sets the catalogue and the level number (from 1) the catalogue repeats from once every level is won.</summary>
    public void SetCatalogue(List<LevelsGroupSO> levelsGroups, int loopFromLevel)
    {
        _levelsGroups = levelsGroups;
        _loopFromLevel = loopFromLevel;
        _levelPrefixes.Clear();
    }

    protected override void SingletonAwake()
    {
        base.SingletonAwake();
        SaveDataController.Instance!.OnGlobalDataChanged += OnGlobalDataChanged;
        GameController.Instance!.OnGameStateChanged += OnGameStateChanged;
        PlayerController.Instance!.OnCollectibleCollected += OnCollectibleCollected;
    }

    public int GetTotalLevelsCount() => _levelsGroups.Sum(g => g.Levels.Count);

    /// <summary>The total index to play once <c>levelsCount</c> levels have all been won: the tail from the loop level, round and round.</summary>
    public int GetLoopLevelIndex(int levelsCount)
    {
        var first = _loopFromLevel - 1;
        return first + (_levelsCompleted - first) % (levelsCount - first);
    }

    /// <summary>The label of the level at a total index ("1.3": group 1, third level), "?" when there is none.</summary>
    public string GetLevelPrefix(int levelIndex)
    {
        if (_levelPrefixes.Count == 0) CacheLevelsPrefixes();
        return _levelPrefixes.TryGetValue(levelIndex, out var prefix) ? prefix : "?";
    }

    /// <summary>Forgets which levels were won (not how many were played) and returns to the main menu.</summary>
    public void ResetLevelsProgress()
    {
        var data = SaveDataController.Instance!.GetGlobalData();
        data.GetCompletedLevels().Clear();
        data.LevelsCompleted = 0;
        SaveDataController.Instance!.SaveGlobalData();
        GameController.Instance!.ToMainMenu();
    }

    /// <summary>Selects and instantiates the level to play.</summary>
    public void LoadLevel()
    {
        Log.Info("load level");
        if (OverrideLevelID != -1) FindLevelById(OverrideLevelID, true);
        else FindNextLevel(true);
    }

    public override void Reset()
    {
        base.Reset();
        ClearLevel();
        OnCoinsChanged?.Invoke(0);
        _paused = false;
        _withLoadingScreen = false;
    }

    private void CacheLevelsPrefixes()
    {
        var index = 0;
        for (var g = 0; g < _levelsGroups.Count; g++)
            for (var n = 0; n < _levelsGroups[g].Levels.Count; n++)
                _levelPrefixes[index++] = (g + 1) + "." + (n + 1);
    }

    private void FindNextLevel(bool instantiate)
    {
        if (SelectAt(_levelsCompleted, instantiate))
        {
            _hasLoopLevels = false;
            return;
        }
        _hasLoopLevels = true;
        SelectAt(GetLoopLevelIndex(GetTotalLevelsCount()), instantiate);
    }

    /// <summary>Selects the level at a total index (and instantiates it when asked); false when there is none.</summary>
    private bool SelectAt(int totalIndex, bool instantiate)
    {
        var index = 0;
        foreach (var group in _levelsGroups)
            foreach (var level in group.Levels)
            {
                if (index == totalIndex)
                {
                    _levelsGroupSO = group;
                    _levelSO = level;
                    _currentLevelTotalIndex = index;
                    if (instantiate)
                    {
                        TryShowLoadingScreen(level);
                        InstantiateLevel(level);
                    }
                    else _level = null;
                    return true;
                }
                index++;
            }
        return false;
    }

    private void FindLevelById(int id, bool instantiate)
    {
        var index = 0;
        foreach (var group in _levelsGroups)
            foreach (var level in group.Levels)
            {
                if (level.Id == id)
                {
                    _levelsGroupSO = group;
                    _levelSO = level;
                    _currentLevelTotalIndex = index;
                    if (instantiate) InstantiateLevel(level);
                    else _level = null;
                    return;
                }
                index++;
            }
        Log.Error("Level with ID " + id + " not found in levels list");
        _level = null;
    }

    /// <summary>The first level of a group that asks for it loads behind the loading screen, which announces it.</summary>
    private void TryShowLoadingScreen(LevelSO lvl)
    {
        if (_levelsGroupSO is not { ShowLoadingScreen: true } group || group.Levels.Count == 0 || group.Levels[0] != lvl) return;
        LoadingScreenController.Instance!.ShowLoadingScreen(false, false, "", "Loading...", NotifyLevelLoaded);
        _withLoadingScreen = true;
    }

    private void InstantiateLevel(LevelSO? levelSO)
    {
        if (levelSO is null)
        {
            Log.Error("LevelSO is null, can't instantiate level");
            _level = null;
            return;
        }
        var template = LevelTemplates.Get(levelSO.LevelTemplate);
        _level = Instantiate(template, Transform).GetComponent<Level>();
    }

    private void PreloadLevel()
    {
        if (OverrideLevelID != -1) FindLevelById(OverrideLevelID, false);
        else FindNextLevel(false);
        OnLevelPreloaded?.Invoke(_levelsGroupSO, _levelSO);
    }

    private void InitLevel()
    {
        _level!.Init(_levelSO!);
        // relayed to whoever listens when the level raises them: adding an event to an event would copy
        // today's listeners into the level, and one that stops listening mid-level would still be called
        _level.OnNewRound += round => OnNewRound?.Invoke(round);
        _level.OnRoundStarted += round => OnRoundStarted?.Invoke(round);
        _level.OnRoundEnded += round => OnRoundEnded?.Invoke(round);
        _level.OnBetweenRounds += (previous, next, duration) => OnBetweenRounds?.Invoke(previous, next, duration);
        _level.OnCoinsChanged += coins => OnCoinsChanged?.Invoke(coins);
        DamageLedger.Clear();
        if (SaveDataController.Instance is { } save) LevelReport.LogStart(_levelSO!.Id, save.GetCardsData());
        if (_levelSO!.Id == _previousLevelID && previousState == -1)
            AnalyticsService.Current?.CustomEvent("Restart:" + _levelSO.Id);
        else
        {
            AnalyticsService.Current?.GameStarted(_levelSO.Id);
            previousState = -1;
        }
    }

    private void NotifyLevelLoaded()
    {
        _withLoadingScreen = false;
        OnLevelLoaded?.Invoke(_level!);
    }

    private void ClearLevel()
    {
        if (_level is not null)
        {
            _previousLevelID = _levelSO!.Id;
            _levelsGroupSO = null;
            _levelSO = null;
            _level.CancelInvoke();
            Destroy(_level.GameObject);
            _level = null;
        }
        PreloadLevel();
    }

    private void OnGlobalDataChanged(GlobalData globalData)
    {
        _levelsFinished = globalData.LevelsFinished;
        _levelsCompleted = globalData.LevelsCompleted;
    }

    private void OnGameStateChanged(GameController.GameState newState)
    {
        switch (newState.Step)
        {
            case GameController.GameState.GameStep.MainMenu:
                Reset();
                break;
            case GameController.GameState.GameStep.Playing:
                OnGamePlaying();
                break;
            case GameController.GameState.GameStep.Paused:
                OnGamePaused();
                break;
            case GameController.GameState.GameStep.Completed:
                OnGameCompleted(newState.IsWin, newState.Wave);
                break;
        }
    }

    private void OnGamePlaying()
    {
        if (!_paused)
        {
            LoadLevel();
            if (_level is null) return;
            InitLevel();
            if (!_withLoadingScreen) NotifyLevelLoaded();
        }
        _level?.StartLevel();
        _paused = false;
    }

    private void OnGamePaused()
    {
        _level?.PauseLevel();
        _paused = true;
    }

    private void OnGameCompleted(bool isWin, int wave)
    {
        var data = SaveDataController.Instance!.GetGlobalData();
        if (isWin && _levelSO is not null)
        {
            data.LevelsCompleted = MathUtil.SaturatingAdd(data.LevelsCompleted, 1);
            data.GetCompletedLevels().Add(_levelSO.Id);
        }
        previousState = isWin ? 1 : 0;
        data.LevelsFinished = MathUtil.SaturatingAdd(data.LevelsFinished, 1);
        AnalyticsService.Current?.GameFinished(isWin, wave, _levelSO?.Id ?? -1);
        LevelReport.LogEnd(_levelSO?.Id ?? -1, isWin, _level?.CoinsEarned ?? 0);
    }

    private void OnCollectibleCollected(Collectible collectible) => _level?.OnCollectibleCollected(collectible);

    // Pass-through queries on the live level, neutral without one.
    public void EndRound() => _level!.EndRound(null, true);

    public void OnWaveUnitDeath() => _level!.OnWaveUnitDeath();

    public void ConsumeCoins(int coins) => _level!.ConsumeCoins(coins);

    public int GetCoins() => _level?.Coins ?? 0;

    public int GetUnitsLeftInWave() => _level?.UnitsLeftInWave ?? 0;

    public int GetUnitsLeftToKill() => _level?.UnitsLeftToKill ?? 0;

    public Base? GetEnemyBase(bool realPlayer) => _level?.GetEnemyBase(realPlayer);

    public Vector3 GetPlayerUnitRandomSpawnPosition() => _level?.GetPlayerUnitRandomSpawnPosition() ?? Vector3.Zero;

    public Vector3 ClampPositionToFightArea(Vector3 position, bool realPlayer) =>
        _level?.ClampPositionToFightArea(position, realPlayer) ?? position;

    public Vector3 ClampPositionBetweenBases(Vector3 position) => _level?.ClampPositionBetweenBases(position) ?? position;

    public bool IsUnitCompletelyOutside(Vector3 position) => _level?.IsUnitCompletelyOutside(position) ?? false;

    public bool IsUnitPartiallyOutside(Vector3 position) => _level?.IsUnitPartiallyOutside(position) ?? false;

    public Vector3 GetRandomCollectiblePosition() => _level?.GetRandomCollectiblePosition() ?? Vector3.Zero;

    public Vector3 GetRandomPowerupPosition() => _level?.GetRandomPowerupPosition() ?? Vector3.Zero;

    public Vector2 GetFightAreaYLimits() => _level?.GetFightAreaYLimits() ?? Vector2.Zero;

    /// <summary>The screen as a box centred at the origin, of size (2 × XMax, 2 × YMax, 0); all zero without a level.</summary>
    public Bounds GetLevelBounds() =>
        _level is null ? new Bounds(Vector3.Zero, Vector3.Zero) : new Bounds(Vector3.Zero, new Vector3(_level.XMax, _level.YMax, 0f));

    public GameObject? GetMovingParent() => _level?.MovingRoot;

    public List<LuckItemSO> GetAvailableLuckItems() => _level?.GetAvailableLuckItems() ?? [];

    /// <summary>The live level's bubbles; empty without a level.</summary>
    public IEnumerable<Bubble> GetBubbles() => _level?.Bubbles ?? [];

    /// <summary>A new list of the bubbles on screen; empty without a level.</summary>
    public List<Bubble> GetVisibleBubbles() => _level?.GetVisibleBubbles() ?? [];

    /// <summary>Every bubble of the live level disappears; nothing happens without a level.</summary>
    public void RemoveAllBubbles() => _level?.RemoveAllBubbles();

    /// <summary>Lays a new field as at the start of a level, within what is left of its bubble budget.</summary>
    public void SpawnNewBubbles() => _level?.SpawnBubbles(true);
}
