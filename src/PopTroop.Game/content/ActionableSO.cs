namespace PopTroop.Game.Content;

/// <summary>Base of every card: an id, a maximum level and the gem price of levelling up.</summary>
public abstract class ActionableSO
{
    /// <summary>Unique card id, the key in the stored collection and in the catalogue. -1 means unset.</summary>
    public int Id { get; set; } = -1;

    /// <summary>Level number (from 1, over all groups) at which the card becomes available.</summary>
    public int UnlocksAt { get; set; } = 1;

    /// <summary>Highest level the card can reach.</summary>
    public int MaxLevel { get; set; } = 10;

    /// <summary>Gem price of a level-up, read at the level percentage.</summary>
    public Curve LevelUpPriceCurve { get; set; } = new();

    /// <summary>Name shown on the card pages; also usable as a reference in content.</summary>
    public string Name { get; set; } = "";

    /// <summary>Sprite name of the card's icon.</summary>
    public string Icon { get; set; } = "";

    /// <summary>Scale of the icon on the card pages and the level map.</summary>
    public float IconScale { get; set; } = 1f;

    /// <summary>Word naming the card's kind in messages ("unit", "cannon", "power-up").</summary>
    public abstract string KindName { get; }

    /// <summary>(level − 1) ÷ MaxLevel: 0 at level 1, (MaxLevel − 1) ÷ MaxLevel at the top level, never 1.</summary>
    public float LevelPercentage(int level) => (level - 1) / (float)MaxLevel;

    /// <summary>Gem price of raising the card from <paramref name="level"/> by one, truncated toward zero.</summary>
    public int LevelUpPrice(int level) => (int)LevelUpPriceCurve.Evaluate(LevelPercentage(level));
}
