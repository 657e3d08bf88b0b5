/*
 * Paints small recipes to RGBA bytes and checks chosen pixels, the number of covered pixels or a
 * whole alpha plane, so no reference images are needed. Paint wraps the given layers in a recipe
 * and At picks one pixel out of the resulting bytes. Layer coordinates have their origin at the
 * pivot, here the centre of the canvas, with y pointing up, while rows are counted from the top.
 * That difference decides which rows the clip and gradient tests look at.
 */
using System.Numerics;
using PopTroop.Engine.Art;

namespace PopTroop.Engine.Tests.Art;

public sealed class RasterizerTests
{
    /// <summary>
    /// The pivot of (0.5, 0.5) puts layer position (0, 0) at the centre, near pixel (32, 32) on the
    /// 64 by 64 canvas used here. Moving it would shift the coordinates the tests sample.
    /// </summary>
    private static byte[] Paint(int w, int h, params ArtLayer[] layers) =>
        SpriteRasterizer.Rasterize(new SpriteRecipe("t", w, h, 100f, new Vector2(0.5f, 0.5f), layers, "test"));

    /// <summary>RGBA of a pixel, column x from the left, row y from the top.</summary>
    private static (int R, int G, int B, int A) At(byte[] rgba, int w, int x, int y)
    {
        // Rows are stored one after another, four bytes to a pixel: with w = 64, pixel (32, 10)
        // starts at (10 * 64 + 32) * 4 = 2688.
        var i = (y * w + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>
    /// Tests change this disc through with-expressions, which copy it, so the shared instance keeps
    /// its outline for the others.
    /// </summary>
    private static readonly ArtLayer RedDisc = new()
    {
        Shape = ShapeKind.Circle, Radius = 20, Fill = ArtFill.Solid(new Color(1, 0, 0)),
        OutlineWidth = 4, OutlineColor = new Color(0, 0, 1),
    };

    [Theory]
    [InlineData(32, 32, 255, 0, 0, 255)]   // centre: fill
    [InlineData(32, 10, 0, 0, 255, 255)]   // 22 px above the centre: inside the outline ring (20..24)
    [InlineData(32, 4, 0, 0, 0, 0)]        // 28 px away: nothing
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void Disc_with_outline_has_fill_inside_ink_around_and_nothing_beyond(int x, int y, int r, int g, int b, int a)
    {
        var px = At(Paint(64, 64, RedDisc), 64, x, y);
        Assert.Equal((r, g, b, a), px);
    }

    [Fact]
    public void Edges_are_anti_aliased_over_about_one_pixel()
    {
        var rgba = Paint(64, 64, RedDisc with { OutlineWidth = 0 });
        // walk outward along the row through the centre: alpha falls from opaque to clear within two pixels
        var alphas = Enumerable.Range(32, 32).Select(x => At(rgba, 64, x, 32).A).ToList();
        // Fully clear and fully opaque pixels are left out, so a hard edge would give 0 and a
        // blurred one more than 2.
        var partial = alphas.Count(a => a is > 0 and < 255);
        Assert.InRange(partial, 1, 2);
        // Comparing the row with itself sorted downwards proves that alpha does not rise again
        // anywhere past the edge.
        Assert.Equal(alphas.OrderByDescending(a => a), alphas);
    }

    [Fact]
    public void Linear_gradient_runs_from_the_first_colour_at_the_top_to_the_second_at_the_bottom()
    {
        var box = new ArtLayer { Shape = ShapeKind.RoundBox, Size = new Vector2(64, 64), Fill = new ArtFill(FillKind.Linear, Color.White, Color.Black) };
        var rgba = Paint(64, 64, box);
        Assert.True(At(rgba, 64, 32, 0).R > 245);
        Assert.True(At(rgba, 64, 32, 63).R < 10);
        // Row 32 is about half way down, where white to black gives roughly 128; the range leaves
        // 10 levels either side.
        Assert.InRange(At(rgba, 64, 32, 32).R, 118, 138);
    }

    [Fact]
    public void Clip_keeps_only_the_part_below_the_cut()
    {
        var half = RedDisc with { OutlineWidth = 0, ClipAbove = 0f };
        var rgba = Paint(64, 64, half);
        // Rows 20 and 44 both lie 12 px from the centre, well inside the radius of 20, so only the
        // cut at y = 0 can make them differ.
        Assert.Equal(0, At(rgba, 64, 32, 20).A);
        Assert.Equal(255, At(rgba, 64, 32, 44).A);
    }

    [Fact]
    public void Later_layers_cover_earlier_ones_and_translucent_ones_blend()
    {
        var under = new ArtLayer { Shape = ShapeKind.RoundBox, Size = new Vector2(64, 64), Fill = ArtFill.Solid(new Color(0, 0, 1)) };
        var over = new ArtLayer { Shape = ShapeKind.Circle, Radius = 10, Fill = ArtFill.Solid(new Color(1, 1, 1, 0.5f)) };
        var rgba = Paint(64, 64, under, over);
        var c = At(rgba, 64, 32, 32);
        // Half-transparent white over blue gives red 0.5 * 255 = 127.5, and the range accepts
        // either rounding. Blue is full in both layers and the backdrop is opaque, so those two
        // stay at 255.
        Assert.InRange(c.R, 126, 129);
        Assert.Equal(255, c.B);
        Assert.Equal(255, c.A);
    }

    [Fact]
    public void Mirrored_layer_is_the_reflection_about_the_centre_line()
    {
        var ear = new ArtLayer { Shape = ShapeKind.Polygon, At = new Vector2(12, 0), Points = [new(0, 10), new(14, 4), new(2, -12)], Fill = ArtFill.Solid(Color.Green) };
        var one = Paint(64, 64, ear);
        var other = Paint(64, 64, ear.Mirrored());
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                Assert.Equal(At(one, 64, x, y).A, At(other, 64, 63 - x, y).A);
        // Two blank pictures would also mirror each other, so this makes sure that the ear was
        // painted; its triangle covers about 148 px.
        Assert.True(one.Where((_, i) => i % 4 == 3).Count(a => a == 255) > 50);
    }

    [Theory]
    [InlineData(ShapeKind.Ellipse)]
    [InlineData(ShapeKind.Capsule)]
    [InlineData(ShapeKind.Star)]
    [InlineData(ShapeKind.Ring)]
    [InlineData(ShapeKind.Arc)]
    public void Every_shape_covers_its_own_area_and_stays_inside_its_bounds(ShapeKind kind)
    {
        var layer = kind switch
        {
            ShapeKind.Ellipse => new ArtLayer { Shape = kind, Size = new Vector2(40, 20) },
            ShapeKind.Capsule => new ArtLayer { Shape = kind, Points = [new(-12, 0), new(12, 0)], Radius = 6 },
            ShapeKind.Star => new ArtLayer { Shape = kind, Radius = 20, Inner = 9, StarPoints = 5 },
            ShapeKind.Ring => new ArtLayer { Shape = kind, Radius = 16, Inner = 4 },
            _ => new ArtLayer { Shape = kind, Radius = 16, Inner = 4, FromDegrees = 0, ToDegrees = 180 },
        };
        var rgba = Paint(64, 64, layer with { Fill = ArtFill.Solid(Color.White) });
        var covered = Enumerable.Range(0, 64 * 64).Count(i => rgba[i * 4 + 3] > 128);
        // Areas come from plain geometry. Ring and arc spread Inner = 4 evenly about radius 16,
        // hence 18 and 14, and the arc adds two round half caps of radius 2, together pi * 4. The
        // star's 0 is not compared, as it has a fixed range below.
        var expected = kind switch
        {
            ShapeKind.Ellipse => MathF.PI * 20 * 10,
            ShapeKind.Capsule => 24 * 12 + MathF.PI * 36,
            ShapeKind.Star => 0f,
            ShapeKind.Ring => MathF.PI * (18 * 18 - 14 * 14),
            _ => MathF.PI * (18 * 18 - 14 * 14) / 2f + MathF.PI * 4,
        };
        if (kind == ShapeKind.Star) Assert.InRange(covered, 500, 900);
        else Assert.InRange(covered, expected * 0.93f, expected * 1.07f);
        // nothing outside the shape's reach
        Assert.Equal(0, At(rgba, 64, 0, 0).A);
        Assert.Equal(0, At(rgba, 64, 63, 63).A);
    }
}
