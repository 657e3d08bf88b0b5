/*
 * Checks Curve.Evaluate against values worked out by hand, covering points between keys, on a key
 * and outside the key range, then key sorting and the empty curve.
 */
using PopTroop.Game.Content;

namespace PopTroop.Game.Tests.Content;

public class CurveTests
{
    /// <summary>
    /// Turns rows of four numbers into keyframes; a shorter row throws.
    /// </summary>
    private static Curve Curve(params float[][] keys) =>
        new([.. keys.Select(k => new Keyframe(k[0], k[1], k[2], k[3]))]);

    /// <summary>
    /// The values follow a cubic Hermite curve. For the overshoot at 0.75, the end value 1 has
    /// weight 3t² - 2t³ = 0.84375, and the out tangent 4 has weight t(1 - t)² = 0.046875 and adds
    /// 0.1875, together 1.03125.
    /// </summary>
    public static TheoryData<string, float[][], float, float> Cases => new()
    {
        // name, keys [time, value, in, out], input, hand-computed value
        { "flat segment", [[0, 5, 0, 0], [1, 5, 0, 0]], 0.5f, 5f },
        { "linear tangents give a straight line", [[0, 0, 2, 2], [1, 2, 2, 2]], 0.25f, 0.5f },
        { "tangents are scaled by the segment length", [[0, 0, 1, 1], [2, 2, 1, 1]], 1f, 1f },
        { "flat tangents ease in and out", [[0, 0, 0, 0], [1, 1, 0, 0]], 0.25f, 0.15625f },
        { "steep out tangent overshoots the last value", [[0, 0, 0, 4], [1, 1, 0, 0]], 0.75f, 1.03125f },
        { "steep out tangent, early point", [[0, 0, 0, 4], [1, 1, 0, 0]], 0.25f, 0.71875f },
        { "middle segment of three keys", [[0, 0, 0, 0], [1, 10, 0, 0], [2, 0, 0, 0]], 1.5f, 5f },
        { "exactly on a key", [[0, 3, 0, 0], [0.5f, 7, 1, 1], [1, 2, 0, 0]], 0.5f, 7f },
        { "before the first key holds its value", [[0.2f, 4, 9, 9], [1, 8, 0, 0]], -3f, 4f },
        { "after the last key holds its value", [[0, 4, 0, 0], [0.9f, 8, 9, 9]], 0.95f, 8f },
        { "a single key is constant", [[0.5f, 6, 3, 3]], 0.1f, 6f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates_hand_computed_values(string name, float[][] keys, float input, float expected)
    {
        // The tolerance absorbs float rounding.
        Assert.True(Math.Abs(Curve(keys).Evaluate(input) - expected) < 1e-4f, $"{name}: {Curve(keys).Evaluate(input)} != {expected}");
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted_and_an_empty_curve_is_zero()
    {
        // The later key is given first; halfway between 0 and 10 with flat tangents is 5.
        Curve shuffled = Curve([1, 10, 0, 0], [0, 0, 0, 0]);
        Assert.Equal(5f, shuffled.Evaluate(0.5f), 4);
        Assert.Equal(0f, new Curve().Evaluate(0.3f));
    }
}
