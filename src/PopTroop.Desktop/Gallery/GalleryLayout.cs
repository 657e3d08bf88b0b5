using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Desktop.Gallery;

/// <summary>Where the gallery puts things, in world units of the default view (9 x 16 units around the origin).</summary>
internal static class GalleryLayout
{
    public const int Columns = 12;
    public const float Cell = 0.72f;
    public const float GridTop = 6.9f;

    public static int Rows(int count) => (count + Columns - 1) / Columns;

    /// <summary>The centre of cell <paramref name="index"/>, rows from the top.</summary>
    public static Vector2 CellCentre(int index) =>
        new(-Columns * Cell / 2f + Cell * (index % Columns + 0.5f), GridTop - Cell * (index / Columns + 0.5f));

    /// <summary>The cell's rectangle in view pixels (top-left origin), for checking a screenshot.</summary>
    public static Rect CellInView(int index, in ViewProjection view)
    {
        var c = CellCentre(index);
        var tl = view.WorldToView(c + new Vector2(-Cell / 2f, Cell / 2f));
        var size = Cell * view.PixelsPerUnit;
        return new Rect(tl.X, tl.Y, size, size);
    }

    public static float GridBottom(int count) => GridTop - Cell * Rows(count);
}
