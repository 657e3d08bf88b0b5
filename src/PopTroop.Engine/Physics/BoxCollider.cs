/*
 * Turns a local size into a polygon for the physics world, a world box and an outline. All three
 * start from HalfExtents, so they agree on size. Setting Size marks the shape dirty, and ShapeKey
 * lets the base class tell whether kept fixtures still fit.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace PopTroop.Engine;

/// <summary>A rectangle in the x-y plane, scaled and turned with its object; z of the size is ignored.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full width and height in the object's local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeDirty();
        }
    }

    private Vector2 HalfExtents(Vector2 scale) => new(MathF.Abs(_size.X) * scale.X / 2f, MathF.Abs(_size.Y) * scale.Y / 2f);

    internal override Vector4 ShapeKey => new(_size.X, _size.Y, 0f, 0f);

    /// <summary>
    /// The angle is in radians here but in degrees in the two methods below.
    /// </summary>
    internal override void BuildShapes(ShapeStock into, AVec offset, float angle, Vector2 scale)
    {
        var h = HalfExtents(scale);
        if (h.X < MinimumSize || h.Y < MinimumSize) return;
        into.Add(new PolygonShape(PolygonTools.CreateRectangle(h.X, h.Y, offset, angle), 1f));
    }

    internal override (Vector2 Min, Vector2 Max) ComputeBounds(Vector2 centre, float angle, Vector2 scale)
    {
        var h = HalfExtents(scale);
        var (s, c) = MathF.SinCos(angle * MathUtil.Deg2Rad);
        // Half extents of the upright box around the turned rectangle: h = (2, 1) at 90 degrees
        // gives about (1, 2).
        var e = new Vector2(MathF.Abs(c) * h.X + MathF.Abs(s) * h.Y, MathF.Abs(s) * h.X + MathF.Abs(c) * h.Y);
        return (centre - e, centre + e);
    }

    internal override void AppendOutline(List<Vector2> into, Vector2 centre, float angle, Vector2 scale)
    {
        var h = HalfExtents(scale);
        // The first corner comes again at the end to close the loop.
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y), new(-h.X, -h.Y)])
            into.Add(centre + MathUtil.Rotate(corner, angle));
    }
}
