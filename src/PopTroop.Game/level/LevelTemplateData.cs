using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The editor values of one level template, the playing field a level is cloned from. World units: the camera
/// looks at a field about 9 wide and 16 tall centred on the origin.
/// </summary>
public sealed class LevelTemplateData
{
    /// <summary>Template name, the key levels refer to.</summary>
    public string Name { get; set; } = "";

    /// <summary>Left end (x) of every bubble row and the height (y) where the first round's rows begin.</summary>
    public Vector2 BubblesHolder { get; set; } = new(-4f, 1.5f);

    /// <summary>Full size (x, y) of each of the two invisible bubble walls.</summary>
    public Vector2 BubblesWallSize { get; set; } = new(1f, 30f);

    /// <summary>Height of the walls' centres; their x follows the screen's edges.</summary>
    public float BubblesWallY { get; set; } = 15f;

    /// <summary>Where the player's cannon stands.</summary>
    public Vector2 CannonSpawnPoint { get; set; } = new(0f, -6f);

    /// <summary>Low and high y of the cannon's strip, where pick-ups land.</summary>
    public Vector2 CannonAreaYLimits { get; set; } = new(-7.2f, -5.2f);

    /// <summary>
    /// World units between each screen edge and its base's anchor, so that both bases, the fighters clamped
    /// beside them and their bars stand inside the view; 0 puts the anchors on the edges.
    /// </summary>
    public float BasesInset { get; set; }

    /// <summary>
    /// How far beyond the enemy base's anchor, as a share of the anchor's x, the player's units leave the field and
    /// the enemy's are held; 0.3 puts that point 30 % further out than the anchor.
    /// </summary>
    public float UnitsLeaveFactor { get; set; } = 0.3f;

    /// <summary>World units the cannon's centre keeps from the screen's edges, so the whole cannon stays visible.</summary>
    public float CannonEdgeInset { get; set; }

    /// <summary>Height of the player base's anchor; its x follows the screen's left edge.</summary>
    public float PlayerBasePointY { get; set; } = -2.2f;

    /// <summary>Height of the enemy base's anchor; its x follows the screen's right edge.</summary>
    public float EnemyBasePointY { get; set; } = -2.2f;

    /// <summary>Lowest and highest y where units stand and fight.</summary>
    public Vector2 FightAreaYLimits { get; set; } = new(-3.6f, -0.8f);

    /// <summary>The ground's scroll per round, as a multiple of the world x of the screen's right edge.</summary>
    public float MoveAmount { get; set; } = 1.5f;

    /// <summary>Seconds the ground's scroll lasts.</summary>
    public float MovingDuration { get; set; } = 1.5f;

    /// <summary>Ease curve of the ground's scroll.</summary>
    public Ease MovingEase { get; set; } = Ease.InOutSine;
}
