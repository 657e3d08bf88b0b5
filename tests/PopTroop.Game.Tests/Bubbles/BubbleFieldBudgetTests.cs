/*
 * Checks how a running level refills its bubbles and stops at the budget of the round. StartRound
 * plays a LevelScene up to the start of round 1, and LeaveBudget then rewrites the round's
 * BubblesCount relative to what has already been spawned. The tests pop or remove bubbles through
 * the level or its controller and compare BubbleIndex, the live bubbles and their positions.
 */
using PopTroop.Engine;
using PopTroop.Game.Tests.LevelFlow;

namespace PopTroop.Game.Tests.Bubbles;

public sealed class BubbleFieldBudgetTests
{
    private static LevelScene StartRound()
    {
        var scene = new LevelScene(new LevelFixture());
        scene.RunUntil(() => LevelController.Instance!.CurrentLevel is { RoundStarted: true }, 1200, "round 1 starts");
        return scene;
    }

    /// <summary>Sets the level's budget so that <paramref name="left"/> more bubbles may come; null means unlimited.</summary>
    private static void LeaveBudget(int? left)
    {
        var level = LevelScene.Live;
        // BubblesCount is a total for the round, not a remainder, so the bubbles spawned so far
        // are added: with 40 spawned and 2 left it becomes 42. Round counts from 1 and the configs
        // from 0. A count of -1 means no limit.
        LevelScene.Levels.CurrentLevelSO!.BubblesConfig(level.Round - 1).BubblesCount = left is { } n ? level.BubbleIndex + n : -1;
    }

    /// <summary>
    /// Three bubbles are popped in each case, so a budget of 2 replaces only two and a budget of 0
    /// none.
    /// </summary>
    [Theory]
    [InlineData(null, 3)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    public void Popped_bubbles_are_replaced_above_the_screen_while_the_levels_budget_lasts(int? left, int replaced)
    {
        using var scene = StartRound();
        var level = LevelScene.Live;
        // Gives the bubbles time to fall into view, since the test needs three visible ones to
        // pop.
        scene.StepSeconds(3f);
        LeaveBudget(left);
        var spawned = level.BubbleIndex;
        var before = level.Bubbles.ToHashSet();

        foreach (var bubble in level.GetVisibleBubbles().Take(3)) bubble.Hit(1000);

        // No frame is stepped after the hits, so the replacements have to come within Hit itself.
        Assert.Equal(spawned + replaced, level.BubbleIndex);
        var fresh = level.Bubbles.Where(b => !before.Contains(b)).ToList();
        Assert.Equal(replaced, fresh.Count);
        Assert.Equal(before.Count - 3 + replaced, level.Bubbles.Count);
        // The lowest point, centre minus radius, must be above the top edge, so that no bubble
        // pops up in sight.
        Assert.All(fresh, b => Assert.True(b.Transform.Position.Y - b.GetRadius() > level.YMax, $"a replacement was placed on screen at {b.Transform.Position}"));
    }

    [Fact]
    public void After_every_bubble_is_removed_a_new_field_starts_from_the_holder_within_the_budget_left()
    {
        using var scene = StartRound();
        var level = LevelScene.Live;
        var levels = LevelScene.Levels;
        var factory = BubblesFactoryController.Instance!;
        scene.StepSeconds(2f);
        var live = level.Bubbles.Count;
        var created = factory.BubblesCreated;
        LeaveBudget(5);

        levels.RemoveAllBubbles();
        Assert.Empty(levels.GetBubbles());
        // Removing bubbles also takes them off the factory's count, which does not go below 0.
        Assert.Equal(Math.Max(created - live, 0), factory.BubblesCreated);

        levels.SpawnNewBubbles();
        var field = levels.GetBubbles().ToList();
        Assert.Equal(5, field.Count);
        // Sorting by height and then by X finds the first bubble placed: the leftmost of the
        // lowest row.
        var holder = level.BubblesHolder!.Transform.Position;
        // the first bubble of a new field: one diameter right of the holder, lifted like the level's first field
        var first = field.OrderBy(b => b.Transform.Position.Y).ThenBy(b => b.Transform.Position.X).First();
        Assert.Equal(holder.Y + 0.8f * level.YMax, first.Transform.Position.Y, 3);
        Assert.Equal(holder.X + 2f * first.GetRadius(), first.Transform.Position.X, 3);

        // The budget of 5 is used up, so a second call adds nothing.
        levels.SpawnNewBubbles();
        Assert.Equal(5, levels.GetBubbles().Count());

        // once they have fallen in, all of them are on screen
        scene.StepSeconds(4f);
        Assert.Equal(5, levels.GetVisibleBubbles().Count);
    }

    [Fact]
    public void Without_a_live_level_the_bubble_queries_are_neutral()
    {
        using var scene = StartRound();
        var game = GameController.Instance!;
        // Switched off before going to the menu, because the rest of the test needs a state with
        // no live level; the null check below confirms it.
        game._autoStartOnFirstLevel = false;
        game.ToMainMenu();
        scene.Step(2);
        var levels = LevelScene.Levels;
        Assert.Null(levels.CurrentLevel);

        // Both calls must pass without an error, and the search through the scene confirms that no
        // bubble was left or made outside the controller's list.
        levels.RemoveAllBubbles();
        levels.SpawnNewBubbles();
        Assert.Empty(levels.GetBubbles());
        Assert.Empty(levels.GetVisibleBubbles());
        Assert.Empty(SceneManager.FindObjectsOfType<Bubble>());
    }
}
