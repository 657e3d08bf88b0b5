/*
 * Builds unit, cannon and power-up cards from the three lists of a cards file and hands each to
 * the registry. For each entry ReadCommon fills the fields all cards share and checks the id range
 * of that kind, then the loop reads the fields of its own kind. Stats are named references that
 * the registry fills in after loading, so a card is registered before its stats are set. Bad
 * values are reported to the load context, and the card is still added unless its id is taken.
 */
namespace PopTroop.Game.Content;

/// <summary>Reads a cards file: lists of unit, cannon and power-up cards.</summary>
internal static class CardsReader
{
    public static void Read(ObjectReader root, ContentRegistry registry)
    {
        foreach ((var element, string path) in root.List("units"))
        {
            var r = new ObjectReader(root.Context, element, path);
            if (!r.IsObject) continue;
            var unit = new UnitSO();
            // Each kind has its own id range: units 0 to 1999, power-ups 2000 to 2999, cannons
            // from 3000.
            ReadCommon(r, unit, 0, 1999);
            unit.Type = r.Enum("type", UnitSO.TYPE.GROUND);
            unit.UnitTemplate = r.String("unitTemplate", "", required: true);
            if (r.TryGet("damageable", out var health, required: true))
                registry.LinkNamed(registry.Damageables, StatsReader.DamageableKind, health, r.Member("damageable"), a => unit.Damageable = a);
            // Attack and movement are optional: without the key no link is queued and the property
            // stays null, meaning a unit that never attacks or stands still.
            if (r.TryGet("damager", out var attack))
                registry.LinkNamed(registry.Damagers, StatsReader.DamagerKind, attack, r.Member("damager"), a => unit.Damager = a);
            if (r.TryGet("movable", out var move))
                registry.LinkNamed(registry.Movables, StatsReader.MovableKind, move, r.Member("movable"), a => unit.Movable = a);
            r.Finish();
            registry.AddCard(unit, path);
        }
        foreach ((var element, string path) in root.List("cannons"))
        {
            var r = new ObjectReader(root.Context, element, path);
            if (!r.IsObject) continue;
            var cannon = new CannonSO();
            ReadCommon(r, cannon, 3000, int.MaxValue);
            cannon.ShootIntervalCurve = r.Curve("shootIntervalCurve");
            // Must be read before the next three fields, whose rules depend on it. A laser needs a
            // laserDamage of at least 1 and may have 0 bullets; other cannons need a
            // bulletTemplate and at least 1 bullet.
            cannon.Laser = r.Bool("laser", false);
            cannon.LaserDamage = r.Int("laserDamage", 0, required: cannon.Laser, min: cannon.Laser ? 1 : 0);
            cannon.BulletTemplate = r.String("bulletTemplate", "", required: !cannon.Laser);
            cannon.Bullets = r.Int("bullets", 1, min: cannon.Laser ? 0 : 1, max: ContentLimits.Bullets);
            cannon.CannonTemplate = r.String("cannonTemplate", "", required: true);
            // One key below the limit, such as 0.02 against 0.03, is enough for a single report on
            // the whole curve.
            if (cannon.ShootIntervalCurve.Keys.Any(k => k.Value < ContentLimits.ShotInterval))
                r.Context.Report(r.Member("shootIntervalCurve"), $"shot intervals must be at least {ContentLimits.ShotInterval} seconds");
            r.Finish();
            registry.AddCard(cannon, path);
        }
        foreach ((var element, string path) in root.List("powerups"))
        {
            var r = new ObjectReader(root.Context, element, path);
            if (!r.IsObject) continue;
            var powerup = new PowerupSO();
            ReadCommon(r, powerup, 2000, 2999);
            if (r.TryGet("damager", out var attack, required: true))
                registry.LinkNamed(registry.Damagers, StatsReader.DamagerKind, attack, r.Member("damager"), a => powerup.Damager = a);
            powerup.DamageBubbles = r.Bool("damageBubbles", false);
            powerup.InBubbleSize = r.Float("inBubbleSize", 1f, min: 0.001f);
            powerup.HealthPercentages = Shares(r, "healthPercentages");
            powerup.SizePercentages = Shares(r, "sizePercentages");
            r.Finish();
            registry.AddCard(powerup, path);
        }
        root.Finish();
    }

    /// <summary>
    /// Both id bounds are inclusive.
    /// </summary>
    private static void ReadCommon(ObjectReader r, ActionableSO card, int lowestId, int highestId)
    {
        card.Id = r.Int("id", -1, required: true);
        // Has keeps a missing id, with its fallback of -1, from being reported as out of range
        // too.
        if (r.Has("id") && (card.Id < lowestId || card.Id > highestId))
        {
            // int.MaxValue marks a range without an upper end, so the message says "3000 and up"
            // instead of printing that number.
            string range = highestId == int.MaxValue ? $"{lowestId} and up" : $"{lowestId} to {highestId}";
            r.Context.Report(r.Member("id"), $"a {card.KindName} card's id lies in {range}, found {card.Id}");
        }
        card.UnlocksAt = r.Int("unlocksAt", 1, min: 1);
        card.MaxLevel = r.Int("maxLevel", 10, min: 1, max: ContentLimits.MaxLevel);
        card.LevelUpPriceCurve = r.Curve("levelUpPriceCurve");
        card.Name = r.String("name", "", required: true);
        card.Icon = r.String("icon", "", required: true);
        card.IconScale = r.Float("iconScale", 1f, min: 0.01f);
    }

    private static System.Numerics.Vector2 Shares(ObjectReader r, string key)
    {
        // Without the key the card uses the full range, 0 to 1.
        var shares = r.Range(key, new(0f, 1f));
        // The low end is tested against 0 and the high end against 1: (0.2, 0.6) passes, while
        // (0.5, 1.2) is reported but still returned.
        if (shares.X < 0f || shares.Y > 1f) r.Context.Report(r.Member(key), "shares lie between 0 and 1");
        return shares;
    }
}
