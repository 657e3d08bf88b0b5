using System.Collections;
using System.Globalization;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The luck items of the live level: picks the three offered when a luck token is collected, takes the price,
/// raises the item's level and applies its effect, and holds every bonus bought so far. Everything is forgotten
/// when the level ends or the game returns to the main menu.
/// </summary>
public sealed class LuckItemsController : Singleton<LuckItemsController>
{
    /// <summary>Game seconds between buying a bubble action and the action on the field.</summary>
    public const float BUBBLE_ACTION_DELAY = 0.15f;

    /// <summary>Upper bound of the sort key of an item already bought in this level, so its upgrades come first.</summary>
    public const float OWNED_ITEM_MAX_KEY = 0.25f;

    private readonly Dictionary<LuckItemSO, int> _luckItemsLevels = [];
    private int _coins;
    private float _fireRateBonus = 1f;
    private float _doubleDamageBulletBonus;
    private float _coinsBonus;
    private float _gemsBonus;
    private float _unitsHealthBonus = 1f;
    private float _unitsDamageBonus = 1f;
    private float _unitsSpeedBonus = 1f;
    private float _baseHealthBonus = 1f;
    private float _powerupDurationBonus = 1f;
    private float _powerupDamageBonus = 1f;

    /// <summary>Chance (0 to 1) that a popped coin bubble spills one coin more.</summary>
    public float CoinsBonus => _coinsBonus;

    /// <summary>Chance (0 to 1) that a popped gem bubble spills one gem more.</summary>
    public float GemsBonus => _gemsBonus;

    public float UnitsHealthBonus => _unitsHealthBonus;
    public float UnitsDamageBonus => _unitsDamageBonus;
    public float UnitsSpeedBonus => _unitsSpeedBonus;
    public float BaseHealthBonus => _baseHealthBonus;
    public float PowerupDurationBonus => _powerupDurationBonus;
    public float PowerupDamageBonus => _powerupDamageBonus;

    /// <summary>The cannon's fire-rate multiplier last bought; 1 without one.</summary>
    public float FireRateBonus => _fireRateBonus;

    /// <summary>Seconds of the last fever bought; 0 without one.</summary>
    public float DoubleDamageBulletBonus => _doubleDamageBulletBonus;

    /// <summary>Chance (0 to 1) that a new bullet splits.</summary>
    public float SplittingBulletBonus { get; internal set; }

    /// <summary>Chance (0 to 1) that a new bullet bounces.</summary>
    public float BouncingBulletBonus { get; internal set; }

    /// <summary>Chance (0 to 1) that a new bullet penetrates.</summary>
    public float PenetratingBulletBonus { get; internal set; }

    // the level lookup an offer is chosen with, made at wake rather than at the first offer in play
    private Func<LuckItemSO, int>? _levelOf;

    /// <summary>The level's coins as last announced.</summary>
    public int Coins => _coins;

    protected override void SingletonAwake()
    {
        base.SingletonAwake();
        _levelOf = GetItemLevel;
        var game = GameController.Instance;
        if (game is not null) game.OnGameStateChanged += OnGameStateChanged;
        var levels = LevelController.Instance;
        if (levels is not null) levels.OnCoinsChanged += OnCoinsChanged;
    }

    /// <summary>Fills <paramref name="offer"/> with up to three of <paramref name="availableItems"/>, cheapest next price first.</summary>
    public void Get3LuckItems(List<LuckItemSO> availableItems, List<LuckItemSO> offer)
    {
        var cards = SaveDataController.Instance?.GetCardsData();
        var cannon = cards is null ? null : PlayerController.Instance?.GetCard(cards.Cannon) as CannonSO;
        var rules = new OfferRules
        {
            Coins = _coins,
            LaserCannon = cannon is { Laser: true },
            HasPowerups = cards is not null && cards.GetDeckCount() > 0,
            BaseAtFullHealth = PlayerBaseAtFullHealth(),
        };
        rules.Choose(availableItems, _levelOf ??= GetItemLevel, offer);
    }

    /// <summary>Fills <paramref name="levels"/> with the current level of each item, in the same order.</summary>
    public void GetItemsLevels(List<LuckItemSO> items, List<int> levels)
    {
        levels.Clear();
        foreach (var item in items) levels.Add(GetItemLevel(item));
    }

    /// <summary>The item's level in this level; 0 for one not bought.</summary>
    public int GetItemLevel(LuckItemSO item) => _luckItemsLevels.GetValueOrDefault(item);

    /// <summary>Buys the item: takes its next price, raises its level (even where the effect does nothing), applies it and reports the purchase.</summary>
    public void ApplyLuckItem(LuckItemSO item)
    {
        var level = GetItemLevel(item);
        var index = item.LevelIndex(level);
        LevelController.Instance?.ConsumeCoins(item.Prices[index]);
        var newLevel = level == 0 ? 1 : Math.Min(level + 1, item.MaxLevel);
        _luckItemsLevels[item] = newLevel;
        ApplyEffect(item, index);
        AnalyticsService.Current?.PowerupUsed(item.Name, newLevel.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>One chance draw: does a new bullet bounce?</summary>
    public bool IsBouncingBullet() => Draw(BouncingBulletBonus);

    /// <summary>One chance draw: does a new bullet split?</summary>
    public bool IsSplittingBullet() => Draw(SplittingBulletBonus);

    /// <summary>One chance draw: does a new bullet penetrate?</summary>
    public bool IsPenetratingBullet() => Draw(PenetratingBulletBonus);

    /// <summary>Forgets every item and bonus of the level and drops a bubble action still waiting.</summary>
    public override void Reset()
    {
        base.Reset();
        StopAllCoroutines();
        _luckItemsLevels.Clear();
        // the next level starts without coins and announces none until the first is collected
        _coins = 0;
        _fireRateBonus = 1f;
        SplittingBulletBonus = 0f;
        BouncingBulletBonus = 0f;
        PenetratingBulletBonus = 0f;
        _doubleDamageBulletBonus = 0f;
        _coinsBonus = 0f;
        _gemsBonus = 0f;
        _unitsHealthBonus = _unitsDamageBonus = _unitsSpeedBonus = 1f;
        _baseHealthBonus = 1f;
        _powerupDurationBonus = _powerupDamageBonus = 1f;
    }

    private static bool Draw(float chance) => GameRandom.Value < chance;

    private static bool PlayerBaseAtFullHealth()
    {
        // without a base of the player's there is nothing to refill, as with a full one
        var health = LevelController.Instance?.GetEnemyBase(false)?.GetComponent<Damageable>();
        return health is null || health.Health >= health.MaxHealth;
    }

    private void OnGameStateChanged(GameController.GameState state)
    {
        if (state.Step is GameController.GameState.GameStep.MainMenu or GameController.GameState.GameStep.Completed) Reset();
    }

    private void OnCoinsChanged(int coins) => _coins = coins;

    private void ApplyEffect(LuckItemSO item, int index)
    {
        var v = item.Amount[index];
        switch (item.Type)
        {
            case LuckItemSO.TYPE.CANNON:
                ApplyCannonEffect(item, v);
                break;
            case LuckItemSO.TYPE.BUBBLES:
                ApplyBubblesEffect(item, v, item.BubblesCount.Length > index ? item.BubblesCount[index] : -1);
                break;
            case LuckItemSO.TYPE.UNITS:
                ApplyUnitsEffect(item, v);
                break;
            case LuckItemSO.TYPE.POWERUPS:
                if (item.PowerupStat == LuckItemSO.POWERUP_STAT.DURATION) _powerupDurationBonus = v;
                else _powerupDamageBonus = v;
                break;
        }
    }

    private void ApplyCannonEffect(LuckItemSO item, float v)
    {
        if (item.CannonSubtype == LuckItemSO.CANNON_BONUS_SUBTYPE.FIRERATE)
        {
            _fireRateBonus = v;
            PlayerController.Instance?.SetFireRateBonus(v);
            return;
        }
        switch (item.BulletSubtype)
        {
            case LuckItemSO.BULLET_SUBTYPE.DOUBLE_DAMAGE:
                _doubleDamageBulletBonus = v;
                PlayerController.Instance?.StartFever(v);
                break;
            case LuckItemSO.BULLET_SUBTYPE.SPLITTING:
                SplittingBulletBonus = v;
                break;
            case LuckItemSO.BULLET_SUBTYPE.BOUNCING:
                BouncingBulletBonus = v;
                break;
            case LuckItemSO.BULLET_SUBTYPE.PENETRATING:
                PenetratingBulletBonus = v;
                break;
        }
    }

    private void ApplyBubblesEffect(LuckItemSO item, float v, int n)
    {
        switch (item.BubbleSubtype)
        {
            case LuckItemSO.BUBBLE_BONUS_SUBTYPE.CHANGE:
                if (n < 0) StartCoroutine(ChangeAllBubbles());
                else Log.Info("Change " + n + " bubbles to item or unit NOT IMPLEMENTED");
                break;
            case LuckItemSO.BUBBLE_BONUS_SUBTYPE.DAMAGE:
                StartCoroutine(n < 0 ? DamageAllBubbles(v) : DamageRandomBubbles(v, n));
                break;
            case LuckItemSO.BUBBLE_BONUS_SUBTYPE.COLLECTIBLE_BOOST:
                if (item.CollectibleType == LuckItemSO.COLLECTIBLE_TYPE.COIN) _coinsBonus = v;
                else if (item.CollectibleType == LuckItemSO.COLLECTIBLE_TYPE.GEM) _gemsBonus = v;
                break;
        }
    }

    private void ApplyUnitsEffect(LuckItemSO item, float v)
    {
        switch (item.UnitSubtype)
        {
            case LuckItemSO.UNIT_BONUS_SUBTYPE.INCREASE_STAT:
                if (item.UnitStat == LuckItemSO.UNIT_STAT.HEALTH) _unitsHealthBonus = v;
                else if (item.UnitStat == LuckItemSO.UNIT_STAT.DAMAGE) _unitsDamageBonus = v;
                else _unitsSpeedBonus = v;
                ApplyBonusToExistingUnits(item.UnitStat, v);
                break;
            case LuckItemSO.UNIT_BONUS_SUBTYPE.INCREASE_BASE_STAT:
                if (item.UnitStat != LuckItemSO.UNIT_STAT.HEALTH) break;
                _baseHealthBonus = v;
                LevelController.Instance?.GetEnemyBase(false)?.SetBonus(LuckItemSO.UNIT_STAT.HEALTH, v);
                break;
            case LuckItemSO.UNIT_BONUS_SUBTYPE.REFILL_BASE_STAT:
                if (item.UnitStat != LuckItemSO.UNIT_STAT.HEALTH) break;
                LevelController.Instance?.GetEnemyBase(false)?.GetComponent<Damageable>()?.Heal(v);
                break;
        }
    }

    /// <summary>A troop bonus reaches the player's live units and those still waiting inside a units bubble.</summary>
    private static void ApplyBonusToExistingUnits(LuckItemSO.UNIT_STAT stat, float v)
    {
        if (UnitsController.Instance is { } units)
            foreach (var unit in units.Units.ToList())
                if (unit.RealPlayer) unit.SetBonus(stat, v);
        if (LevelController.Instance is not { } levels) return;
        foreach (var bubble in levels.GetBubbles())
        {
            if (bubble.Type != Bubble.TYPE.UNITS) continue;
            foreach (var unit in bubble.Units)
                if (unit.RealPlayer) unit.SetBonus(stat, v);
        }
    }

    private static IEnumerator ChangeAllBubbles()
    {
        yield return Wait.Seconds(BUBBLE_ACTION_DELAY);
        var levels = LevelController.Instance;
        if (levels is null) yield break;
        levels.RemoveAllBubbles();
        levels.SpawnNewBubbles();
    }

    private static IEnumerator DamageAllBubbles(float fraction)
    {
        yield return Wait.Seconds(BUBBLE_ACTION_DELAY);
        foreach (var bubble in LevelController.Instance?.GetVisibleBubbles() ?? [])
            bubble.Hit(DamageAllAmount(fraction, bubble.StartHealth));
    }

    /// <summary>The share <paramref name="fraction"/> of a bubble's start health, rounded half to even, at least 1.</summary>
    internal static int DamageAllAmount(float fraction, int startHealth) => Math.Max(1, CombatMath.Round(fraction * startHealth));

    private static IEnumerator DamageRandomBubbles(float damage, int count)
    {
        yield return Wait.Seconds(BUBBLE_ACTION_DELAY);
        var visible = LevelController.Instance?.GetVisibleBubbles() ?? [];
        var hit = CombatMath.Round(damage);
        foreach (var bubble in visible.Select(b => (Bubble: b, Key: GameRandom.Value)).OrderBy(p => p.Key).Take(count).Select(p => p.Bubble).ToList())
            bubble.Hit(hit > 0 ? hit : bubble.CurrentHealth);
    }
}
