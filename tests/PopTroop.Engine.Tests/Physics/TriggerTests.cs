/*
 * Drives a headless engine through small physics scenes and checks which trigger enter and exit
 * hooks get reported, to whom and in which step. TriggerLog components in a scene append to one
 * shared list, in lines such as "1 zone enter unit": frame number, the object that got the hook,
 * the kind and the other side. A test builds its shapes, steps the host, which alone moves time
 * forward, and then compares the list or the object state with what geometry, layers and bodies
 * call for. Positions and sizes are chosen so that the expected pairs can be worked out by hand or
 * by brute force.
 */
using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case runs in its own host. The field
    /// initializer runs before the constructor body, so the host exists by the time the flag below
    /// is set.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public TriggerTests() => Runtime.RethrowHookFailures = true;

    public void Dispose()
    {
        // The flag is static and outlives this instance, so it is put back here and does not carry
        // over into tests of other classes.
        Runtime.RethrowHookFailures = false;
        _host.Dispose();
    }

    /// <summary>A bullet crossing five circles in a row at 6 units a second; both sides log their hooks.</summary>
    private (GameObject Bullet, List<string> Log) ShootThroughRow(BodyKind bulletBody, BodyKind circleBody, bool bulletIsTrigger = true, bool circlesAreTriggers = false)
    {
        // One list serves both sides, so the order of its lines is the order in which the hooks
        // ran.
        var log = new List<string>();
        var bullet = PhysicsBuilder.Circle("bullet", new Vector2(-1, 0), 0.1f, bulletBody, trigger: bulletIsTrigger);
        bullet.AddComponent(new TriggerLog { Log = log });
        if (bulletBody == BodyKind.Dynamic)
        {
            // Without gravity the bullet keeps to y = 0, the line on which the circle centres lie.
            bullet.Body().GravityScale = 0;
            bullet.Body().Velocity = new Vector3(6, 0, 0);
        }
        else
        {
            // A bullet that is not dynamic has its object moved by a component instead, at the
            // same 6 units a second, so the timing of the crossing is alike for all body kinds.
            bullet.AddComponent(new Mover { Speed = new Vector2(6, 0) });
        }
        // created out of order so that creation order and position along the path differ
        foreach (var i in new[] { 3, 0, 4, 1, 2 })
        {
            // Centres lie at x = 1, 2.5, 4, 5.5 and 7 with radius 0.4, which leaves gaps of 0.7
            // between the circles. The bullet is 0.2 wide, so it has left one circle before it
            // touches the next; wider shapes or a closer row would break the strict enter and exit
            // order the tests rely on.
            var c = PhysicsBuilder.Circle($"c{i}", new Vector2(1 + 1.5f * i, 0), 0.4f, circleBody, trigger: circlesAreTriggers);
            if (circleBody == BodyKind.Dynamic) c.Body().GravityScale = 0;
            c.AddComponent(new TriggerLog { Log = log });
        }
        return (bullet, log);
    }

    /// <summary>
    /// The cases put the rigid body on the bullet, on the circles or on both, since one body in a
    /// pair is enough. The last case makes both sides triggers, which must not double the reports.
    /// </summary>
    [Theory]
    [InlineData(BodyKind.Kinematic, BodyKind.None, false)]
    [InlineData(BodyKind.Kinematic, BodyKind.Kinematic, false)]
    [InlineData(BodyKind.Dynamic, BodyKind.None, false)]
    [InlineData(BodyKind.None, BodyKind.Kinematic, false)]
    [InlineData(BodyKind.Kinematic, BodyKind.None, true)]
    public void A_trigger_crossing_a_row_reports_each_enter_and_exit_once_to_both_sides(BodyKind bulletBody, BodyKind circleBody, bool circlesAreTriggers)
    {
        var (_, log) = ShootThroughRow(bulletBody, circleBody, circlesAreTriggers: circlesAreTriggers);
        // The bullet starts at x = -1 and is clear of the last circle at x = 7.5, after 8.5 units
        // or about 1.42 seconds, so 2.5 seconds leaves room for the last exit.
        _host.StepSeconds(2.5f);

        for (var i = 0; i < 5; i++)
        {
            foreach (var kind in new[] { "enter", "exit" })
            {
                // The frame number at the start of a line depends on timing, so only the end of
                // the line is compared.
                Assert.Single(log, l => l.EndsWith($"bullet {kind} c{i}"));
                Assert.Single(log, l => l.EndsWith($"c{i} {kind} bullet"));
            }
        }
        // along the path: each circle is entered before it is left, and before the next one is entered
        var bulletSide = log.Where(l => l.Contains(" bullet ")).Select(l => l[(l.IndexOf(' ') + 1)..]).ToList();
        // The filter above looks for the name with a space on both sides, which matches only lines
        // where the bullet got the hook; as the other side its name ends the line. The frame
        // number is then cut off, and the order of the list is compared as it stands.
        Assert.Equal(
            Enumerable.Range(0, 5).SelectMany(i => new[] { $"bullet enter c{i}", $"bullet exit c{i}" }),
            bulletSide);
        // Five circles, two kinds and two sides make 20 lines, so nothing beyond the lines matched
        // above was logged.
        Assert.Equal(20, log.Count);
    }

    /// <summary>
    /// Checks the engine's pair finding against a brute force count. After each change Expected
    /// works out the overlapping pairs from the current positions, and the logged enters and exits
    /// must equal the difference between the sets before and after.
    /// </summary>
    [Fact]
    public void A_crowd_reports_exactly_the_overlapping_pairs_as_they_form_and_part()
    {
        // circles and boxes of mixed sizes scattered over a strip, some solid and some without a body, so the
        // sweep meets long and short shapes, pairs that need a trigger and pairs that need a rigid body
        var log = new List<string>();
        var shapes = new List<(GameObject Go, float Radius, bool Trigger, bool HasBody)>();
        for (var i = 0; i < 80; i++)
        {
            // Fractions of multiples of an irrational-like step scatter the shapes evenly and the
            // same way in each run. Shape 1 lands at about (7.42, 0.83).
            var at = new Vector2(i * 0.61803f % 1f * 12f, i * 0.41421f % 1f * 2f);
            var radius = 0.15f + i % 5 * 0.1f;
            // Multiples of 4 are solid and multiples of 7 have no body, so shapes 0, 28 and 56 are
            // neither trigger nor body and can only pair with a shape that is both.
            var trigger = i % 4 != 0;
            var body = i % 7 == 0 ? BodyKind.None : BodyKind.Kinematic;
            var go = PhysicsBuilder.Circle($"s{i}", at, radius, body, trigger);
            go.AddComponent(new TriggerLog { Log = log });
            shapes.Add((go, radius, trigger, body != BodyKind.None));
        }
        // The wall spans x from -1 to 13, beyond all places the circles are moved to, so only the
        // vertical distance decides whether a circle touches it.
        var wall = PhysicsBuilder.Box("wall", new Vector2(6f, 1f), new Vector2(14f, 0.05f), trigger: false);
        wall.AddComponent(new TriggerLog { Log = log });

        // Reads live positions, but takes radii and flags from the shapes list, so a change to a
        // collider has to be made in the list as well.
        HashSet<string> Expected()
        {
            var pairs = new HashSet<string>();
            for (var a = 0; a < shapes.Count; a++)
            {
                var sa = shapes[a];
                // a box carries Aether's polygon skin of 0.01 around it
                var wallGap = MathF.Abs(sa.Go.At().Y - 1f) - sa.Radius - 0.025f - 0.01f;
                // A gap this close to zero could fall either way through rounding, so the test
                // stops with a clear message instead of comparing an unsure pair.
                Assert.True(MathF.Abs(wallGap) > 1e-3f, $"{sa.Go.Name} only just touches the wall; the fixture is ambiguous");
                // The wall is neither trigger nor body, so the circle has to bring both. Shape 1
                // has radius 0.25 and lies about 0.172 from the wall's middle line, so its gap is
                // 0.172 - 0.25 - 0.035 = -0.113 and the pair counts.
                if (sa.Trigger && sa.HasBody && wallGap < 0f) pairs.Add($"{sa.Go.Name} wall");
                for (var b = a + 1; b < shapes.Count; b++)
                {
                    var sb = shapes[b];
                    // A pair needs a trigger on at least one side and a rigid body on at least one
                    // side; the two may come from different shapes.
                    if (!(sa.Trigger || sb.Trigger) || !(sa.HasBody || sb.HasBody)) continue;
                    var gap = Vector2.Distance(sa.Go.At(), sb.Go.At()) - sa.Radius - sb.Radius;
                    Assert.True(MathF.Abs(gap) > 1e-3f, $"{sa.Go.Name} and {sb.Go.Name} only just touch; the fixture is ambiguous");
                    if (gap < 0f) pairs.Add(PairName(sa.Go.Name, sb.Go.Name));
                }
            }
            return pairs;
        }
        // Gives a pair one name whichever side logged it: the wall goes last and other names are
        // in ordinal order, so "s10" comes before "s9". Expected adds its wall pairs in this same
        // form.
        static string PairName(string x, string y) => y == "wall" || (x != "wall" && string.CompareOrdinal(x, y) < 0) ? $"{x} {y}" : $"{y} {x}";
        // Splits lines into frame, receiver, kind and other side. The set folds the two lines of a
        // pair into one, so it shows which pairs were reported but not how often. It reads the
        // whole log, which is why the log is cleared before each change.
        HashSet<string> Entered(string kind) =>
            log.Select(l => l.Split(' ')).Where(w => w[2] == kind).Select(w => PairName(w[1], w[3])).ToHashSet();

        _host.Step(2);
        var first = Expected();
        Assert.NotEmpty(first);
        Assert.Equal(first.OrderBy(p => p), Entered("enter").OrderBy(p => p));
        // each pair reaches both sides once
        Assert.Equal(2 * first.Count, log.Count);

        // the whole crowd slides up by half a unit: old pairs end, new ones begin
        log.Clear();
        // The wall stays behind, so circles also begin and end contact with it.
        foreach (var (go, _, _, _) in shapes) go.Transform.Position += new Vector3(0f, 0.5f, 0f);
        _host.Step(2);
        var second = Expected();
        Assert.Equal(first.Except(second).OrderBy(p => p), Entered("exit").OrderBy(p => p));
        Assert.Equal(second.Except(first).OrderBy(p => p), Entered("enter").OrderBy(p => p));

        // a third of the crowd moves on and one standing circle grows while the rest stands: pairs of two shapes
        // at rest keep the last answer, a pair with a moved or reshaped side is tested again
        log.Clear();
        for (var i = 0; i < shapes.Count; i += 3) shapes[i].Go.Transform.Position += new Vector3(0.37f, -0.23f, 0f);
        // The list entry and the collider must change together, or Expected would go on counting
        // with the old radius of 0.25. Shape 1 is not a multiple of 3, so it has not moved and
        // only its new size can change its pairs.
        shapes[1] = shapes[1] with { Radius = 0.9f };
        shapes[1].Go.GetComponent<SphereCollider>()!.Radius = 0.9f;
        var third = StepAndMatchChanges(second);

        // every other shape jumps to the mirror place across the strip, far out of the sweep's last order, and
        // newcomers join: the sweep still meets every pair
        log.Clear();
        for (var i = 0; i < shapes.Count; i += 2)
        {
            var at = shapes[i].Go.At();
            shapes[i].Go.Transform.Position = new Vector3(12.37f - at.X, at.Y, 0f);
        }
        // Numbering goes on from 80 so that names stay unique; a repeated name would merge two
        // pairs into one in the sets.
        for (var i = 80; i < 100; i++)
        {
            var at = new Vector2(i * 0.7071f % 1f * 12f, 0.5f + i * 0.3183f % 1f * 2f);
            var go = PhysicsBuilder.Circle($"s{i}", at, 0.3f, BodyKind.Kinematic, trigger: true);
            go.AddComponent(new TriggerLog { Log = log });
            shapes.Add((go, 0.3f, true, true));
        }
        StepAndMatchChanges(third);

        // pairs both end and begin, and exactly those are reported
        HashSet<string> StepAndMatchChanges(HashSet<string> before)
        {
            _host.Step(2);
            var after = Expected();
            // Both differences must hold something, or the comparisons below could pass on empty
            // sets.
            Assert.NotEmpty(after.Except(before));
            Assert.NotEmpty(before.Except(after));
            Assert.Equal(before.Except(after).OrderBy(p => p), Entered("exit").OrderBy(p => p));
            Assert.Equal(after.Except(before).OrderBy(p => p), Entered("enter").OrderBy(p => p));
            return after;
        }
    }

    /// <summary>
    /// Follows one body through parking and back. Disabling the collider parks the kinematic body
    /// at once, without a step, and either enabling the collider or making the body dynamic wakes
    /// it at the object's present position.
    /// </summary>
    [Fact]
    public void A_kinematic_body_without_its_collider_is_parked_and_comes_back_where_its_object_has_gone()
    {
        var log = new List<string>();
        var mover = PhysicsBuilder.Circle("mover", new Vector2(0f, 0f), 0.2f, BodyKind.Kinematic, trigger: true);
        mover.AddComponent(new TriggerLog { Log = log });
        PhysicsBuilder.Circle("post", new Vector2(3f, 0f), 0.2f).AddComponent(new TriggerLog { Log = log });
        // Held across the whole test, so the checks show that this same body is parked and woken.
        var body = mover.Body().Body!;
        _host.Step();

        var shape = mover.GetComponent<SphereCollider>()!;
        shape.Enabled = false;
        Assert.True(body.IsParked);
        // carried over the post while parked: nothing is reported, and the body stays out of the steps
        mover.Transform.Position = new Vector3(3f, 0f, 0f);
        _host.Step(3);
        Assert.Empty(log);
        Assert.True(body.IsParked);

        shape.Enabled = true;
        Assert.False(body.IsParked);
        // Checked before the next step, so the position must have been taken over by the enabling
        // itself and not by the simulation.
        Assert.Equal(new Vector2(3f, 0f), new Vector2(body.Body.Position.X, body.Body.Position.Y));
        _host.Step();
        Assert.Contains(log, l => l.EndsWith("mover enter post"));

        // a parked body made dynamic falls from where its object is
        shape.Enabled = false;
        mover.Transform.Position = new Vector3(-5f, 5f, 0f);
        // The collider is still disabled here, so the change to dynamic is the only thing that can
        // end the parking.
        mover.Body().IsKinematic = false;
        Assert.False(body.IsParked);
        _host.StepSeconds(0.5f);
        Assert.Equal(-5f, mover.At().X, 3);
        // Half a second of falling from y = 5 must cost between 0.5 and 2 units; a body that woke
        // at its old place near (3, 0) would miss both ranges.
        Assert.InRange(mover.At().Y, 3f, 4.5f);
    }

    [Fact]
    public void Pairs_without_a_rigid_body_or_without_a_trigger_report_nothing()
    {
        // The bullet is still a trigger here, so the missing rigid body on both sides is what must
        // keep the log empty, although the bullet crosses all five circles.
        var (_, staticLog) = ShootThroughRow(BodyKind.None, BodyKind.None);
        _host.StepSeconds(2.5f);
        Assert.Empty(staticLog);
    }

    [Fact]
    public void A_disabled_collider_reports_nothing()
    {
        var (bullet, log) = ShootThroughRow(BodyKind.Kinematic, BodyKind.None);
        // Disabled before the first step, so no contact has formed yet; the object itself still
        // travels along the row.
        bullet.GetComponent<SphereCollider>()!.Enabled = false;
        _host.StepSeconds(2.5f);
        Assert.Empty(log);
    }

    /// <summary>
    /// Leaving by any of three ways drops the contact silently, so code that counts enters against
    /// exits cannot expect an exit here.
    /// </summary>
    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_collider_leaving_the_world_mid_contact_gets_no_exit_and_neither_does_its_partner(string how)
    {
        var log = new List<string>();
        var zone = PhysicsBuilder.Circle("zone", Vector2.Zero, 1f, trigger: true);
        zone.AddComponent(new TriggerLog { Log = log });
        var unit = PhysicsBuilder.Circle("unit", new Vector2(0.5f, 0), 0.2f, BodyKind.Kinematic);
        unit.AddComponent(new TriggerLog { Log = log });
        _host.Step(2);
        // The unit starts inside the zone, so the pair forms in the very first step, and the
        // second step adds nothing.
        Assert.Equal(["1 zone enter unit", "1 unit enter zone"], log);

        switch (how)
        {
            case "disable": unit.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "deactivate": unit.SetActive(false); break;
            default: EngineObject.Destroy(unit); break;
        }
        _host.Step(5);
        Assert.Equal(2, log.Count);
        // The probe lies at the unit's own centre, so it would find the collider if queries still
        // knew it.
        Assert.DoesNotContain(Engine.Physics.OverlapSphere(new Vector3(0.5f, 0, 0), 0.1f), c => c.Name == "unit");
    }

    /// <summary>
    /// The unit carries the rigid body and the log, while its child carries the collider. The trap
    /// is told of the collider that touched it, "feet", but the hook on the other side runs on the
    /// object that owns the body.
    /// </summary>
    [Fact]
    public void Hooks_reach_the_rigid_body_object_of_a_child_collider_and_ignored_layers_report_nothing()
    {
        Engine.Physics.SetLayerName(3, "Ghost");
        var log = new List<string>();
        var trap = PhysicsBuilder.Circle("trap", Vector2.Zero, 0.5f, trigger: true);
        trap.AddComponent(new TriggerLog { Log = log });
        var unit = new GameObject("unit");
        unit.AddComponent(new Rigidbody { IsKinematic = true });
        unit.AddComponent(new TriggerLog { Log = log });
        var feet = PhysicsBuilder.Circle("feet", new Vector2(3, 0), 0.2f);
        // The unit is still at the origin, so the child's local and world positions are the same,
        // (3, 0).
        feet.Transform.SetParent(unit.Transform);
        unit.AddComponent(new Mover { Speed = new Vector2(-6, 0) });
        // The ghost runs the same path as the feet at the same speed, so only its layer can
        // account for its silence.
        var ghost = PhysicsBuilder.Circle("ghost", new Vector2(3, 0), 0.2f, BodyKind.Kinematic, layer: Engine.Physics.NameToLayer("Ghost"));
        ghost.AddComponent(new Mover { Speed = new Vector2(-6, 0) });
        ghost.AddComponent(new TriggerLog { Log = log });
        Engine.Physics.IgnoreLayerCollision(0, 3);

        // The feet touch the trap at x = 0.7, after 2.3 units or about 0.38 seconds.
        _host.StepSeconds(0.5f);

        Assert.Contains(log, l => l.EndsWith("trap enter feet"));
        Assert.Contains(log, l => l.EndsWith("unit enter trap"));
        Assert.DoesNotContain(log, l => l.Contains("ghost"));
    }

    /// <summary>
    /// Changes nothing but a layer while both shapes rest, so an engine that keeps old answers for
    /// resting pairs must still test this pair again. Only the trap logs, which gives one line per
    /// change.
    /// </summary>
    [Fact]
    public void A_resting_trigger_moved_to_a_layer_it_does_not_meet_parts_at_the_next_step_and_meets_again_when_moved_back()
    {
        Engine.Physics.IgnoreLayerCollision(0, 3);
        var log = new List<string>();
        var trap = PhysicsBuilder.Circle("trap", Vector2.Zero, 0.5f, trigger: true);
        trap.AddComponent(new TriggerLog { Log = log });
        var unit = PhysicsBuilder.Circle("unit", new Vector2(0.3f, 0), 0.2f, BodyKind.Kinematic, trigger: true);
        _host.Step(3);
        Assert.Equal(["trap enter unit"], log.Select(l => l[(l.IndexOf(' ') + 1)..]));

        // both stand still, so only the new layer can end the pair; queries see the layer at once
        unit.Layer = 3;
        // No step has run since the layer changed, so the queries must read the new layer
        // directly.
        Assert.Equal(["trap"], Engine.Physics.OverlapSphere(new Vector3(0.3f, 0, 0), 0.1f, 1 << 0).Select(c => c.Name));
        Assert.Equal(["unit"], Engine.Physics.OverlapSphere(new Vector3(0.3f, 0, 0), 0.1f, 1 << 3).Select(c => c.Name));
        _host.Step(3);
        unit.Layer = 0;
        _host.Step(3);

        Assert.Equal(["trap enter unit", "trap exit unit", "trap enter unit"], log.Select(l => l[(l.IndexOf(' ') + 1)..]));
    }

    [Fact]
    public void A_crowd_with_nothing_its_layer_meets_reports_at_the_first_step_a_partner_joins_and_parts_when_it_moves_away()
    {
        // layer 3 meets layer 4 alone
        for (var layer = 0; layer < Engine.Physics.LayerCount; layer++) Engine.Physics.IgnoreLayerCollision(3, layer, layer != 4);
        var log = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            var unit = PhysicsBuilder.Circle($"u{i}", new Vector2(i, 0), 0.3f, BodyKind.Kinematic, trigger: true, layer: 3);
            unit.AddComponent(new TriggerLog { Log = log });
        }
        // Overlaps all five units, yet their layer ignores it, so the log has to stay empty.
        PhysicsBuilder.Circle("wall", new Vector2(2, 0), 2f, layer: 0);
        _host.Step(3);
        Assert.Empty(log);

        // Reaches from x = 1.5 to 2.5, while the neighbours of u2 end at 1.3 and begin at 2.7, so
        // one pair is possible.
        var trap = PhysicsBuilder.Circle("trap", new Vector2(2, 0), 0.5f, trigger: true, layer: 4);
        var frame = Time.FrameCount;
        _host.Step(1);
        // The frame number is part of the check here: the enter has to come in the very first step
        // after the trap was added.
        Assert.Equal([$"{frame + 1} u2 enter trap"], log);

        // moved to a layer the crowd does not meet, it leaves the crowd with nothing to meet again
        trap.Layer = 0;
        _host.Step(1);
        PhysicsBuilder.Circle("trap2", new Vector2(4, 0), 0.5f, trigger: true, layer: 4);
        _host.Step(1);
        Assert.Equal(["u2 enter trap", "u2 exit trap", "u4 enter trap2"], log.Select(l => l[(l.IndexOf(' ') + 1)..]));
    }

    /// <summary>
    /// Compares position and velocity exactly, since a frozen body must not drift at all, and then
    /// lets time run to show that the fall goes on.
    /// </summary>
    [Fact]
    public void Time_scale_zero_freezes_bodies_and_contacts()
    {
        var log = new List<string>();
        var ball = PhysicsBuilder.Circle("ball", new Vector2(0, 3), 0.2f, BodyKind.Dynamic);
        ball.AddComponent(new TriggerLog { Log = log });
        PhysicsBuilder.Box("sensor", new Vector2(0, 2.5f), new Vector2(2, 0.2f), trigger: true);
        _host.Step(10);
        var position = ball.Transform.Position;
        var velocity = ball.Body().Velocity;
        Assert.True(velocity.Y < -1f);

        Time.TimeScale = 0;
        _host.Step(60);
        Assert.Equal(position, ball.Transform.Position);
        Assert.Equal(velocity, ball.Body().Velocity);
        // Also covers the ten steps before the freeze: the ball starts 0.2 above the sensor and
        // had not reached it yet.
        Assert.Empty(log);

        Time.TimeScale = 1;
        _host.Step(30);
        Assert.True(ball.Transform.Position.Y < position.Y);
        Assert.Contains(log, l => l.EndsWith("ball enter sensor"));
    }
}
