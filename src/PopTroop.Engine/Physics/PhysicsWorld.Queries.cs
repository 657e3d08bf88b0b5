using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using nkast.Aether.Physics2D.Collision.Shapes;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace PopTroop.Engine;

/// <summary>
/// Overlap and ray queries against the exact shapes; they first catch up with moved transforms. Queries run
/// every frame from game code, so they keep their working state in fields and allocate nothing of their own.
/// </summary>
internal sealed partial class PhysicsWorld
{
    /// <summary>Rays longer than this are cut here; the world is a few units across.</summary>
    private const float MaxRayLength = 10000f;

    /// <summary>Box probe sizes kept at most.</summary>
    private const int MaxBoxProbes = 32;

    private readonly List<Collider> _queryCandidates = [];
    private readonly List<RaycastHit> _rayHits = [];
    private readonly Dictionary<Collider, int> _rayHitIndex = [];
    private readonly QueryReportFixtureDelegate _collectCandidate;
    private readonly RayCastReportFixtureDelegate _collectRayHit;
    private readonly RayCastReportFixtureDelegate _keepNearestRayHit;
    private readonly Dictionary<AVec, (PolygonShape Shape, ShapeProxy Proxy)> _boxProbes = [];

    // the query under way, read by the cached callbacks
    private int _queryMask;
    private int _queryStamp;
    private float _rayLength;
    private float _rayZ;
    private RaycastHit _nearestHit;
    private bool _hasNearestHit;

    /// <summary>Colliders of the mask that overlap a circle, in creation order, into a cleared list.</summary>
    public void OverlapCircle(AVec centre, float radius, int layerMask, List<Collider> results)
    {
        var box = new AABB(centre - new AVec(radius), centre + new AVec(radius));
        Overlap(ShapeProxy.Circle(radius), new ATransform(centre, 0f), box, layerMask, results);
    }

    /// <summary>Colliders of the mask that overlap a box turned by <paramref name="angle"/> radians, in creation order, into a cleared list.</summary>
    public void OverlapBox(AVec centre, AVec halfExtents, float angle, int layerMask, List<Collider> results)
    {
        var xf = new ATransform(centre, angle);
        var probe = BoxProbe(halfExtents, out var shape);
        shape.ComputeAABB(out var box, ref xf, 0);
        Overlap(probe, xf, box, layerMask, results);
    }

    /// <summary>
    /// The proxy of a box of the given size. A proxy's corners cannot be moved, so the few box sizes the game
    /// queries with are kept; the store is emptied should code ask for many different sizes.
    /// </summary>
    private ShapeProxy BoxProbe(AVec halfExtents, out PolygonShape shape)
    {
        if (!_boxProbes.TryGetValue(halfExtents, out var probe))
        {
            if (_boxProbes.Count >= MaxBoxProbes) _boxProbes.Clear();
            var box = new PolygonShape(PolygonTools.CreateRectangle(halfExtents.X, halfExtents.Y), 0f);
            probe = (box, ShapeProxy.Of(box, 0));
            _boxProbes.Add(halfExtents, probe);
        }
        shape = probe.Shape;
        return probe.Proxy;
    }

    private void Overlap(in ShapeProxy probe, ATransform probeTransform, AABB box, int layerMask, List<Collider> results)
    {
        results.Clear();
        SyncTransforms();
        foreach (var c in Candidates(box, layerMask))
            if (Touches(c, probe, probeTransform)) results.Add(c);
    }

    /// <summary>Every collider of the mask the ray meets, nearest first, ties in creation order; one hit per collider.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        CollectRayHits(origin, direction, maxDistance, layerMask);
        RaycastHit[] hits = [.. _rayHits];
        _rayHits.Clear();
        return hits;
    }

    /// <summary>The hits of <see cref="RaycastAll(Vector3, Vector3, float, int)"/> into a cleared list of the caller's.</summary>
    public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        results.Clear();
        CollectRayHits(origin, direction, maxDistance, layerMask);
        results.AddRange(_rayHits);
        _rayHits.Clear();
    }

    /// <summary>Leaves the ray's hits in <see cref="_rayHits"/>, sorted; the caller takes them and clears it.</summary>
    private void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        SyncTransforms();
        _rayHits.Clear();
        _rayHitIndex.Clear();
        if (direction.LengthSquared() == 0f || !(maxDistance > 0f)) return;
        direction = Vector3.Normalize(direction);
        if (MathF.Abs(direction.Z) > 1e-6f) PickAlongDepth(origin, direction, maxDistance, layerMask, nearestOnly: false);
        else CastInPlane(origin, direction, maxDistance, layerMask, _collectRayHit);
        CollectionsMarshal.AsSpan(_rayHits).Sort(HitOrder.Comparison);
        _rayHitIndex.Clear();
    }

    /// <summary>The first hit <see cref="RaycastAll"/> would return, found without collecting the others.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        SyncTransforms();
        _hasNearestHit = false;
        _nearestHit = default;
        if (direction.LengthSquared() != 0f && maxDistance > 0f)
        {
            direction = Vector3.Normalize(direction);
            if (MathF.Abs(direction.Z) > 1e-6f) PickAlongDepth(origin, direction, maxDistance, layerMask, nearestOnly: true);
            else CastInPlane(origin, direction, maxDistance, layerMask, _keepNearestRayHit);
        }
        hit = _nearestHit;
        _nearestHit = default;
        return _hasNearestHit;
    }

    private void CastInPlane(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RayCastReportFixtureDelegate report)
    {
        _rayLength = MathF.Min(maxDistance, MaxRayLength);
        _rayZ = origin.Z;
        _queryMask = layerMask;
        var from = new AVec(origin.X, origin.Y);
        var to = new AVec(origin.X + direction.X * _rayLength, origin.Y + direction.Y * _rayLength);
        _world.RayCast(report, from, to);
    }

    // Both ray callbacks ask for every fixture on the ray (return 1): clipping the ray at a hit could drop
    // another collider at exactly the same distance, which must still win a tie by creation order.

    /// <summary>Keeps each collider's nearest hit; the first one reported wins an equal distance.</summary>
    private float CollectRayHit(Fixture fixture, AVec point, AVec normal, float fraction)
    {
        var c = (Collider)fixture.Tag;
        if (!InMask(c, _queryMask)) return -1f;
        var hit = InPlaneHit(c, point, normal, fraction);
        if (!_rayHitIndex.TryGetValue(c, out var at))
        {
            _rayHitIndex.Add(c, _rayHits.Count);
            _rayHits.Add(hit);
        }
        else if (hit.Distance < _rayHits[at].Distance)
        {
            _rayHits[at] = hit;
        }
        return 1f;
    }

    private float KeepNearestRayHit(Fixture fixture, AVec point, AVec normal, float fraction)
    {
        var c = (Collider)fixture.Tag;
        if (!InMask(c, _queryMask)) return -1f;
        var hit = InPlaneHit(c, point, normal, fraction);
        if (!_hasNearestHit || HitOrder.Compare(hit, _nearestHit) < 0)
        {
            _nearestHit = hit;
            _hasNearestHit = true;
        }
        return 1f;
    }

    private RaycastHit InPlaneHit(Collider c, AVec point, AVec normal, float fraction) =>
        new(c, new Vector3(point.X, point.Y, _rayZ), new Vector3(normal.X, normal.Y, 0f), fraction * _rayLength);

    // A ray into the screen meets whatever lies under the point where it crosses the plane z = 0;
    // for an orthographic camera's ray that is simply its own x and y.
    private void PickAlongDepth(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool nearestOnly)
    {
        var t = -origin.Z / direction.Z;
        var p = new AVec(origin.X + direction.X * t, origin.Y + direction.Y * t);
        var box = new AABB(p - new AVec(1e-4f), p + new AVec(1e-4f));
        foreach (var c in Candidates(box, layerMask))
        {
            if (!ContainsPoint(c, ref p)) continue;
            var z = c.Transform.Position.Z;
            var distance = MathF.Abs((z - origin.Z) / direction.Z);
            if (distance > maxDistance) continue;
            var hit = new RaycastHit(c, new Vector3(p.X, p.Y, z), -direction, distance);
            if (!nearestOnly) _rayHits.Add(hit);
            // candidates come in creation order, so a strictly nearer hit is the only one that displaces
            else if (!_hasNearestHit || distance < _nearestHit.Distance)
            {
                _nearestHit = hit;
                _hasNearestHit = true;
            }
        }
    }

    private static bool ContainsPoint(Collider c, ref AVec p)
    {
        foreach (var f in c.Fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    private List<Collider> Candidates(AABB box, int layerMask)
    {
        _queryCandidates.Clear();
        _queryStamp = Physics.NextQueryStamp();
        _queryMask = layerMask;
        _world.QueryAABB(_collectCandidate, ref box);
        CollectionsMarshal.AsSpan(_queryCandidates).Sort(IdOrder.Comparison);
        return _queryCandidates;
    }

    private bool CollectCandidate(Fixture fixture)
    {
        var c = (Collider)fixture.Tag;
        if (c.QueryStamp != _queryStamp && InMask(c, _queryMask))
        {
            c.QueryStamp = _queryStamp;
            _queryCandidates.Add(c);
        }
        return true;
    }

    private static bool Touches(Collider c, in ShapeProxy probe, in ATransform probeTransform)
    {
        c.Host!.Body.GetTransform(out ATransform xf);
        foreach (var proxy in c.Proxies)
            if (ShapeOverlap.Test(probe, probeTransform, proxy, xf)) return true;
        return false;
    }

    private static bool InMask(Collider c, int layerMask) => (layerMask & (1 << c.BuiltLayer)) != 0;

    /// <summary>Ray hits nearest first, equal distances in creation order.</summary>
    private static class HitOrder
    {
        // a cached delegate: sorting with a comparer object makes a new delegate for every sort
        public static readonly Comparison<RaycastHit> Comparison = Compare;

        public static int Compare(RaycastHit a, RaycastHit b) =>
            a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Id.CompareTo(b.Collider.Id);
    }
}
