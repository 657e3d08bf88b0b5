/*
 * Follows particle settings from the shipped template files into the objects built from them. The
 * first test loads the database, passes its templates to UnitLooks, BubbleTemplates and
 * CannonTemplates, and reads the resulting particle components. The second edits one value in a
 * copy of the content and checks that the problem names the file and path. The expected numbers
 * are those of the shipped files, so retuning an effect means updating them here.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;
using PopTroop.Game.Tests.Player;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Content;

/// <summary>The particle and tint looks of units, bubbles, pick-ups, cannons and bullets as the template files give them.</summary>
public class ParticleLookContentTests
{
    /// <summary>
    /// Throws on unreadable text, so a typing error in an expected colour cannot pass as some
    /// default colour.
    /// </summary>
    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : throw new ArgumentException(text);

    [Fact]
    public void The_shipped_looks_reach_the_built_effects()
    {
        var (db, problems) = ContentDatabase.Load(ContentDatabase.DefaultDirectory());
        Assert.Empty(problems);
        using var rig = new CannonRig();

        // a unit's own death particles change only the colour and keep the defaults' spray
        var castle = db.UnitTemplates["unit_orc_fort"];
        var visual = UnitLooks.Add(GameObject.CreateTemplate("Castle"), castle, flying: false);
        var death = visual.DeathParticles!;
        Assert.Equal(castle.Tint, death.StartColor);
        // The burst of 18 comes from the defaults in units.json; the fort's own entry gives the
        // colour.
        Assert.Equal(18, Assert.Single(death.Bursts).Count);
        // Only X and Y are compared, which leaves the depth free.
        Assert.Equal(new Vector2(0f, 0.35f), new Vector2(death.Transform.LocalPosition.X, death.Transform.LocalPosition.Y));
        var hit = UnitLooks.HitParticles(GameObject.CreateTemplate("Farmer"), db.UnitTemplates["unit_farmer"]);
        // The hit effect must start out inactive.
        Assert.False(hit.GameObject.ActiveSelf);
        Assert.Equal((6, 0.15f, 0.25f), (Assert.Single(hit.Bursts).Count, hit.LifetimeMin, hit.LifetimeMax));

        // bubbles and pick-ups take their file's spray with their own sprite, colour and count
        var units = db.BubbleTemplates.Bubbles["units"];
        var pop = BubbleTemplates.BuildBubble("units", units)._deathParticlesTemplate!;
        // Count and colour come from the bubble's own entry, while drag 2 and gravity 4 come from
        // the deathParticles block that the file's bubbles share.
        Assert.Equal((units.DeathParticlesCount, units.DeathParticlesColor, 2f, 4f), (Assert.Single(pop.Bursts).Count, pop.StartColor, pop.Drag, pop.Gravity));
        // An end alpha of 0 lets the particles fade out instead of vanishing at full strength.
        Assert.Equal(0f, pop.EndColor.A);

        // The lookups below are static and take no database, so the loaded templates have to be
        // installed before them.
        CannonTemplates.Install(db.CannonTemplates);
        var blaster = CannonTemplates.GetCannon("cannon_blaster").GetComponent<CannonVisual>()!;
        Assert.All(blaster._shootParticles, flash => Assert.Equal((Hex("#ffb347"), 70f, true), (flash.StartColor, flash.Spread, flash.Additive)));
        // Assert.All also passes on an empty array, so the length check is what proves that the
        // flashes exist.
        Assert.Equal(3, blaster._shootParticles.Length);
        var fever = blaster._feverParticles!;
        Assert.Equal((true, 24f, 0.2f), (fever.Loop, fever.RateOverTime, fever.Transform.LocalPosition.Y));
        // A cannon may have no muzzle flash; the laser then gets an empty array and not null.
        Assert.Empty(CannonTemplates.GetCannon("cannon_laser").GetComponent<CannonVisual>()!._shootParticles);

        var bullet = CannonTemplates.GetBullet("bullet_basic").GetComponent<Bullet>()!;
        // The colour is the bullet's own hitColor. The shared hitParticles block may not set a
        // startColor, as one of the faults below checks.
        Assert.Equal((Hex("#fff1a8"), 8), (bullet._hitParticles!.StartColor, Assert.Single(bullet._hitParticles.Bursts).Count));
        Assert.Equal(0.25f, bullet._penetratingTrail!.Time);
    }

    /// <summary>
    /// Each expected text is only the start of a line; the first stops after the path and leaves
    /// the wording open. A bad value in a unit's own look is reported under that unit, as for
    /// unit_orc_fort, and not under the defaults it is laid over.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        {
            "templates/units.json", "\"burst\": 18,", "\"burst\": 18, \"loop\": \"yes\",",
            "templates/units.json: $.defaults.looks.deathParticles.loop:"
        },
        {
            "templates/units.json", "\"deathParticles\": { \"startColor\": \"#c9a27a\"", "\"deathParticles\": { \"lifetime\": [0.5, 0.2], \"startColor\": \"#c9a27a\"",
            "templates/units.json: $.units.unit_orc_fort.looks.deathParticles.lifetime: expected [low, high] with 0 <= low <= high"
        },
        {
            "templates/units.json", "\"frozenFade\": 0.45", "\"frozenFade\": 1.5",
            "templates/units.json: $.defaults.looks.frozenFade: 1.5 is above the maximum 1"
        },
        {
            "templates/bubbles.json", "\"gravity\": 4, \"drag\": 2", "\"gravity\": 4, \"drag\": -1",
            "templates/bubbles.json: $.deathParticles.drag: -1 is below the minimum 0"
        },
        {
            "templates/bubbles.json", "\"deathParticlesCount\": 14", "\"deathParticlesCount\": -1",
            "templates/bubbles.json: $.bubbles.units.deathParticlesCount: must be 0 or more"
        },
        {
            "templates/collectibles.json", "\"particles\": {", "\"particles\": { \"offset\": [0, 1],",
            "templates/collectibles.json: $.particles.offset: unknown key \"offset\""
        },
        {
            "templates/cannons.json", "\"rate\": 24,", "\"rate\": 0,",
            "templates/cannons.json: $.feverParticles: emits nothing: give a burst or a rate above 0"
        },
        {
            "templates/bullets.json", "\"sprite\": \"fx_spark\", \"duration\": 0.3,", "\"sprite\": \"fx_spark\", \"startColor\": \"#ffffff\", \"duration\": 0.3,",
            "templates/bullets.json: $.hitParticles.startColor: each template gives this as \"hitColor\""
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_in_a_particle_look_is_named_with_its_file_and_path(string file, string find, string replace, string expected)
    {
        var problems = ShippedContentCopy.ProblemsWithEdit(file, find, replace);
        // Any match is enough, since an edit may cause further problems; the message lists them
        // all on failure.
        Assert.True(problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)), $"{file}: {string.Join(" | ", problems)}");
    }
}
