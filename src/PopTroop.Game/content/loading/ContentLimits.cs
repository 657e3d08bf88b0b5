namespace PopTroop.Game.Content;

/// <summary>
/// Upper bounds of counts, sizes and rates that content may ask for: far above what any shipped level uses, low
/// enough that a typo (a batch of two billion units, a cannon of a hundred thousand bullets) is refused at load
/// instead of freezing the game or making play impossible.
/// </summary>
internal static class ContentLimits
{
    /// <summary>Units in one batch of a wave.</summary>
    public const int UnitsInSubWave = 50;

    /// <summary>Passes over a wave's batches.</summary>
    public const int SubWaveLoops = 50;

    /// <summary>Seconds a batch waits before it is released.</summary>
    public const float SubWaveDelay = 3600f;

    /// <summary>Seconds between two shots of a cannon, the least: some 33 shots a second.</summary>
    public const float ShotInterval = 0.03f;

    /// <summary>Bullets of one shot.</summary>
    public const int Bullets = 12;

    /// <summary>A card's or luck item's highest level.</summary>
    public const int MaxLevel = 100;

    /// <summary>Hits of one attack.</summary>
    public const int AttackCount = 20;

    /// <summary>World units a second; the view is 9 wide.</summary>
    public const float MoveSpeed = 30f;

    /// <summary>World units of sight, reach and blast radius.</summary>
    public const float Reach = 20f;

    /// <summary>Units or collectibles released by one bubble.</summary>
    public const float ReleasedPerBubble = 20f;

    /// <summary>A bubble's size in world units; the field is 9 wide.</summary>
    public const float BubbleSize = 3f;

    /// <summary>A bubble's health, in hits of the weakest bullet; shipped bubbles take at most a few dozen.</summary>
    public const float BubbleHealth = 10000f;

    /// <summary>Bubbles one round may spawn (-1 stands for no limit).</summary>
    public const int BubblesPerRound = 5000;
}
