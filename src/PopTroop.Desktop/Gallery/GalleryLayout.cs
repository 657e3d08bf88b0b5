using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Desktop.Gallery;

/// <summary>
/// Where the gallery puts things, in world units of the default view (9 x 16 units around the origin). The grid
/// keeps its width and at most <see cref="GridHeight"/> of height, leaving room for the texts and effects below:
/// the more sprites there are, the more columns and the smaller the cells.
/// </summary>
internal static class GalleryLayout
{
    public const float GridTop = 6.9f;

    private const int MinColumns = 9;
    private const float GridWidth = 8.64f;
    private const float GridHeight = 11.6f;

    /// <summary>Columns of the grid for <paramref name="count"/> sprites.</summary>
    public static int Columns(int count)
    {
        var columns = MinColumns;
        while (Rows(count, columns) * GridWidth / columns > GridHeight) columns++;
        return columns;
    }

    /// <summary>The side of one square cell.</summary>
    public static float Cell(int count) => GridWidth / Columns(count);

    private static int Rows(int count, int columns) => (count + columns - 1) / columns;

    /// <summary>The centre of cell <paramref name="index"/> of <paramref name="count"/>, rows from the top.</summary>
    public static Vector2 CellCentre(int index, int count)
    {
        var columns = Columns(count);
        var cell = Cell(count);
        return new(-GridWidth / 2f + cell * (index % columns + 0.5f), GridTop - cell * (index / columns + 0.5f));
    }

    /// <summary>The cell's rectangle in view pixels (top-left origin), for checking a screenshot.</summary>
    public static Rect CellInView(int index, int count, in ViewProjection view)
    {
        var c = CellCentre(index, count);
        var cell = Cell(count);
        var tl = view.WorldToView(c + new Vector2(-cell / 2f, cell / 2f));
        var size = cell * view.PixelsPerUnit;
        return new Rect(tl.X, tl.Y, size, size);
    }

    public static float GridBottom(int count) => GridTop - Cell(count) * Rows(count, Columns(count));
}
