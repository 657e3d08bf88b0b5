using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace PopTroop.Engine;

/// <summary>
/// The base of every collider shape. A collider joins the physics world when it is enabled on a live object and
/// leaves it when disabled, deactivated or destroyed. It belongs to the nearest <see cref="Rigidbody"/> on its
/// object or above it; without one it is a static body that follows its transform. Shapes are placed by
/// <see cref="Center"/> in the object's local space and scaled and turned with the object.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    // Physics bookkeeping, reset on Awake so that a clone never shares its source's fixtures.
    internal int Id;
    internal PhysicsBody? Host;
    /// <summary>The fixtures of the shape; kept while the collider is out of the world, to be put back if it returns unchanged.</summary>
    internal List<Fixture> Fixtures = [];
    internal List<ShapeProxy> Proxies = [];
    /// <summary>The static body of its last stay in the world without a rigid body, kept for the next one.</summary>
    internal PhysicsBody? KeptStaticBody;
    internal int SeenVersion = -1;
    internal int BuiltLayer;
    internal bool ShapeDirty;
    internal int QueryStamp;
    /// <summary>Which build of the fixtures is in the world: a number of the world's, new at every build.</summary>
    internal long ShapeBuild;
    /// <summary>The trigger sweep's record of this collider at its last step: where its body was and its box then.</summary>
    internal TriggerSnapshot Snapshot;
    /// <summary>The layer the trigger sweep counts this collider on while it is in the world, and whether as a trigger; -1 out of it.</summary>
    internal int CountedLayer = -1;
    internal bool CountedAsTrigger;
    private ShapePose _builtPose;
    private Vector4 _builtKey;

    private protected Collider()
    {
    }

    /// <summary>Triggers report enter and exit contacts and do not push.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Centre of the shape in the object's local space; z is ignored.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>
    /// A component of the collider's own object that game code pins here to find again from query results without
    /// searching the object's components at every hit; the engine never reads it, and the code that reads it checks it.
    /// </summary>
    public Component? Owner { get; set; }

    /// <summary>The body this collider is part of, or null for a static collider or one not in the world.</summary>
    public Rigidbody? AttachedRigidbody => Host?.Rigidbody;

    /// <summary>The world-space box around the shape as it stands now, whether or not the collider is enabled.</summary>
    public Bounds Bounds
    {
        get
        {
            var (centre, angle, scale) = WorldPose();
            var (min, max) = ComputeBounds(centre, angle, scale);
            var z = Transform.Position.Z;
            return Bounds.FromMinMax(new Vector3(min, z), new Vector3(max, z));
        }
    }

    // a clone starts with copies of the template's fields: it gets books of its own, which the world may fill
    // before it wakes (see PhysicsWorld.MakeAhead)
    internal override void OnCopied()
    {
        Host = null;
        Fixtures = [];
        Proxies = [];
        KeptStaticBody = null;
        SeenVersion = -1;
        ShapeDirty = false;
        QueryStamp = 0;
        ShapeBuild = 0;
        Snapshot = default;
        CountedLayer = -1;
    }

    protected internal override void Awake() => Id = Physics.NextColliderId();

    protected internal override void OnEnable() => Physics.EnsureWorld().AddCollider(this);

    protected internal override void OnDisable() => Physics.World?.RemoveCollider(this);

    /// <summary>Asks the world to rebuild the shape before the next step or query.</summary>
    private protected void MarkShapeDirty()
    {
        if (Host is null) return;
        ShapeDirty = true;
        Host.MarkMoved();
    }

    /// <summary>The shape's centre in world space, its world rotation in degrees and its absolute world scale.</summary>
    internal (Vector2 Centre, float Angle, Vector2 Scale) WorldPose()
    {
        var centre = Transform.TransformPoint(_center).XY();
        var s = Transform.LossyScale;
        return (centre, Transform.Rotation, new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }

    /// <summary>
    /// Adds the Aether shapes of this collider, placed at <paramref name="offset"/> and turned by
    /// <paramref name="angle"/> radians in the frame of its body; degenerate (zero-sized) shapes add nothing.
    /// </summary>
    internal abstract void BuildShapes(ShapeStock into, AVec offset, float angle, Vector2 scale);

    /// <summary>The shape's own sizes, which with its pose decide the shapes <see cref="BuildShapes"/> makes.</summary>
    internal abstract Vector4 ShapeKey { get; }

    /// <summary>The world box around the shape for a given world centre, rotation (degrees) and scale.</summary>
    internal abstract (Vector2 Min, Vector2 Max) ComputeBounds(Vector2 centre, float angle, Vector2 scale);

    /// <summary>Replaces the points with the shape's outline in world space as it stands now, a closed loop (for overlays).</summary>
    public void Outline(List<Vector2> into)
    {
        into.Clear();
        var (centre, angle, scale) = WorldPose();
        AppendOutline(into, centre, angle, scale);
    }

    /// <summary>Points around the shape placed at a world centre, rotation (degrees) and scale.</summary>
    internal abstract void AppendOutline(List<Vector2> into, Vector2 centre, float angle, Vector2 scale);

    /// <summary>Points of the arc of a circle from one angle to another (degrees, counter-clockwise).</summary>
    private protected static void AppendArc(List<Vector2> into, Vector2 centre, float radius, float fromDegrees, float toDegrees, int segments)
    {
        for (var i = 0; i <= segments; i++)
            into.Add(centre + MathUtil.Rotate(new Vector2(radius, 0f), fromDegrees + (toDegrees - fromDegrees) * i / segments));
    }

    internal void RecordPose(ShapePose pose)
    {
        _builtPose = pose;
        _builtKey = ShapeKey;
    }

    /// <summary>
    /// True when the kept fixtures are exactly what a build at <paramref name="pose"/> would make: the same pose
    /// and sizes, bit for bit, so that putting them back leaves the world as a fresh build would.
    /// </summary>
    internal bool KeptFixturesFit(ShapePose pose) => Fixtures.Count > 0 && pose == _builtPose && ShapeKey == _builtKey;

    /// <summary>True when the shape no longer sits where its fixtures were built.</summary>
    internal bool PoseChanged(ShapePose pose) =>
        Vector2.DistanceSquared(pose.Offset, _builtPose.Offset) > 1e-12f
        || MathF.Abs(pose.Angle - _builtPose.Angle) > 1e-4f
        || Vector2.DistanceSquared(pose.Scale, _builtPose.Scale) > 1e-12f;

    /// <summary>Shapes smaller than this are left out of the world, as when an object is scaled to zero.</summary>
    internal const float MinimumSize = 1e-4f;
}
