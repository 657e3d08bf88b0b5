/*
 * Turns the three maps of a stats file into assets and hands each to the registry under its map
 * key, together with its kind and its path. Health and movement assets take one member each and
 * are built inline; attack assets go through ReadDamager, which also checks that their members fit
 * together. Those checks report to the context and do not stop the method, so an attack that fails
 * them is still passed to the registry. The root's Finish follows once the three maps are walked.
 */
namespace PopTroop.Game.Content;

/// <summary>Reads a stats file: named health, attack and movement assets.</summary>
internal static class StatsReader
{
    public const string DamageableKind = "damageable";
    public const string DamagerKind = "damager";
    public const string MovableKind = "movable";

    public static void Read(ObjectReader root, ContentRegistry registry)
    {
        foreach ((string name, var element, string path) in root.Map("damageables"))
        {
            var r = new ObjectReader(root.Context, element, path);
            var asset = new DamageableSO { AssetName = name, HealthCurve = r.Curve("healthCurve") };
            r.Finish();
            registry.AddNamed(registry.Damageables, DamageableKind, name, asset, path);
        }
        foreach ((string name, var element, string path) in root.Map("damagers"))
        {
            registry.AddNamed(registry.Damagers, DamagerKind, name, ReadDamager(new ObjectReader(root.Context, element, path), registry, name), path);
        }
        foreach ((string name, var element, string path) in root.Map("movables"))
        {
            var r = new ObjectReader(root.Context, element, path);
            var asset = new MovableSO { AssetName = name, MoveSpeed = r.Float("moveSpeed", 1f, min: 0f, max: ContentLimits.MoveSpeed) };
            r.Finish();
            registry.AddNamed(registry.Movables, MovableKind, name, asset, path);
        }
        root.Finish();
    }

    private static DamagerSO ReadDamager(ObjectReader r, ContentRegistry registry, string name)
    {
        // Defaults count in the checks below: an entry that names neither damageType nor
        // attackCount becomes GROUND with one hit, and passes without a projectileTemplate. The
        // 0.01 minimums ask for ranges, times and radius above zero, whereas positionRandomness
        // may be 0.
        var d = new DamagerSO
        {
            AssetName = name,
            DamageCurve = r.Curve("damageCurve"),
            DetectionRange = r.Float("detectionRange", 2f, min: 0.01f, max: ContentLimits.Reach),
            AttackRange = r.Float("attackRange", 1f, min: 0.01f, max: ContentLimits.Reach),
            AttackPeriod = r.Float("attackPeriod", 1f, min: 0.01f),
            AttackCastDuration = r.Float("attackCastDuration", 0.15f, min: 0.01f),
            AttackCount = r.Int("attackCount", 1, min: 1, max: ContentLimits.AttackCount),
            AttackInterval = r.Float("attackInterval", 0.1f, min: 0.01f),
            PositionRandomness = r.Float("positionRandomness", 0.1f, min: 0f),
            DamageType = r.Enum("damageType", UnitSO.TYPE.GROUND),
            ProjectileTemplate = r.String("projectileTemplate", ""),
            DamageGenre = r.Enum("damageGenre", DamagerSO.DAMAGE_GENRE.NORMAL),
            Effect = r.Enum("effect", DamagerSO.EFFECT_TYPE.PERIODIC_DAMAGE),
            DamageDimension = r.Enum("damageDimension", DamagerSO.DAMAGE_DIMENSION.SINGLE),
            DamageAreaShape = r.Enum("damageAreaShape", DamagerSO.DAMAGE_AREA_SHAPE.SPHERE),
            DamageRadius = r.Float("damageRadius", 2f, min: 0.01f, max: ContentLimits.Reach),
            DamageBoxSize = r.Vector3("damageBoxSize", new(1f, 1f, 1f)),
        };
        // SpawnUnitSO is set by the callback, whenever LinkCard runs it, so code here cannot count
        // on it being filled; the SPAWN_UNIT check below therefore asks whether the member is
        // present.
        if (r.TryGet("spawnUnitSO", out var spawn)) registry.LinkCard<UnitSO>(spawn, r.Member("spawnUnitSO"), u => d.SpawnUnitSO = u);

        bool ranged = d.DamageType == UnitSO.TYPE.AIR;
        if (ranged && d.ProjectileTemplate.Length == 0) r.Context.Report(r.Path, "a ranged attack (damageType AIR) needs a projectileTemplate");
        if (!ranged && d.AttackCount > 1) r.Context.Report(r.Member("attackCount"), "a melee attack hits once; several hits per attack need damageType AIR");
        // These checks are independent, so one entry can collect several problems. With
        // damageGenre EFFECT and the other members left out, damageType falls back to GROUND and
        // damageDimension to SINGLE, which gives two reports; effect falls back to
        // PERIODIC_DAMAGE, so no spawnUnitSO is asked for.
        if (d.DamageGenre == DamagerSO.DAMAGE_GENRE.EFFECT)
        {
            // Effects are areas left where a projectile lands; melee and single-target effects do nothing.
            if (!ranged) r.Context.Report(r.Member("damageGenre"), "an EFFECT attack is thrown as a projectile and needs damageType AIR");
            if (d.DamageDimension != DamagerSO.DAMAGE_DIMENSION.AREA) r.Context.Report(r.Member("damageGenre"), "an EFFECT attack needs damageDimension AREA");
            if (d.Effect == DamagerSO.EFFECT_TYPE.SPAWN_UNIT && !r.Has("spawnUnitSO")) r.Context.Report(r.Path, "a SPAWN_UNIT effect needs a spawnUnitSO");
        }
        r.Finish();
        return d;
    }
}
