namespace PopTroop.Game.Content;

/// <summary>A unit card: troops, buildings and the bases of a round.</summary>
public sealed class UnitSO : ActionableSO
{
    /// <summary>Flight height of air units above their ground position (world units).</summary>
    public const float FLYING_HEIGHT = 1.0f;

    /// <summary>Radius of a unit's footprint (world units).</summary>
    public const float UNITS_RADIUS = 0.2f;

    public enum TYPE
    {
        GROUND = 0,
        AIR = 1,
        BUILDING = 2,
    }

    /// <summary>Ground walker, flyer or building.</summary>
    public TYPE Type { get; set; } = TYPE.GROUND;

    /// <summary>Name of the unit template cloned to spawn the unit.</summary>
    public string UnitTemplate { get; set; } = "";

    /// <summary>Health stats.</summary>
    public DamageableSO? Damageable { get; set; }

    /// <summary>Attack stats; absent for units that never attack.</summary>
    public DamagerSO? Damager { get; set; }

    /// <summary>Movement stats; absent for units that stand still.</summary>
    public MovableSO? Movable { get; set; }

    public override string KindName => "unit";
}
