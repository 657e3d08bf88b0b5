/*
 * Checks which bubbles BubblesFactoryController makes, mostly by replaying its random draws. The
 * replay tests create their bubbles first, reset GameRandom to the same seed, then recompute each
 * expected value by hand. GameRandom is one shared sequence, so a replay must make the same draws
 * in the same order; one too many or too few shifts everything after it. FactoryScene serves the
 * table tests, while the troop tests run in a full LevelScene prepared by UnitsOnlyRound. The rest
 * covers luck timing, size bands and fallbacks.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;
using PopTroop.Game.Tests.LevelFlow;

namespace PopTroop.Game.Tests.Bubbles;

public sealed class BubblesFactoryTests
{
    private static (Bubble.TYPE Type, int Health, float Size, float End) Describe(Bubble b) => (b.Type, b.StartHealth, b.StartSizeValue, b.EndSizeValue);

    [Fact]
    public void Obstacle_draws_follow_type_health_jitter_size_jitter_end_in_that_order()
    {
        using var scene = new FactoryScene(FactoryScene.ObstaclesOnly(new Vector2(2f, 12.9f), new Vector2(0.6f, 1.2f)));
        scene.Open();
        // ToList makes the bubbles now. Left lazy, they would be created inside the replay loop
        // and use up its draws.
        var made = Enumerable.Range(0, 12).Select(_ => Describe(scene.Factory.CreateBubble())).ToList();

        // replay the same draws by hand from the same seed
        GameRandom.InitState(12);
        foreach (var bubble in made)
        {
            _ = GameRandom.Value;                                  // the type sampler's pick
            // The integer range excludes its upper end, so 2 to 12.9 gives 2 to 12. The jitter is
            // a fifth of that span, 2 either way, and a result such as 2 - 2 = 0 is raised to 1.
            var health = Math.Max(GameRandom.Range(2, 13) + GameRandom.Range(-2, 3), 1);
            // The jitter is a tenth of the size span, 0.06 either way. Only the lower end is
            // clamped, so a size may pass 1.2 but never falls below 0.6.
            var size = MathF.Max(GameRandom.Range(0.6f, 1.2f) + GameRandom.Range(-0.1f * (1.2f - 0.6f), 0.1f * (1.2f - 0.6f)), 0.6f);
            // The band is chosen by the health after jitter: a health of 7 grows by 0.20 to 0.25.
            var (lo, hi) = health <= 3 ? (0.10f, 0.15f) : health <= 6 ? (0.15f, 0.20f) : health <= 10 ? (0.20f, 0.25f) : (0.25f, 0.35f);
            var end = size + GameRandom.Range(lo, hi);
            Assert.Equal((Bubble.TYPE.OBSTACLE, health, size, end), bubble);
        }
    }

    [Fact]
    public void Collectible_draws_follow_kind_amount_value_health_size_end()
    {
        // The rates are cumulative, so [0, 1, 1, 1] gives the draws to the second type,
        // collectibles, and [1, 1] picks the first kind. A luck period of 1000 keeps luck bubbles
        // out of the eight made here.
        var config = new BubblesConfig
        {
            BubblesTypesCumRates = [0f, 1f, 1f, 1f],
            CollectiblesCumRates = [1f, 1f],
            CollectiblesAmounts = [new(2f, 4f), new(1f, 1f)],
            CollectiblesValues = [new(1f, 3f), new(1f, 1f)],
            CollectiblesBubblesHealths = [new(3f, 8f), new(1f, 1f)],
            CollectiblesBubblesSizes = new(0.8f, 1.2f),
            LuckBubblesPeriod = 1000,
        };
        using var scene = new FactoryScene(config);
        scene.Open();
        var made = Enumerable.Range(0, 8).Select(_ => scene.Factory.CreateBubble()).ToList();

        // The seed has to match the state from which the opened factory started drawing.
        GameRandom.InitState(12);
        foreach (var bubble in made)
        {
            _ = GameRandom.Value;                                  // type
            _ = GameRandom.Value;                                  // coin or gem
            Assert.Equal(GameRandom.Range(2, 5), bubble.CollectibleAmountValue);
            Assert.Equal(GameRandom.Range(1, 4), bubble.CollectibleValueValue);
            // A span of 3 to 8 gives a jitter of one either way (a fifth of 5).
            var health = Math.Max(GameRandom.Range(3, 9) + GameRandom.Range(-1, 2), 1);
            Assert.Equal(health, bubble.StartHealth);
            var size = MathF.Max(GameRandom.Range(0.8f, 1.2f) + GameRandom.Range(-0.1f * (1.2f - 0.8f), 0.1f * (1.2f - 0.8f)), 0.8f);
            Assert.Equal(size, bubble.StartSizeValue);
            // The value is not checked, but the draw must be consumed or the next bubble's replay
            // would start one step early.
            _ = GameRandom.Value;                                  // end size
            Assert.Equal(Bubble.TYPE.COLLECTIBLES, bubble.Type);
        }
    }

    /// <summary>Round 1 of a real level whose table now makes only troop bubbles of two cards, with samplers rebuilt.</summary>
    private static (LevelScene Scene, UnitSO Troop, UnitSO Chicken) UnitsOnlyRound()
    {
        var scene = new LevelScene(new LevelFixture());
        scene.RunUntil(() => LevelController.Instance!.CurrentLevel is { RoundStarted: true }, 1200, "round 1 starts");
        var factory = BubblesFactoryController.Instance!;
        var troop = (UnitSO)factory.Cards!.GetCard(LevelFixture.TroopId)!;
        var chicken = (UnitSO)factory.Cards!.GetCard(LevelFixture.RewardA)!;
        var config = LevelScene.Levels.CurrentLevelSO!.BubblesConfig(0);
        config.BubblesTypesCumRates = [1f, 1f, 1f, 1f];
        config.Units = [troop, chicken];
        config.UnitsCumRates = [0.4f, 0.9f];                       // a draw above 0.9 falls back to the first card
        config.UnitsAmounts = [new(1f, 4f), new(3f, 3f)];         // the chicken's single amount draws its percentage
        config.UnitsBubblesHealths = [new(4f, 14f), new(6f, 16.9f)];
        config.UnitsBubblesSizes = new(0.8f, 1.3f);
        config.LuckBubblesPeriod = 1000;
        // This has to follow the edits to the table, because it is what makes the factory build
        // its samplers from the new rates.
        factory.OnBetweenRounds(0, 1, 0f);
        // The scene is handed over undisposed; the caller owns it and must dispose it.
        return (scene, troop, chicken);
    }

    [Fact]
    public void Troop_draws_follow_card_amount_seats_health_size_end_in_that_order()
    {
        var (scene, troop, chicken) = UnitsOnlyRound();
        using var owned = scene;
        var factory = BubblesFactoryController.Instance!;
        // Seeding waits until the round is running, since opening a level may use random numbers
        // too.
        GameRandom.InitState(31);
        var made = Enumerable.Range(0, 16).Select(_ => factory.CreateBubble()).ToList();

        GameRandom.InitState(31);
        foreach (var bubble in made)
        {
            _ = GameRandom.Value;                                  // the type sampler's pick
            var u = GameRandom.Value;
            var index = u <= 0.4f ? 0 : u <= 0.9f ? 1 : 0;
            Assert.Same(index == 0 ? troop : chicken, bubble.UnitSOValue);
            var (min, max) = index == 0 ? (1, 4) : (3, 3);
            // The amount is drawn even for the chicken, whose range holds only 3, so the replay
            // draws it as well.
            var amount = GameRandom.Range(min, max + 1);
            Assert.Equal(amount, bubble.UnitAmountValue);

            // each troop, before the health is drawn: spawned (its looks start an idle sway: a delay and a
            // duration jitter), a seat jitter (angle, then radius), a turn, then parked (the sway starts again)
            var group = bubble._unitsAnchors[Math.Clamp(amount - 1, 0, bubble._unitsAnchors.Count - 1)].Transform;
            Assert.Equal(amount, bubble.Units.Count);
            // The group's children include the troops just seated, so they are subtracted to leave
            // the number of seats.
            var seats = group.ChildCount - amount;                 // the troops sit in the group after its seats
            for (var i = 0; i < amount; i++)
            {
                _ = (GameRandom.Value, GameRandom.Value);
                var jitter = GameRandom.InsideUnitCircle * 0.06f;
                // Seats are reused in turn when there are more troops than seats: with three
                // seats, the fourth troop takes the first again.
                var seat = group.GetChild(i % seats).LocalPosition;
                var unit = bubble.Units[i].Transform;
                Assert.Same(group, unit.Parent);
                Assert.Equal(seat.X + jitter.X, unit.LocalPosition.X, 4);
                Assert.Equal(seat.Y + jitter.Y, unit.LocalPosition.Y, 4);
                // Integer arguments give whole degrees from -10 to 9.
                Assert.Equal(GameRandom.Range(-10, 10), unit.LocalRotation, 3);
                _ = (GameRandom.Value, GameRandom.Value);
            }

            var (lo, hi) = index == 0 ? (4, 14) : (6, 16);
            var j = (int)((hi - lo) * 0.2f);
            // A varying amount sets its own share of the range: 1 of 1 to 4 gives 0, 2 gives a
            // third and 4 gives 1. A fixed amount would divide by zero, so the share is drawn
            // instead.
            var p = min == max ? GameRandom.Value : (amount - min) / (float)(max - min);
            // The cast truncates after the jitter is added. Two troops of the first card give 10 /
            // 3 + 4 = 7.33, and a jitter of -1 makes 6.33, so 6.
            var health = Math.Max((int)((hi - lo) * p + lo + GameRandom.Range(-j, j + 1)), 1);
            Assert.Equal(health, bubble.StartHealth);
            // The same share sets the size, so larger groups sit in larger bubbles: 0.8 for one
            // troop and 1.3 for four, before jitter.
            var size = MathF.Max(0.8f + p * 0.5f + GameRandom.Range(-0.05f, 0.05f), 0.8f);
            Assert.Equal(size, bubble.StartSizeValue, 1e-5f);
            var (bandLow, bandHigh) = health <= 3 ? (0.10f, 0.15f) : health <= 6 ? (0.15f, 0.20f) : health <= 10 ? (0.20f, 0.25f) : (0.25f, 0.35f);
            Assert.Equal(size + GameRandom.Range(bandLow, bandHigh), bubble.EndSizeValue, 1e-5f);
        }
        // Makes sure the seed reaches both cards and a full group of four, or the checks above
        // could pass without testing those cases.
        Assert.Contains(made, b => b.UnitSOValue == chicken);
        Assert.Contains(made, b => b.UnitSOValue == troop && b.UnitAmountValue == 4);
    }

    [Fact]
    public void Seated_troops_are_shrunk_and_drawn_inside_the_bubble_and_jump_out_with_their_own_looks()
    {
        var (scene, _, _) = UnitsOnlyRound();
        using var owned = scene;
        var bubble = BubblesFactoryController.Instance!.CreateBubble();
        var body = bubble._bubbleRenderer!;
        var label = bubble._healthText!;
        var unit = bubble.Units[0];
        var look = unit.GetComponentInChildren<SpriteRenderer>()!;
        // Sizes are listed by amount starting at one, and an amount beyond the list uses the last
        // entry.
        var size = bubble._unitsSizes[Math.Clamp(bubble.UnitAmountValue - 1, 0, bubble._unitsSizes.Count - 1)];

        Assert.Equal(size * unit.GetComponent<Visual>()!.InBubbleScale, unit.Transform.LocalScale.X, 4);
        Assert.Equal(body.SortingLayerId, look.SortingLayerId);
        // The troop has to be drawn strictly between the bubble's body and its health label, or
        // one would hide the other.
        Assert.InRange(look.SortingOrder, body.SortingOrder + 1, label.SortingOrder - 1);

        bubble.Transform.Position = new System.Numerics.Vector3(0f, 3f, 0f);
        bubble.Hit(1000);
        Assert.Equal(SortingLayers.IndexOf("Units"), look.SortingLayerId);
        // The sorting layer changes within the hit itself, but joining the units in play and
        // regaining full scale are checked after a second for the jump.
        scene.StepSeconds(1f);
        Assert.Contains(unit, LevelScene.Units.Units);
        Assert.Equal(1f, unit.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_seeded_level_repeats_its_bubbles_and_the_sequence_is_pinned()
    {
        // Half of the type draws give collectibles, 0.3 a power-up and 0.2 an obstacle. With no
        // power-up equipped those draws turn into obstacles, so obstacles make up the other half.
        var config = new BubblesConfig
        {
            BubblesTypesCumRates = [0f, 0.5f, 0.8f, 1f],
            CollectiblesCumRates = [0.7f, 1f],
            CollectiblesAmounts = [new(1f, 3f), new(1f, 1f)],
            CollectiblesValues = [new(1f, 2f), new(1f, 1f)],
            CollectiblesBubblesHealths = [new(2f, 6f), new(4f, 9f)],
            LuckBubblesPeriod = 3,
        };
        List<(Bubble.TYPE, int, float)> Run()
        {
            using var scene = new FactoryScene(config);
            scene.Open();
            // The list is filled before the using disposes the scene, and it holds plain values,
            // so the two runs can be compared afterwards.
            return [.. Enumerable.Range(0, 10).Select(_ => scene.Factory.CreateBubble()).Select(b => (b.Type, b.StartHealth, MathF.Round(b.StartSizeValue, 3)))];
        }

        var first = Run();
        Assert.Equal(first, Run());
        // a regression pin: any change to the order or number of draws moves this sequence
        Assert.Equal(
        [
            (Bubble.TYPE.COLLECTIBLES, 3, 0.918f), (Bubble.TYPE.COLLECTIBLES, 2, 0.821f), (Bubble.TYPE.OBSTACLE, 8, 0.627f),
            (Bubble.TYPE.OBSTACLE, 6, 0.603f), (Bubble.TYPE.LUCK, 4, 1.142f), (Bubble.TYPE.OBSTACLE, 6, 0.867f),
            (Bubble.TYPE.COLLECTIBLES, 7, 0.826f), (Bubble.TYPE.OBSTACLE, 5, 1.07f), (Bubble.TYPE.LUCK, 7, 0.846f),
            (Bubble.TYPE.COLLECTIBLES, 3, 0.909f),
        ], first);
    }

    [Fact]
    public void Luck_bubbles_come_on_multiples_of_the_period_and_the_time_gap_holds_them_back_until_a_removal()
    {
        var config = FactoryScene.ObstaclesOnly(new Vector2(1f, 3f), new Vector2(1f, 1f));
        config.LuckBubblesPeriod = 4;                              // round 1: every fifth bubble
        config.LuckBubblesTimePeriod = 10f;
        using var scene = new FactoryScene(config);
        scene.Open();
        scene.Host.StepSeconds(1f);
        // The indices are only labels for the factory's own count, which moves on with each
        // CreateBubble. Each call must therefore start where that count stands; the upper end is
        // excluded.
        List<int> LuckIndices(int from, int to) =>
            [.. Enumerable.Range(from, to - from).Where(_ => scene.Factory.CreateBubble().Type == Bubble.TYPE.LUCK)];

        Assert.Equal([5], LuckIndices(0, 11));                     // index 0 never; 10 is within 10 s of 5
        scene.Host.StepSeconds(10.5f);
        Assert.Equal([15], LuckIndices(11, 16));                   // the refused slot at 10 was not carried over
        scene.Factory.OnBubblesRemoved(3);                         // count back to 13, time test cleared
        // No time has passed since the last luck bubble, so a second one at 15 shows that the
        // removal cleared the time test.
        Assert.Equal([15], LuckIndices(13, 16));
    }

    /// <summary>
    /// The cases sit on both sides of each limit: 3 and 4, 6 and 7, 10 and 11.
    /// </summary>
    [Theory]
    [InlineData(1, 0.10f, 0.15f)]
    [InlineData(3, 0.10f, 0.15f)]
    [InlineData(4, 0.15f, 0.20f)]
    [InlineData(6, 0.15f, 0.20f)]
    [InlineData(7, 0.20f, 0.25f)]
    [InlineData(10, 0.20f, 0.25f)]
    [InlineData(11, 0.25f, 0.35f)]
    [InlineData(40, 0.25f, 0.35f)]
    public void The_end_size_band_follows_the_start_health(int health, float low, float high)
    {
        // Equal ends leave no span and so no jitter: the health is exactly the argument and the
        // start size exactly 1, so the end size minus 1 is the growth alone.
        using var scene = new FactoryScene(FactoryScene.ObstaclesOnly(new Vector2(health, health), new Vector2(1f, 1f)));
        scene.Open();
        for (var i = 0; i < 20; i++)
        {
            var bubble = scene.Factory.CreateBubble();
            Assert.Equal(health, bubble.StartHealth);
            Assert.InRange(bubble.EndSizeValue - 1f, low, high);
        }
    }

    [Fact]
    public void Health_never_drops_below_one_even_when_scaled_to_nothing()
    {
        using var scene = new FactoryScene(FactoryScene.ObstaclesOnly(new Vector2(1f, 9f), new Vector2(0.6f, 1.2f)));
        // At 0.05 even a health of 9 scales to 0.45, so the lower limit of one decides the result.
        new GameObject("Debug").AddComponent<DebugCanvas>().OnSlider2ValueChanged(0.05f);
        scene.Open();
        Assert.All(Enumerable.Range(0, 30), _ => Assert.Equal(1, scene.Factory.CreateBubble().StartHealth));
    }

    [Fact]
    public void Without_an_equipped_power_up_a_power_up_draw_makes_an_obstacle()
    {
        var config = FactoryScene.ObstaclesOnly(new Vector2(1f, 3f), new Vector2(1f, 1f));
        // Sends the draws to the third type, power-ups, whose sampler is empty here.
        config.BubblesTypesCumRates = [0f, 0f, 1f, 1f];
        using var scene = new FactoryScene(config);
        scene.Open();
        Assert.All(Enumerable.Range(0, 10), _ => Assert.Equal(Bubble.TYPE.OBSTACLE, scene.Factory.CreateBubble().Type));
        Assert.Equal(0, scene.Factory._powerUpSampler.TypeCount);
    }

    [Fact]
    public void Rounds_past_the_last_table_keep_drawing_from_it()
    {
        using var scene = new FactoryScene(
            FactoryScene.ObstaclesOnly(new Vector2(2f, 2f), new Vector2(1f, 1f)),
            FactoryScene.ObstaclesOnly(new Vector2(7f, 7f), new Vector2(1f, 1f)));
        // Round 5 lies beyond both tables, so a health of 7 shows that the last one is used and
        // not the first, which would give 2.
        scene.Open(round: 5);
        Assert.Equal(7, scene.Factory.CreateBubble().StartHealth);
    }
}
