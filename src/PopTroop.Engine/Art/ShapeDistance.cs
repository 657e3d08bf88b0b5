/*
 * Measures how far a canvas point lies from the edge of one layer's shape. The constructor
 * prepares the rotation, the corners and the half extent once; the object does not change after
 * that, so queries do not affect one another. Distance moves the point into the shape's frame with
 * ToLocal, applies the formula for the shape's kind and then cuts the result with the layer's
 * clips in canvas space. Subtracting a radius or half a thickness from a distance pushes the edge
 * outward, which is how capsules, rounded polygons and strokes get their width.
 */
using System.Numerics;

namespace PopTroop.Engine.Art;

/// <summary>
/// Signed distances in pixels from a point to the edge of each recipe shape: negative inside, positive outside.
/// Coverage of a pixel follows from the distance at its centre, which gives analytic anti-aliasing.
/// </summary>
internal sealed class ShapeDistance
{
    private readonly ArtLayer _layer;
    /// <summary>
    /// Corners relative to At, filled for polygons and stars and empty for other shapes.
    /// </summary>
    private readonly Vector2[] _polygon;
    private readonly float _cos;
    private readonly float _sin;

    public ShapeDistance(ArtLayer layer)
    {
        _layer = layer;
        var angle = layer.Rotation * MathUtil.Deg2Rad;
        _cos = MathF.Cos(angle);
        _sin = MathF.Sin(angle);
        _polygon = layer.Shape switch
        {
            ShapeKind.Polygon => [.. layer.Points],
            ShapeKind.Star => StarCorners(layer),
            _ => [],
        };
        // Must follow the corners, which the polygon case reads. A polygon without corners or a
        // capsule with fewer than two points throws here.
        HalfExtent = ComputeHalfExtent();
    }

    /// <summary>Half width and height of the shape's own box, before rotation, for gradients.</summary>
    public Vector2 HalfExtent { get; }

    /// <summary>A radius around <see cref="ArtLayer.At"/> that holds the whole shape.</summary>
    public float BoundingRadius => _layer.Shape == ShapeKind.Capsule
        ? _layer.Points.Max(p => p.Length()) + _layer.Radius
        : HalfExtent.Length();

    /// <summary>The point in the shape's own frame (centred, unrotated).</summary>
    public Vector2 ToLocal(Vector2 canvas)
    {
        // Turns the offset back by the layer's rotation: at 90 degrees an offset of (0, 5) becomes
        // (5, 0).
        var d = canvas - _layer.At;
        return new Vector2(d.X * _cos + d.Y * _sin, -d.X * _sin + d.Y * _cos);
    }

    public float Distance(Vector2 canvas)
    {
        var p = ToLocal(canvas);
        // Round grows a polygon rather than cutting its corners back. For a ring of radius 10 and
        // thickness 4, a point 9 from the centre gives |9 - 10| - 2 = -1, inside.
        var d = _layer.Shape switch
        {
            ShapeKind.Circle => p.Length() - _layer.Radius,
            ShapeKind.Ellipse => Ellipse(p, _layer.Size / 2f),
            ShapeKind.RoundBox => RoundBox(p, _layer.Size / 2f, _layer.Radius),
            ShapeKind.Capsule => Segment(p, _layer.Points[0], _layer.Points[1]) - _layer.Radius,
            ShapeKind.Polygon or ShapeKind.Star => Polygon(p, _polygon) - _layer.Round,
            ShapeKind.Ring => MathF.Abs(p.Length() - _layer.Radius) - _layer.Inner / 2f,
            ShapeKind.Arc => Arc(p),
            _ => float.MaxValue,
        };
        // The larger distance keeps the overlap of shape and half plane: 3 inside the shape but 1
        // above the line gives +1, outside. Canvas y is used, so the cut does not turn with the
        // shape.
        if (!float.IsNaN(_layer.ClipAbove)) d = MathF.Max(d, canvas.Y - _layer.ClipAbove);
        if (!float.IsNaN(_layer.ClipBelow)) d = MathF.Max(d, _layer.ClipBelow - canvas.Y);
        return d;
    }

    private Vector2 ComputeHalfExtent()
    {
        switch (_layer.Shape)
        {
            case ShapeKind.Circle:
            case ShapeKind.Star:
                return new Vector2(_layer.Radius + _layer.Round);
            case ShapeKind.Ring:
            case ShapeKind.Arc:
                return new Vector2(_layer.Radius + _layer.Inner / 2f);
            case ShapeKind.Ellipse:
            case ShapeKind.RoundBox:
                return _layer.Size / 2f;
            case ShapeKind.Capsule:
                // The box is symmetric about At, not tight around the capsule: ends (2, 0) and
                // (10, 0) with radius 1 give (11, 1).
                var a = _layer.Points[0];
                var b = _layer.Points[1];
                return new Vector2(MathF.Max(MathF.Abs(a.X), MathF.Abs(b.X)), MathF.Max(MathF.Abs(a.Y), MathF.Abs(b.Y))) + new Vector2(_layer.Radius);
            default:
                var hx = _polygon.Max(v => MathF.Abs(v.X));
                var hy = _polygon.Max(v => MathF.Abs(v.Y));
                return new Vector2(hx + _layer.Round, hy + _layer.Round);
        }
    }

    /// <summary>
    /// Corners run counter-clockwise from the top, alternating Radius and Inner; 5 points give 10
    /// corners 36 degrees apart. Fewer than 3 points count as 3.
    /// </summary>
    private static Vector2[] StarCorners(ArtLayer layer)
    {
        var n = Math.Max(3, layer.StarPoints);
        var corners = new Vector2[n * 2];
        for (var i = 0; i < n * 2; i++)
        {
            var r = i % 2 == 0 ? layer.Radius : layer.Inner;
            var a = MathF.PI / 2f + i * MathF.PI / n;
            corners[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return corners;
    }

    private static float Ellipse(Vector2 p, Vector2 half)
    {
        // Nearly equal axes use the exact circle distance.
        if (MathF.Abs(half.X - half.Y) < 1e-3f) return p.Length() - half.X;
        // first-order distance estimate: |f| / |grad f| with f = |p/half| - 1
        var q = p / half;
        var k0 = q.Length();
        // At the centre the formula below would divide zero by zero; the nearest edge is the
        // shorter half axis away.
        if (k0 < 1e-6f) return -MathF.Min(half.X, half.Y);
        var k1 = (p / (half * half)).Length();
        // For half size (10, 5) and p = (12, 0), k0 is 1.2 and k1 is 0.12, giving 1.2 * 0.2 / 0.12
        // = 2.
        return k0 * (k0 - 1f) / k1;
    }

    private static float RoundBox(Vector2 p, Vector2 half, float radius)
    {
        // A radius above the shorter half side is cut to it, which gives fully round ends.
        var r = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p) - half + new Vector2(r);
        // The first term measures outside, the second inside. With half size (10, 5) and radius 2,
        // (13, 0) gives 5 + 0 - 2 = 3 and the centre 0 - 3 - 2 = -5.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var len = ba.LengthSquared();
        // Ends that coincide are treated as a point, which avoids dividing by zero; h is the
        // nearest position along the segment, from 0 to 1.
        var h = len < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(pa, ba) / len, 0f, 1f);
        return (pa - ba * h).Length();
    }

    private static float Polygon(Vector2 p, Vector2[] v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        // j trails i by one corner and starts at the last, so the closing edge is included.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            // Flips the sign for each edge crossed by a horizontal ray from p, so an odd count
            // means inside, whichever way the corners run. Including one end's y and excluding the
            // other's counts a corner level with p once.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    private float Arc(Vector2 p)
    {
        var from = _layer.FromDegrees * MathUtil.Deg2Rad;
        var to = _layer.ToDegrees * MathUtil.Deg2Rad;
        var half = _layer.Inner / 2f;
        var angle = MathF.Atan2(p.Y, p.X);
        // ToDegrees must not be below FromDegrees: a negative span matches no angle and leaves
        // just the two end caps.
        var span = to - from;
        var rel = angle - from;
        while (rel < 0) rel += MathF.Tau;
        while (rel >= MathF.Tau) rel -= MathF.Tau;
        // For a smile from 215 to 325 degrees, straight down is -90, so rel is -305, wrapped to
        // 55, within the span of 110.
        if (rel <= span) return MathF.Abs(p.Length() - _layer.Radius) - half;
        // Past the ends, the distance to the nearer end point gives the stroke round caps.
        var a = new Vector2(MathF.Cos(from), MathF.Sin(from)) * _layer.Radius;
        var b = new Vector2(MathF.Cos(to), MathF.Sin(to)) * _layer.Radius;
        return MathF.Min((p - a).Length(), (p - b).Length()) - half;
    }
}
