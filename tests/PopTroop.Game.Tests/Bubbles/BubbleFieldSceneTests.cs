/*
 * Plays a real level of three one-wave rounds in a single LevelScene and checks the bubble field
 * in each: the bubbles stay between the walls and above the floor, and popping the visible ones
 * brings down those above. Each pass waits for its round to start, and the first two end by
 * killing the enemies and waiting for the next round.
 */
using PopTroop.Engine;
using PopTroop.Game.Tests.LevelFlow;

namespace PopTroop.Game.Tests.Bubbles;

public sealed class BubbleFieldSceneTests
{
    [Fact]
    public void Three_rounds_keep_every_bubble_between_the_walls_and_popped_places_fill_from_above()
    {
        var fixture = new LevelFixture { Waves = [LevelFixture.Wave(false, (1f, 1)), LevelFixture.Wave(false, (1f, 1)), LevelFixture.Wave(false, (1f, 1))] };
        using var scene = new LevelScene(fixture);
        scene.RunUntil(() => LevelController.Instance!.CurrentLevel is { Round: 1 }, 600, "round 1 opens");
        var level = LevelScene.Live;
        var floorTop = level.BubblesHolder!.Transform.Position.Y - BubbleTemplates.Field.FloorBelowHolder;

        for (var round = 1; round <= 3; round++)
        {
            scene.RunUntil(() => level.Round == round && level.RoundStarted, 1200, $"round {round} starts");
            scene.StepSeconds(4f);
            Assert.NotEmpty(level.Bubbles);
            foreach (var bubble in level.Bubbles)
            {
                var p = bubble.Transform.Position;
                var r = bubble.GetRadius();
                // A centre stays at least one radius from the wall, with 0.05 of overlap
                // tolerated: XMax 3 and radius 0.5 allow -2.55 to 2.55.
                Assert.InRange(p.X, -level.XMax + r - 0.05f, level.XMax - r + 0.05f);
                Assert.True(p.Y - r > floorTop - 0.05f, $"a bubble sank through the floor at {p}");
            }
            Assert.Contains(level.Bubbles, b => level.IsBubbleVisible(b));

            // pop everything on screen: the bubbles above must come down to the floor within a few seconds
            foreach (var bubble in level.GetVisibleBubbles()) bubble.Hit(1000);
            scene.StepSeconds(4f);
            var lowest = level.Bubbles.Min(b => b.Transform.Position.Y - b.GetRadius());
            Assert.True(lowest < floorTop + 0.2f, $"round {round}: the lowest bubble hangs at {lowest}, the floor is at {floorTop}");
            Assert.True(level.Bubbles.Count(b => level.IsBubbleVisible(b)) >= 10, "the screen filled up again");

            // The fixture has only three waves, so no fourth round is awaited.
            if (round < 3)
            {
                LevelScene.KillEnemies();
                scene.RunUntil(() => level.Round == round + 1, 1200, $"round {round + 1} opens");
            }
        }
    }
}
