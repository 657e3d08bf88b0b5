using System.Numerics;

namespace PopTroop.Engine.Art;

/// <summary>
/// Paints a recipe into RGBA8 pixels, rows from the top. Layers are composited back to front with "over"
/// blending in premultiplied alpha; each shape's coverage comes from its signed distance, so every edge is
/// anti-aliased over about one pixel at any canvas size.
/// </summary>
public static class SpriteRasterizer
{
    /// <summary>Rows painted together; a taller canvas is painted in bands side by side.</summary>
    private const int BandRows = 64;

    public static byte[] Rasterize(SpriteRecipe recipe)
    {
        var w = recipe.Width;
        var h = recipe.Height;
        var canvas = new Vector4[w * h];
        // every pixel goes through the layers in order whichever band it is in, so the picture is the same however
        // the bands are shared out; a large background is no longer one thread's work while the others wait
        Parallel.For(0, (h + BandRows - 1) / BandRows, band =>
        {
            foreach (var layer in recipe.Layers) Paint(canvas, w, h, layer, band * BandRows, Math.Min(h, (band + 1) * BandRows) - 1);
        });
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < canvas.Length; i++)
        {
            var c = canvas[i];
            var a = c.W;
            if (a <= 0f) continue;
            rgba[i * 4] = ToByte(c.X / a);
            rgba[i * 4 + 1] = ToByte(c.Y / a);
            rgba[i * 4 + 2] = ToByte(c.Z / a);
            rgba[i * 4 + 3] = ToByte(a);
        }
        return rgba;
    }

    /// <summary>Paints one layer over the rows <paramref name="rowFrom"/> to <paramref name="rowTo"/>, both included.</summary>
    private static void Paint(Vector4[] canvas, int w, int h, ArtLayer layer, int rowFrom, int rowTo)
    {
        var shape = new ShapeDistance(layer);
        var reach = shape.BoundingRadius + layer.OutlineWidth + 2f;
        var shadow = layer.ShadowColor.A > 0f;
        var shadowReach = shadow ? layer.ShadowOffset.Length() : 0f;
        var cx = w / 2f;
        var cy = h / 2f;
        // canvas y is up from the centre; pixel rows run down from the top
        var x0 = Math.Max(0, (int)MathF.Floor(cx + layer.At.X - reach - shadowReach));
        var x1 = Math.Min(w - 1, (int)MathF.Ceiling(cx + layer.At.X + reach + shadowReach));
        var y0 = Math.Max(rowFrom, (int)MathF.Floor(cy - layer.At.Y - reach - shadowReach));
        var y1 = Math.Min(rowTo, (int)MathF.Ceiling(cy - layer.At.Y + reach + shadowReach));
        var extent = shape.HalfExtent;
        for (var py = y0; py <= y1; py++)
        {
            for (var px = x0; px <= x1; px++)
            {
                var p = new Vector2(px + 0.5f - cx, cy - (py + 0.5f));
                ref var dst = ref canvas[py * w + px];
                if (shadow)
                {
                    var ds = shape.Distance(p - layer.ShadowOffset) - layer.OutlineWidth;
                    var cs = Coverage(ds);
                    if (cs > 0f) Over(ref dst, layer.ShadowColor, cs * layer.Opacity);
                }
                var d = shape.Distance(p);
                if (layer.OutlineWidth > 0f)
                {
                    var co = Coverage(d - layer.OutlineWidth);
                    if (co > 0f) Over(ref dst, layer.OutlineColor, co * layer.Opacity);
                }
                if (layer.Fill.Kind == FillKind.None) continue;
                var cf = Coverage(d);
                if (cf <= 0f) continue;
                Over(ref dst, FillAt(layer.Fill, shape.ToLocal(p), extent), cf * layer.Opacity);
            }
        }
    }

    /// <summary>How much of a one-pixel square the shape covers, from the distance at its centre.</summary>
    internal static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static Color FillAt(ArtFill fill, Vector2 local, Vector2 halfExtent)
    {
        switch (fill.Kind)
        {
            case FillKind.Linear:
            {
                var a = fill.Angle * MathUtil.Deg2Rad;
                // the gradient runs from the top (t = 0) to the bottom (t = 1), turned by the angle
                var axis = new Vector2(MathF.Sin(a), -MathF.Cos(a));
                var span = MathF.Abs(axis.X) * halfExtent.X + MathF.Abs(axis.Y) * halfExtent.Y;
                var t = span <= 0f ? 0f : (Vector2.Dot(local, axis) / span + 1f) / 2f;
                return Color.Lerp(fill.From, fill.To, t);
            }
            case FillKind.Radial:
            {
                var centre = fill.Centre * halfExtent;
                var radius = MathF.Max(halfExtent.X, halfExtent.Y) * 1.1f;
                var t = radius <= 0f ? 0f : (local - centre).Length() / radius;
                return Color.Lerp(fill.From, fill.To, t);
            }
            default:
                return fill.From;
        }
    }

    private static void Over(ref Vector4 dst, Color c, float coverage)
    {
        var a = c.A * coverage;
        if (a <= 0f) return;
        var k = 1f - a;
        dst = new Vector4(c.R * a + dst.X * k, c.G * a + dst.Y * k, c.B * a + dst.Z * k, a + dst.W * k);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
