using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// Draws gizmo lines and shapes given in world units through the overlay backend, in view pixels. The flat view
/// looks along the forward axis, so the forward line is drawn slanted, half length at 45 degrees, the usual way of
/// showing depth on paper.
/// </summary>
public sealed class GizmoCanvas(IDrawBackend backend, ViewProjection view)
{
    public static readonly Color UpColor = Color.Green;
    public static readonly Color ForwardColor = Color.Blue;
    public static readonly Color RightColor = Color.Red;

    private const float LineWidth = 2f;
    private const float SolidAlpha = 0.35f;

    public void Axes(Vector2 origin, float rotation, Vector3 lengths)
    {
        Line(origin, origin + MathUtil.Rotate(Vector2.UnitY, rotation) * lengths.X, UpColor);
        Line(origin, origin + new Vector2(0.5f, 0.5f) * (lengths.Y * 0.7071f), ForwardColor);
        Line(origin, origin + MathUtil.Rotate(Vector2.UnitX, rotation) * lengths.Z, RightColor);
    }

    public void Cube(Vector2 centre, float rotation, Vector2 size, Color color, bool wired)
    {
        var h = size * 0.5f;
        Span<Vector2> corners = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        for (var i = 0; i < corners.Length; i++) corners[i] = view.WorldToView(centre + MathUtil.Rotate(corners[i], rotation));
        if (!wired)
        {
            Span<Vector2> strip = [corners[0], corners[1], corners[3], corners[2]];
            Span<Color> colors = [color.WithAlpha(SolidAlpha), color.WithAlpha(SolidAlpha), color.WithAlpha(SolidAlpha), color.WithAlpha(SolidAlpha)];
            backend.DrawTriangles(strip, colors, strip: true);
        }
        for (var i = 0; i < corners.Length; i++) backend.DrawLine(corners[i], corners[(i + 1) % corners.Length], LineWidth, color);
    }

    public void Sphere(Vector2 centre, float radius, Color color, bool wired)
    {
        var c = view.WorldToView(centre);
        var r = radius * view.PixelsPerUnit;
        if (!wired) backend.DrawCircle(c, r, color.WithAlpha(SolidAlpha));
        backend.DrawRingSector(c, MathF.Max(0f, r - LineWidth), r, 0f, 360f, color);
    }

    /// <summary>A closed loop of world points.</summary>
    public void Loop(IReadOnlyList<Vector2> points, Color color, float width = LineWidth)
    {
        for (var i = 1; i < points.Count; i++) backend.DrawLine(view.WorldToView(points[i - 1]), view.WorldToView(points[i]), width, color);
    }

    public void Line(Vector2 from, Vector2 to, Color color) => backend.DrawLine(view.WorldToView(from), view.WorldToView(to), LineWidth, color);
}
