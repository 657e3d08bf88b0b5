namespace PopTroop.Game.Content;

/// <summary>The bases and enemy batches of one round.</summary>
public sealed class Wave
{
    /// <summary>Unit spawned as the player's base, at the player's level of that card. Required.</summary>
    public UnitSO? PlayerBaseUnitSO { get; set; }

    /// <summary>Unit spawned as the enemy base at level 1; absent means a round without an enemy base.</summary>
    public UnitSO? EnemyBaseUnitSO { get; set; }

    /// <summary>How many times the sub-wave list is played in full (1 plays it once).</summary>
    public int SubWaveLoops { get; set; } = 1;

    /// <summary>Enemy batches in playing order.</summary>
    public List<SubWave> SubWaves { get; set; } = [];

    /// <summary>Enemy units the round releases: the sum of the batch counts times the loops.</summary>
    public int TotalUnits => SubWaves.Sum(s => s.Count) * SubWaveLoops;
}

/// <summary>One batch of enemy units released at once.</summary>
public sealed class SubWave
{
    /// <summary>The enemy unit type of the batch.</summary>
    public UnitSO? Units { get; set; }

    /// <summary>How many units the batch releases; 0 or less releases none.</summary>
    public int Count { get; set; }

    /// <summary>Seconds waited before the batch, counted from the previous batch (or the round start).</summary>
    public float Delay { get; set; }
}
