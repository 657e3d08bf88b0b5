using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Settings = nkast.Aether.Physics2D.Settings;

namespace PopTroop.Engine;

/// <summary>A convex shape as the distance test sees it: its core (points or polygon) and the radius around the core.</summary>
internal readonly record struct ShapeProxy(DistanceProxy Core, float Radius)
{
    /// <summary>A single point at the origin; with a radius it is a circle probe of any size.</summary>
    public static readonly DistanceProxy Point = new(new CircleShape(0f, 0f), 0);

    /// <summary>True when the core is a single point, <see cref="Centre"/>: the shape is a circle.</summary>
    public bool IsCircle { get; private init; }

    /// <summary>A circle's centre in its body's frame.</summary>
    public AVec Centre { get; private init; }

    /// <summary>A circle of <paramref name="radius"/> on its body's origin.</summary>
    public static ShapeProxy Circle(float radius) => new(Point, radius) { IsCircle = true };

    /// <summary>
    /// The proxy of one child of a shape. Every circle shares the point core rather than make a vertex array for every
    /// build of its shape (a unit's circle off its body's origin is rebuilt whenever the unit is scaled); the test
    /// places the point at the circle's centre.
    /// </summary>
    public static ShapeProxy Of(Shape shape, int child) => shape switch
    {
        CircleShape circle => Circle(shape.Radius) with { Centre = circle.Position },
        _ => new(new DistanceProxy(shape, child), shape.Radius),
    };

    /// <summary>
    /// The transform that puts the core where <paramref name="body"/> puts the shape: for a circle off its body's
    /// origin, the body's turn with the origin moved to the circle's centre, so that the distance search places the
    /// point core exactly where it would place a vertex at the centre.
    /// </summary>
    public ATransform CoreTransform(in ATransform body)
    {
        if (!IsCircle || Centre is { X: 0f, Y: 0f }) return body;
        var centre = Centre;
        var frame = body;
        return new ATransform(ATransform.Multiply(ref centre, ref frame), body.q);
    }
}

/// <summary>
/// Exact overlap of two convex shapes, decided as Aether's own overlap test does: the distance between the cores
/// less both radii. That test builds both proxies, with fresh vertex arrays, on every call; the colliders keep
/// theirs from when their fixtures were built, so queries and trigger detection test pairs without garbage.
/// </summary>
internal static class ShapeOverlap
{
    /// <summary>Shapes closer than this, radii included, touch; the margin Aether's own test uses.</summary>
    private const float TouchDistance = 10f * Settings.Epsilon;

    public static bool Test(in ShapeProxy a, in ATransform xa, in ShapeProxy b, in ATransform xb)
    {
        // two circles, the crowd's usual pair: the distance search would end at once on the two centres placed by
        // their transforms, and its distance is this same length of their difference
        if (a.IsCircle && b.IsCircle)
        {
            var ca = a.Centre;
            var cb = b.Centre;
            var ta = xa;
            var tb = xb;
            var pa = ATransform.Multiply(ref ca, ref ta);
            var pb = ATransform.Multiply(ref cb, ref tb);
            return (pa - pb).Length() - (a.Radius + b.Radius) < TouchDistance;
        }
        var input = new DistanceInput { ProxyA = a.Core, ProxyB = b.Core, TransformA = a.CoreTransform(xa), TransformB = b.CoreTransform(xb), UseRadii = false };
        Distance.ComputeDistance(out var output, out _, input);
        return output.Distance - (a.Radius + b.Radius) < TouchDistance;
    }

    /// <summary>One proxy for each child of each fixture, in order, as the collider's shape stands in its body's frame.</summary>
    public static void BuildProxies(List<Fixture> fixtures, List<ShapeProxy> into)
    {
        into.Clear();
        foreach (var f in fixtures)
            for (var i = 0; i < f.Shape.ChildCount; i++)
                into.Add(ShapeProxy.Of(f.Shape, i));
    }
}
