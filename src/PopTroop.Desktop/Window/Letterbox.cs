using System.Numerics;

namespace PopTroop.Desktop.Window;

/// <summary>
/// Fits the portrait 9:16 view into a window of any size: the largest 9:16 rectangle, centred, with black bars
/// on the two other sides. The view is rendered at the rectangle's own pixel size so it stays sharp.
/// </summary>
internal readonly record struct Letterbox(float X, float Y, int Width, int Height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        int viewW, viewH;
        if (w * AspectHeight > h * AspectWidth)
        {
            viewH = h;
            viewW = Math.Max(1, (int)MathF.Round(h * AspectWidth / (float)AspectHeight));
        }
        else
        {
            viewW = w;
            viewH = Math.Max(1, (int)MathF.Round(w * AspectHeight / (float)AspectWidth));
        }
        return new Letterbox((w - viewW) / 2f, (h - viewH) / 2f, viewW, viewH);
    }

    /// <summary>A window pixel (top-left origin) as a view pixel with the origin at the bottom left, y up.</summary>
    public Vector2 WindowToInput(Vector2 window) => new(window.X - X, Height - (window.Y - Y));
}
