using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The root of a level's playing field. It runs the level as a sequence of rounds, one per wave: every round
/// places a player base at the left edge and, when the wave names one, an enemy base at the right edge,
/// releases the wave's enemies batch by batch and ends when a base falls or the whole wave is released and
/// killed. Between rounds the ground with everything on it slides one step to the left. The level also keeps
/// the coins collected (spent inside the level) and the gems collected (credited at its end).
/// </summary>
public sealed partial class Level : Component
{
    /// <summary>Seconds of game time between collecting a luck token and opening the luck item choice.</summary>
    public const float LUCK_POPUP_DELAY = 0.5f;

    /// <summary>The level of every enemy unit and base.</summary>
    private const int EnemyLevel = 1;

    private LevelSO? _data;
    private int _round;
    private bool _roundStarted;
    private int _unitsLeftInWave;
    private int _unitsLeftToKill;
    private int _gemsCollected;
    private GameObject? _movingRoot;
    private float _moveAmount;
    private float _movingDuration;
    private Ease _movingEase;
    private GameObject? _enemyBasePoint;
    private GameObject? _playerBasePoint;
    private Vector3 _playerUnitsDisappearPoint;
    private Base? _enemyBase;
    private Base? _playerBase;
    private Base? _previousPlayerBase;
    private Vector2 _fightAreaYLimits;
    private float _basesInset;
    private float _unitsLeaveFactor;
    private int _subWaveIndex;
    private int _loopIndex;
    private int _coins;
    private int _coinsEarned;

    public event Action<int>? OnNewRound;
    public event Action<int>? OnRoundStarted;
    public event Action<int>? OnRoundEnded;
    public event Action<int, int, float>? OnBetweenRounds;
    public event Action<int>? OnCoinsChanged;

    public LevelSO? Data => _data;
    public int Round => _round;
    public int UnitsLeftInWave => _unitsLeftInWave;
    public int UnitsLeftToKill => _unitsLeftToKill;
    public GameObject? MovingRoot => _movingRoot;
    public int Coins => _coins;

    /// <summary>Every coin picked up in the level, those spent since included.</summary>
    public int CoinsEarned => _coinsEarned;
    public int GemsCollected => _gemsCollected;
    public bool RoundStarted => _roundStarted;
    /// <summary>World units the cannon's centre keeps from the screen's edges.</summary>
    public float CannonEdgeInset { get; private set; }

    public Base? PlayerBase => _playerBase;
    public Base? EnemyBase => _enemyBase;
    public Vector3 PlayerUnitsDisappearPoint => _playerUnitsDisappearPoint;

    /// <summary>The editor references and values of a playing field, set once on its template.</summary>
    public sealed class Layout
    {
        public required GameObject MovingRoot { get; init; }
        public required float MoveAmount { get; init; }
        public required float MovingDuration { get; init; }
        public required Ease MovingEase { get; init; }
        public required GameObject PlayerBasePoint { get; init; }
        public required GameObject EnemyBasePoint { get; init; }
        public required Vector2 FightAreaYLimits { get; init; }
        public required float BasesInset { get; init; }
        public required float UnitsLeaveFactor { get; init; }
        public required float CannonEdgeInset { get; init; }
        public required GameObject BubblesHolder { get; init; }
        public required BoxCollider LeftBubblesCollider { get; init; }
        public required BoxCollider RightBubblesCollider { get; init; }
        public required GameObject CannonSpawnPoint { get; init; }
        public required Vector2 CannonAreaYLimits { get; init; }
        public required GameObject BulletsHolder { get; init; }
    }

    /// <summary>Sets the editor references and values; template builders call it once.</summary>
    public void SetUp(Layout layout)
    {
        _movingRoot = layout.MovingRoot;
        _moveAmount = layout.MoveAmount;
        _movingDuration = layout.MovingDuration;
        _movingEase = layout.MovingEase;
        _playerBasePoint = layout.PlayerBasePoint;
        _enemyBasePoint = layout.EnemyBasePoint;
        _fightAreaYLimits = layout.FightAreaYLimits;
        _basesInset = layout.BasesInset;
        _unitsLeaveFactor = layout.UnitsLeaveFactor;
        CannonEdgeInset = layout.CannonEdgeInset;
        _bubblesHolder = layout.BubblesHolder;
        _leftBubblesCollider = layout.LeftBubblesCollider;
        _rightBubblesCollider = layout.RightBubblesCollider;
        _cannonSpawnPoint = layout.CannonSpawnPoint;
        _cannonAreaYLimits = layout.CannonAreaYLimits;
        _bulletsHolder = layout.BulletsHolder;
    }

    /// <summary>Takes the level's content and lays out the bubble walls and the screen's top.</summary>
    public void Init(LevelSO levelSO)
    {
        _data = levelSO;
        PositionBubblesColliders();
        _yMax = ViewportToWorld(0f, 1f).Y;
    }

    /// <summary>The level runs: game time flows.</summary>
    public void StartLevel() => Time.TimeScale = 1f;

    /// <summary>The level stops: game time, and with it every wait, delayed call and tween of play, stands still.</summary>
    public void PauseLevel() => Time.TimeScale = 0f;

    /// <summary>One enemy of the wave fewer to kill.</summary>
    public void OnWaveUnitDeath() => _unitsLeftToKill--;

    /// <summary>Spends level coins; false, with nothing changed, when fewer are held.</summary>
    public bool ConsumeCoins(int amount)
    {
        if (_coins < amount) return false;
        _coins -= amount;
        OnCoinsChanged?.Invoke(_coins);
        return true;
    }

    /// <summary>Credits a picked-up coin or gem to the level; a luck token opens the luck item choice shortly after.</summary>
    public void OnCollectibleCollected(Collectible collectible)
    {
        switch (collectible.Type)
        {
            case Collectible.TYPE.COIN:
                _coins += collectible.Value;
                _coinsEarned += collectible.Value;
                OnCoinsChanged?.Invoke(_coins);
                break;
            case Collectible.TYPE.GEM:
                _gemsCollected += collectible.Value;
                break;
            case Collectible.TYPE.LUCK:
                Invoke(nameof(ShowLuckItems), LUCK_POPUP_DELAY);
                break;
        }
    }

    /// <summary>The base that opposes <paramref name="realPlayer"/>'s side.</summary>
    public Base? GetEnemyBase(bool realPlayer) => realPlayer ? _enemyBase : _playerBase;

    /// <summary>Opens the next round: the field is prepared, the bases placed and the wave counted.</summary>
    public void NextRound()
    {
        InBetweenRounds(_round, _round + 1);
        _round++;
        _roundStarted = false;
        PositionPlayerBase();
        PositionEnemyBase();
        InitWaveData();
        Log.Info("Next round: " + _round);
        OnNewRound?.Invoke(_round);
        if (_round == 1) Invoke(nameof(StartRound), UIController.Instance!.OnFirstRoundDelay);
        else AudioController.Instance!.PlaySFX("NextWave", true, false, -1f, -1f);
    }

    /// <summary>
    /// Ends the current round, once, whichever end condition comes first. With <paramref name="withGameOver"/>
    /// the level ends when this was the last round or the player's base fell; otherwise the next round opens
    /// after the UI's round-end delay.
    /// </summary>
    public void EndRound(Base? destroyedBase, bool withGameOver)
    {
        if (!_roundStarted) return;
        _roundStarted = false;
        StopAllCoroutines();
        if (IsLevelOver(destroyedBase) && withGameOver) OnLevelEnded(destroyedBase);
        else
        {
            _previousPlayerBase = _playerBase;
            Invoke(nameof(NextRound), UIController.Instance!.OnRoundEndedDelay);
        }
        OnRoundEnded?.Invoke(_round);
        Log.Info("Round ended: " + _round);
    }

    protected override void OnDestroy()
    {
        CancelInvoke();
        StopAllCoroutines();
    }

    private void InBetweenRounds(int previousRound, int nextRound)
    {
        Log.Info("Between rounds: " + previousRound + " -> " + nextRound);
        var duration = previousRound <= 0 ? UIController.Instance!.OnFirstRoundDelay : _movingDuration;
        OnBetweenRounds?.Invoke(previousRound, nextRound, duration);
        if (previousRound > 0) MoveBackground();
        RemoveCurrentInvisibleBubbles();
        SpawnBubbles(previousRound == 0);
        if (previousRound == 0) FillPools();
    }

    private void StartRound()
    {
        _roundStarted = true;
        StartCoroutine(WaveRoutine());
        OnRoundStarted?.Invoke(_round);
        Log.Info("Round started: " + _round);
    }

    private bool IsLevelOver(Base? destroyedBase) =>
        _round >= _data!.Waves || (destroyedBase is not null && destroyedBase.RealPlayer);

    private static bool IsWin(Base? destroyedBase) => destroyedBase is null || !destroyedBase.RealPlayer;

    private void OnLevelEnded(Base? destroyedBase)
    {
        var result = IsWin(destroyedBase);
        var reward = GiveReward(result);
        GameController.Instance!.OnLevelComplete(result, _round, reward);
    }

    private int GiveReward(bool result)
    {
        var reward = FirstLevelsGemMinimumReward(_gemsCollected);
        var saves = SaveDataController.Instance!;
        var globalData = saves.GetGlobalData();
        globalData.Money1 = MathUtil.SaturatingAdd(globalData.Money1, reward);
        if (result)
            foreach (var card in _data!.Rewards) saves.GetCardsData().AddCards(card.Id, 1);
        return reward;
    }

    /// <summary>The first two levels a player ends pay at least 10 gems.</summary>
    private static int FirstLevelsGemMinimumReward(int gemsCollected) =>
        LevelController.Instance!.LevelsFinished <= 1 && gemsCollected <= 10 ? 10 : gemsCollected;

    private void PositionPlayerBase()
    {
        var x = ViewportToWorld(0f, 0f).X + _basesInset;
        var y = _playerBasePoint!.Transform.Position.Y;
        _playerBasePoint.Transform.Position = new Vector3(x, y, y / 100f);
        var spawnX = _round > 1 ? x + ScreenRightX() * _moveAmount : x;
        var unitSO = _data!.WavesList[_round - 1].PlayerBaseUnitSO!;
        var level = PlayerController.Instance!.GetCardLevel(unitSO);
        _playerBase = (Base)UnitsController.Instance!.SpawnUnit(true, unitSO, level, new Vector3(spawnX, y, y / 100f), 0f);
        _playerBase.Transform.SetParent(_movingRoot!.Transform);
        ReadyForAttackers(_playerBase);
        var playerBase = _playerBase;
        playerBase.GetComponent<Damageable>()!.OnDeath += () => EndRound(playerBase, true);
    }

    private void PositionEnemyBase()
    {
        var edge = ScreenRightX() - _basesInset;
        var y = _enemyBasePoint!.Transform.Position.Y;
        var anchor = new Vector3(edge, y, y / 100f);
        _enemyBasePoint.Transform.Position = anchor;
        _playerUnitsDisappearPoint = anchor + Vector3.UnitX * (anchor.X * _unitsLeaveFactor);
        // the scroll moves the ground by the screen's half width times the amount, so the new base lands on its anchor
        var x = _round > 1 ? edge + ScreenRightX() * _moveAmount : edge;
        _enemyBase = null;
        var unitSO = _data!.WavesList[_round - 1].EnemyBaseUnitSO;
        if (unitSO is null) return;
        var enemyBase = (Base)UnitsController.Instance!.SpawnUnit(false, unitSO, EnemyLevel, new Vector3(x - 0.01f, y, y / 100f), 0f);
        _enemyBase = enemyBase;
        ReadyForAttackers(enemyBase);
        enemyBase.Transform.SetParent(_movingRoot!.Transform);
        enemyBase.GetComponent<Damageable>()!.OnDeath += () => EndRound(enemyBase, true);
    }

    private void InitWaveData()
    {
        var wave = _data!.WavesList[_round - 1];
        _subWaveIndex = 0;
        _loopIndex = 0;
        _unitsLeftInWave = _unitsLeftToKill = wave.TotalUnits;
    }

    private IEnumerator<object?> WaveRoutine()
    {
        var wave = _data!.WavesList[_round - 1];
        var loops = wave.SubWaveLoops - 1;
        var count = wave.SubWaves.Count;
        while (_subWaveIndex < count)
        {
            var subWave = wave.SubWaves[_subWaveIndex];
            yield return Wait.Seconds(subWave.Delay);
            SpawnSubWave(subWave);
            _subWaveIndex++;
            if (_subWaveIndex >= count && _loopIndex < loops)
            {
                _subWaveIndex = 0;
                _loopIndex++;
            }
        }
    }

    /// <summary>Releases one batch, each unit in its own horizontal band of the fight area.</summary>
    private void SpawnSubWave(SubWave subWave)
    {
        var n = subWave.Count;
        if (n <= 0) return;
        var (low, high) = (_fightAreaYLimits.X, _fightAreaYLimits.Y);
        var band = (high - low) / n;
        for (var i = 0; i < n; i++)
        {
            var x = (_enemyBase is not null ? _enemyBase.SpawnPoint.Transform.Position.X : _playerUnitsDisappearPoint.X)
                + GameRandom.Range(-0.25f, 0f);
            var y = GameRandom.Range(low + band * i, low + band * i + band);
            UnitsController.Instance!.SpawnUnit(false, subWave.Units!, EnemyLevel, new Vector3(x, y, y / 100f), 0f);
            _unitsLeftInWave--;
        }
    }

    /// <summary>Slides the moving root one step to the left over the scroll's duration, then starts the round.</summary>
    private void MoveBackground()
    {
        var root = _movingRoot!.Transform;
        root.LocalMoveXTo(root.LocalPosition.X - ScreenRightX() * _moveAmount, _movingDuration)
            .SetEase(_movingEase)
            .OnComplete(OnBackgroundMoved);
    }

    private void OnBackgroundMoved()
    {
        UnitsController.Instance!.RemoveUnit(_previousPlayerBase, false);
        StartRound();
    }

    private void ShowLuckItems() => UIController.Instance!.ShowLuckItemsPopup(true);
}
