/*
 * Loads cannon and bullet templates from JSON into the registry's CannonTemplateSet, the form that
 * CannonTemplates.Install takes. Handles picks the files; Read then takes the particle looks a
 * file shares and passes them to ReadCannon or ReadBullet for each named entry. The initial values
 * of the data classes serve as the defaults handed to the reader calls. Bad content is reported to
 * the load context and reading carries on, so one load can list several problems. CheckCards
 * registers a later check that compares the cannon cards with the filled tables.
 */
using System.Numerics;
using System.Text.Json;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>The cannon and bullet templates of a content folder, by name.</summary>
public sealed class CannonTemplateSet
{
    public Dictionary<string, CannonTemplateData> Cannons { get; } = [];
    public Dictionary<string, BulletTemplateData> Bullets { get; } = [];
}

/// <summary>
/// Reads the cannon templates ("templates/cannons*.json", key "cannonTemplates") and bullet templates
/// ("templates/bullets*.json", key "bulletTemplates"), and checks that every cannon card names templates that exist.
/// </summary>
internal static class CannonTemplatesReader
{
    /// <summary>
    /// The two kind names serve both the registration in Read and the messages of CheckCards, so
    /// both call a template the same thing.
    /// </summary>
    public const string CannonKind = "cannon template";
    public const string BulletKind = "bullet template";

    /// <summary>True for the template files this reader owns.</summary>
    public static bool Handles(string relative)
    {
        // Only the last part of the path is tested for its beginning, and case matters:
        // "templates/cannons_ice.json" and "templates/extra/bullets.json" pass,
        // "templates/Cannons.json" does not.
        var name = Path.GetFileName(relative);
        return relative.StartsWith("templates/", StringComparison.Ordinal)
            && (name.StartsWith("cannons", StringComparison.Ordinal) || name.StartsWith("bullets", StringComparison.Ordinal));
    }

    public static void Read(string relative, ObjectReader root, ContentRegistry registry)
    {
        var set = registry.CannonTemplates;
        // A name that does not start with "cannons" is read as a bullets file, so Read relies on
        // Handles having accepted the path.
        var cannons = Path.GetFileName(relative).StartsWith("cannons", StringComparison.Ordinal);
        var key = cannons ? "cannonTemplates" : "bulletTemplates";
        if (!root.Has(key)) root.Context.Report(root.Path, $"missing key \"{key}\"");
        // the particle looks the file shares among its templates
        var cannonLooks = cannons ? ReadCannonLooks(root) : null;
        var bulletLooks = cannons ? null : ReadBulletLooks(root);
        foreach ((string name, JsonElement element, string path) in root.Map(key))
        {
            var r = new ObjectReader(root.Context, element, path);
            if (!r.IsObject)
            {
                // A malformed entry costs only itself; the remaining templates of the file are
                // still read.
                r.Context.Report(path, "expected an object");
                continue;
            }
            // Exactly one of the two looks is set, according to the file's kind, so this test also
            // tells the kind and bulletLooks cannot be null in the other branch.
            if (cannonLooks is not null) registry.AddNamed(set.Cannons, CannonKind, name, ReadCannon(r, name, cannonLooks), path);
            else registry.AddNamed(set.Bullets, BulletKind, name, ReadBullet(r, name, bulletLooks!), path);
        }
        root.Finish();
    }

    /// <summary>
    /// Every cannon card must name a cannon template and, unless it fires a laser, a bullet template. A folder
    /// with no cannon or bullet template at all is a partial one (of levels or cards alone) and is not checked.
    /// </summary>
    public static void CheckCards(ContentLoadContext ctx, ContentRegistry registry)
    {
        // The tables and cards are looked at when the deferred action runs, not when CheckCards is
        // called, so they must be filled by then.
        ctx.Defer(() =>
        {
            var set = registry.CannonTemplates;
            // Both tables must be empty to skip the check. With bullets loaded but no cannons, it
            // runs and reports each cannon card for its missing template.
            if (set.Cannons.Count == 0 && set.Bullets.Count == 0) return;
            foreach (var cannon in registry.Cards.OfType<CannonSO>())
            {
                var card = $"cannon card {cannon.Id} \"{cannon.Name}\"";
                // The laser comparison needs a template, so it runs only when the name was found.
                // It works in both directions: a bullet card (false) on a template with a beam
                // (true) differs and is reported, as is a laser card on a template without one.
                if (!set.Cannons.TryGetValue(cannon.CannonTemplate, out var template))
                    ctx.Problems.Add(new ContentProblem("cards", card, $"no {CannonKind} is named \"{cannon.CannonTemplate}\""));
                else if (cannon.Laser != (template.Laser is not null))
                    ctx.Problems.Add(new ContentProblem("cards", card,
                        cannon.Laser ? $"a laser card needs a template with a \"laser\" beam, \"{template.Name}\" has none"
                            : $"\"{template.Name}\" is a laser template, the card fires bullets"));
                // Checked apart from the cannon template, so one card can yield two problems. The
                // bullet name of a laser card is not looked at.
                if (!cannon.Laser && !set.Bullets.ContainsKey(cannon.BulletTemplate))
                    ctx.Problems.Add(new ContentProblem("cards", card, $"no {BulletKind} is named \"{cannon.BulletTemplate}\""));
            }
        });
    }

    // each template gives the colour of the shared flash and sparks
    private static readonly Dictionary<string, string> FlashKeys = new() { ["startColor"] = "flashColor", ["endColor"] = "flashColor" };
    /// <summary>
    /// Both particle colours point to the one key "hitColor", which ReadBullet reads for each
    /// template and HitBurst applies to the shared sparks.
    /// </summary>
    private static readonly Dictionary<string, string> HitKeys = new() { ["startColor"] = "hitColor", ["endColor"] = "hitColor" };

    /// <summary>The muzzle flash and fever sparkle of a cannons file, carried on an otherwise empty template.</summary>
    private static CannonTemplateData ReadCannonLooks(ObjectReader root)
    {
        var looks = new CannonTemplateData();
        // Marked as attached because BuildCannon hangs this effect on a muzzle; the hit sparks,
        // built as a separate template, are read without that mark.
        looks.ShootParticles = ParticleBurstData.ReadMember(root, "shootParticles", looks.ShootParticles, attached: true, setElsewhere: FlashKeys);
        // No key is set elsewhere here: the fever sparkle has no colour of its own per template,
        // so its colours come from the shared look.
        looks.FeverParticles = ParticleBurstData.ReadMember(root, "feverParticles", looks.FeverParticles, attached: true);
        return looks;
    }

    /// <summary>The hit sparks of a bullets file, carried on an otherwise empty template.</summary>
    private static BulletTemplateData ReadBulletLooks(ObjectReader root)
    {
        var looks = new BulletTemplateData();
        looks.HitParticles = ParticleBurstData.ReadMember(root, "hitParticles", looks.HitParticles, setElsewhere: HitKeys);
        return looks;
    }

    private static CannonTemplateData ReadCannon(ObjectReader r, string name, CannonTemplateData looks)
    {
        // The fresh object already holds the defaults, so most calls below pass a property's own
        // value as the fallback: without "bodyScale" the scale stays 1.
        var d = new CannonTemplateData { Name = name, ShootParticles = looks.ShootParticles, FeverParticles = looks.FeverParticles };
        d.BodySprite = r.String("bodySprite", "", required: true);
        d.BodyScale = r.Float("bodyScale", d.BodyScale, min: 0.01f);
        d.BodyPosition = r.Point("bodyPosition", d.BodyPosition);
        d.WheelSprite = r.String("wheelSprite", "", required: true);
        d.WheelScale = r.Float("wheelScale", d.WheelScale, min: 0.01f);
        d.Wheels = Points(r, "wheels");
        d.ShootPoints = Points(r, "shootPoints");
        // An empty list is reported because BuildCannon puts a laser's beam on muzzle 0. The list
        // also ends up empty when none of its entries can be read as a point.
        if (d.ShootPoints.Count == 0) r.Context.Report(r.Member("shootPoints"), "a cannon needs at least one muzzle point");
        d.Blast = r.Bool("blast", false);
        // The row spacing is required only for a blast cannon, so "blast" has to be read before
        // it.
        d.YBlastOffset = r.Float("yBlastOffset", 0f, required: d.Blast);
        d.SpreadRadius = r.Float("spreadRadius", 0f, min: 0f);
        d.SpreadAngles = r.Range("spreadAngles", Vector2.Zero);
        d.BarrelMoveOffset = r.Point("barrelMoveOffset", d.BarrelMoveOffset);
        d.BarrelMoveEase = r.Enum("barrelMoveEase", d.BarrelMoveEase);
        d.WheelsRotationSpeed = r.Float("wheelsRotationSpeed", d.WheelsRotationSpeed);
        d.ColliderSize = r.Point("colliderSize", d.ColliderSize);
        d.ColliderCenter = r.Point("colliderCenter", d.ColliderCenter);
        // The point is read without a lower limit, so the sides are tested here: a size of (1.2,
        // 0) is reported.
        if (d.ColliderSize.X <= 0f || d.ColliderSize.Y <= 0f) r.Context.Report(r.Member("colliderSize"), "both sides must be above 0");
        d.FlashColor = r.Color("flashColor", d.FlashColor);
        // The presence of this object is what makes a laser cannon. Without the key Laser stays
        // null, and BuildCannon adds flashes instead of a beam.
        if (r.TryGet("laser", out var laser))
        {
            var l = new ObjectReader(r.Context, laser, r.Member("laser"));
            if (l.IsObject)
            {
                // An empty object is enough for a laser: "laser": {} gives a beam with the default
                // width of 0.25 and 9 pulses per second.
                var look = new CannonTemplateData.LaserLook();
                look.Width = l.Float("width", look.Width, min: 0.01f);
                look.CoreColor = l.Color("coreColor", look.CoreColor);
                look.GlowColor = l.Color("glowColor", look.GlowColor);
                look.PulseRate = l.Float("pulseRate", look.PulseRate, min: 0f);
                l.Finish();
                d.Laser = look;
            }
            else r.Context.Report(r.Member("laser"), "expected an object with the beam's look");
        }
        r.Finish();
        return d;
    }

    private static BulletTemplateData ReadBullet(ObjectReader r, string name, BulletTemplateData looks)
    {
        // Each bullet of the file is handed the same spark look; only the colour read below sets
        // them apart.
        var d = new BulletTemplateData { Name = name, HitParticles = looks.HitParticles };
        d.Sprite = r.String("sprite", "", required: true);
        d.SpriteScale = r.Float("spriteScale", d.SpriteScale, min: 0.01f);
        d.Color = r.Color("color", d.Color);
        d.Lifetime = r.Float("lifetime", d.Lifetime, required: true, min: 0.01f);
        d.Speed = r.Float("speed", d.Speed, required: true, min: 0.01f);
        // Zero is accepted for damage, while the health below must be at least 1, so a bullet
        // starts with at least one contact.
        d.Damage = r.Int("damage", d.Damage, required: true, min: 0);
        d.StartHealth = r.Int("startHealth", d.StartHealth, min: 1);
        d.SplittingYRange = r.Range("splittingYRange", d.SplittingYRange);
        d.SplittingAngle = r.Float("splittingAngle", d.SplittingAngle);
        d.ColliderRadius = r.Float("colliderRadius", d.ColliderRadius, required: true, min: 0.001f);
        d.TrailWidth = r.Float("trailWidth", d.TrailWidth, min: 0f);
        d.TrailTime = r.Float("trailTime", d.TrailTime, min: 0.01f);
        d.TrailColor = r.Color("trailColor", d.TrailColor);
        d.HitColor = r.Color("hitColor", d.HitColor);
        r.Finish();
        return d;
    }

    private static List<Vector2> Points(ObjectReader r, string key)
    {
        var points = new List<Vector2>();
        // An entry that is not a point is left out and later ones move up: from a first, a bad and
        // a third entry come two points, the third now at index 1. For wheels that decides which
        // two spin, for muzzles the order bullets are handed out.
        foreach ((var e, string path) in r.List(key, required: true))
            if (JsonValues.Point(r.Context, e, path, out var p)) points.Add(p);
        return points;
    }
}
