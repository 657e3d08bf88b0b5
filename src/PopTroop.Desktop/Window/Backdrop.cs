using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.Art;

namespace PopTroop.Desktop.Window;

/// <summary>
/// The game's background picture, laid in the world behind everything at its own size, centred on the origin, so
/// the camera's framings move, zoom and turn it with the rest of the world. Past its edges the picture's border
/// pixels run on, so a view that is zoomed out, turned or shaken never shows a gap.
/// </summary>
internal static class Backdrop
{
    public const string SpriteName = "background_game";

    // the border is sampled this far inside the picture, clear of any softened edge
    private const float BorderInset = 1.5f;

    public static void Draw(IDrawBackend backend, in ViewProjection view)
    {
        if (!SpriteLibrary.TryGet(SpriteName, out var sky)) return;
        var half = new Vector2(sky.Width, sky.Height) / sky.PixelsPerUnit * 0.5f;
        var topLeft = view.WorldToView(new Vector2(-half.X, half.Y));
        var bottomRight = view.WorldToView(new Vector2(half.X, -half.Y));
        // what any turn of the view can show, in unturned view pixels
        var centre = new Vector2(view.ViewWidth * 0.5f, view.ViewHeight * 0.5f);
        var reach = view.HalfDiagonal + 2f;
        float[] xs = [MathF.Min(topLeft.X, centre.X - reach), topLeft.X, bottomRight.X, MathF.Max(bottomRight.X, centre.X + reach)];
        float[] ys = [MathF.Min(topLeft.Y, centre.Y - reach), topLeft.Y, bottomRight.Y, MathF.Max(bottomRight.Y, centre.Y + reach)];
        // a 3 x 3 grid: the picture in the middle, its border columns, rows and corners stretched round it
        float[] us = [BorderInset, 0f, sky.Width - BorderInset];
        float[] vs = [BorderInset, 0f, sky.Height - BorderInset];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var w = xs[col + 1] - xs[col];
                var h = ys[row + 1] - ys[row];
                if (w <= 0f || h <= 0f) continue;
                var source = new Rect(us[col], vs[row], col == 1 ? sky.Width : 0f, row == 1 ? sky.Height : 0f);
                backend.DrawSprite(sky, source, new Rect(xs[col], ys[row], w, h), Vector2.Zero, 0f, Color.White, Color.Clear);
            }
        }
    }
}
