using System.Numerics;

namespace PopTroop.Engine.UI;

/// <summary>Conversions between view pixels (origin bottom left, y up) and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The rectangle's bounds in view pixels, origin bottom left. False when it is in no canvas, or in a world
    /// canvas without a projection.
    /// </summary>
    public static bool TryGetScreenRect(RectTransform rect, out Rect screen)
    {
        screen = default;
        var canvas = rect.GameObject.GetComponentInParent<Canvas>();
        if (canvas is null) return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            if (canvas.ToScreen(c) is not { } p) return false;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        screen = Rect.FromMinMax(min, max);
        return true;
    }

    /// <summary>Whether a view pixel falls inside the rectangle as drawn.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        TryGetScreenRect(rect, out var r) && r.Contains(screenPoint);

    /// <summary>A view pixel in the rectangle's own space (pivot at the origin, canvas units).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        var canvas = rect.GameObject.GetComponentInParent<Canvas>();
        if (canvas is null) return false;
        if (canvas.InScreenSpace)
        {
            local = rect.InverseTransformPoint(screenPoint.WithZ(0)).XY();
            return true;
        }
        // a world canvas maps back through its drawn bounds; rotation is not undone
        if (!TryGetScreenRect(rect, out var screen) || screen.Width <= 0f || screen.Height <= 0f) return false;
        var r = rect.Rect;
        local = r.Min + (screenPoint - screen.Min) / screen.Size * r.Size;
        return true;
    }

    /// <summary>A rectangle in view pixels (origin bottom left) as the draw backend takes it (origin top left).</summary>
    public static Rect ToBackend(Rect screen) => new(screen.X, Screen.Height - screen.YMax, screen.Width, screen.Height);
}
