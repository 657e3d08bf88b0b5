using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// Makes every new bubble of a level: draws its type, clones the template of that kind and fills in its
/// contents, health and sizes from the current round's bubble table. It seeds the global random source from
/// the level's seed, rebuilds its samplers at every round start and slips in luck bubbles at a rhythm of count
/// and time. Every draw comes from the one global generator in a fixed order, so a seeded level repeats.
/// </summary>
public sealed class BubblesFactoryController : Singleton<BubblesFactoryController>
{
    private int _bubblesCreated;
    private float _lastLuckBubbleTime;
    private List<int> _equippedPowerupsIds = [];
    private int _round;
    internal Bubble? _unitsBubbleTemplate;
    internal Bubble? _coinsBubbleTemplate;
    internal Bubble? _gemsBubbleTemplate;
    internal Bubble? _powerupsBubbleTemplate;
    internal Bubble? _luckBubbleTemplate;
    internal Bubble? _obstaclesBubbleTemplate;
    private LevelSO? _level;
    private BubblesConfig _config = new();

    /// <summary>A bubble's health is jittered by up to this share of its range's span, either way.</summary>
    private const float HealthJitterShare = 0.2f;

    /// <summary>A bubble's start size is jittered by up to this share of its range's span, either way.</summary>
    private const float SizeJitterShare = 0.1f;

    internal SmoothWeightedSamplerCDF<Bubble.TYPE> _bubblesTypeSampler = new() { WindowSize = 40, Epsilon = 0.005f, RunPenalty = 0.5f };
    internal SmoothWeightedSamplerCDF<Collectible.TYPE> _collectibleTypeSampler = new() { WindowSize = 20, Epsilon = 0.01f, RunPenalty = 0.5f };
    internal SmoothWeightedSamplerCDF<int> _powerUpSampler = new() { WindowSize = 20, Epsilon = 0.01f, RunPenalty = 0.5f };

    private static readonly float[] onePowerupCumRates = [1f];
    private static readonly float[] twoPowerupCumRates = [0.5f, 1f];
    private static readonly float[] threePowerupCumRates = [0.33f, 0.67f, 1f];

    /// <summary>Multiplier of every bubble health range: the debug panel's, 1 without one.</summary>
    public static float BubbleHealthScale => DebugCanvas.InstanceIfAny?.BubbleHealthScale ?? 1f;

    /// <summary>The card catalogue where power-up ids are looked up; set with the scene.</summary>
    public CardsCollectionSO? Cards { get; set; }

    /// <summary>Bubbles made since the last reset, minus those reported removed.</summary>
    public int BubblesCreated => _bubblesCreated;

    /// <summary>Sets the six templates, one per kind of bubble; scene set-up calls it once.</summary>
    public void SetTemplates(Bubble units, Bubble coins, Bubble gems, Bubble powerups, Bubble luck, Bubble obstacles)
    {
        _unitsBubbleTemplate = units;
        _coinsBubbleTemplate = coins;
        _gemsBubbleTemplate = gems;
        _powerupsBubbleTemplate = powerups;
        _luckBubbleTemplate = luck;
        _obstaclesBubbleTemplate = obstacles;
    }

    protected override void SingletonAwake()
    {
        base.SingletonAwake();
        if (SaveDataController.Instance is { } saves) saves.OnCardsDataChanged += OnCardsDataChanged;
        if (GameController.Instance is { } game) game.OnGameStateChanged += OnGameStateChanged;
        if (LevelController.Instance is not { } levels) return;
        levels.OnLevelPreloaded += OnLevelPreloaded;
        levels.OnBetweenRounds += OnBetweenRounds;
    }

    public override void Reset()
    {
        base.Reset();
        _bubblesCreated = 0;
        _lastLuckBubbleTime = 0f;
    }

    /// <summary>The bubble field removed <paramref name="amount"/> bubbles that did not pop; the luck time test starts afresh.</summary>
    public void OnBubblesRemoved(int amount)
    {
        _bubblesCreated = Math.Max(_bubblesCreated - amount, 0);
        _lastLuckBubbleTime = 0f;
    }

    /// <summary>A new bubble of the current round with its contents, health and sizes set, not yet placed.</summary>
    public Bubble CreateBubble()
    {
        var type = DrawType(_config.LuckBubblesPeriod, _config.LuckBubblesTimePeriod);
        var bubble = type switch
        {
            Bubble.TYPE.UNITS => CreateUnitsBubble(),
            Bubble.TYPE.COLLECTIBLES => CreateCollectiblesBubble(),
            Bubble.TYPE.POWERUPS when _equippedPowerupsIds.Count > 0 => CreatePowerupsBubble(),
            Bubble.TYPE.LUCK => CreateLuckBubble(),
            _ => CreateObstacleBubble(),
        };
        _bubblesCreated++;
        return bubble;
    }

    internal void OnCardsDataChanged(CardsData cardsData) => _equippedPowerupsIds = cardsData.GetDeck();

    internal void OnGameStateChanged(GameController.GameState state)
    {
        if (state.Step == GameController.GameState.GameStep.MainMenu) Reset();
    }

    internal void OnLevelPreloaded(LevelsGroupSO? group, LevelSO? level)
    {
        _level = level;
        if (level is not null && level.Seed >= 0) GameRandom.InitState(level.Seed);
    }

    internal void OnBetweenRounds(int previousRound, int newRound, float duration)
    {
        if (_level is null) return;
        _config = _level.BubblesConfig(newRound - 1);
        _round = newRound;
        var rates = _config.BubblesTypesCumRates;
        _bubblesTypeSampler.ItemsCDF =
        [
            new(Bubble.TYPE.UNITS, rates[0]),
            new(Bubble.TYPE.COLLECTIBLES, rates[1]),
            new(Bubble.TYPE.POWERUPS, rates[2]),
            new(Bubble.TYPE.OBSTACLE, rates[3]),
        ];
        _bubblesTypeSampler.Init();
        if (_config.CollectiblesCumRates.Count > 0)
        {
            _collectibleTypeSampler.ItemsCDF =
            [
                new(Collectible.TYPE.COIN, _config.CollectiblesCumRates[0]),
                new(Collectible.TYPE.GEM, _config.CollectiblesCumRates[1]),
            ];
            _collectibleTypeSampler.Init();
        }
        if (_equippedPowerupsIds.Count > 0)
        {
            var cumRates = PowerUpsCumRates();
            _powerUpSampler.ItemsCDF = _equippedPowerupsIds.Select((id, i) => new ItemCumulative<int>(id, cumRates[Math.Min(i, cumRates.Length - 1)])).ToArray();
            _powerUpSampler.Init();
        }
    }

    private float[] PowerUpsCumRates() => _equippedPowerupsIds.Count switch
    {
        3 => threePowerupCumRates,
        2 => twoPowerupCumRates,
        _ => onePowerupCumRates,
    };

    private PowerupSO? GetPowerupSO(int powerupId) => Cards?.GetCard(powerupId) as PowerupSO;

    private Bubble.TYPE DrawType(int luckPeriod, float luckTimePeriod)
    {
        var period = luckPeriod + _round;
        if (_bubblesCreated > 0 && period != 0 && _bubblesCreated % period == 0)
        {
            var t = Time.GameTime;
            if (_lastLuckBubbleTime == 0f || t - _lastLuckBubbleTime > luckTimePeriod)
            {
                _lastLuckBubbleTime = t;
                return Bubble.TYPE.LUCK;
            }
        }
        return _bubblesTypeSampler.PickAndRecord();
    }

    private Bubble CreateUnitsBubble()
    {
        var bubble = Clone(_unitsBubbleTemplate);
        var index = DrawUnitIndex();
        bubble.UnitSO = _config.Units[index];
        var range = _config.UnitsAmounts[index];
        int min = (int)range.X, max = (int)range.Y;
        var amount = DrawUnitAmount(min, max);
        bubble.UnitAmount = amount;
        var health = DrawUnitBubbleHealth(index, amount, min, max, out var percentage);
        bubble.StartHealth = health;
        var size = DrawUnitBubbleStartSize(percentage);
        bubble.StartSize = size;
        bubble.EndSize = DrawBubbleEndSize(size, health);
        return bubble;
    }

    private int DrawUnitIndex()
    {
        var u = GameRandom.Value;
        var rates = _config.UnitsCumRates;
        for (var i = 0; i < rates.Count; i++)
            if (u <= rates[i]) return i;
        return 0;
    }

    private static int DrawUnitAmount(int min, int max) => UniformInt(min, max);

    private int DrawUnitBubbleHealth(int index, int amount, int min, int max, out float percentage)
    {
        var range = _config.UnitsBubblesHealths[index];
        int lo = (int)(range.X * BubbleHealthScale), hi = (int)(range.Y * BubbleHealthScale);
        var jitter = (int)((hi - lo) * HealthJitterShare);
        percentage = min == max ? GameRandom.Value : (amount - min) / (float)(max - min);
        var health = (int)((hi - lo) * Math.Clamp(percentage, 0f, 1f) + lo + UniformInt(-jitter, jitter));
        return Math.Max(health, 1);
    }

    private float DrawUnitBubbleStartSize(float percentage)
    {
        var (a, b) = (_config.UnitsBubblesSizes.X, _config.UnitsBubblesSizes.Y);
        var d = b - a;
        var size = a + Math.Clamp(percentage, 0f, 1f) * d + GameRandom.Range(-SizeJitterShare * d, SizeJitterShare * d);
        return MathF.Max(size, a);
    }

    private Bubble CreateCollectiblesBubble()
    {
        var type = DrawCollectibleType();
        var bubble = Clone(type == Collectible.TYPE.COIN ? _coinsBubbleTemplate : _gemsBubbleTemplate);
        var i = (int)type;
        bubble.CollectibleAmount = DrawCollectibleAmount(i);
        bubble.CollectibleValue = DrawCollectibleValue(i);
        var health = DrawCollectibleBubbleHealth(i);
        bubble.StartHealth = health;
        var size = DrawCollectibleBubbleStartSize();
        bubble.StartSize = size;
        bubble.EndSize = DrawBubbleEndSize(size, health);
        return bubble;
    }

    private Collectible.TYPE DrawCollectibleType() => _collectibleTypeSampler.PickAndRecord();

    private int DrawCollectibleAmount(int type) => UniformInt(_config.CollectiblesAmounts[type]);

    private int DrawCollectibleValue(int type) => UniformInt(_config.CollectiblesValues[type]);

    private int DrawCollectibleBubbleHealth(int type) => DrawHealth(_config.CollectiblesBubblesHealths[type]);

    private float DrawCollectibleBubbleStartSize() => DrawSize(_config.CollectiblesBubblesSizes);

    private Bubble CreatePowerupsBubble()
    {
        var bubble = Clone(_powerupsBubbleTemplate);
        var powerup = GetPowerupSO(DrawPowerupId());
        bubble.PowerupSO = powerup;
        var health = DrawPowerupBubbleHealth(powerup?.HealthPercentages ?? new Vector2(0f, 1f));
        bubble.StartHealth = health;
        var size = DrawPowerupBubbleStartSize(powerup?.SizePercentages ?? new Vector2(0f, 1f));
        bubble.StartSize = size;
        bubble.EndSize = DrawBubbleEndSize(size, health);
        return bubble;
    }

    private int DrawPowerupId() => _powerUpSampler.PickAndRecord();

    private int DrawPowerupBubbleHealth(Vector2 healthPercentages)
    {
        var (a, b) = (_config.PowerUpsBubblesHealth.X, _config.PowerUpsBubblesHealth.Y);
        var lo = (a + Math.Clamp(healthPercentages.X, 0f, 1f) * (b - a)) * BubbleHealthScale;
        var hi = (a + Math.Clamp(healthPercentages.Y, 0f, 1f) * (b - a)) * BubbleHealthScale;
        return DrawHealthBetween((int)lo, (int)hi);
    }

    private float DrawPowerupBubbleStartSize(Vector2 sizePercentages)
    {
        var (a, b) = (_config.PowerUpsBubblesSizes.X, _config.PowerUpsBubblesSizes.Y);
        var lo = a + Math.Clamp(sizePercentages.X, 0f, 1f) * (b - a);
        var hi = a + Math.Clamp(sizePercentages.Y, 0f, 1f) * (b - a);
        return DrawSizeBetween(lo, hi);
    }

    private Bubble CreateLuckBubble()
    {
        var bubble = Clone(_luckBubbleTemplate);
        var health = DrawLuckBubbleHealth();
        bubble.StartHealth = health;
        var size = DrawLuckBubbleStartSize();
        bubble.StartSize = size;
        bubble.EndSize = DrawBubbleEndSize(size, health);
        // after the start health: the bubble derives its coin rhythm from both
        bubble.LuckBubblesCoinsYield = DrawLuckBubbleCoinsLead();
        return bubble;
    }

    private int DrawLuckBubbleHealth() => DrawHealth(_config.LuckBubblesHealth);

    private float DrawLuckBubbleStartSize() => DrawSize(_config.LuckBubblesSizes);

    private int DrawLuckBubbleCoinsLead() => UniformInt(_config.LuckBubblesCoinsYield);

    private Bubble CreateObstacleBubble()
    {
        var bubble = Clone(_obstaclesBubbleTemplate);
        var health = DrawObstacleBubbleHealth();
        bubble.StartHealth = health;
        var size = DrawObstacleBubbleStartSize();
        bubble.StartSize = size;
        bubble.EndSize = DrawBubbleEndSize(size, health);
        return bubble;
    }

    private int DrawObstacleBubbleHealth() => DrawHealth(_config.ObstaclesBubblesHealth);

    private float DrawObstacleBubbleStartSize() => DrawSize(_config.ObstaclesBubblesSizes);

    /// <summary>The end size: the start size plus a draw from the band of the start health.</summary>
    private static float DrawBubbleEndSize(float startSize, int health)
    {
        var (low, high) = health switch
        {
            <= 3 => (0.10f, 0.15f),
            <= 6 => (0.15f, 0.20f),
            <= 10 => (0.20f, 0.25f),
            _ => (0.25f, 0.35f),
        };
        return startSize + GameRandom.Range(low, high);
    }

    /// <summary>A health from a range scaled by the health scale: a base draw, then a jitter of a fifth of the span; at least 1.</summary>
    private int DrawHealth(Vector2 range) =>
        DrawHealthBetween((int)(range.X * BubbleHealthScale), (int)(range.Y * BubbleHealthScale));

    private static int DrawHealthBetween(int lo, int hi)
    {
        var health = UniformInt(lo, hi);
        var jitter = (int)((hi - lo) * HealthJitterShare);
        return Math.Max(health + UniformInt(-jitter, jitter), 1);
    }

    /// <summary>A size from a range: a base draw, then a jitter of a tenth of the span; at least the low end.</summary>
    private static float DrawSize(Vector2 range) => DrawSizeBetween(range.X, range.Y);

    private static float DrawSizeBetween(float lo, float hi)
    {
        var size = GameRandom.Range(lo, hi);
        size += GameRandom.Range(-SizeJitterShare * (hi - lo), SizeJitterShare * (hi - lo));
        return MathF.Max(size, lo);
    }

    /// <summary>A whole number from a range truncated towards zero, both ends included.</summary>
    private static int UniformInt(Vector2 range) => UniformInt((int)range.X, (int)range.Y);

    private static int UniformInt(int min, int max) => GameRandom.Range(min, max + 1);

    private static Bubble Clone(Bubble? template)
    {
        if (template is null) throw new InvalidOperationException("the bubble factory has no template for this kind of bubble");
        return BubblePool.Take(template);
    }
}
