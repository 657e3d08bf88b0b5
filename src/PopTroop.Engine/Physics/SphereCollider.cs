/*
 * Sizes the physics shape, the bounds and the outline of a circle through the same ScaledRadius,
 * so the three agree under any scale.
 */
using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace PopTroop.Engine;

/// <summary>A circle in the x-y plane; its radius scales with the larger of the object's x and y scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    /// <summary>
    /// A radius of 0.5 under scale (2, 3) gives 1.5: uneven scaling still yields a circle, never an
    /// ellipse.
    /// </summary>
    internal float ScaledRadius(Vector2 scale) => _radius * MathF.Max(scale.X, scale.Y);

    internal override Vector4 ShapeKey => new(_radius, 0f, 0f, 0f);

    internal override void BuildShapes(ShapeStock into, AVec offset, float angle, Vector2 scale)
    {
        var r = ScaledRadius(scale);
        // Below the minimum no circle joins the build, though ComputeBounds still returns a box.
        if (r < MinimumSize) return;
        into.AddCircle(r, offset);
    }

    internal override (Vector2 Min, Vector2 Max) ComputeBounds(Vector2 centre, float angle, Vector2 scale)
    {
        var r = new Vector2(ScaledRadius(scale));
        return (centre - r, centre + r);
    }

    /// <summary>
    /// The angle only shifts where the full turn starts.
    /// </summary>
    internal override void AppendOutline(List<Vector2> into, Vector2 centre, float angle, Vector2 scale) =>
        AppendArc(into, centre, ScaledRadius(scale), angle, angle + 360f, 32);
}
