using System.Numerics;

namespace PopTroop.Game.Content;

/// <summary>Attack stats of a unit or a power-up.</summary>
public sealed class DamagerSO
{
    public enum DAMAGE_GENRE
    {
        NORMAL = 0,
        EFFECT = 1,
    }

    public enum EFFECT_TYPE
    {
        PERIODIC_DAMAGE = 0,
        SLOW = 1,
        SPAWN_UNIT = 2,
        TRAP = 3,
    }

    public enum DAMAGE_DIMENSION
    {
        AREA = 0,
        SINGLE = 1,
    }

    public enum DAMAGE_AREA_SHAPE
    {
        SPHERE = 0,
        BOX = 1,
    }

    /// <summary>Asset name, the key units and power-ups refer to.</summary>
    public string AssetName { get; set; } = "";

    /// <summary>Damage of one hit, or the effect's value, at a level fraction.</summary>
    public Curve DamageCurve { get; set; } = new();

    /// <summary>Radius in which targets are sought (world units, along x).</summary>
    public float DetectionRange { get; set; } = 2f;

    /// <summary>Distance from which the attack lands (world units, along x).</summary>
    public float AttackRange { get; set; } = 1f;

    /// <summary>Seconds between two attacks.</summary>
    public float AttackPeriod { get; set; } = 1f;

    /// <summary>Seconds of the attack's wind-up before it lands.</summary>
    public float AttackCastDuration { get; set; } = 0.15f;

    /// <summary>Hits or projectiles per attack.</summary>
    public int AttackCount { get; set; } = 1;

    /// <summary>Seconds between the hits of one attack, when there are several.</summary>
    public float AttackInterval { get; set; } = 0.1f;

    /// <summary>Random spread of a projectile's landing point (world units).</summary>
    public float PositionRandomness { get; set; } = 0.1f;

    /// <summary>Which targets the attack reaches; AIR attacks are ranged and throw projectiles.</summary>
    public UnitSO.TYPE DamageType { get; set; } = UnitSO.TYPE.GROUND;

    /// <summary>Name of the projectile template, for AIR attacks.</summary>
    public string ProjectileTemplate { get; set; } = "";

    /// <summary>Plain damage or an area effect.</summary>
    public DAMAGE_GENRE DamageGenre { get; set; } = DAMAGE_GENRE.NORMAL;

    /// <summary>The effect an EFFECT attack leaves.</summary>
    public EFFECT_TYPE Effect { get; set; } = EFFECT_TYPE.PERIODIC_DAMAGE;

    /// <summary>The unit a SPAWN_UNIT effect brings onto the field.</summary>
    public UnitSO? SpawnUnitSO { get; set; }

    /// <summary>Everything in a shape, or the target only.</summary>
    public DAMAGE_DIMENSION DamageDimension { get; set; } = DAMAGE_DIMENSION.SINGLE;

    /// <summary>Shape of an area attack.</summary>
    public DAMAGE_AREA_SHAPE DamageAreaShape { get; set; } = DAMAGE_AREA_SHAPE.SPHERE;

    /// <summary>Radius of a spherical area (world units).</summary>
    public float DamageRadius { get; set; } = 2f;

    /// <summary>Full size of a box-shaped area (world units).</summary>
    public Vector3 DamageBoxSize { get; set; } = new(1f, 1f, 1f);

    /// <summary>Damage (or effect value) at the given level fraction, not rounded.</summary>
    public float Damage(float levelPercentage) => DamageCurve.Evaluate(levelPercentage);

    public bool ShowAttackInterval() => AttackCount > 1;

    public bool ShowDamageRadius() => DamageDimension == DAMAGE_DIMENSION.AREA && DamageAreaShape == DAMAGE_AREA_SHAPE.SPHERE;

    public bool ShowDamageBoxSize() => DamageDimension == DAMAGE_DIMENSION.AREA && DamageAreaShape == DAMAGE_AREA_SHAPE.BOX;
}
