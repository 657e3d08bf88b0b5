/*
 * Checks that the physics queries that fill a caller's list, and the ray that returns one hit,
 * give the same answers as the queries that return arrays. Overlap cases lay out a fixed row of
 * shapes, run both forms with the same arguments and compare the collider names, in order, with a
 * hand-written expectation. Ray cases use RaycastAll's array as the reference for both the list
 * and the single hit. Lists go in with old entries, so a query that fails to clear them is caught.
 * No test steps the host: the queries run directly on shapes just built.
 */
using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Physics;

/// <summary>The list-filling overlaps and the single-hit ray agree with the array queries they stand in for.</summary>
public sealed class QueryBufferTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so each one has its own host and
    /// Dispose ends it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static string[] Names(IEnumerable<Collider> colliders) => [.. colliders.Select(c => c.Name)];

    /// <summary>A row of shapes on two layers: created out of x order so that creation order shows.</summary>
    private static void BuildRow()
    {
        // Layer 3 needs its name before the test asks GetMask for "Units", so BuildRow has to run
        // ahead of the mask.
        Engine.Physics.SetLayerName(3, "Units");
        PhysicsBuilder.Box("diamond", new Vector2(0, 0), new Vector2(2, 2), rotation: 45);
        PhysicsBuilder.Circle("unit-right", new Vector2(4, 0), 0.5f, layer: 3);
        PhysicsBuilder.Circle("trigger", new Vector2(2.5f, 0), 0.4f, trigger: true);
        PhysicsBuilder.Box("unit-left", new Vector2(-3, 0), new Vector2(1, 3), layer: 3);
        var capsule = new GameObject("capsule");
        capsule.Transform.Position = new Vector3(0, 3, 0);
        capsule.Transform.Rotation = 90;
        capsule.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 3 });
    }

    /// <summary>
    /// Sizes are distances from the centre, not full widths: a box of 4.1 by 0.1 reaches x = 4.1
    /// and so meets unit-right, which starts at 3.5. The capsule lies on its side and ends at x =
    /// 1.5, so a sphere of radius 0.2 touches it from x = 1.6 (down to 1.4) but not from 1.9 (down
    /// to 1.7).
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, bool, string> Overlaps => new()
    {
        // shape, centre x, centre y, size x (radius for a sphere), size y, rotation, units only, expected in creation order
        { "sphere", 0.6f, 0.6f, 0.05f, 0, 0, false, "diamond" },
        { "sphere", 1f, 1f, 0.05f, 0, 0, false, "" },
        { "sphere", 2.5f, 0, 1.6f, 0, 0, false, "diamond unit-right trigger" },
        { "sphere", 2.5f, 0, 1.6f, 0, 0, true, "unit-right" },
        { "sphere", 0, 0, 10f, 0, 0, false, "diamond unit-right trigger unit-left capsule" },
        { "sphere", 0, 0, 10f, 0, 0, true, "unit-right unit-left" },
        { "sphere", 1.6f, 3f, 0.2f, 0, 0, false, "capsule" },
        { "sphere", 1.9f, 3f, 0.2f, 0, 0, false, "" },
        { "box", 1.2f, 1.2f, 0.9f, 0.05f, -45, false, "" },
        { "box", 1.2f, 1.2f, 0.9f, 0.05f, 45, false, "diamond" },
        { "box", 0, 0, 4.1f, 0.1f, 0, false, "diamond unit-right trigger unit-left" },
        { "box", 0, 0, 4.1f, 0.1f, 0, true, "unit-right unit-left" },
        { "box", 0, 0, 4.1f, 0.1f, 90, false, "diamond capsule" },
        { "box", 0, 0, 0.1f, 4.1f, 0, false, "diamond capsule" },
        { "box", 3.25f, 0, 0.2f, 0.2f, 0, false, "" },
        { "box", 3.25f, 0, 0.2f, 0.6f, 45, false, "unit-right trigger" },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void List_overlaps_find_what_the_array_overlaps_find_in_the_same_order(
        string shape, float x, float y, float sizeX, float sizeY, float rotation, bool unitsOnly, string expected)
    {
        BuildRow();
        var mask = unitsOnly ? Engine.Physics.GetMask("Units") : Engine.Physics.AllLayers;
        var centre = new Vector3(x, y, 0);
        var halfExtents = new Vector3(sizeX, sizeY, 0);
        // the list starts with a stale entry: it must be cleared, not appended to
        var stale = PhysicsBuilder.Circle("stale", new Vector2(50, 50), 0.1f).GetComponent<SphereCollider>()!;
        // The stale circle is a real collider at (50, 50), beyond the reach of the widest probe,
        // so it can't be a proper result of the query.
        var list = new List<Collider> { stale };

        Collider[] array;
        if (shape == "sphere")
        {
            array = Engine.Physics.OverlapSphere(centre, sizeX, mask);
            Engine.Physics.OverlapSphere(centre, sizeX, list, mask);
        }
        else
        {
            array = Engine.Physics.OverlapBox(centre, halfExtents, rotation, mask);
            Engine.Physics.OverlapBox(centre, halfExtents, list, rotation, mask);
        }

        // Splitting an empty string would give one empty name rather than none, so the no-hit case
        // is handled apart.
        var want = expected.Length == 0 ? [] : expected.Split(' ');
        Assert.Equal(want, Names(array));
        Assert.Equal(want, Names(list));
    }

    [Fact]
    public void Box_probes_of_different_sizes_in_turn_each_test_their_own_size()
    {
        PhysicsBuilder.Circle("near", new Vector2(1, 0), 0.1f);
        PhysicsBuilder.Circle("far", new Vector2(3, 0), 0.1f);
        var list = new List<Collider>();
        // The sizes grow and then shrink again, so a probe shape kept from an earlier call would
        // show: after half width 3, which finds both circles, half width 1 must drop "far", whose
        // near side is at 2.9, and 0.5 must drop "near", at 0.9.
        foreach (var (half, expected) in new[] { (0.5f, ""), (1f, "near"), (3f, "near far"), (1f, "near"), (0.5f, "") })
        {
            Engine.Physics.OverlapBox(Vector3.Zero, new Vector3(half, 0.2f, 0), list);
            Assert.Equal(expected.Length == 0 ? [] : expected.Split(' '), Names(list));
        }
    }

    [Fact]
    public void Overlap_lists_are_emptied_when_nothing_can_be_found()
    {
        var list = new List<Collider> { PhysicsBuilder.Circle("c", Vector2.Zero, 0.5f).GetComponent<SphereCollider>()! };
        // The circle covers the query's centre, so the empty result comes from the zero radius and
        // not from a lack of colliders there.
        Engine.Physics.OverlapSphere(Vector3.Zero, 0f, list);
        Assert.Empty(list);
        // The null entry gives the next query something to clear. The box has no height, which
        // makes it find nothing even though its line crosses the circle.
        list.Add(null!);
        Engine.Physics.OverlapBox(Vector3.Zero, new Vector3(1, 0, 0), list);
        Assert.Empty(list);
        Assert.Throws<ArgumentNullException>(() => Engine.Physics.OverlapSphere(Vector3.Zero, 1f, null!));
    }

    [Fact]
    public void Raycast_returns_the_first_hit_of_RaycastAll_ties_going_to_the_earliest_collider_and_the_list_RaycastAll_all_of_them()
    {
        Engine.Physics.SetLayerName(5, "Far");
        // three identical circles at the same place tie on every ray through them
        PhysicsBuilder.Circle("far", new Vector2(6, 0), 0.5f, layer: 5);
        // "far" is created before the twins but lies behind them for a ray from the origin, so
        // distance has to decide first and creation order only among equals.
        PhysicsBuilder.Circle("twin-a", new Vector2(3, 0), 0.5f);
        PhysicsBuilder.Circle("twin-b", new Vector2(3, 0), 0.5f);
        PhysicsBuilder.Circle("twin-c", new Vector2(3, 0), 0.5f);
        PhysicsBuilder.Box("floor", new Vector2(0, -3), new Vector2(20, 1));
        // two boxes at different depths under the same point, and two at the same depth
        var back = PhysicsBuilder.Box("back", new Vector2(-6, 0), new Vector2(1, 1));
        back.Transform.Position = new Vector3(-6, 0, 2);
        PhysicsBuilder.Box("front", new Vector2(-6, 0), new Vector2(1, 1));
        PhysicsBuilder.Box("level-a", new Vector2(-9, 0), new Vector2(1, 1));
        PhysicsBuilder.Box("level-b", new Vector2(-9, 0), new Vector2(1, 1));
        // The complement of the mask takes in the other layers, so a ray from x = 10 goes through
        // "far" and reaches twin-a.
        var allButFar = ~Engine.Physics.GetMask("Far");

        // Distances decide the less plain rows. From x = 10 the twins' surface is 6.5 away, out of
        // reach at 3. From z = -10 "front" is 10 away and "back" 12, while from z = 10 "back" is
        // only 8 away; a reach of 5 meets neither. A zero direction hits nothing.
        var cases = new (Vector3 Origin, Vector3 Direction, float MaxDistance, int Mask, string Expected)[]
        {
            (Vector3.Zero, Vector3.UnitX, 20f, Engine.Physics.AllLayers, "twin-a"),
            (new Vector3(10, 0, 0), -Vector3.UnitX, 20f, Engine.Physics.AllLayers, "far"),
            (new Vector3(10, 0, 0), -Vector3.UnitX, 20f, allButFar, "twin-a"),
            (new Vector3(10, 0, 0), -Vector3.UnitX, 3f, allButFar, ""),
            (new Vector3(3, 5, 0), -Vector3.UnitY, 20f, Engine.Physics.AllLayers, "twin-a"),
            (new Vector3(0, 5, 0), -Vector3.UnitY, 20f, Engine.Physics.AllLayers, "floor"),
            (new Vector3(-6, 0, -10), Vector3.UnitZ, float.PositiveInfinity, Engine.Physics.AllLayers, "front"),
            (new Vector3(-6, 0, 10), -Vector3.UnitZ, float.PositiveInfinity, Engine.Physics.AllLayers, "back"),
            (new Vector3(-9, 0, -10), Vector3.UnitZ, float.PositiveInfinity, Engine.Physics.AllLayers, "level-a"),
            (new Vector3(-6, 0, -10), Vector3.UnitZ, 5f, Engine.Physics.AllLayers, ""),
            (Vector3.Zero, Vector3.Zero, 20f, Engine.Physics.AllLayers, ""),
        };
        // the list starts with a stale hit: it must be cleared, not appended to
        var list = new List<RaycastHit> { new() };
        foreach (var (origin, direction, maxDistance, mask, expected) in cases)
        {
            var all = Engine.Physics.RaycastAll(origin, direction, maxDistance, mask);
            var found = Engine.Physics.Raycast(origin, direction, out var hit, maxDistance, mask);
            Engine.Physics.RaycastAll(origin, direction, list, maxDistance, mask);
            // One list serves all the cases, so each query must also clear the hits of the case
            // before it.
            Assert.Equal(all, list);
            if (expected.Length == 0)
            {
                Assert.Empty(all);
                Assert.False(found);
                // A miss must leave the out value at its default, not at the hit of an earlier
                // ray.
                Assert.Equal(default, hit);
                continue;
            }
            Assert.True(found, $"a ray from {origin} along {direction} hit nothing");
            Assert.Equal(expected, all[0].Collider.Name);
            // The whole hit is compared, not just the collider, so distance, point and normal
            // can't differ between the two forms.
            Assert.Equal(all[0], hit);
        }
    }
}
