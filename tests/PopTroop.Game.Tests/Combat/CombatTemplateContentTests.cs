/*
 * Checks that the content loader cross-checks attacks, projectile templates and effect area
 * templates, and names each fault with its file and JSON path. Tests copy the minimal fixture to a
 * temporary directory, add a shaman attack that needs a slow area, and write the projectile and
 * area files under test. Fault rows are made by editing one sound pair of JSON texts, which a
 * separate test proves loads clean and builds. The last test applies the same links to the shipped
 * content.
 */
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game.Tests.Combat;

public sealed class CombatTemplateContentTests
{
    private static string Minimal => Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", "minimal");

    /// <summary>Ranged attacks of the minimal content plus a shaman whose slow must be thrown by a projectile leaving a slow area.</summary>
    private const string Shaman = """
        { "damagers": { "hex": { "damageCurve": [[0, 0.5, 0, 0]], "damageType": "AIR", "projectileTemplate": "projectile_hex",
          "damageGenre": "EFFECT", "effect": "SLOW", "damageDimension": "AREA", "damageAreaShape": "SPHERE" } } }
        """;

    /// <summary>
    /// The sound baseline: projectile_bomb serves the attack "bomb" of the minimal content, and
    /// projectile_hex serves the shaman's "hex". The rows below edit it by exact text, so a change
    /// of spacing or values here can turn a replacement into one that does nothing.
    /// </summary>
    private const string Projectiles = """
        { "projectiles": {
          "projectile_bomb": { "sprite": "projectile_rock", "speed": 6, "jumpPower": 0.3 },
          "projectile_hex": { "sprite": "fx_glow", "speed": 7, "jumpPower": 1, "effectArea": "area_hex", "jumpEase": "OutQuad" } } }
        """;

    private const string Areas = """{ "areas": { "area_hex": { "effectType": "SLOW", "duration": 2.5 } } }""";

    /// <summary>
    /// Each row holds a label, the two files' texts and the full expected problem. Replacing
    /// "speed": 6 touches only the bomb, since the hex flies at 7. The periodic row changes the
    /// area's type without adding ticks, which makes that key required.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "an area nobody defined", Projectiles.Replace("\"effectArea\": \"area_hex\"", "\"effectArea\": \"area_hexx\""), Areas,
            "templates/projectiles.json: $.projectiles.projectile_hex.effectArea: no effect area template is named \"area_hexx\"" },
        { "an attack without its projectile", Projectiles.Replace("projectile_bomb", "projectile_bombe"), Areas,
            "templates/projectiles.json: $.projectiles: no projectile template is named \"projectile_bomb\", which the attack \"bomb\" throws" },
        { "an effect projectile without an area", Projectiles.Replace(", \"effectArea\": \"area_hex\"", ""), Areas,
            "templates/projectiles.json: $.projectiles.projectile_hex: the effect attack \"hex\" throws it, so it needs an effectArea" },
        { "an area of another effect", Projectiles, Areas.Replace("SLOW", "TRAP"),
            "templates/projectiles.json: $.projectiles.projectile_hex.effectArea: the area \"area_hex\" is a TRAP area, but the attack \"hex\" has the effect SLOW" },
        { "a periodic area without ticks", Projectiles, Areas.Replace("\"SLOW\"", "\"PERIODIC_DAMAGE\""),
            "templates/areas.json: $.areas.area_hex: missing key \"ticks\"" },
        { "a colour that is not one", Projectiles.Replace("\"speed\": 6", "\"speed\": 6, \"color\": \"red\""), Areas,
            "templates/projectiles.json: $.projectiles.projectile_bomb.color: expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found \"red\"" },
        { "a flight without speed", Projectiles.Replace("\"speed\": 6, ", ""), Areas,
            "templates/projectiles.json: $.projectiles.projectile_bomb: missing key \"speed\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_in_the_combat_templates_is_named_with_its_file_and_path(string fault, string projectiles, string areas, string expected)
    {
        var dir = Copy(projectiles, areas);
        try
        {
            var (_, problems) = ContentDatabase.Load(dir);
            // The whole message must match, but other problems may stand beside it, because one
            // edit can break more than one rule. The periodic row, for instance, also leaves the
            // slow attack with an area of another effect.
            Assert.True(problems.Any(p => p.ToString() == expected), $"{fault}: expected \"{expected}\" among\n{string.Join("\n", problems)}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Sound_templates_load_clean_and_a_projectile_is_built_with_its_area()
    {
        var dir = Copy(Projectiles, Areas);
        var (db, problems) = ContentDatabase.Load(dir);
        // The directory can go at once, since everything below works from the loaded database.
        Directory.Delete(dir, recursive: true);
        Assert.Empty(problems);
        using var host = new HeadlessHost();
        using var log = LogCapture.Attach();
        // Areas are installed ahead of the projectiles that refer to them by name, the order
        // CombatScene.InstallTemplates keeps too.
        EffectAreaTemplates.Install(db.EffectAreaTemplates);
        ProjectileTemplates.Install(db.ProjectileTemplates);

        var hex = ProjectileTemplates.Get("projectile_hex").GetComponent<Projectile>()!;
        Assert.Equal(DamagerSO.EFFECT_TYPE.SLOW, hex.EffectAreaTemplate!.EffectType);
        Assert.Equal(2.5f, hex.EffectAreaTemplate.Duration);
        // The bomb names no effectArea, which must give a null template and, as the log check
        // shows, no message.
        Assert.Null(ProjectileTemplates.Get("projectile_bomb").GetComponent<Projectile>()!.EffectAreaTemplate);
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void The_shipped_content_has_a_projectile_for_every_ranged_attack_and_an_area_of_the_right_kind_for_every_effect()
    {
        var (db, problems) = ContentDatabase.Load(ContentDatabase.DefaultDirectory());
        Assert.Empty(problems);
        var ranged = db.Damagers.Values.Where(d => d.DamageType == UnitSO.TYPE.AIR).ToList();
        // Without a ranged attack the loop below would pass without checking anything.
        Assert.NotEmpty(ranged);
        foreach (var attack in ranged)
        {
            // A missing projectile makes the indexer throw, which fails the test; the area lookup
            // below works the same way.
            var projectile = db.ProjectileTemplates[attack.ProjectileTemplate];
            if (attack.DamageGenre == DamagerSO.DAMAGE_GENRE.EFFECT)
                Assert.Equal(attack.Effect, db.EffectAreaTemplates[projectile.EffectArea].EffectType);
        }
        // Both sides are sorted and the right one is made distinct, so this compares sets: each
        // effect type needs at least one shipped area, and several areas may share a type.
        Assert.Equal(
            Enum.GetValues<DamagerSO.EFFECT_TYPE>().Order(),
            db.EffectAreaTemplates.Values.Select(a => a.EffectType).Distinct().Order());
    }

    /// <summary>
    /// Builds a private content directory that the caller must delete. The random name keeps tests
    /// running at the same time apart.
    /// </summary>
    private static string Copy(string projectiles, string areas)
    {
        var dir = Path.Combine(Path.GetTempPath(), "poptroop-combat-content-" + Path.GetRandomFileName());
        foreach (var file in Directory.GetFiles(Minimal, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dir, Path.GetRelativePath(Minimal, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Written after the copy because WriteAllText replaces an existing file but does not
        // create directories; stats and templates have to come from the fixture.
        File.WriteAllText(Path.Combine(dir, "stats", "shaman.json"), Shaman);
        File.WriteAllText(Path.Combine(dir, "templates", "projectiles.json"), projectiles);
        File.WriteAllText(Path.Combine(dir, "templates", "areas.json"), areas);
        return dir;
    }
}
