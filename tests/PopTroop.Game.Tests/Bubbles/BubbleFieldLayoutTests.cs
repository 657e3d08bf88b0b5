/*
 * Checks where a level places its bubbles and when one counts as visible. Each test opens a
 * FactoryScene with a fixed bubble count, builds a level from a template with NewLevel and calls
 * SpawnBubbles. No frames are stepped, so the positions read are those given at spawning. The
 * numbers rest on a holder at (-4, 1.5), a radius of 0.45 and a top edge of 8.
 */
using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game.Tests.Bubbles;

public sealed class BubbleFieldLayoutTests
{
    /// <summary>
    /// Init has to run before bubbles are spawned, as it gives the level the data of the scene.
    /// </summary>
    private static PopTroop.Game.Level NewLevel(FactoryScene scene)
    {
        var template = LevelTemplates.Build(new LevelTemplateData { Name = "test" });
        var level = EngineObject.Instantiate(template).GetComponent<PopTroop.Game.Level>()!;
        level.Init(scene.LevelSO);
        return level;
    }

    [Fact]
    public void Rows_run_one_diameter_apart_and_wrap_to_the_holder_one_diameter_higher()
    {
        var config = FactoryScene.ObstaclesOnly(new Vector2(1f, 3f), new Vector2(1f, 1f));
        config.BubblesCount = 20;
        using var scene = new FactoryScene(config);
        scene.Open();
        var level = NewLevel(scene);

        level.SpawnBubbles(firstRoundLike: false);

        // Diameter 0.9: the first row runs from -3.1 to 3.2 at height 8.8 and holds eight bubbles,
        // since a ninth at 4.1 would pass the right limit of 4. The next row starts near -4 at
        // height 9.7.
        var d = 2f * 0.45f;
        var placed = level.Bubbles.Select(b => b.Transform.Position).ToList();
        var top = level.YMax;
        Assert.Equal(20, placed.Count);
        // a top-up restarts at the holder's x just above the screen; the first bubble sits one diameter to its right
        Assert.Equal(-4f + d, placed[0].X, 4);
        Assert.Equal(1.1f * top, placed[0].Y, 4);
        for (var i = 1; i < placed.Count; i++)
        {
            // Worked out from the bubble before, so each step is checked by itself and a small
            // shift in a row's start does not add up.
            var wrapped = placed[i - 1].X + d > 4f;
            if (wrapped)
            {
                Assert.InRange(placed[i].X, -4.1f, -3.9f);
                // A row rises by one diameter until it meets the cap of 1.2 * 1.4 * 8 = 13.44,
                // where further rows would stay.
                Assert.Equal(MathF.Min(placed[i - 1].Y + d, 1.2f * 1.4f * top), placed[i].Y, 4);
            }
            else
            {
                Assert.Equal(placed[i - 1].X + d, placed[i].X, 4);
                Assert.Equal(placed[i - 1].Y, placed[i].Y);
            }
            Assert.True(placed[i].Y <= 1.2f * 1.4f * top + 0.0001f);
        }
        // the budget of 20 is spent: a second top-up adds nothing
        level.SpawnBubbles(firstRoundLike: false);
        // BubbleIndex counts spawned bubbles, so it stays at 20 together with the list.
        Assert.Equal(20, level.Bubbles.Count);
        Assert.Equal(20, level.BubbleIndex);
    }

    [Fact]
    public void First_round_bubbles_start_from_the_holder_lifted_by_most_of_the_screen()
    {
        var config = FactoryScene.ObstaclesOnly(new Vector2(1f, 3f), new Vector2(1f, 1f));
        config.BubblesCount = 3;
        using var scene = new FactoryScene(config);
        scene.Open();
        var level = NewLevel(scene);

        level.SpawnBubbles(firstRoundLike: true);

        var first = level.Bubbles.First().Transform.Position;
        // The holder's height of 1.5 plus 0.8 * 8 gives 7.9, lower than the 8.8 at which a top-up
        // starts.
        Assert.Equal(1.5f + 0.8f * level.YMax, first.Y, 4);
        Assert.Equal(-4f + 0.9f, first.X, 4);
    }

    /// <summary>
    /// The limit is 1.1 * 8 = 8.8 and belongs to the visible side; the other two cases lie 0.01 to
    /// either side of it.
    /// </summary>
    [Theory]
    [InlineData(8.8f, true)]
    [InlineData(8.79f, true)]
    [InlineData(8.81f, false)]
    public void A_bubble_is_visible_while_its_lowest_point_is_at_most_a_tenth_above_the_top(float lowest, bool visible)
    {
        var config = FactoryScene.ObstaclesOnly(new Vector2(1f, 3f), new Vector2(1f, 1f));
        config.BubblesCount = 1;
        using var scene = new FactoryScene(config);
        scene.Open();
        var level = NewLevel(scene);
        level.SpawnBubbles(firstRoundLike: false);
        var bubble = level.Bubbles.Single();

        // Adding the radius puts the lowest point, not the centre, at the tested height: 8.81
        // needs a centre at 9.26.
        bubble.Transform.Position = new Vector3(0f, lowest + bubble.GetRadius(), 0f);

        Assert.Equal(8f, level.YMax, 4);
        Assert.Equal(visible, level.IsBubbleVisible(bubble));
        // The removal must follow the same rule as the query, so a bubble exactly at the limit is
        // kept.
        level.RemoveCurrentInvisibleBubbles();
        Assert.Equal(visible ? 1 : 0, level.Bubbles.Count);
    }
}
