/*
 * Pins down the easing curves and the reading of their names. Evaluate is checked against fixed
 * points, at both ends of the range, outside it, and with the optional third argument, which Back
 * reads as overshoot and Flash as a number of swings. Parse and TryParse are checked with every
 * name of the enum and with near misses that must be refused.
 */
namespace PopTroop.Engine.Tests.Tweening;

/// <summary>
/// The four OutBounce points in the first table fall one in each of the curve's four arcs, so a
/// wrong constant in one arc is caught. InBounce mirrors it: 1 - 0.765625 = 0.234375 at the middle.
/// </summary>
public sealed class EaseTests
{
    // values worked out by hand from the textbook formulas, default Back overshoot 1.70158
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86602540f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.06698730f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.01196944f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.47265625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]
    [InlineData(Ease.OutBounce, 0.95f, 0.98453125f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.Flash, 0.25f, 0.5f)]
    [InlineData(Ease.Flash, 0.5f, 1f)]
    [InlineData(Ease.Flash, 0.75f, 0.5f)]
    public void Ease_matches_the_standard_formula(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 5);

    /// <summary>
    /// Three swings go up, down and up, so Flash ends at 1 like the others. The start must be
    /// exactly 0, while the end may be off by rounding. The message names the ease, as the loop
    /// would otherwise hide which one failed.
    /// </summary>
    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one_for_an_odd_number_of_swings()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.True(EaseFunctions.Evaluate(ease, 0f, 3f) == 0f, $"{ease} at 0");
            Assert.True(MathF.Abs(EaseFunctions.Evaluate(ease, 1f, 3f) - 1f) < 1e-5f, $"{ease} at 1");
        }
    }

    /// <summary>
    /// Each swing takes 1 / swings of the time and the value runs straight between 0 and 1. With
    /// four swings, t = 0.125 is half of the first one, giving 0.5, and the fourth ends back at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 1f, 0.5f)]
    [InlineData(2f, 0.5f, 0f, 1f)]
    [InlineData(4f, 0.125f, 0f, 0.5f)]
    public void Flash_reads_the_overshoot_as_swings_and_an_even_count_ends_at_the_start(float swings, float t, float atEnd, float atT)
    {
        Assert.Equal(atEnd, EaseFunctions.Evaluate(Ease.Flash, 1f, swings), 5);
        Assert.Equal(atT, EaseFunctions.Evaluate(Ease.Flash, t, swings), 5);
    }

    [Fact]
    public void Back_overshoot_changes_how_far_it_goes_past_the_end()
    {
        // At t = 0.6 an overshoot of 1 gives 1 - 0.128 + 0.16 = 1.032 and one of 3 gives 1.224.
        var mild = EaseFunctions.Evaluate(Ease.OutBack, 0.6f, 1f);
        var strong = EaseFunctions.Evaluate(Ease.OutBack, 0.6f, 3f);
        Assert.True(strong > mild && mild > 1f, $"{mild} {strong}");
        // no overshoot leaves a plain cubic
        Assert.Equal(EaseFunctions.Evaluate(Ease.OutCubic, 0.6f), EaseFunctions.Evaluate(Ease.OutBack, 0.6f, 0f), 5);
    }

    [Fact]
    public void Progress_outside_the_unit_range_is_clamped()
    {
        // Unclamped, the two formulas would give -1.25 and 2.25.
        Assert.Equal(0f, EaseFunctions.Evaluate(Ease.OutQuad, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.InQuad, 1.5f));
    }

    [Fact]
    public void Every_ease_parses_from_its_name()
    {
        foreach (var ease in Enum.GetValues<Ease>())
            Assert.Equal(ease, EaseFunctions.Parse(ease.ToString()));
    }

    /// <summary>
    /// Names must match exactly, including case. Plain Enum.TryParse would accept the number, the
    /// comma list and the leading space, so a parser resting on it alone fails here.
    /// </summary>
    [Theory]
    [InlineData("OutBak")]
    [InlineData("outback")]
    [InlineData("3")]
    [InlineData("")]
    [InlineData("OutBack,Linear")]
    [InlineData(" OutBack")]
    public void An_unknown_ease_name_fails_clearly(string name)
    {
        Assert.False(EaseFunctions.TryParse(name, out _));
        var e = Assert.Throws<FormatException>(() => EaseFunctions.Parse(name));
        // The quotes make an empty name or a stray space visible, and the message also lists a
        // valid name.
        Assert.Contains($"'{name}'", e.Message);
        Assert.Contains("OutBack", e.Message);
    }
}
