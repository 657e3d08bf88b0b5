/*
 * Supplies the unit tests with cards and units without loading any content. A test creates its
 * headless host, describes a unit with Card and hands the card to Spawn, which leaves the unit
 * unstarted so that listeners, effects or a position can be set before StartUnit.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game.Tests.UnitTests;

/// <summary>Cards built in code and units spawned from the real template builder, in a bare headless host.</summary>
internal static class UnitFixture
{
    /// <summary>
    /// The curves are constant, so health and damage are the same at every level. A card with
    /// attacks false has no Damager, and one with speed 0 has no Movable.
    /// </summary>
    public static UnitSO Card(
        string name, int health, float damage = 0f, UnitSO.TYPE type = UnitSO.TYPE.GROUND, float speed = 0f,
        UnitSO.TYPE damageType = UnitSO.TYPE.GROUND, float attackRange = 1f, float detection = 4f, float period = 1f,
        DamagerSO.DAMAGE_DIMENSION dimension = DamagerSO.DAMAGE_DIMENSION.SINGLE,
        DamagerSO.DAMAGE_AREA_SHAPE shape = DamagerSO.DAMAGE_AREA_SHAPE.SPHERE, float radius = 1f, Vector3? box = null,
        bool attacks = true) =>
        new()
        {
            Name = name,
            MaxLevel = 10,
            Type = type,
            UnitTemplate = name,
            Damageable = new DamageableSO { AssetName = name + "_health", HealthCurve = Curve.Constant(health) },
            Damager = attacks
                ? new DamagerSO
                {
                    AssetName = name + "_attack", DamageCurve = Curve.Constant(damage), DamageType = damageType,
                    AttackRange = attackRange, DetectionRange = detection, AttackPeriod = period, AttackCastDuration = 0.15f,
                    DamageDimension = dimension, DamageAreaShape = shape, DamageRadius = radius, DamageBoxSize = box ?? Vector3.One,
                    PositionRandomness = 0f,
                }
                : null,
            Movable = speed > 0 ? new MovableSO { AssetName = name + "_move", MoveSpeed = speed } : null,
        };

    /// <summary>A unit of the card at level 1, placed and initialised as the units service does, but not started.</summary>
    public static Unit Spawn(UnitSO card, bool realPlayer, float x, float y = 0f)
    {
        // Each call builds a template of its own, so units spawned from one card do not share a
        // template.
        var template = UnitTemplates.Build(card, new UnitTemplateData(), isBase: false);
        var unit = EngineObject.Instantiate(template).GetComponent<Unit>()!;
        unit.Init(card, 1, realPlayer);
        // For an air unit y means the ground beneath it: the unit itself is placed FLYING_HEIGHT
        // higher.
        unit.Transform.Position = new Vector3(x, y + (card.Type == UnitSO.TYPE.AIR ? UnitSO.FLYING_HEIGHT : 0f), 0f);
        return unit;
    }

    public static Damageable Health(this Unit unit) => unit.GetComponent<Damageable>()!;

    public static Damager Attack(this Unit unit) => unit.GetComponent<Damager>()!;
}
