namespace PopTroop.Game.Content;

/// <summary>Movement stats of a unit.</summary>
public sealed class MovableSO
{
    /// <summary>Asset name, the key units refer to.</summary>
    public string AssetName { get; set; } = "";

    /// <summary>Walking or flying speed (world units per second).</summary>
    public float MoveSpeed { get; set; } = 1f;
}
