using PopTroop.Game.Content;

namespace PopTroop.Game.Tests.Content;

/// <summary>The content the game ships: it loads clean and holds a campaign a player can grow through.</summary>
public class ShippedContentTests
{
    private static readonly Lazy<(ContentDatabase Db, IReadOnlyList<ContentProblem> Problems)> Loaded =
        new(() => ContentDatabase.Load(ContentDatabase.DefaultDirectory()));

    private static ContentDatabase Db => Loaded.Value.Db;

    [Fact]
    public void Validates_clean_with_the_promised_amount_of_content()
    {
        var output = new StringWriter();
        int exit = ContentCommandLine.Validate(null, output);

        Assert.True(exit == 0, output.ToString());
        string summary = output.ToString().Trim();
        Assert.StartsWith("content: ", summary);
        Assert.Empty(Loaded.Value.Problems);
        Assert.True(Db.LevelsGroups.Count >= 3);
        Assert.All(Db.LevelsGroups, g => Assert.Equal(10, g.Levels.Count));
        Assert.True(Db.Cards.Cards.Count >= 21);
        Assert.True(Db.LuckItems.Count >= 12);
        Assert.EndsWith(" 0 problems", summary);
    }
}
