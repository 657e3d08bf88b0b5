using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace PopTroop.Engine;

/// <summary>One Aether body and the transform it mirrors: a rigid body's, or a static collider's own.</summary>
internal sealed class PhysicsBody(Body body, Transform transform, Rigidbody? rigidbody, long serial, List<PhysicsBody> moved)
{
    public readonly Body Body = body;
    public readonly Transform Transform = transform;
    public readonly Rigidbody? Rigidbody = rigidbody;
    public readonly List<Collider> Colliders = [];

    /// <summary>Order of joining the world; bodies are synced in this order, as they are stepped.</summary>
    public long Serial { get; private set; } = serial;

    /// <summary>False once taken out of the world; a transform may still point at it.</summary>
    public bool InWorld = true;

    /// <summary>True while the body waits in the world's list of bodies to check at the next sync.</summary>
    public bool QueuedForSync;

    /// <summary>How many times its step's reach a body must be thick to be stepped without continuous collision.</summary>
    private const float TunnelMargin = 4f;

    /// <summary>The transform version the body last matched; another value means code moved the object.</summary>
    public int SeenVersion = -1;

    private AVec _writtenPosition;
    private float _writtenAngle;

    public bool IsDynamic => Rigidbody is { IsKinematic: false };

    /// <summary>Queues the body for the next sync: its transform, a collider's transform, layer or shape changed.</summary>
    public void MarkMoved()
    {
        if (QueuedForSync || !InWorld) return;
        QueuedForSync = true;
        moved.Add(this);
    }

    /// <summary>Takes a put-away body back into the world's books as the latest to join.</summary>
    public void Rejoin(long serial)
    {
        Serial = serial;
        InWorld = true;
    }

    /// <summary>Makes <paramref name="t"/> tell this body of its changes.</summary>
    public void Mirror(Transform t) => t.MarkMirrored(this);

    /// <summary>
    /// True while the body is taken out of Aether's stepping: a kinematic body with no collider (a unit parked in a
    /// bubble) can touch nothing, so neither Aether nor the transform sync does anything for it. It keeps its place
    /// in Aether's body list, so the order in which the others are solved does not change.
    /// </summary>
    public bool IsParked => !Body.Enabled;

    /// <summary>Parks a rigid body that has no collider left and is not dynamic.</summary>
    public void ParkIfIdle()
    {
        if (Rigidbody is null || IsDynamic || Colliders.Count > 0 || IsParked) return;
        Body.Enabled = false;
    }

    /// <summary>Brings a parked body back, where its transform is now, before it gets a shape or falls.</summary>
    public void Unpark()
    {
        if (!IsParked) return;
        Body.Enabled = true;
        MoveToTransform();
    }

    public Vector3 Velocity
    {
        get => new(Body.LinearVelocity.X, Body.LinearVelocity.Y, 0f);
        set => Body.LinearVelocity = new AVec(value.X, value.Y);
    }

    public void ApplyBodyType()
    {
        var type = Rigidbody is null ? BodyType.Static : Rigidbody.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        if (type == BodyType.Dynamic) Unpark();
        if (Body.BodyType != type) Body.BodyType = type;
        if (type == BodyType.Kinematic)
        {
            Body.LinearVelocity = AVec.Zero;
            Body.AngularVelocity = 0f;
        }
        ApplySettings();
        ApplyMass();
    }

    public void ApplySettings()
    {
        if (Rigidbody is null) return;
        Body.LinearDamping = Rigidbody.Drag;
        Body.FixedRotation = Rigidbody.FreezeRotation;
        Body.IgnoreGravity = Rigidbody.GravityScale != 1f;
        if (Rigidbody.FreezeRotation) Body.AngularVelocity = 0f;
    }

    /// <summary>Scales the density of the solid shapes so that the body weighs exactly its rigid body's mass.</summary>
    public void ApplyMass()
    {
        if (!IsDynamic) return;
        var mass = Rigidbody!.Mass;
        var solid = false;
        foreach (var f in Body.FixtureList)
        {
            f.Shape.Density = f.IsSensor ? 0f : 1f;
            solid |= !f.IsSensor;
        }
        Body.ResetMassData();
        var unitMass = Body.Mass;
        if (unitMass > 0f && solid)
        {
            foreach (var f in Body.FixtureList)
                if (!f.IsSensor) f.Shape.Density = mass / unitMass;
            Body.ResetMassData();
        }
        else
        {
            Body.Mass = mass;
        }
    }

    public void AddForce(Vector2 force, ForceMode mode)
    {
        if (!IsDynamic) return;
        var f = new AVec(force.X, force.Y);
        if (mode == ForceMode.Impulse) Body.ApplyLinearImpulse(f);
        else Body.ApplyForce(f);
    }

    /// <summary>
    /// Readies a dynamic body for the next step (gravity for a scaled body, which Aether's own gravity skips) and
    /// tells whether the step could carry it through a thin obstacle: only then does it need continuous collision.
    /// A body that moves less than its thinnest solid part in a step overlaps anything it meets at the step's end,
    /// where the solver pushes it back out; the margin of four covers the push that contacts give it within the
    /// step, without a margin a crowd of falling bubbles was seen to squeeze one through a side wall.
    /// </summary>
    public bool PrepareStep(Vector2 gravity, float step)
    {
        if (!IsDynamic) return false;
        var scale = Rigidbody!.GravityScale;
        if (scale != 1f && scale != 0f)
        {
            var g = gravity * scale * Body.Mass;
            Body.ApplyForce(new AVec(g.X, g.Y));
        }
        var v = Body.LinearVelocity;
        // the speed the step may reach: gravity adds to it before the body moves
        var reach = (MathF.Sqrt(v.X * v.X + v.Y * v.Y) + gravity.Length() * MathF.Abs(scale) * step) * step;
        return reach * TunnelMargin >= ThinnestSolidPart();
    }

    /// <summary>Half the thickness of the body's thinnest solid shape; infinite when it has none.</summary>
    private float ThinnestSolidPart()
    {
        var thinnest = float.PositiveInfinity;
        foreach (var f in Body.FixtureList)
        {
            if (f.IsSensor) continue;
            switch (f.Shape)
            {
                case CircleShape circle:
                    thinnest = MathF.Min(thinnest, circle.Radius);
                    break;
                case PolygonShape polygon:
                    // the distance from the centre to the nearest side: the radius of the largest circle inside
                    var centre = polygon.MassData.Centroid;
                    for (var i = 0; i < polygon.Vertices.Count; i++)
                    {
                        var n = polygon.Normals[i];
                        var d = polygon.Vertices[i] - centre;
                        thinnest = MathF.Min(thinnest, n.X * d.X + n.Y * d.Y + polygon.Radius);
                    }
                    break;
                default:
                    thinnest = 0f;
                    break;
            }
        }
        return thinnest;
    }

    /// <summary>Places the body where its transform is.</summary>
    public void MoveToTransform()
    {
        var p = Transform.Position;
        Body.SetTransform(new AVec(p.X, p.Y), Transform.Rotation * MathUtil.Deg2Rad);
        _writtenPosition = Body.Position;
        _writtenAngle = Body.Rotation;
        SeenVersion = Transform.Version;
    }

    /// <summary>Writes a dynamic body's pose to its transform when the step moved it; z is kept.</summary>
    public void WriteToTransform()
    {
        var p = Body.Position;
        var a = Body.Rotation;
        if (p == _writtenPosition && a == _writtenAngle) return;
        _writtenPosition = p;
        _writtenAngle = a;
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
        if (!Rigidbody!.FreezeRotation) Transform.Rotation = a * MathUtil.Rad2Deg;
        SeenVersion = Transform.Version;
        foreach (var c in Colliders) c.SeenVersion = c.Transform.Version;
    }
}
