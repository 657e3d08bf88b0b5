namespace PopTroop.Game.Content;

/// <summary>The level catalogue in playing order and where it loops once every level has been won.</summary>
public sealed class Campaign
{
    /// <summary>Level number (from 1, over all groups) from which the catalogue repeats once all are won.</summary>
    public int LoopFromLevel { get; set; } = 1;

    /// <summary>The level groups in playing order.</summary>
    public List<LevelsGroupSO> LevelsGroups { get; set; } = [];

    /// <summary>Every level of every group, group after group.</summary>
    public IEnumerable<LevelSO> AllLevels => LevelsGroups.SelectMany(g => g.Levels);
}
