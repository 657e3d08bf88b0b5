using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace PopTroop.Engine;

/// <summary>
/// A stadium in the x-y plane: a rectangle with half circles on its ends, along the object's local x or y axis.
/// <see cref="Height"/> is the full length including the ends; it never gets shorter than the diameter.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeDirty();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Scaled radius and the half length of the straight middle part.</summary>
    private (float Radius, float HalfInner) Dimensions(Vector2 scale)
    {
        var along = _direction == CapsuleDirection.X ? scale.X : scale.Y;
        var across = _direction == CapsuleDirection.X ? scale.Y : scale.X;
        var r = MathF.Abs(_radius) * across;
        var length = MathF.Max(MathF.Abs(_height) * along, 2f * r);
        return (r, length / 2f - r);
    }

    private Vector2 Axis(float angleRadians)
    {
        var local = _direction == CapsuleDirection.X ? Vector2.UnitX : Vector2.UnitY;
        return MathUtil.Rotate(local, angleRadians * MathUtil.Rad2Deg);
    }

    internal override Vector4 ShapeKey => new(_radius, _height, (float)_direction, 0f);

    internal override void BuildShapes(ShapeStock into, AVec offset, float angle, Vector2 scale)
    {
        var (r, halfInner) = Dimensions(scale);
        if (r < MinimumSize) return;
        var axis = Axis(angle);
        var a = new AVec(axis.X * halfInner, axis.Y * halfInner);
        into.AddCircle(r, offset + a);
        if (halfInner < MinimumSize) return;
        into.AddCircle(r, offset - a);
        var (hx, hy) = _direction == CapsuleDirection.X ? (halfInner, r) : (r, halfInner);
        into.Add(new PolygonShape(PolygonTools.CreateRectangle(hx, hy, offset, angle), 1f));
    }

    internal override (Vector2 Min, Vector2 Max) ComputeBounds(Vector2 centre, float angle, Vector2 scale)
    {
        var (r, halfInner) = Dimensions(scale);
        var a = Axis(angle * MathUtil.Deg2Rad) * halfInner;
        var e = new Vector2(MathF.Abs(a.X) + r, MathF.Abs(a.Y) + r);
        return (centre - e, centre + e);
    }

    /// <summary>The two end caps joined by the straight sides.</summary>
    internal override void AppendOutline(List<Vector2> into, Vector2 centre, float angle, Vector2 scale)
    {
        var (r, halfInner) = Dimensions(scale);
        var axis = Axis(angle * MathUtil.Deg2Rad);
        var heading = MathF.Atan2(axis.Y, axis.X) * MathUtil.Rad2Deg;
        AppendArc(into, centre + axis * halfInner, r, heading - 90f, heading + 90f, 12);
        AppendArc(into, centre - axis * halfInner, r, heading + 90f, heading + 270f, 12);
        into.Add(into[0]);
    }
}

/// <summary>The local axis a capsule lies along.</summary>
public enum CapsuleDirection
{
    X,
    Y,
}
