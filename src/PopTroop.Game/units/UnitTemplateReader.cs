/*
 * Turns the JSON of the unit templates into UnitTemplateData records in the content registry.
 * Values are layered: those built into the record, then the "defaults" object, then the unit's own
 * entry, each layer replacing only what it names. Read drives this through ReadTemplate, which
 * hands the "looks" object to ReadLooks. The check that cards name known templates is deferred
 * through the load context, because it needs the registry's cards, which are not filled here.
 */
using System.Text.Json;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>Reads the unit templates file: shared defaults and one entry per template name that a unit card names.</summary>
internal static class UnitTemplateReader
{
    public const string File = "templates/units.json";
    public const string Kind = "unit template";

    public static void Read(ObjectReader root, ContentRegistry registry)
    {
        var defaults = new UnitTemplateData();
        // Must come before the units, as its result is the fallback for each of them; without a
        // "defaults" member the record's built-in values serve.
        if (root.TryGet("defaults", out JsonElement d)) defaults = ReadTemplate(new ObjectReader(root.Context, d, root.Member("defaults")), defaults);
        foreach ((string name, JsonElement element, string path) in root.Map("units"))
        {
            var r = new ObjectReader(root.Context, element, path);
            // An entry that is not an object registers no template, so a card naming it is also
            // reported by CheckCards.
            if (!r.IsObject) continue;
            // The sprite is read here and not taken from ReadTemplate's result, since it is
            // required of a unit but not of "defaults".
            var data = ReadTemplate(r, defaults) with { Sprite = r.String("sprite", defaults.Sprite, required: true) };
            registry.AddNamed(registry.UnitTemplates, Kind, name, data, path);
        }
        root.Finish();
        root.Context.Defer(() => CheckCards(root.Context, registry));
    }

    // every unit card must name a template that exists
    private static void CheckCards(ContentLoadContext ctx, ContentRegistry registry)
    {
        foreach (var card in registry.Cards.OfType<UnitSO>())
        {
            // Adds a problem instead of throwing, so the remaining cards are still checked; two
            // cards naming the same missing template give two problems.
            if (!registry.UnitTemplates.ContainsKey(card.UnitTemplate))
                ctx.Problems.Add(new ContentProblem(File, "$.units", $"no unit template \"{card.UnitTemplate}\" for the card \"{card.Name}\""));
        }
    }

    /// <summary>
    /// Returns a copy of the fallback f with the members found in r laid over it; f itself stays
    /// unchanged, so one defaults record can serve all units. For example, with a built-in mass of
    /// 1, drag of 4 and force of 900, defaults giving mass 2 and a unit giving only drag 1 yield
    /// mass 2, drag 1, force 900.
    /// </summary>
    private static UnitTemplateData ReadTemplate(ObjectReader r, UnitTemplateData f)
    {
        var t = f with
        {
            Tint = r.Color("tint", f.Tint),
            Scale = r.Float("scale", f.Scale, min: 0.01f),
            BodyOffset = r.Point("bodyOffset", f.BodyOffset),
            FacesLeft = r.Bool("facesLeft", f.FacesLeft),
            ShadowSize = r.Point("shadowSize", f.ShadowSize),
            AttackPoint = r.Point("attackPoint", f.AttackPoint),
            AttackRangeRatio = r.Float("attackRangeRatio", f.AttackRangeRatio, min: 0f),
            InBubbleScale = r.Float("inBubbleScale", f.InBubbleScale, min: 0f),
            DestroyAfterDeathDelay = r.Float("destroyAfterDeathDelay", f.DestroyAfterDeathDelay, min: 0f),
            DeathShake = r.Enum("deathShake", f.DeathShake),
            DeathHaptic = r.Enum("deathHaptic", f.DeathHaptic),
            DeathSound = r.String("deathSound", f.DeathSound),
            HealthBarOffset = r.Point("healthBarOffset", f.HealthBarOffset),
            HealthBarSize = r.Point("healthBarSize", f.HealthBarSize),
            AlwaysShowHealthBar = r.Bool("alwaysShowHealthBar", f.AlwaysShowHealthBar),
            ShowHealthText = r.Bool("showHealthText", f.ShowHealthText),
            IsBoss = r.Bool("isBoss", f.IsBoss),
        };
        if (r.TryGet("collider", out JsonElement c))
        {
            var cr = new ObjectReader(r.Context, c, r.Member("collider"));
            // Falls back member by member, so an entry giving only "radius" keeps the inherited
            // centre.
            t = t with { ColliderRadius = cr.Float("radius", t.ColliderRadius, min: 0.01f), ColliderCenter = cr.Point("center", t.ColliderCenter) };
            cr.Finish();
        }
        if (r.TryGet("body", out JsonElement b))
        {
            var br = new ObjectReader(r.Context, b, r.Member("body"));
            t = t with { Mass = br.Float("mass", t.Mass, min: 0.01f), Drag = br.Float("drag", t.Drag, min: 0f), Force = br.Float("force", t.Force, min: 0f) };
            br.Finish();
        }
        // Passes t, not f, because ReadLooks returns a whole template and would otherwise drop the
        // values read above.
        if (r.TryGet("looks", out JsonElement l)) t = ReadLooks(new ObjectReader(r.Context, l, r.Member("looks")), t);
        // The value is discarded: Read takes the sprite only after this method returns, so it has
        // to be touched here before Finish. The IsObject test matters for "defaults", whose kind
        // Read does not check.
        if (r.IsObject && r.Has("sprite")) r.String("sprite", "");
        r.Finish();
        return t;
    }

    /// <summary>
    /// Same layering as ReadTemplate, for the animation, frozen colour and particle values.
    /// Durations may be zero but have a minimum of 0, while offsets and rotations have no limit, as
    /// their sign gives a direction: the built-in attack rotation is -14.
    /// </summary>
    private static UnitTemplateData ReadLooks(ObjectReader r, UnitTemplateData f)
    {
        var t = f with
        {
            AppearDuration = r.Float("appearDuration", f.AppearDuration, min: 0f),
            AppearEase = r.Enum("appearEase", f.AppearEase),
            AttackDuration = r.Float("attackDuration", f.AttackDuration, min: 0f),
            AttackEase = r.Enum("attackEase", f.AttackEase),
            AttackMove = r.Point("attackMove", f.AttackMove),
            AttackRotation = r.Float("attackRotation", f.AttackRotation),
            AttackScale = r.Point("attackScale", f.AttackScale),
            HitDuration = r.Float("hitDuration", f.HitDuration, min: 0f),
            HitEase = r.Enum("hitEase", f.HitEase),
            HitColor = r.Color("hitColor", f.HitColor),
            HitPunchScale = r.Float("hitPunchScale", f.HitPunchScale, min: 0f),
            MoveDuration = r.Float("moveDuration", f.MoveDuration, min: 0f),
            MoveEase = r.Enum("moveEase", f.MoveEase),
            MoveOffset = r.Point("moveOffset", f.MoveOffset),
            MoveRotation = r.Float("moveRotation", f.MoveRotation),
            IdleDuration = r.Float("idleDuration", f.IdleDuration, min: 0f),
            IdleEase = r.Enum("idleEase", f.IdleEase),
            IdleScale = r.Point("idleScale", f.IdleScale),
            FrozenColor = r.Color("frozenColor", f.FrozenColor),
            FrozenFade = r.Float("frozenFade", f.FrozenFade, min: 0f, max: 1f),
            DeathParticles = ParticleBurstData.ReadMember(r, "deathParticles", f.DeathParticles, attached: true),
            DisappearParticles = ParticleBurstData.ReadMember(r, "disappearParticles", f.DisappearParticles, attached: true),
            HitParticles = ParticleBurstData.ReadMember(r, "hitParticles", f.HitParticles, attached: true),
        };
        r.Finish();
        return t;
    }
}
