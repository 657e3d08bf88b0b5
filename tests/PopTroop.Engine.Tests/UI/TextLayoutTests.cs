/*
 * Checks how TextLayout splits text into lines, sums up the block and picks a font size. Text is
 * measured by simple functions passed in as delegates, so the expected widths can be worked out by
 * hand and no font is needed.
 */
using System.Numerics;
using PopTroop.Engine.UI;

namespace PopTroop.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    // ten units per character, whatever the size
    private static Vector2 Mono(string s, float size) => new(s.Length * 10f, size);

    /// <summary>
    /// At ten units a character "alpha beta" is exactly 100 wide and still fits 100. Spaces at a
    /// break are dropped, a blank line is kept, and empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("alpha beta gamma", 100f, new[] { "alpha beta", "gamma" })]
    [InlineData("alpha beta gamma", 60f, new[] { "alpha", "beta", "gamma" })]
    [InlineData("abcdefghijkl", 50f, new[] { "abcde", "fghij", "kl" })]
    [InlineData("one\n\ntwo", 500f, new[] { "one", "", "two" })]
    [InlineData("spaced    out", 60f, new[] { "spaced", "out" })]
    [InlineData("", 50f, new[] { "" })]
    public void Wrapping_breaks_at_spaces_then_inside_long_words(string text, float width, string[] expected)
    {
        var block = TextLayout.Build(text, 20f, width, wrap: true, 1f, Mono);
        Assert.Equal(expected, block.Lines.Select(l => l.Text).ToArray());
        Assert.All(block.Lines, l => Assert.True(l.Width <= width));
    }

    [Fact]
    public void Without_wrapping_only_line_breaks_split()
    {
        // The width of 10 is ignored: 11 characters make 110. The height is 2 lines * 20 * 1.5 =
        // 60, and Start counts in the source text, past 11 characters and the line break.
        var block = TextLayout.Build("a long line\nb", 20f, 10f, wrap: false, 1.5f, Mono);
        Assert.Equal(["a long line", "b"], block.Lines.Select(l => l.Text).ToArray());
        Assert.Equal(110f, block.Width);
        Assert.Equal(60f, block.Height);
        Assert.Equal(12, block.Lines[1].Start);
    }

    /// <summary>
    /// Ten characters are 5 * size wide. A box of 200 x 100 allows 40, a height of 30 limits the
    /// size to 30, and when nothing fits the minimum of 12 is returned.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 40f)]
    [InlineData(200f, 30f, 30f)]
    [InlineData(10f, 10f, 12f)]
    public void Best_fit_takes_the_largest_size_whose_block_fits(float boxWidth, float boxHeight, float expected)
    {
        // width grows with the size: half the size per character
        static Vector2 Proportional(string s, float size) => new(s.Length * size * 0.5f, size);
        var size = TextLayout.FitSize("ten chars!", new Vector2(boxWidth, boxHeight), 12f, 40f, wrap: false, 1f, Proportional);
        Assert.Equal(expected, size);
    }
}
