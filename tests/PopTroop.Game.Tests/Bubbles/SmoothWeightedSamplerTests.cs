/*
 * Pins down how the smooth weighted sampler turns a cumulative table into base probabilities,
 * weighs items against what the recent window holds, and picks from those weights. Most tests
 * build a sampler through one helper, which also calls Init, then record or pick items and read
 * back weights or window counts. Tests that pick at random seed the shared GameRandom first, so
 * their sequences repeat. Float results are compared through a small tolerance comparer.
 */
using PopTroop.Engine;

namespace PopTroop.Game.Tests.Bubbles;

public sealed class SmoothWeightedSamplerTests
{
    /// <summary>
    /// Items are the indices of the cumulative values, so item i is also slot i in the weights,
    /// counts and probabilities.
    /// </summary>
    private static SmoothWeightedSamplerCDF<int> Sampler(float[] cumulative, int window = 20, float epsilon = 0.01f, float runPenalty = 0.5f)
    {
        var sampler = new SmoothWeightedSamplerCDF<int>
        {
            ItemsCDF = cumulative.Select((c, i) => new ItemCumulative<int>(i, c)).ToArray(),
            WindowSize = window,
            Epsilon = epsilon,
            RunPenalty = runPenalty,
        };
        sampler.Init();
        return sampler;
    }

    private static float[] Weights(SmoothWeightedSamplerCDF<int> sampler)
    {
        var weights = new float[sampler.TypeCount];
        sampler.ComputeWeights(weights);
        return weights;
    }

    /// <summary>
    /// The expected values follow max(0, probability x window - 1 - count) + epsilon, and the last
    /// item's weight is then divided by 1 + runPenalty x run. Empty history gives 0.7 x 20 - 1 +
    /// 0.01 = 13.01 and 0.3 x 20 - 1 + 0.01 = 5.01. One record of item 0 gives 12.01 / 1.5 =
    /// 8.0067, and a second gives 11.01 / 2 = 5.505.
    /// </summary>
    [Fact]
    public void Weights_follow_the_quota_and_the_run_damping_of_the_last_item()
    {
        var sampler = Sampler([0.7f, 1f]);
        Assert.Equal([13.01f, 5.01f], Weights(sampler), new Tolerance(0.0001f));

        sampler.Record(0);
        Assert.Equal([8.0067f, 5.01f], Weights(sampler), new Tolerance(0.0001f));

        sampler.Record(0);
        Assert.Equal([5.505f, 5.01f], Weights(sampler), new Tolerance(0.0001f));

        // a run broken by the other item moves the damping to that item
        sampler.Record(1);
        Assert.Equal([11.01f, 4.01f / 1.5f], Weights(sampler), new Tolerance(0.0001f));
    }

    [Fact]
    public void An_item_whose_quota_is_one_or_less_weighs_only_the_floor()
    {
        var sampler = Sampler([0.96f, 1f]);
        // The quota is 0.04 x 20 = 0.8, and less 1 it falls below zero, so only epsilon is left.
        Assert.Equal(0.01f, Weights(sampler)[1], 5);
        for (var i = 0; i < 18; i++) sampler.Record(0);
        // item 0 has q - 1 = 18.2 - 1 occurrences or more only after 18 records: then it too weighs about the floor
        Assert.True(Weights(sampler)[0] < 0.25f);
    }

    /// <summary>
    /// Both a null and an empty table count as unconfigured; the last row shows that a dip in the
    /// middle is caught even when the table ends at 1.
    /// </summary>
    public static TheoryData<float[]?, string> BadTables => new()
    {
        { null, "No items configured." },
        { [], "No items configured." },
        { [0.5f, 0.4f], "Cumulative weights must be non-decreasing." },
        { [0.2f, 0.9f, 0.5f, 1f], "Cumulative weights must be non-decreasing." },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void Init_refuses_an_empty_or_decreasing_table(float[]? cumulative, string message)
    {
        var sampler = new SmoothWeightedSamplerCDF<int>
        {
            ItemsCDF = cumulative?.Select((c, i) => new ItemCumulative<int>(i, c)).ToArray(),
        };
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(sampler.Init).Message);
        // an uninitialised sampler checks its table on first use
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => sampler.PickAndRecord()).Message);
    }

    [Fact]
    public void A_failed_init_keeps_the_previous_table_and_history()
    {
        var sampler = Sampler([0.7f, 1f]);
        sampler.Record(0);
        // Taken after a record, so the comparison below covers the history as well as the table.
        var before = Weights(sampler);

        sampler.ItemsCDF = [new(0, 0.6f), new(1, 0.3f)];
        Assert.Throws<InvalidOperationException>(sampler.Init);

        Assert.Equal(before, Weights(sampler));
        Assert.Equal([0.7f, 0.3f], sampler.BaseProbabilities!, new Tolerance(0.000001f));
    }

    /// <summary>
    /// Cumulative values are clamped to 0..1 before the steps are taken: 0.5, 1.5, 2 becomes 0.5,
    /// 1, 1 and so 0.5, 0.5, 0. A table ending at 0.5 gives its missing 0.5 to the last item, hence
    /// 0.2 and 0.8. The drop of 0.0000005 in the fifth row is tolerated as rounding and counts as a
    /// step of zero.
    /// </summary>
    public static TheoryData<float[], float[]> Probabilities => new()
    {
        { [0.7f, 1f], [0.7f, 0.3f] },
        { [0.2f, 0.5f], [0.2f, 0.8f] },
        { [0.5f, 1.5f, 2f], [0.5f, 0.5f, 0f] },
        { [-0.3f, 0.5f, 1f], [0f, 0.5f, 0.5f] },
        { [0.5f, 0.4999995f], [0.5f, 0.5f] },
        { [0.25f, 0.5f, 0.75f, 1f], [0.25f, 0.25f, 0.25f, 0.25f] },
    };

    [Theory]
    [MemberData(nameof(Probabilities))]
    public void Base_probabilities_are_clamped_steps_with_the_uncovered_rest_on_the_last_item(float[] cumulative, float[] expected)
    {
        Assert.Equal(expected, Sampler(cumulative).BaseProbabilities!, new Tolerance(0.00001f));
    }

    [Fact]
    public void An_item_with_no_probability_is_never_picked()
    {
        GameRandom.InitState(7);
        var sampler = Sampler([0.5f, 1.5f, 2f]);
        // Epsilon is not added for a zero probability; with that floor the item could still be
        // drawn now and then.
        Assert.Equal(0f, Weights(sampler)[2]);
        var picks = Enumerable.Range(0, 500).Select(_ => sampler.PickAndRecord()).ToList();
        Assert.DoesNotContain(2, picks);
        Assert.Contains(0, picks);
        Assert.Contains(1, picks);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 2)]
    [InlineData(0, 3)]
    public void Without_a_window_every_pick_is_a_plain_draw_on_the_base_probabilities(int window, int seed)
    {
        var sampler = Sampler([0.1f, 0.4f, 1f], window);
        Assert.Equal(0f, sampler.ComputeWeights(new float[3]));
        GameRandom.InitState(seed);
        for (var i = 0; i < 50; i++)
        {
            // The test draws the number itself, then puts the state back so that the sampler draws
            // the same one. This also ties the sampler to using the next random value directly.
            var state = GameRandom.State;
            var u = GameRandom.Value;
            var expected = u <= 0.1f ? 0 : u <= 0.4f ? 1 : 2;
            GameRandom.State = state;
            Assert.Equal(expected, sampler.PickAndRecord());
        }
    }

    [Fact]
    public void A_single_item_is_always_picked()
    {
        GameRandom.InitState(3);
        // The table stops at 0.4, but the uncovered 0.6 falls to the last item, which here is the
        // only one. Twenty picks overrun the window of 4, so the item must stay pickable after its
        // quota is used up.
        var sampler = new SmoothWeightedSamplerCDF<string> { ItemsCDF = [new("only", 0.4f)], WindowSize = 4 };
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal("only", sampler.PickAndRecord()));
    }

    [Fact]
    public void Init_again_restores_the_empty_history_weights()
    {
        GameRandom.InitState(11);
        var sampler = Sampler([0.7f, 1f]);
        var fresh = Weights(sampler);
        for (var i = 0; i < 7; i++) sampler.PickAndRecord();
        // Guards the test itself: without changed weights, the equality after Init would prove
        // nothing.
        Assert.NotEqual(fresh, Weights(sampler));

        sampler.Init();

        Assert.Equal(fresh, Weights(sampler));
        Assert.Equal([0, 0], sampler.WindowCounts);
    }

    [Fact]
    public void The_counts_always_describe_the_last_window_of_picks()
    {
        GameRandom.InitState(5);
        var sampler = Sampler([0.3f, 0.6f, 1f], window: 6);
        var picks = new List<int>();
        for (var i = 0; i < 40; i++)
        {
            picks.Add(sampler.PickAndRecord());
            // For the first five picks this holds fewer than 6 entries, so the filling window is
            // checked as well as the sliding one.
            var last = picks.TakeLast(6).ToList();
            Assert.Equal([last.Count(p => p == 0), last.Count(p => p == 1), last.Count(p => p == 2)], sampler.WindowCounts);
        }
    }

    [Fact]
    public void Short_stretches_vary_much_less_than_plain_draws()
    {
        GameRandom.InitState(42);
        var sampler = Sampler([0.7f, 1f]);
        var picks = Enumerable.Range(0, 2000).Select(_ => sampler.PickAndRecord()).ToList();
        // the quota's "+1" and the run damping lean a little towards the rarer item
        Assert.InRange(picks.Count(p => p == 0) / 2000f, 0.6f, 0.72f);
        // Counts item 0 in each of the 1981 overlapping stretches of 20 picks, the same length as
        // the sampler's window.
        var counts = Enumerable.Range(0, picks.Count - 19).Select(s => picks.Skip(s).Take(20).Count(p => p == 0)).ToList();
        var mean = counts.Average();
        var deviation = Math.Sqrt(counts.Average(c => (c - mean) * (c - mean)));
        // plain draws at 70 % would spread 20-pick counts by about 2.05
        Assert.True(deviation < 1.2, $"stretches of 20 spread by {deviation:0.00}");
    }

    /// <summary>
    /// Compares floats one by one within an absolute distance, bounds included.
    /// </summary>
    private sealed class Tolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values that compare equal must share a hash code, and closeness cannot be hashed, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
