/*
 * Checks how RawImage.Piece cuts a window of texture coordinates into runs within 0 to 1, each
 * call's Done feeding the next until an empty piece ends the loop.
 */
using PopTroop.Engine.UI;

namespace PopTroop.Engine.Tests.UI;

public class RawImageTests
{
    [Theory]
    [InlineData(0f, 1f, new[] { 0f, 1f })]
    [InlineData(0.25f, 1f, new[] { 0.25f, 1f, 0f, 0.25f })]
    [InlineData(-0.5f, 2f, new[] { 0.5f, 1f, 0f, 1f, 0f, 0.5f })]
    [InlineData(3.75f, 0.5f, new[] { 0.75f, 1f, 0f, 0.25f })]
    public void A_uv_window_splits_at_the_texture_edges_into_pieces_of_one_texture(float start, float size, float[] bounds)
    {
        // A start of -0.5 with size 2 gives 0.5 to 1, 0 to 1 and 0 to 0.5.
        var pieces = new List<float>();
        for (var p = RawImage.Piece(start, size, 0f); p.To > p.From; p = RawImage.Piece(start, size, p.Done))
        {
            pieces.Add(p.From);
            pieces.Add(p.To);
        }
        Assert.Equal(bounds.Length, pieces.Count);
        for (var i = 0; i < bounds.Length; i++) Assert.Equal(bounds[i], pieces[i], 0.0001f);
    }
}
