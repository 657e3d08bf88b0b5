namespace PopTroop.Game.Content;

/// <summary>Health stats of a unit.</summary>
public sealed class DamageableSO
{
    /// <summary>Upper bound of any unit's health.</summary>
    public const int MAX_HEALTH = 999999;

    /// <summary>Asset name, the key units refer to.</summary>
    public string AssetName { get; set; } = "";

    /// <summary>Health at a level fraction.</summary>
    public Curve HealthCurve { get; set; } = new();

    /// <summary>Health at the given level fraction, truncated toward zero.</summary>
    public int Health(float levelPercentage) => (int)HealthCurve.Evaluate(levelPercentage);
}
