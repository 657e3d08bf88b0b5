/*
 * Checks that the collectible templates shipped with the game load without problems and each build
 * one particle burst of the configured size. It also feeds faulty JSON through an extra template
 * file in a copy of the shipped content. Each fault must then be reported under that file and its
 * JSON path.
 */
using PopTroop.Game.Content;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Bubbles;

public class CollectibleTemplateContentTests
{
    /// <summary>
    /// The keys shared by the fault rows, so that the spark count is the only thing wrong in them.
    /// </summary>
    private const string Coin = "\"type\": \"COIN\", \"sprite\": \"coin\"";

    [Fact]
    public void The_shipped_pickups_burst_their_sparks_as_content_says()
    {
        var (db, problems) = ContentDatabase.Load(ContentDatabase.DefaultDirectory());
        Assert.Empty(problems);
        using var host = new PopTroop.Engine.HeadlessHost();
        foreach (var (name, data) in db.BubbleTemplates.Collectibles)
        {
            var burst = BubbleTemplates.BuildCollectible(name, data)._collectParticlesTemplate!;
            Assert.Equal(data.ParticlesCount, Assert.Single(burst.Bursts).Count);
            // Zero passes the loader's "0 or more" rule, so shipped content needs this stricter
            // check.
            Assert.True(data.ParticlesCount > 0, $"{name} bursts no sparks");
        }
    }

    public static TheoryData<string, string, string> Faults => new()
    {
        {
            "a negative spark count", "{ \"collectibles\": { \"coin_extra\": { " + Coin + ", \"particlesCount\": -1 } } }",
            "templates/collectibles_more.json: $.collectibles.coin_extra.particlesCount: must be 0 or more"
        },
        {
            "a spark count that is not a number", "{ \"collectibles\": { \"coin_extra\": { " + Coin + ", \"particlesCount\": \"many\" } } }",
            "templates/collectibles_more.json: $.collectibles.coin_extra.particlesCount:"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_pickup_template_fault_is_named_with_its_file_and_path(string fault, string json, string expected)
    {
        var problems = ShippedContentCopy.ProblemsWithFile(Path.Combine("templates", "collectibles_more.json"), json);
        // Only the start is compared, which lets the second row leave the wording after the path
        // open.
        Assert.True(problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)), $"{fault}: {string.Join(" | ", problems)}");
        Assert.DoesNotContain(problems, p => p.StartsWith("templates/collectibles.json", StringComparison.Ordinal));
    }
}
