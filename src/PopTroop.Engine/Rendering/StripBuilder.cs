using System.Numerics;

namespace PopTroop.Engine;

/// <summary>Turns a polyline with a width and colour per point into a triangle strip in view pixels.</summary>
internal sealed class StripBuilder
{
    private Vector2[] _points = new Vector2[64];
    private Color[] _colors = new Color[64];
    private int _count;

    /// <summary>
    /// Makes the strip of a polyline whose width and colour blend from the start values to the end values by each
    /// point's <paramref name="progress"/> (0 at the start, 1 at the end).
    /// </summary>
    public void Build(ReadOnlySpan<Vector2> path, ReadOnlySpan<float> progress, float startWidth, float endWidth, Color startColor, Color endColor)
    {
        _count = 0;
        if (path.Length < 2) return;
        Ensure(path.Length * 2);
        for (var i = 0; i < path.Length; i++)
        {
            var prev = path[Math.Max(0, i - 1)];
            var next = path[Math.Min(path.Length - 1, i + 1)];
            var tangent = next - prev;
            if (tangent.LengthSquared() < 1e-8f) tangent = i > 0 ? path[i] - path[i - 1] : Vector2.UnitX;
            if (tangent.LengthSquared() < 1e-8f) tangent = Vector2.UnitX;
            tangent = Vector2.Normalize(tangent);
            var normal = new Vector2(-tangent.Y, tangent.X) * (MathUtil.Lerp(startWidth, endWidth, progress[i]) / 2f);
            var c = Color.Lerp(startColor, endColor, progress[i]);
            _points[_count] = path[i] + normal;
            _colors[_count++] = c;
            _points[_count] = path[i] - normal;
            _colors[_count++] = c;
        }
    }

    public void Draw(IDrawBackend backend)
    {
        if (_count >= 4) backend.DrawTriangles(_points.AsSpan(0, _count), _colors.AsSpan(0, _count), strip: true);
    }

    private void Ensure(int n)
    {
        if (_points.Length >= n) return;
        Array.Resize(ref _points, n * 2);
        Array.Resize(ref _colors, n * 2);
    }
}
