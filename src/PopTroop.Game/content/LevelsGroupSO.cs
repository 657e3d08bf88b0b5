namespace PopTroop.Game.Content;

/// <summary>A world on the level map: a named, ordered list of levels.</summary>
public sealed class LevelsGroupSO
{
    /// <summary>Asset name: the group file's name without its extension.</summary>
    public string AssetName { get; set; } = "";

    /// <summary>The world's name shown on the level map after its position ("2. Dark Forest").</summary>
    public string GroupName { get; set; } = "";

    /// <summary>The group's levels in playing order.</summary>
    public List<LevelSO> Levels { get; set; } = [];

    /// <summary>Loading the group's first level goes through the loading screen.</summary>
    public bool ShowLoadingScreen { get; set; }
}
