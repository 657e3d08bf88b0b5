using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// Puts its object under the physics engine. A dynamic body falls, is pushed and drives its object's transform;
/// a kinematic one is moved only by its transform (and pushes dynamic bodies it runs into). It gathers the
/// colliders of its object and of children that have no nearer body. Settings made before the body wakes are
/// kept and applied when it joins the world.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private float _mass = 1f;
    private float _drag;
    private float _gravityScale = 1f;
    private bool _freezeRotation;
    private Vector3 _velocity;

    internal PhysicsBody? Body;

    /// <summary>Kinematic bodies ignore forces, gravity and contacts; switching to kinematic stops the body.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Body?.ApplyBodyType();
        }
    }

    /// <summary>Mass in kilograms, spread evenly over the solid colliders; at least 0.0001.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            Body?.ApplyMass();
        }
    }

    /// <summary>Linear damping per second: 1 takes about 63% off the speed in a second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(value, 0f);
            Body?.ApplySettings();
        }
    }

    /// <summary>Multiplier of <see cref="Physics.Gravity"/> for this body; 0 makes it float.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>Keeps the body from turning; its transform's rotation is then never written.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>World velocity in units per second (z is always 0). Kinematic bodies read zero and ignore writes.</summary>
    public Vector3 Velocity
    {
        get
        {
            if (_isKinematic) return Vector3.Zero;
            return Body is null ? _velocity : Body.Velocity;
        }
        set
        {
            if (_isKinematic) return;
            _velocity = value with { Z = 0f };
            if (Body is not null) Body.Velocity = _velocity;
        }
    }

    /// <summary>
    /// Pushes a dynamic body: a <see cref="ForceMode.Force"/> acts over the next physics step, an
    /// <see cref="ForceMode.Impulse"/> changes the velocity at once by impulse / mass. Kinematic bodies ignore it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        if (Body is null)
        {
            if (mode == ForceMode.Impulse) Velocity += force / _mass;
            return;
        }
        Body.AddForce(force.XY(), mode);
    }

    /// <summary>The body of this rigid body's last stay in the world, kept for the next one.</summary>
    internal PhysicsBody? KeptBody;

    // a clone gets no body of the template's; the world may make it one before it wakes (see PhysicsWorld.MakeAhead)
    internal override void OnCopied()
    {
        Body = null;
        KeptBody = null;
    }

    protected internal override void OnEnable() => Physics.EnsureWorld().AddRigidbody(this);

    protected internal override void OnDisable()
    {
        if (Body is not null) _velocity = Body.Velocity;
        Physics.World?.RemoveRigidbody(this);
    }
}
