using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace PopTroop.Engine;

/// <summary>
/// The physics facade: gravity, named layers and which layers collide, and queries against the colliders in the
/// world. World units are the game's (a few units across the screen): the engine moves a body at most 2 units
/// per step. The world is made when the first collider or rigid body wakes and dropped on engine reset.
/// Queries return colliders in creation order, and ray hits nearest first with ties in creation order.
/// </summary>
public static class Physics
{
    public const int LayerCount = 32;
    public const int AllLayers = ~0;
    public const int DefaultLayer = 0;

    private static readonly string[] Names = new string[LayerCount];
    private static readonly uint[] Matrix = new uint[LayerCount];
    private static Vector3 _gravity;
    private static int _nextColliderId;
    private static int _queryStamp;

    static Physics()
    {
        ResetState();
        Runtime.OnReset(ResetState);
    }

    /// <summary>Acceleration of every dynamic body with gravity scale 1, in units per second squared; z is ignored.</summary>
    public static Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            World?.SetGravity(value);
        }
    }

    /// <summary>The name of each layer index; unnamed layers are empty.</summary>
    public static IReadOnlyList<string> LayerNames => Names;

    internal static PhysicsWorld? World { get; private set; }

    /// <summary>Every collider of the world, for overlays; empty before the world exists.</summary>
    public static IReadOnlyList<Collider> Colliders => World?.Colliders ?? [];

    /// <summary>Raised whenever the collision matrix changes, so that existing shapes are filtered again.</summary>
    internal static int MatrixVersion { get; private set; }

    /// <summary>Names a layer; a name may be given to one layer only.</summary>
    public static void SetLayerName(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var existing = Array.IndexOf(Names, name);
        if (existing >= 0 && existing != layer)
            throw new ArgumentException($"Layer name '{name}' is already used by layer {existing}.", nameof(name));
        Names[layer] = name;
    }

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(Names, name);

    public static string LayerToName(int layer)
    {
        CheckLayer(layer);
        return Names[layer];
    }

    /// <summary>The mask of the named layers. An unknown name is a programming error and throws.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"No physics layer is named '{name}'.", nameof(layerNames));
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Stops (or restores) contacts and triggers between two layers; existing contacts end before the next step.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            Matrix[layerA] &= ~(1u << layerB);
            Matrix[layerB] &= ~(1u << layerA);
        }
        else
        {
            Matrix[layerA] |= 1u << layerB;
            Matrix[layerB] |= 1u << layerA;
        }
        MatrixVersion++;
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return !LayersCollide(layerA, layerB);
    }

    /// <summary>Every collider of the mask that overlaps a circle, triggers included, in creation order.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers)
    {
        if (World is null) return [];
        var found = new List<Collider>();
        OverlapSphere(center, radius, found, layerMask);
        return [.. found];
    }

    /// <summary>
    /// <see cref="OverlapSphere(Vector3, float, int)"/> into a list of the caller's, cleared first, so that a
    /// query made every frame allocates nothing.
    /// </summary>
    public static void OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (World is null || !(radius > 0f)) return;
        World.OverlapCircle(new AVec(center.X, center.Y), radius, layerMask, results);
    }

    /// <summary>Every collider of the mask that overlaps a box turned by <paramref name="rotation"/> degrees, in creation order.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, float rotation = 0f, int layerMask = AllLayers)
    {
        if (World is null) return [];
        var found = new List<Collider>();
        OverlapBox(center, halfExtents, found, rotation, layerMask);
        return [.. found];
    }

    /// <summary>
    /// <see cref="OverlapBox(Vector3, Vector3, float, int)"/> into a list of the caller's, cleared first, so that a
    /// query made every frame allocates nothing.
    /// </summary>
    public static void OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, float rotation = 0f, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (World is null || !(halfExtents.X > 0f) || !(halfExtents.Y > 0f)) return;
        World.OverlapBox(new AVec(center.X, center.Y), new AVec(halfExtents.X, halfExtents.Y), rotation * MathUtil.Deg2Rad, layerMask, results);
    }

    /// <summary>
    /// Every collider of the mask on the ray within <paramref name="maxDistance"/>, nearest first, ties in
    /// creation order; a collider is reported once, at its nearest point. A ray in the x-y plane hits the
    /// outlines of the shapes (a shape around the origin is not hit); a ray with depth (along z, as from
    /// <see cref="Camera.ScreenPointToRay"/>) hits every shape under the point where it crosses z = 0, at the
    /// depth of each collider's object.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World?.RaycastAll(origin, direction, maxDistance, layerMask) ?? [];

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask);

    /// <summary>
    /// <see cref="RaycastAll(Vector3, Vector3, float, int)"/> into a list of the caller's, cleared first, so that a
    /// ray cast every frame (a laser) allocates nothing.
    /// </summary>
    public static void RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        World?.RaycastAll(origin, direction, maxDistance, layerMask, results);
    }

    /// <summary>The nearest hit of <see cref="RaycastAll(Vector3, Vector3, float, int)"/>; false when nothing is hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        return World is not null && World.Raycast(origin, direction, maxDistance, layerMask, out hit);
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Moves bodies to transforms changed by code since the last step; queries do this themselves.</summary>
    public static void SyncTransforms() => World?.SyncTransforms();

    /// <summary>
    /// Makes room ahead, in the world's broad phase, its trigger sweep, the island its steps solve and its books of
    /// bodies and shapes, for <paramref name="shapes"/> more collider shapes than it holds now, so that none of them
    /// grows while they come into play; what the world does with them stays the same.
    /// </summary>
    public static void ReserveShapes(int shapes) => EnsureWorld().ReserveShapes(shapes);

    internal static bool LayersCollide(int a, int b) => (Matrix[a] & (1u << b)) != 0;

    /// <summary>The layers that meet <paramref name="layer"/>, one bit each.</summary>
    internal static uint LayersMetBy(int layer) => Matrix[layer];

    internal static PhysicsWorld EnsureWorld() => World ??= new PhysicsWorld();

    /// <summary>Readies the bodies and shapes of a clone that has not woken, outside the world (see <see cref="PhysicsWorld.MakeAhead"/>).</summary>
    internal static void MakeAhead(GameObject clone) => EnsureWorld().MakeAhead(clone);

    internal static int NextColliderId() => ++_nextColliderId;

    internal static int NextQueryStamp() => ++_queryStamp;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    private static void ResetState()
    {
        World = null;
        Array.Fill(Names, "");
        Names[DefaultLayer] = "Default";
        Array.Fill(Matrix, uint.MaxValue);
        MatrixVersion++;
        _gravity = new Vector3(0f, -9.81f, 0f);
        _nextColliderId = 0;
    }
}
