namespace PopTroop.Game.Content;

/// <summary>An upgrade offered between rounds and bought with the level's coins; up to three levels per run.</summary>
public sealed class LuckItemSO
{
    public enum RARITY
    {
        NORMAL = 0,
        RARE = 1,
        EPIC = 2,
    }

    public enum TYPE
    {
        CANNON = 0,
        BUBBLES = 1,
        UNITS = 2,
        POWERUPS = 3,
    }

    public enum CANNON_BONUS_SUBTYPE
    {
        FIRERATE = 0,
        BULLET = 1,
    }

    public enum BULLET_SUBTYPE
    {
        DOUBLE_DAMAGE = 0,
        SPLITTING = 1,
        BOUNCING = 2,
        PENETRATING = 3,
    }

    public enum BUBBLE_BONUS_SUBTYPE
    {
        CHANGE = 0,
        DAMAGE = 1,
        COLLECTIBLE_BOOST = 2,
    }

    /// <summary>The collectible kinds, with the values a collectible's type is stored with.</summary>
    public enum COLLECTIBLE_TYPE
    {
        COIN = 0,
        GEM = 1,
        LUCK = 2,
    }

    public enum UNIT_BONUS_SUBTYPE
    {
        INCREASE_STAT = 0,
        INCREASE_BASE_STAT = 1,
        REFILL_BASE_STAT = 2,
    }

    public enum UNIT_STAT
    {
        HEALTH = 0,
        DAMAGE = 1,
        SPEED = 2,
    }

    public enum POWERUP_BONUS_SUBTYPE
    {
        INCREASE_STAT = 0,
    }

    public enum POWERUP_STAT
    {
        DURATION = 0,
        DAMAGE = 1,
    }

    /// <summary>Unique item id.</summary>
    public int Id { get; set; } = -1;

    /// <summary>Asset name, reported with purchases and usable as a reference in content.</summary>
    public string Name { get; set; } = "";

    /// <summary>Sprite name of the item's icon.</summary>
    public string Icon { get; set; } = "";

    public RARITY Rarity { get; set; } = RARITY.NORMAL;

    /// <summary>Levels the item has within one level run (1 to 3).</summary>
    public int MaxLevel { get; set; } = 1;

    /// <summary>Still offered once it has reached <see cref="MaxLevel"/>.</summary>
    public bool CanLoopAtMaxLevel { get; set; }

    /// <summary>Coin price per item level, indexed by <see cref="LevelIndex"/>.</summary>
    public int[] Prices { get; set; } = [];

    /// <summary>Description text per item level.</summary>
    public string[] Descriptions { get; set; } = [];

    /// <summary>Effect value per item level: a multiplier (1 = no change), a chance 0..1, seconds or a fraction.</summary>
    public float[] Amount { get; set; } = [];

    public TYPE Type { get; set; } = TYPE.CANNON;

    public CANNON_BONUS_SUBTYPE CannonSubtype { get; set; } = CANNON_BONUS_SUBTYPE.FIRERATE;

    public BULLET_SUBTYPE BulletSubtype { get; set; } = BULLET_SUBTYPE.DOUBLE_DAMAGE;

    public BUBBLE_BONUS_SUBTYPE BubbleSubtype { get; set; } = BUBBLE_BONUS_SUBTYPE.CHANGE;

    /// <summary>Bubbles acted on per item level; a negative count means every bubble.</summary>
    public int[] BubblesCount { get; set; } = [];

    /// <summary>Which collectible a COLLECTIBLE_BOOST item boosts.</summary>
    public COLLECTIBLE_TYPE CollectibleType { get; set; } = COLLECTIBLE_TYPE.COIN;

    public UNIT_BONUS_SUBTYPE UnitSubtype { get; set; } = UNIT_BONUS_SUBTYPE.INCREASE_STAT;

    public UNIT_STAT UnitStat { get; set; } = UNIT_STAT.HEALTH;

    public POWERUP_BONUS_SUBTYPE PowerupSubtype { get; set; } = POWERUP_BONUS_SUBTYPE.INCREASE_STAT;

    public POWERUP_STAT PowerupStat { get; set; } = POWERUP_STAT.DURATION;

    /// <summary>The bullet subtype applies: a CANNON item of subtype BULLET.</summary>
    public bool ShowBulletSubtype => Type == TYPE.CANNON && CannonSubtype == CANNON_BONUS_SUBTYPE.BULLET;

    /// <summary>The per-level bubble counts apply: a BUBBLES item other than a collectible boost.</summary>
    public bool ShowBubblesCount => Type == TYPE.BUBBLES && BubbleSubtype != BUBBLE_BONUS_SUBTYPE.COLLECTIBLE_BOOST;

    /// <summary>Index into the per-level arrays for an item at <paramref name="level"/> (from 0); past the end, the last entry.</summary>
    public int LevelIndex(int level) => Math.Min(level, MaxLevel - 1);
}
