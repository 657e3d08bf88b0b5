using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace PopTroop.Engine;

/// <summary>Overlap and ray queries against the exact shapes; they first catch up with moved transforms.</summary>
internal sealed partial class PhysicsWorld
{
    /// <summary>Rays longer than this are cut here; the world is a few units across.</summary>
    private const float MaxRayLength = 10000f;

    private readonly List<Collider> _queryCandidates = [];

    /// <summary>Colliders of the mask whose shape overlaps the probe, in creation order.</summary>
    public Collider[] Overlap(Shape probe, ATransform probeTransform, int layerMask)
    {
        SyncTransforms();
        probe.ComputeAABB(out var box, ref probeTransform, 0);
        var found = new List<Collider>();
        foreach (var c in Candidates(box, layerMask))
            if (Touches(c, probe, probeTransform)) found.Add(c);
        return [.. found];
    }

    /// <summary>Every collider of the mask the ray meets, nearest first, ties in creation order; one hit per collider.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        SyncTransforms();
        if (direction.LengthSquared() == 0f || !(maxDistance > 0f)) return [];
        direction = Vector3.Normalize(direction);
        var hits = MathF.Abs(direction.Z) > 1e-6f
            ? PickAlongDepth(origin, direction, maxDistance, layerMask)
            : CastInPlane(origin, direction, maxDistance, layerMask);
        hits.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Id.CompareTo(b.Collider.Id));
        return [.. hits];
    }

    private List<RaycastHit> CastInPlane(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        var length = MathF.Min(maxDistance, MaxRayLength);
        var from = new AVec(origin.X, origin.Y);
        var to = new AVec(origin.X + direction.X * length, origin.Y + direction.Y * length);
        var nearest = new Dictionary<Collider, RaycastHit>();
        _world.RayCast((fixture, point, normal, fraction) =>
        {
            var c = (Collider)fixture.Tag;
            if (!InMask(c, layerMask)) return -1f;
            var distance = fraction * length;
            if (!nearest.TryGetValue(c, out var known) || distance < known.Distance)
                nearest[c] = new RaycastHit(c, new Vector3(point.X, point.Y, origin.Z), new Vector3(normal.X, normal.Y, 0f), distance);
            return 1f;
        }, from, to);
        return [.. nearest.Values];
    }

    // A ray into the screen meets whatever lies under the point where it crosses the plane z = 0;
    // for an orthographic camera's ray that is simply its own x and y.
    private List<RaycastHit> PickAlongDepth(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        var t = -origin.Z / direction.Z;
        var p = new AVec(origin.X + direction.X * t, origin.Y + direction.Y * t);
        var box = new AABB(p - new AVec(1e-4f), p + new AVec(1e-4f));
        var hits = new List<RaycastHit>();
        foreach (var c in Candidates(box, layerMask))
        {
            if (!c.Fixtures.Any(f => f.TestPoint(ref p))) continue;
            var z = c.Transform.Position.Z;
            var distance = MathF.Abs((z - origin.Z) / direction.Z);
            if (distance > maxDistance) continue;
            hits.Add(new RaycastHit(c, new Vector3(p.X, p.Y, z), -direction, distance));
        }
        return hits;
    }

    private List<Collider> Candidates(AABB box, int layerMask)
    {
        _queryCandidates.Clear();
        var stamp = Physics.NextQueryStamp();
        _world.QueryAABB(fixture =>
        {
            var c = (Collider)fixture.Tag;
            if (c.QueryStamp != stamp && InMask(c, layerMask))
            {
                c.QueryStamp = stamp;
                _queryCandidates.Add(c);
            }
            return true;
        }, ref box);
        _queryCandidates.Sort(IdOrder.Instance);
        return _queryCandidates;
    }

    private static bool Touches(Collider c, Shape probe, ATransform probeTransform)
    {
        c.Host!.Body.GetTransform(out ATransform xf);
        foreach (var f in c.Fixtures)
            for (var j = 0; j < f.Shape.ChildCount; j++)
                if (Collision.TestOverlap(probe, 0, f.Shape, j, ref probeTransform, ref xf)) return true;
        return false;
    }

    private static bool InMask(Collider c, int layerMask) => (layerMask & (1 << c.BuiltLayer)) != 0;
}
