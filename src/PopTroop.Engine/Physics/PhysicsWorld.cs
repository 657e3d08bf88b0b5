using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Settings = nkast.Aether.Physics2D.Settings;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace PopTroop.Engine;

/// <summary>
/// The physics of one engine run: the Aether world, the bodies mirroring transforms and the trigger pairs.
/// Each frame (in <see cref="FramePhase.Physics"/>) it moves static and kinematic bodies to their transforms,
/// runs as many fixed steps as the frame's game time holds, writes dynamic bodies back to their transforms and
/// then delivers the trigger contacts of those steps. Game code never runs inside an Aether step.
/// </summary>
internal sealed partial class PhysicsWorld : IFrameSystem
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public const float StepSeconds = 1f / 60f;

    /// <summary>Steps run in one frame at most; a longer frame drops the rest rather than spiral.</summary>
    public const int MaxStepsPerFrame = 8;

    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<Collider> _colliders = [];

    public IReadOnlyList<Collider> Colliders => _colliders;
    private readonly ShapeStock _shapes = new();
    // the colliders a rigid body takes in or lets go of as it joins or leaves the world
    private readonly List<Collider> _regrouping = [];
    private readonly List<Rigidbody> _rigidbodiesAhead = [];
    private readonly List<Collider> _moved = [];
    // bodies told of a change since the last sync; the others have nothing to bring up to date
    private readonly List<PhysicsBody> _movedBodies = [];
    private readonly List<PhysicsBody> _syncing = [];
    private bool _syncAll = true;
    private long _nextBodySerial;
    private long _shapeBuilds;
    private readonly TriggerTracker _tracker = new();
    private int _matrixVersion;
    private double _accumulated;

    public PhysicsWorld()
    {
        _world = new World(ToAether(Physics.Gravity.XY()));
        // Triggers are tracked by the facade for every pair kind, so Aether resolves solid pairs only.
        _world.ContactManager.ContactFilter = (a, b) =>
            !a.IsSensor && !b.IsSensor && Physics.LayersCollide(((Collider)a.Tag).BuiltLayer, ((Collider)b.Tag).BuiltLayer);
        _collectCandidate = CollectCandidate;
        _collectRayHit = CollectRayHit;
        _keepNearestRayHit = KeepNearestRayHit;
        _matrixVersion = Physics.MatrixVersion;
        Runtime.AddSystem(this);
    }

    public FramePhase Phase => FramePhase.Physics;

    public void SetGravity(Vector3 gravity) => _world.Gravity = ToAether(gravity.XY());

    public void Tick()
    {
        _accumulated += Time.DeltaTime;
        var steps = 0;
        while (_accumulated >= StepSeconds - 1e-6 && steps < MaxStepsPerFrame)
        {
            _accumulated -= StepSeconds;
            steps++;
        }
        if (_accumulated >= StepSeconds) _accumulated = 0;
        if (steps == 0) return;

        SyncTransforms();
        var gravity = Physics.Gravity.XY();
        for (var i = 0; i < steps; i++)
        {
            var canTunnel = false;
            foreach (var body in _bodies) canTunnel |= body.PrepareStep(gravity, StepSeconds);
            // Aether sweeps every dynamic body against what it touches, building vertex arrays for each pair, even
            // for bodies at rest; the sweep is only kept for steps in which some body moves fast enough to need it.
            // It cannot be kept for the fast bodies alone: Aether sweeps a dynamic body against every static one not
            // marked to be ignored, and its one per-body opt-in (a bullet) sweeps against dynamic bodies too; static
            // bodies marked and fast bodies made bullets, the sweeps dropped and added played the campaign differently.
            Settings.ContinuousPhysics = canTunnel;
            _world.Step(StepSeconds);
            _tracker.Detect(_colliders);
        }
        foreach (var body in _bodies)
            if (body.IsDynamic) body.WriteToTransform();
        _tracker.Deliver();
    }

    public void ReserveShapes(int shapes)
    {
        shapes = Math.Max(0, shapes);
        // a tree of n leaves has 2n - 1 nodes
        BroadPhaseRoom.Reserve(_world, 2 * (_world.ContactManager.BroadPhase.ProxyCount + shapes));
        _tracker.Reserve(Colliders.Count + shapes);
        // the books of bodies and shapes, and of the bodies moved in a frame, grow with the crowd as well: room
        // for a body per shape, as many as the new clones can bring
        _colliders.EnsureCapacity(_colliders.Count + shapes);
        // a query may meet every shape
        _queryCandidates.EnsureCapacity(_colliders.Count + shapes);
        var bodies = _bodies.Count + shapes;
        _bodies.EnsureCapacity(bodies);
        _movedBodies.EnsureCapacity(bodies);
        _syncing.EnsureCapacity(bodies);
        // Aether's island, which every step refills with all the world's bodies and contacts, only grows: sized here,
        // its arrays do not grow as bodies join
        _world.Island.Reset(_world.BodyList.Count + shapes, _world.ContactManager.ContactCount, _world.JointList.Count, _world.ContactManager);
    }

    /// <summary>
    /// Brings bodies and shapes up to date with transforms moved, scaled or re-layered by code. Only the bodies told
    /// of a change are looked at, in the order they joined the world, so that queries made many times a frame do
    /// not walk every body; a new collision matrix refilters them all.
    /// </summary>
    public void SyncTransforms()
    {
        var refilter = _matrixVersion != Physics.MatrixVersion;
        _matrixVersion = Physics.MatrixVersion;
        _syncing.AddRange(_movedBodies);
        _movedBodies.Clear();
        foreach (var body in _syncing) body.QueuedForSync = false;
        if (refilter || _syncAll)
        {
            _syncAll = false;
            foreach (var body in _bodies) SyncBody(body, refilter);
        }
        else
        {
            CollectionsMarshal.AsSpan(_syncing).Sort(BodyOrder);
            foreach (var body in _syncing)
                if (body.InWorld) SyncBody(body, refilter: false);
        }
        _syncing.Clear();
        if (_moved.Count == 0) return;
        // re-parented under another rigid body, or out from under one
        foreach (var c in _moved)
        {
            Detach(c);
            Attach(c, FindRigidbody(c)?.Body ?? CreateStaticBody(c));
        }
        _moved.Clear();
    }

    /// <summary>Has the next sync look at every body, for a transform that more than one body mirrors.</summary>
    public void MarkAllMoved() => _syncAll = true;

    private void SyncBody(PhysicsBody body, bool refilter)
    {
        // a parked body has no shape to place; it is placed when it gets one
        if (body.IsParked) return;
        if (body.SeenVersion != body.Transform.Version) body.MoveToTransform();
        var rebuilt = false;
        foreach (var c in body.Colliders)
        {
            var relayered = c.BuiltLayer != c.GameObject.Layer;
            if (refilter || c.ShapeDirty || (relayered && !c.IsTrigger))
            {
                BuildFixtures(c);
                rebuilt = true;
                continue;
            }
            if (relayered) Relayer(c);
            if (c.SeenVersion != c.Transform.Version)
            {
                if (FindRigidbody(c) != body.Rigidbody) _moved.Add(c);
                else if (c.PoseChanged(RelativePose(c, body))) { BuildFixtures(c); rebuilt = true; }
                else c.SeenVersion = c.Transform.Version;
            }
        }
        if (rebuilt) body.ApplyMass();
    }

    /// <summary>
    /// Makes, outside the world, the bodies and fixtures the rigid bodies and colliders of a clone that has not woken
    /// will join it with, and keeps them on those components as a clone taken out of play keeps its own, so that its
    /// first wake puts them back, as a fresh build would leave the world, instead of building them in play. A collider
    /// whose placement differs by then is reshaped or built as before. The world does not change.
    /// </summary>
    public void MakeAhead(GameObject clone)
    {
        clone.CollectComponentsInChildren(_rigidbodiesAhead, includeInactive: true);
        foreach (var rb in _rigidbodiesAhead)
        {
            if (rb.Body is null) rb.KeptBody ??= BodyOutside(rb.Transform, rb);
            // a trigger event goes to the components of the collider's object and of its body's
            _tracker.KeepRoomForReceivers(rb.GameObject.ComponentList.Count);
        }
        _rigidbodiesAhead.Clear();
        clone.CollectComponentsInChildren(_regrouping, includeInactive: true);
        foreach (var c in _regrouping)
        {
            _tracker.KeepRoomForReceivers(c.GameObject.ComponentList.Count);
            if (c.Host is not null || c.Fixtures.Count > 0) continue;
            var host = RigidbodyAbove(c)?.KeptBody ?? (c.KeptStaticBody ??= BodyOutside(c.Transform, null));
            // room for the colliders that will join the body at the clone's wake
            host.Colliders.EnsureCapacity(host.Colliders.Capacity + 1);
            var pose = RelativePose(c, host);
            _shapes.Clear();
            c.BuildShapes(_shapes, ToAether(pose.Offset), pose.Angle * MathUtil.Deg2Rad, pose.Scale);
            foreach (var shape in _shapes.Built)
                c.Fixtures.Add(new Fixture(shape) { IsSensor = c.IsTrigger });
            ShapeOverlap.BuildProxies(c.Fixtures, c.Proxies);
            c.RecordPose(pose);
        }
        _regrouping.Clear();
    }

    private PhysicsBody BodyOutside(Transform t, Rigidbody? rb) => new(new Body(), t, rb, 0, _movedBodies) { InWorld = false };

    /// <summary>The rigid body a collider of a clone not yet woken will join: the nearest on its object or above it.</summary>
    private static Rigidbody? RigidbodyAbove(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            foreach (var comp in t.GameObject.ComponentList)
                if (comp is Rigidbody { Enabled: true } rb) return rb;
        return null;
    }

    public void AddCollider(Collider c)
    {
        if (c.Host is not null) return;
        var rb = FindRigidbody(c);
        Attach(c, rb?.Body ?? CreateStaticBody(c));
        var at = _colliders.BinarySearch(c, IdOrder.Instance);
        _colliders.Insert(at < 0 ? ~at : at, c);
        _tracker.Count(c);
    }

    public void RemoveCollider(Collider c)
    {
        if (c.Host is null) return;
        Detach(c);
        var at = _colliders.BinarySearch(c, IdOrder.Instance);
        if (at >= 0) _colliders.RemoveAt(at);
        _tracker.Forget(c);
        _tracker.Uncount(c);
    }

    public void AddRigidbody(Rigidbody rb)
    {
        if (rb.Body is not null) return;
        var velocity = rb.Velocity;
        var t = rb.Transform;
        var body = JoinBody(rb.KeptBody, t, rb, BodyType.Dynamic);
        rb.KeptBody = null;
        body.Mirror(t);
        rb.Body = body;
        body.MoveToTransform();
        _bodies.Add(body);
        body.ApplyBodyType();
        body.Velocity = velocity;
        rb.GameObject.CollectComponentsInChildren(_regrouping);
        foreach (var c in _regrouping)
        {
            if (c.Host is null || c.Host == body || FindRigidbody(c) != rb) continue;
            Detach(c);
            Attach(c, body);
        }
        _regrouping.Clear();
        body.ParkIfIdle();
    }

    public void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        rb.Body = null;
        _regrouping.AddRange(body.Colliders);
        foreach (var c in _regrouping) Detach(c);
        _world.Remove(body.Body);
        _bodies.Remove(body);
        body.InWorld = false;
        if (!IsBeingDestroyed(rb)) rb.KeptBody = body;
        foreach (var c in _regrouping)
        {
            if (IsLeaving(c))
            {
                // its own disable is about to follow; take it out now rather than rebuild it as static
                var at = _colliders.BinarySearch(c, IdOrder.Instance);
                if (at >= 0) _colliders.RemoveAt(at);
                _tracker.Forget(c);
                _tracker.Uncount(c);
                continue;
            }
            Attach(c, FindRigidbody(c)?.Body ?? CreateStaticBody(c));
        }
        _regrouping.Clear();
    }

    /// <summary>A body of the given type where the transform is: the kept one brought back, or a new one.</summary>
    private PhysicsBody JoinBody(PhysicsBody? kept, Transform t, Rigidbody? rb, BodyType type)
    {
        var p = t.Position;
        var position = new AVec(p.X, p.Y);
        var angle = t.Rotation * MathUtil.Deg2Rad;
        return kept is null
            ? new PhysicsBody(_world.CreateBody(position, angle, type), t, rb, _nextBodySerial++, _movedBodies)
            : BringBack(kept, position, angle, type);
    }

    /// <summary>
    /// Puts a kept body back into Aether as a new one is made: at rest and awake, placed while still outside the
    /// world, added at the end of the body list and then given its type; the callers set it up from there as they do
    /// a new one. The order of bodies in Aether, which decides the order in which they are solved, stays as it would be.
    /// </summary>
    private PhysicsBody BringBack(PhysicsBody kept, AVec position, float angle, BodyType type)
    {
        var b = kept.Body;
        b.Enabled = true;
        // falling asleep clears the velocities, the forces and the sleep timer
        b.Awake = false;
        b.Awake = true;
        b.Position = position;
        b.Rotation = angle;
        _world.Add(b);
        b.BodyType = type;
        kept.Rejoin(_nextBodySerial++);
        return kept;
    }

    private void Attach(Collider c, PhysicsBody host)
    {
        host.Unpark();
        host.Mirror(c.Transform);
        c.Host = host;
        host.Colliders.Add(c);
        BuildFixtures(c);
        host.ApplyMass();
    }

    private void Detach(Collider c)
    {
        var host = c.Host!;
        RemoveFixtures(c, host);
        host.Colliders.Remove(c);
        c.Host = null;
        if (host.Rigidbody is null)
        {
            _world.Remove(host.Body);
            _bodies.Remove(host);
            host.InWorld = false;
            if (!IsBeingDestroyed(c)) c.KeptStaticBody = host;
        }
        else
        {
            host.ApplyMass();
            host.ParkIfIdle();
        }
    }

    private void BuildFixtures(Collider c)
    {
        var host = c.Host!;
        RemoveFixtures(c, host);
        var pose = RelativePose(c, host);
        if (c.KeptFixturesFit(pose)) PutBackFixtures(c, host);
        else CreateFixtures(c, host, pose);
        c.ShapeBuild = ++_shapeBuilds;
        c.RecordPose(pose);
        c.BuiltLayer = c.GameObject.Layer;
        c.SeenVersion = c.Transform.Version;
        c.ShapeDirty = false;
        _tracker.Recount(c);
    }

    /// <summary>
    /// Moves a trigger to its object's layer without rebuilding its fixtures: Aether never pairs sensors (their
    /// contacts are the trigger sweep's), so only the sweep and the queries read its layer. A new build number has
    /// the sweep test its pairs again under the new layer.
    /// </summary>
    private void Relayer(Collider c)
    {
        c.BuiltLayer = c.GameObject.Layer;
        c.ShapeBuild = ++_shapeBuilds;
        _tracker.Recount(c);
    }

    private void CreateFixtures(Collider c, PhysicsBody host, ShapePose pose)
    {
        _shapes.Clear();
        c.BuildShapes(_shapes, ToAether(pose.Offset), pose.Angle * MathUtil.Deg2Rad, pose.Scale);
        if (!ReshapeKeptCircles(c, host))
        {
            c.Fixtures.Clear();
            foreach (var shape in _shapes.Built)
            {
                var f = host.Body.CreateFixture(shape);
                f.IsSensor = c.IsTrigger;
                f.Tag = c;
                c.Fixtures.Add(f);
            }
        }
        ShapeOverlap.BuildProxies(c.Fixtures, c.Proxies);
    }

    /// <summary>
    /// Gives the collider's kept circle fixtures the circles of the build under way and adds them back, when the
    /// build is as many circles as it keeps: a bubble squashed and stretched by its hit tween rebuilds its circle
    /// in most frames of the tween. Each fixture's own circle is set as a stock circle is before a fixture copies it,
    /// and the fixture joins its body as a new one does, so the world comes out as a fresh build would leave it.
    /// </summary>
    private bool ReshapeKeptCircles(Collider c, PhysicsBody host)
    {
        var built = _shapes.Built;
        if (c.Fixtures.Count == 0 || c.Fixtures.Count != built.Count) return false;
        for (var i = 0; i < built.Count; i++)
            if (built[i] is not CircleShape || c.Fixtures[i].Shape is not CircleShape || c.Fixtures[i].Body is not null) return false;
        for (var i = 0; i < built.Count; i++)
        {
            var from = (CircleShape)built[i];
            var f = c.Fixtures[i];
            var circle = (CircleShape)f.Shape;
            circle.Radius = from.Radius;
            circle.Density = from.Density;
            circle.Position = from.Position;
            host.Body.Add(f);
            f.IsSensor = c.IsTrigger;
            f.Tag = c;
        }
        return true;
    }

    /// <summary>
    /// Adds the collider's kept fixtures back to its body with the calls, in the order, a fresh build makes, so that
    /// the broad phase and the contacts come out as they would; its proxies still fit them. Each shape gets back the
    /// density it was made with, which a dynamic body's mass had changed: adding a fixture sets its body's mass from it.
    /// </summary>
    private static void PutBackFixtures(Collider c, PhysicsBody host)
    {
        foreach (var f in c.Fixtures)
        {
            if (f.Shape.Density != 1f) f.Shape.Density = 1f;
            host.Body.Add(f);
            f.IsSensor = c.IsTrigger;
            f.Tag = c;
        }
    }

    /// <summary>
    /// Takes the collider's fixtures out of the world (those still on a body: kept ones are already out) and keeps
    /// them unless the collider is being destroyed. The broad phase keeps a freed slot's last fixture until the slot
    /// is reused, so the tag is cleared too: a stale slot must not keep a destroyed collider, its object and
    /// everything that object's events reach alive.
    /// </summary>
    private static void RemoveFixtures(Collider c, PhysicsBody host)
    {
        foreach (var f in c.Fixtures)
        {
            if (f.Body is null) continue;
            host.Body.Remove(f);
            f.Tag = null;
        }
        if (!IsBeingDestroyed(c)) return;
        c.Fixtures.Clear();
        c.Proxies.Clear();
    }

    /// <summary>The collider's placement in the frame of its body's transform.</summary>
    private static ShapePose RelativePose(Collider c, PhysicsBody host)
    {
        var (centre, angle, scale) = c.WorldPose();
        var bodyRotation = host.Transform.Rotation;
        var offset = MathUtil.Rotate(centre - host.Transform.Position.XY(), -bodyRotation);
        return new ShapePose(offset, angle - bodyRotation, scale);
    }

    private PhysicsBody CreateStaticBody(Collider c)
    {
        var t = c.Transform;
        var body = JoinBody(c.KeptStaticBody, t, null, BodyType.Static);
        c.KeptStaticBody = null;
        body.Mirror(t);
        body.MoveToTransform();
        _bodies.Add(body);
        return body;
    }

    /// <summary>The nearest rigid body in the world on the collider's object or above it.</summary>
    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            foreach (var comp in t.GameObject.ComponentList)
                if (comp is Rigidbody { Body: not null } rb) return rb;
        return null;
    }

    /// <summary>True while the collider's object is being deactivated or destroyed.</summary>
    private static bool IsLeaving(Collider c) => !c.GameObject.IsLive || IsBeingDestroyed(c);

    /// <summary>True once the component or an object above it is to be destroyed.</summary>
    private static bool IsBeingDestroyed(Component c)
    {
        if (c.IsDestroyRequested) return true;
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.IsDestroyRequested) return true;
        return false;
    }

    private static AVec ToAether(Vector2 v) => new(v.X, v.Y);

    // a cached delegate: a span sort given a method group makes a new delegate on every call
    private static readonly Comparison<PhysicsBody> BodyOrder = (x, y) => x.Serial.CompareTo(y.Serial);

    private sealed class IdOrder : IComparer<Collider>
    {
        public static readonly IdOrder Instance = new();

        /// <summary>The same order as a cached delegate, for span sorts, which take no comparer without wrapping it anew.</summary>
        public static readonly Comparison<Collider> Comparison = Instance.Compare;

        public int Compare(Collider? x, Collider? y) => x!.Id.CompareTo(y!.Id);
    }
}

/// <summary>Where a collider's shape sits in its body's frame: offset, angle in degrees and absolute scale.</summary>
internal readonly record struct ShapePose(Vector2 Offset, float Angle, Vector2 Scale);
