/*
 * Checks cannon and bullet templates from both sides: the shipped content must load without a
 * problem and build, and broken content must be reported word for word. The first test loads the
 * default content folder, installs its templates and builds what each cannon card names. The
 * second takes its rows from Faults, hands one JSON text and its path to ShippedContentCopy, and
 * looks for the exact problem line among those returned.
 */
using PopTroop.Game.Content;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Player;

public class CannonTemplateContentTests
{
    /// <summary>
    /// Ends in a comma so that shootPoints can follow directly. It supplies the other cannon keys,
    /// so a row shows only the fault it is about.
    /// </summary>
    private const string Body = "\"bodySprite\": \"cannon_single\", \"wheelSprite\": \"cannon_wheel\", \"wheels\": [], ";

    [Fact]
    public void Every_shipped_cannon_card_has_its_templates_and_each_builds()
    {
        var (db, problems) = ContentDatabase.Load(ContentDatabase.DefaultDirectory());
        Assert.Empty(problems);
        using var rig = new CannonRig();
        CannonTemplates.Install(db.CannonTemplates);
        foreach (var card in db.Cards.Cards.OfType<CannonSO>())
        {
            var cannon = CannonTemplates.GetCannon(card.CannonTemplate).GetComponent<Cannon>()!;
            Assert.NotEmpty(cannon.ShootPoints);
            // The comparison works both ways: a laser card without a beam fails, and so does a
            // bullet card with one. Inactive children are searched too, so a beam that is switched
            // off still counts.
            Assert.Equal(card.Laser, cannon.Visual!.GetComponentInChildren<PopTroop.Engine.LaserBeam>(includeInactive: true) is not null);
            if (!card.Laser) Assert.NotNull(CannonTemplates.GetBullet(card.BulletTemplate).GetComponent<Bullet>());
        }
    }

    /// <summary>
    /// Columns are the label for a failure, the file to write, its JSON and the whole expected
    /// message. The first row writes templates/cannons.json with only cannon_single in it, which
    /// leaves card 3001 without cannon_double; the others use separate "_more" files.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        {
            "a card whose cannon template is missing", "templates/cannons.json",
            "{ \"cannonTemplates\": { \"cannon_single\": { " + Body + "\"shootPoints\": [[0, 1]] } } }",
            "cards: cannon card 3001 \"Double Cannon\": no cannon template is named \"cannon_double\""
        },
        {
            "a template defined twice", "templates/cannons_more.json",
            "{ \"cannonTemplates\": { \"cannon_single\": { " + Body + "\"shootPoints\": [[0, 1]] } } }",
            "templates/cannons_more.json: $.cannonTemplates.cannon_single: cannon template \"cannon_single\" is already defined by templates/cannons.json $.cannonTemplates.cannon_single"
        },
        {
            "a muzzle that is not a point", "templates/cannons_more.json",
            "{ \"cannonTemplates\": { \"cannon_extra\": { " + Body + "\"shootPoints\": [[0, 1], [2]] } } }",
            "templates/cannons_more.json: $.cannonTemplates.cannon_extra.shootPoints[1]: expected a point [x, y], found a list"
        },
        {
            "a misspelt bullet key", "templates/bullets_more.json",
            "{ \"bulletTemplates\": { \"bullet_extra\": { \"sprite\": \"b\", \"lifetime\": 1, \"speed\": 5, \"damage\": 1, \"colliderRadius\": 0.1, \"colour\": \"#ffffff\" } } }",
            "templates/bullets_more.json: $.bulletTemplates.bullet_extra.colour: unknown key \"colour\""
        },
        {
            "a colour that is no colour", "templates/bullets_more.json",
            "{ \"bulletTemplates\": { \"bullet_extra\": { \"sprite\": \"b\", \"lifetime\": 1, \"speed\": 5, \"damage\": 1, \"colliderRadius\": 0.1, \"color\": \"pink\" } } }",
            "templates/bullets_more.json: $.bulletTemplates.bullet_extra.color: expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found \"pink\""
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_template_fault_is_named_with_its_file_and_path(string fault, string file, string json, string expected)
    {
        var problems = ShippedContentCopy.ProblemsWithFile(file, json);
        // The message must match in full, but other problems may stand beside it; on failure they
        // are all printed after the row's label.
        Assert.True(problems.Any(p => p == expected), $"{fault}: {string.Join(" | ", problems)}");
    }
}
