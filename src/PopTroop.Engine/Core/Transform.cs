using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// Position, rotation about z (degrees, counter-clockwise) and scale of an object relative to its parent.
/// World values are composed up the parent chain: scale, then rotate, then translate.
/// </summary>
public class Transform : Component
{
    private List<Transform> _children = [];
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    public Transform? Parent { get; private set; }

    public ChildList Children => new(_children);

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Gives the child list room for <paramref name="more"/> children beyond those it has, for a holder whose children come and go in play.</summary>
    public void KeepRoomForMoreChildren(int more) => _children.EnsureCapacity(_children.Count + more);

    public Transform Root => Parent?.Root ?? this;

    /// <summary>
    /// Raised after position, rotation, scale or parent change here, and above too on a transform a physics body
    /// mirrors: the physics sync compares it, and only on mirrored transforms.
    /// </summary>
    internal int Version { get; private set; }

    /// <summary>The physics body that mirrors this transform or one of its colliders, told of every change.</summary>
    internal PhysicsBody? PhysicsMirror;

    /// <summary>Set when more than one body mirrors this transform: a change then has the world check every body.</summary>
    internal bool MirroredBySeveral
    {
        get => (_mirrorMarks & SeveralMark) != 0;
        set => _mirrorMarks = (byte)(value ? _mirrorMarks | SeveralMark : _mirrorMarks & ~SeveralMark);
    }

    // set once a transform below this one is mirrored by a body, and then kept: a change walks only the branches
    // where a body may have to hear of it, and a subtree without one (a sprite, a health bar) costs nothing
    private bool MirroredBelow
    {
        get => (_mirrorMarks & BelowMark) != 0;
        set => _mirrorMarks = (byte)(value ? _mirrorMarks | BelowMark : _mirrorMarks & ~BelowMark);
    }

    // both marks in one byte, so that a transform, of which a crowd clones many, is no larger than without the second
    private byte _mirrorMarks;
    private const int SeveralMark = 1;
    private const int BelowMark = 2;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <summary>World position; z is carried through additively.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation + _localRotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale, ignoring the skew a rotated parent with uneven scale would add.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>The local +x axis in world space.</summary>
    public Vector2 Right => MathUtil.Rotate(Vector2.UnitX, Rotation);

    /// <summary>The local +y axis in world space.</summary>
    public Vector2 Up => MathUtil.Rotate(Vector2.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = this;
        var v = local;
        while (p is not null)
        {
            var scaled = new Vector2(v.X * p._localScale.X, v.Y * p._localScale.Y);
            var turned = MathUtil.Rotate(scaled, p._localRotation);
            v = new Vector3(turned.X + p._localPosition.X, turned.Y + p._localPosition.Y, v.Z * p._localScale.Z + p._localPosition.Z);
            p = p.Parent;
        }
        return v;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var local = Parent is null ? world : Parent.InverseTransformPoint(world);
        var moved = new Vector2(local.X - _localPosition.X, local.Y - _localPosition.Y);
        var turned = MathUtil.Rotate(moved, -_localRotation);
        return new Vector3(
            SafeDivide(turned.X, _localScale.X),
            SafeDivide(turned.Y, _localScale.Y),
            SafeDivide(local.Z - _localPosition.Z, _localScale.Z));
    }

    /// <summary>A direction from local to world space: rotated and scaled, not moved.</summary>
    public Vector2 TransformVector(Vector2 local) => TransformPoint(local.WithZ(0)).XY() - TransformPoint(Vector3.Zero).XY();

    /// <summary>
    /// Moves the object under a new parent (null for the scene root). With <paramref name="worldPositionStays"/>
    /// the world position, rotation and scale are kept. Joining a live parent wakes the subtree; joining a
    /// template makes it part of the template.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own child '{parent!.Name}'.");

        var wasLive = GameObject.IsLive;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (Parent is not null) Parent._children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);

        Parent = parent;
        Scene? scene;
        bool template;
        if (parent is not null)
        {
            parent._children.Add(this);
            TellAncestorsIfMirrored();
            scene = parent.GameObject.Scene;
            template = parent.GameObject.IsTemplate;
        }
        else
        {
            scene = GameObject.IsTemplate ? null : GameObject.Scene ?? SceneManager.SceneForNewObjects;
            template = scene is null;
            scene?.AddRoot(GameObject);
        }
        SetMembership(this, scene, template);

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDivide(worldScale.X, ps.X), SafeDivide(worldScale.Y, ps.Y), SafeDivide(worldScale.Z, ps.Z));
        }
        Touch();
        OnParentChanged(worldPositionStays);

        var isLive = GameObject.IsLive;
        if (isLive && !wasLive) Lifecycle.WakeTree(GameObject);
        else if (!isLive && wasLive) Lifecycle.SleepTree(GameObject);
    }

    /// <summary>Moves this transform to the end of its parent's children; a root keeps its place.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    /// <summary>Moves this transform to the start of its parent's children; a root keeps its place.</summary>
    public void SetAsFirstSibling()
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(0, this);
    }

    /// <summary>The position among the parent's children, or among the scene's roots for a root.</summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndex(GameObject) ?? 0;

    /// <summary>Moves this transform to <paramref name="index"/> (clamped) among its parent's children; a root keeps its place.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    /// <summary>Finds a direct child by name, or a descendant by a path such as "Body/Head".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            t = t._children.FirstOrDefault(c => c.Name == part);
            if (t is null) return null;
        }
        return t;
    }

    /// <summary>True when <paramref name="other"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>Puts a freshly cloned transform under its parent without waking anything.</summary>
    internal void AttachClone(Transform? parent)
    {
        Parent = parent;
        parent?._children.Add(this);
        TellAncestorsIfMirrored();
        OnParentChanged(false);
    }

    /// <summary>Runs after the parent changed, for transform kinds that place themselves relative to it.</summary>
    internal virtual void OnParentChanged(bool worldPositionStays) { }

    // a field-wise copy shares the list and the physics body with its source; give the copy its own
    internal void ClearChildrenForClone()
    {
        _children = [];
        PhysicsMirror = null;
        MirroredBySeveral = false;
    }

    /// <summary>Called when a body starts mirroring this transform, so that changes above it reach the body.</summary>
    internal void MarkMirrored(PhysicsBody body)
    {
        if (PhysicsMirror is null || PhysicsMirror == body || !PhysicsMirror.InWorld) PhysicsMirror = body;
        else MirroredBySeveral = true;
        TellAncestorsIfMirrored();
    }

    /// <summary>Tells the physics body mirroring this transform, if any, that it may be out of date.</summary>
    internal void NotifyPhysics()
    {
        if (MirroredBySeveral) Physics.World?.MarkAllMoved();
        else PhysicsMirror?.MarkMoved();
    }

    internal void AddChildForClone(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
        child.TellAncestorsIfMirrored();
    }

    // keeps "a body mirrors something below" true on every ancestor of a mirrored transform
    private void TellAncestorsIfMirrored()
    {
        if (PhysicsMirror is null && !MirroredBelow) return;
        for (var p = Parent; p is not null && !p.MirroredBelow; p = p.Parent) p.MirroredBelow = true;
    }

    private static void SetMembership(Transform t, Scene? scene, bool template)
    {
        t.GameObject.Scene = scene;
        t.GameObject.IsTemplate = template;
        foreach (var c in t._children) SetMembership(c, scene, template);
    }

    // only physics reads the version, and only of mirrored transforms: the others' versions may lag behind
    private void Touch()
    {
        Version++;
        if (PhysicsMirror is not null) NotifyPhysics();
        if (!MirroredBelow) return;
        foreach (var c in _children)
            if (c.PhysicsMirror is not null || c.MirroredBelow) c.Touch();
    }

    private static float SafeDivide(float a, float b) => b == 0 ? 0 : a / b;
}
