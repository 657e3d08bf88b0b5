namespace PopTroop.Game.Content;

/// <summary>One level: its field template, menu look, one wave and one bubble table per round, rewards and messages.</summary>
public sealed class LevelSO
{
    /// <summary>Unique level id; the key of the won-levels set and of level jumps. -1 means unset.</summary>
    public int Id { get; set; } = -1;

    /// <summary>Name of the level template (the playing field) cloned when the level starts.</summary>
    public string LevelTemplate { get; set; } = "";

    /// <summary>Seed of the random source at preload when 0 or more; -1 leaves the generator as it is.</summary>
    public int Seed { get; set; } = -1;

    /// <summary>Name shown on the level map and the win and lose panels.</summary>
    public string LevelName { get; set; } = "";

    /// <summary>Sprite name of the level's picture on the map and the end panels.</summary>
    public string MenuSprite { get; set; } = "";

    /// <summary>Unit pictured for the player's side on the level's map entry.</summary>
    public UnitSO? MenuPlayerUnit { get; set; }

    /// <summary>Unit pictured for the enemy side on the level's map entry.</summary>
    public UnitSO? MenuEnemyUnit { get; set; }

    /// <summary>One wave per round, in round order.</summary>
    public List<Wave> WavesList { get; set; } = [];

    /// <summary>One bubble table per round; rounds past the end use the last one.</summary>
    public List<BubblesConfig> BubblesConfigs { get; set; } = [];

    /// <summary>Cards given on a win, one of each entry.</summary>
    public List<ActionableSO> Rewards { get; set; } = [];

    /// <summary>Scripted messages the level can show.</summary>
    public List<MessageSO> Messages { get; set; } = [];

    /// <summary>Number of rounds of the level.</summary>
    public int Waves => WavesList.Count;

    public int BubblesConfigsCount => BubblesConfigs.Count;

    /// <summary>The bubble table of the round at <paramref name="index"/> (from 0); past the end, the last table.</summary>
    public BubblesConfig BubblesConfig(int index) => BubblesConfigs[Math.Min(index, BubblesConfigs.Count - 1)];
}
