using System.Numerics;

namespace PopTroop.Engine.UI;

/// <summary>
/// A texture drawn through a window of its UV space: <see cref="UvRect"/> (0..1 of the texture, y up) picks the
/// part shown, and the texture repeats outside 0..1, so moving the window's position scrolls a pattern without end.
/// </summary>
public sealed class RawImage : Graphic
{
    public Sprite? Texture { get; set; }

    /// <summary>Position and size in UV units; a size of 1 shows the texture once across the rectangle.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    internal override void Draw(UiDrawContext context, Rect rect)
    {
        var color = Fade(EffectiveColor, context.Alpha);
        if (color.A <= 0f) return;
        if (Texture is null)
        {
            context.Backend.DrawRectangle(rect, color);
            return;
        }
        var pixelsPerUv = new Vector2(rect.Width / UvRect.Width, rect.Height / UvRect.Height);
        // UV y grows upwards while the backend's rows grow downwards: rows are laid from the bottom edge up
        var x = rect.X;
        for (var u = Piece(UvRect.X, UvRect.Width, 0f); u.To > u.From; u = Piece(UvRect.X, UvRect.Width, u.Done))
        {
            var width = (u.To - u.From) * pixelsPerUv.X;
            var y = rect.YMax;
            for (var v = Piece(UvRect.Y, UvRect.Height, 0f); v.To > v.From; v = Piece(UvRect.Y, UvRect.Height, v.Done))
            {
                var height = (v.To - v.From) * pixelsPerUv.Y;
                var source = new Rect(u.From * Texture.Width, (1f - v.To) * Texture.Height, (u.To - u.From) * Texture.Width, (v.To - v.From) * Texture.Height);
                context.Backend.DrawSprite(Texture, source, new Rect(x, y - height, width, height), Vector2.Zero, 0f, color, Color.Clear);
                y -= height;
            }
            x += width;
        }
    }

    /// <summary>
    /// The next piece, within one texture (0..1 bounds), of the window [start, start + size] once
    /// <paramref name="done"/> of it is laid; an empty piece when the window is covered.
    /// </summary>
    internal static (float From, float To, float Done) Piece(float start, float size, float done)
    {
        var left = size - done;
        if (left <= 1e-5f) return (0f, 0f, size);
        var at = start + done;
        var from = at - MathF.Floor(at);
        var piece = Math.Min(left, 1f - from);
        return (from, from + piece, done + piece);
    }
}
