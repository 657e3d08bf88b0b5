/*
 * Checks what the physics overlap and ray queries find: exact turned shapes, layer masks, the
 * order of results and bounds. Other tests move, scale, reparent, clone or disable objects and
 * query again straight away. No test steps the host, so a change made through a transform or a
 * component has to reach the physics world by the next query. Small probe circles are placed where
 * a collider should be and where it should no longer be, which catches both a missing update and a
 * stale copy.
 */
using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static string[] Names(IEnumerable<Collider> colliders) => [.. colliders.Select(c => c.Name)];

    [Fact]
    public void Overlaps_test_exact_turned_shapes_and_honour_masks()
    {
        Engine.Physics.SetLayerName(4, "Bubbles");
        // a 2x2 box turned 45 degrees: a diamond reaching 1.414 on each axis
        PhysicsBuilder.Box("diamond", Vector2.Zero, new Vector2(2, 2), rotation: 45);
        PhysicsBuilder.Circle("bubble", new Vector2(4, 0), 0.5f, layer: 4);
        PhysicsBuilder.Circle("trigger", new Vector2(4, 0), 0.5f, trigger: true);

        // The point (1, 1) is inside the diamond's upright bounds but 0.41 beyond its edge, where
        // x + y = 1.414, so a test of bounds alone would wrongly report it.
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(1, 1, 0), 0.05f));
        Assert.Equal(["diamond"], Names(Engine.Physics.OverlapSphere(new Vector3(0.6f, 0.6f, 0), 0.05f)));
        // Both circles share one place, so they come back in creation order, and the trigger is
        // found like a solid collider.
        Assert.Equal(["bubble", "trigger"], Names(Engine.Physics.OverlapSphere(new Vector3(4.4f, 0, 0), 0.2f)));
        Assert.Equal(["bubble"], Names(Engine.Physics.OverlapSphere(new Vector3(4.4f, 0, 0), 0.2f, Engine.Physics.GetMask("Bubbles"))));
        Assert.Equal(["trigger"], Names(Engine.Physics.OverlapSphere(new Vector3(4.4f, 0, 0), 0.2f, ~Engine.Physics.GetMask("Bubbles"))));

        // a thin probe box off the diamond's edge misses when turned along the edge and touches when turned onto it
        var beside = new Vector3(1.2f, 1.2f, 0);
        // The probe's centre is about 0.70 from the edge: its half thickness of 0.05 can't span
        // that, but its half length of 0.9 can.
        Assert.Empty(Engine.Physics.OverlapBox(beside, new Vector3(0.9f, 0.05f, 0), -45));
        Assert.Equal(["diamond"], Names(Engine.Physics.OverlapBox(beside, new Vector3(0.9f, 0.05f, 0), 45)));
    }

    [Fact]
    public void RaycastAll_returns_every_circle_on_a_line_nearest_first()
    {
        // Creation order differs from the order along the ray, so the sorted result can't come
        // about by chance.
        foreach (var x in new[] { 6, 2, 10, 4, 8 })
            PhysicsBuilder.Circle($"c{x}", new Vector2(x, 0), 0.5f);
        PhysicsBuilder.Circle("off-line", new Vector2(5, 2), 0.5f);

        var hits = Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 20f);

        Assert.Equal(["c2", "c4", "c6", "c8", "c10"], Names(hits.Select(h => h.Collider)));
        for (var i = 0; i < hits.Length; i++)
        {
            // The ray starts at the origin, so distance and x agree: the circle at x = 2 is
            // entered at 1.5, the one at 10 at 9.5.
            var front = 2 * (i + 1) - 0.5f;
            Assert.Equal(front, hits[i].Distance, 3);
            Assert.Equal(front, hits[i].Point.X, 3);
            Assert.Equal(-1f, hits[i].Normal.X, 3);
        }
        // A reach of 5 takes in c4, entered at 3.5, but not c6, entered at 5.5.
        Assert.Equal(["c2", "c4"], Names(Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 5f).Select(h => h.Collider)));
        Assert.True(Engine.Physics.Raycast(new Vector3(20, 0, 0), -Vector3.UnitX, out var first));
        Assert.Equal("c10", first.Collider.Name);
        // At y = 1 the ray passes between the row, which reaches up to 0.5, and the off-line
        // circle, which starts at 1.5.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out _, 20f));
    }

    [Fact]
    public void A_ray_along_z_picks_the_exact_shapes_under_its_point_with_ties_in_creation_order()
    {
        Engine.Physics.SetLayerName(2, "Ground");
        PhysicsBuilder.Box("ground", Vector2.Zero, new Vector2(2, 2), rotation: 45, layer: 2);
        PhysicsBuilder.Circle("coin", Vector2.Zero, 0.3f);
        var ground = Engine.Physics.GetMask("Ground");

        // Here x + y is 1, inside the diamond's edge at 1.414. The hit lies on the object's own
        // plane, z = 0, 10 units from the start.
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0.5f, 0.5f, -10), Vector3.UnitZ), out var hit, float.PositiveInfinity, ground));
        Assert.Equal("ground", hit.Collider.Name);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), hit.Point);
        Assert.Equal(10f, hit.Distance, 4);
        // The sum is now 1.8, so the ray misses although the point is still within the diamond's
        // upright bounds.
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(0.9f, 0.9f, -10), Vector3.UnitZ), out _, float.PositiveInfinity, ground));
        // Both objects lie at z = 0 and are met at the same distance, which leaves creation order
        // to decide.
        Assert.Equal(["ground", "coin"], Names(Engine.Physics.RaycastAll(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ)).Select(h => h.Collider)));
    }

    [Fact]
    public void Queries_see_colliders_moved_scaled_disabled_and_cloned_by_code_at_once()
    {
        // The world is made on demand: there is none until the first collider is added, and that
        // needs neither a step nor a query.
        Assert.Null(Engine.Physics.World);
        var wall = PhysicsBuilder.Box("wall", Vector2.Zero, new Vector2(1, 1));
        Assert.NotNull(Engine.Physics.World);

        // The wall also moves to z = 3, yet probes at z = 0 find it: overlaps work in x and y
        // only.
        wall.Transform.Position = new Vector3(5, 0, 3);
        Assert.Empty(Engine.Physics.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.Equal(["wall"], Names(Engine.Physics.OverlapSphere(new Vector3(5, 0, 0), 0.1f)));

        // Scaled by 4 the wall runs from x = 3 to 7, so a probe at 6.8 that would have missed the
        // unscaled wall now hits.
        wall.Transform.LocalScale = new Vector3(4, 1, 1);
        Assert.Equal(["wall"], Names(Engine.Physics.OverlapSphere(new Vector3(6.8f, 0, 0), 0.1f)));
        // The second vector holds half sizes: 1 * 4 / 2 = 2 across and 0.5 up, with no depth,
        // while the centre keeps the object's z.
        Assert.Equal(new Bounds(new Vector3(5, 0, 3), new Vector3(2, 0.5f, 0)), wall.GetComponent<BoxCollider>()!.Bounds);

        var copy = EngineObject.Instantiate(wall);
        copy.Transform.Position = new Vector3(-5, 0, 0);
        // Exactly one result here shows that the copy has left this place and that moving it did
        // not take the original along.
        Assert.Equal(["wall"], Names(Engine.Physics.OverlapSphere(new Vector3(5, 0, 0), 0.1f)));
        Assert.Single(Engine.Physics.OverlapSphere(new Vector3(-5, 0, 0), 0.1f));

        // Disabling the component and deactivating the object are separate ways to leave the
        // queries, so each is tried on its own object.
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(5, 0, 0), 0.1f));
        copy.SetActive(false);
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(-5, 0, 0), 0.1f));
    }

    [Fact]
    public void Queries_see_changes_made_through_parents_layers_shapes_and_objects_with_two_colliders()
    {
        Engine.Physics.SetLayerName(3, "Units");
        var units = Engine.Physics.GetMask("Units");
        // Names what a small probe on the x axis touches; the mask defaults to all layers.
        string[] At(float x, int mask = Engine.Physics.AllLayers) => Names(Engine.Physics.OverlapSphere(new Vector3(x, 0, 0), 0.1f, mask));

        // a collider below a kinematic body, and a static one below a plain object, follow their parents
        var carrier = new GameObject("carrier");
        carrier.AddComponent(new Rigidbody { IsKinematic = true });
        PhysicsBuilder.Circle("rider", Vector2.Zero, 0.5f).Transform.SetParent(carrier.Transform);
        var holder = new GameObject("holder");
        PhysicsBuilder.Circle("held", new Vector2(10, 0), 0.5f).Transform.SetParent(holder.Transform);
        Assert.Equal(["rider"], At(0));
        carrier.Transform.Position = new Vector3(3, 0, 0);
        holder.Transform.Position = new Vector3(3, 0, 0);
        Assert.Empty(At(0));
        Assert.Equal(["rider"], At(3));
        Assert.Equal(["held"], At(13));

        // an object with two static colliders is two bodies on one transform
        var pair = PhysicsBuilder.Circle("pair", new Vector2(20, 0), 0.5f);
        pair.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1), Center = new Vector3(2, 0, 0) });
        pair.Transform.Position = new Vector3(30, 0, 0);
        // The box is centred 2 units to the side of its object, so after the move the circle
        // answers at 30 and the box at 32.
        Assert.Equal(["pair", "pair"], [.. At(30), .. At(32)]);
        Assert.Empty(At(20));

        // a new layer and a new size count at the next query
        var rider = carrier.Transform.GetChild(0).GameObject;
        Assert.Empty(At(3, units));
        rider.Layer = 3;
        Assert.Equal(["rider"], At(3, units));
        // With radius 0.5 the rider ends at x = 3.5, short of the probe; with radius 2 it reaches
        // 5.
        Assert.Empty(At(4.5f));
        rider.GetComponent<SphereCollider>()!.Radius = 2f;
        Assert.Equal(["rider"], At(4.5f));
    }

    [Theory]
    [InlineData("collider added below a placed chain")]
    [InlineData("chain grows above the collider")]
    [InlineData("branch moved under a new root")]
    [InlineData("tree cloned")]
    [InlineData("below a kinematic body")]
    public void A_collider_deep_in_a_tree_follows_every_ancestor_that_moves(string arrangement)
    {
        // Each arrangement must end with leaf somewhere below mid, and mid below root, because the
        // shared steps after the switch move root and then turn mid. Cases that build another tree
        // reassign these variables to match.
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid").Transform;
        mid.SetParent(root);
        // a sibling branch with nothing physical, written to as a sprite or a bar would be
        var plain = new GameObject("plain").Transform;
        plain.SetParent(root);
        Transform leaf;
        switch (arrangement)
        {
            case "collider added below a placed chain":
                // The ancestors are placed before the collider exists, so it has to pick up their
                // offsets when added: 1 + 1 + 1 puts it at x = 3.
                root.Position = new Vector3(1, 0, 0);
                mid.LocalPosition = new Vector3(1, 0, 0);
                leaf = new GameObject("leaf").Transform;
                leaf.SetParent(mid, worldPositionStays: false);
                leaf.LocalPosition = new Vector3(1, 0, 0);
                leaf.GameObject.AddComponent(new SphereCollider { Radius = 0.3f });
                break;
            case "chain grows above the collider":
                leaf = PhysicsBuilder.Circle("leaf", new Vector2(3, 0), 0.3f).Transform;
                // This query finds the collider while it still has no parent, so the ancestors
                // arrive after it is already in the world.
                Assert.Single(Engine.Physics.OverlapSphere(new Vector3(3, 0, 0), 0.05f));
                leaf.SetParent(mid);
                break;
            case "branch moved under a new root":
                leaf = PhysicsBuilder.Circle("leaf", new Vector2(3, 0), 0.3f).Transform;
                leaf.SetParent(mid);
                var other = new GameObject("other").Transform;
                var otherMid = new GameObject("otherMid").Transform;
                otherMid.SetParent(other);
                mid.SetParent(otherMid);
                other.Position = new Vector3(0, 1, 0);
                // Moving the new root once before the shared steps shows that the leaf follows
                // through other, otherMid and mid.
                Assert.Single(Engine.Physics.OverlapSphere(new Vector3(3, 1, 0), 0.05f));
                root = other;
                break;
            case "tree cloned":
                PhysicsBuilder.Circle("leaf", new Vector2(3, 0), 0.3f).Transform.SetParent(mid);
                var holder = new GameObject("holder").Transform;
                var copy = EngineObject.Instantiate(root.GameObject, holder).Transform;
                // The original leaf is at (3, 0) too; left there, it would be a second result
                // where the checks below allow only one.
                root.Position = new Vector3(0, -5, 0);
                root = holder;
                // The copy keeps the order of children, and mid was parented before plain, so
                // index 0 is mid.
                mid = copy.GetChild(0);
                leaf = mid.GetChild(0);
                break;
            default:
                root.GameObject.AddComponent(new Rigidbody { IsKinematic = true });
                leaf = PhysicsBuilder.Circle("leaf", new Vector2(3, 0), 0.3f).Transform;
                leaf.SetParent(mid);
                break;
        }
        var start = leaf.Position;
        Assert.Single(Engine.Physics.OverlapSphere(start, 0.05f));

        // No query runs between this write and the move of root, so a change to a branch without
        // colliders must not hide the one that matters.
        plain.LocalPosition = new Vector3(7, 7, 0);
        root.Position += new Vector3(0, 10, 0);
        var moved = start + new Vector3(0, 10, 0);
        Assert.Equal(moved, leaf.Position);
        Assert.Empty(Engine.Physics.OverlapSphere(start, 0.05f));
        Assert.Single(Engine.Physics.OverlapSphere(moved, 0.05f));

        // The leaf sits 1 or 3 units from mid, so a quarter turn carries it clear of its last
        // place. The new place is read from the transform, which the physics world must match.
        mid.LocalRotation = 90;
        Assert.Empty(Engine.Physics.OverlapSphere(moved, 0.05f));
        Assert.Single(Engine.Physics.OverlapSphere(leaf.Position, 0.05f));
    }

    /// <summary>
    /// The extents are half sizes worked by hand. The sphere takes the larger scale on both axes,
    /// 0.5 * 2 = 1. The box, 2 by 3, swaps its sides when turned. The last capsule has half its
    /// height, 1.5, doubled to 3 by the y scale and laid along x by the turn, while its radius
    /// stays 0.5.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0f, 2f, 1f, 1f, 1f)]
    [InlineData("box", 90f, 1f, 1f, 1.5f, 1f)]
    [InlineData("capsule", 0f, 1f, 1f, 0.5f, 1.5f)]
    [InlineData("capsule", 90f, 1f, 2f, 3f, 0.5f)]
    public void Bounds_follow_shape_scale_and_rotation(string shape, float rotation, float scaleX, float scaleY, float extentX, float extentY)
    {
        var go = new GameObject(shape);
        go.Transform.Position = new Vector3(1, 2, 0);
        go.Transform.Rotation = rotation;
        go.Transform.LocalScale = new Vector3(scaleX, scaleY, 1);
        Collider c = shape switch
        {
            "sphere" => go.AddComponent(new SphereCollider { Radius = 0.5f }),
            "box" => go.AddComponent(new BoxCollider { Size = new Vector3(2, 3, 1) }),
            _ => go.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 3 }),
        };
        var b = c.Bounds;
        Assert.Equal(1f, b.Center.X, 4);
        Assert.Equal(2f, b.Center.Y, 4);
        Assert.Equal(extentX, b.Extents.X, 4);
        Assert.Equal(extentY, b.Extents.Y, 4);
        // the shape in the world matches its bounds: just inside the top edge hits, just outside misses
        Assert.NotEmpty(Engine.Physics.OverlapSphere(new Vector3(1, 2 + extentY - 0.05f, 0), 0.01f));
        // The probe's radius of 0.01 leaves a gap of 0.04 above the top edge, so a shape slightly
        // larger than its bounds would be found.
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(1, 2 + extentY + 0.05f, 0), 0.01f));
    }
}
