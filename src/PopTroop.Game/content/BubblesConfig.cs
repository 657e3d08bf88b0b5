using System.Numerics;

namespace PopTroop.Game.Content;

/// <summary>
/// The tables a round's bubble factory draws from. Ranges are (X = low end, Y = high end); cumulative rate
/// lists hold non-decreasing probabilities ending at 1. Per-unit lists share one length, the collectible
/// lists hold one entry for coins (0) and one for gems (1).
/// </summary>
public sealed class BubblesConfig
{
    /// <summary>Asset name when the table is shared between levels; empty for a table written inside a level.</summary>
    public string AssetName { get; set; } = "";

    /// <summary>Bubbles the round's field releases in total; any negative value means unlimited.</summary>
    public int BubblesCount { get; set; } = -1;

    /// <summary>Cumulative rates of the bubble types UNITS, COLLECTIBLES, POWERUPS, OBSTACLES; four entries.</summary>
    public List<float> BubblesTypesCumRates { get; set; } = [0.25f, 0.5f, 0.75f, 1f];

    /// <summary>Unit types that unit bubbles hold.</summary>
    public List<UnitSO> Units { get; set; } = [];

    /// <summary>Cumulative rates, one per entry of <see cref="Units"/>.</summary>
    public List<float> UnitsCumRates { get; set; } = [];

    /// <summary>Per unit type: units in one bubble, whole numbers, both ends included.</summary>
    public List<Vector2> UnitsAmounts { get; set; } = [];

    /// <summary>Per unit type: the bubble's health range.</summary>
    public List<Vector2> UnitsBubblesHealths { get; set; } = [];

    /// <summary>Start size range of unit bubbles (world scale).</summary>
    public Vector2 UnitsBubblesSizes { get; set; } = new(0.8f, 1.2f);

    /// <summary>Cumulative rates of coin bubbles (entry 0) and gem bubbles (entry 1).</summary>
    public List<float> CollectiblesCumRates { get; set; } = [];

    /// <summary>Per collectible type: collectibles in one bubble, whole numbers, both ends included.</summary>
    public List<Vector2> CollectiblesAmounts { get; set; } = [];

    /// <summary>Per collectible type: value of each collectible, whole numbers, both ends included.</summary>
    public List<Vector2> CollectiblesValues { get; set; } = [];

    /// <summary>Per collectible type: the bubble's health range.</summary>
    public List<Vector2> CollectiblesBubblesHealths { get; set; } = [];

    /// <summary>Start size range of collectible bubbles (world scale).</summary>
    public Vector2 CollectiblesBubblesSizes { get; set; } = new(0.8f, 1.2f);

    /// <summary>Health range of power-up bubbles, narrowed per power-up by its own percentages.</summary>
    public Vector2 PowerUpsBubblesHealth { get; set; } = new(1f, 9f);

    /// <summary>Start size range of power-up bubbles, narrowed per power-up likewise.</summary>
    public Vector2 PowerUpsBubblesSizes { get; set; } = new(0.6f, 1.2f);

    /// <summary>Health range of obstacle bubbles.</summary>
    public Vector2 ObstaclesBubblesHealth { get; set; } = new(1f, 9f);

    /// <summary>Start size range of obstacle bubbles (world scale).</summary>
    public Vector2 ObstaclesBubblesSizes { get; set; } = new(0.6f, 1.2f);

    /// <summary>Every how many bubbles a luck bubble appears (the factory adds the round number).</summary>
    public int LuckBubblesPeriod { get; set; } = 25;

    /// <summary>Minimum seconds between two luck bubbles.</summary>
    public float LuckBubblesTimePeriod { get; set; } = 10f;

    /// <summary>Coins yielded by a luck bubble, whole numbers, both ends included.</summary>
    public Vector2 LuckBubblesCoinsYield { get; set; } = new(0f, 0f);

    /// <summary>Health range of luck bubbles.</summary>
    public Vector2 LuckBubblesHealth { get; set; } = new(1f, 9f);

    /// <summary>Start size range of luck bubbles (world scale).</summary>
    public Vector2 LuckBubblesSizes { get; set; } = new(0.8f, 1.2f);

    /// <summary>Luck items that may be offered while this table is the current round's.</summary>
    public List<LuckItemSO> LuckItems { get; set; } = [];
}
