/*
 * Checks how rigid bodies move and collide by building small scenes, stepping a headless host and
 * reading velocities, places or trigger logs afterwards. At sixty steps to the second, many
 * expected numbers follow from simple mechanics. Gravity is engine-wide state that the constructor
 * sets to zero, so a test that needs falling bodies sets its own before stepping. The last tests
 * share one obstacle helper and send small, fast bodies at it.
 */
using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The host's field initialiser has already run here, so gravity is set with an engine in
    /// place. At zero, velocities change only through the forces, drag and contacts a test brings
    /// in.
    /// </summary>
    public RigidbodyTests() => Engine.Physics.Gravity = Vector3.Zero;

    public void Dispose() => _host.Dispose();

    /// <summary>Pushes a continuous force every frame, as a walking unit does.</summary>
    private sealed class Pusher : Component
    {
        public Vector3 Force;

        /// <summary>
        /// A push without a mode acts over one step's time, so it must be added anew each frame to
        /// keep the body accelerating.
        /// </summary>
        protected internal override void Update() => GetComponent<Rigidbody>()!.AddForce(Force);
    }

    [Fact]
    public void Force_impulse_drag_and_gravity_scale_move_dynamic_bodies_by_the_laws_given()
    {
        Engine.Physics.Gravity = new Vector3(0, -10, 0);
        var pushed = PhysicsBuilder.Circle("pushed", new Vector2(0, 0), 0.5f, BodyKind.Dynamic);
        pushed.Body().Mass = 2;
        pushed.Body().GravityScale = 0;
        // Force 4 on mass 2 accelerates by 2 units/s², which gives about 1.967 units/s after 59
        // steps of 1/60 s.
        pushed.AddComponent(new Pusher { Force = new Vector3(4, 0, 0) });
        var kicked = PhysicsBuilder.Circle("kicked", new Vector2(0, 5), 0.5f, BodyKind.Dynamic);
        kicked.Body().Mass = 4;
        kicked.Body().GravityScale = 0;
        kicked.Body().AddForce(new Vector3(0, 8, 0), ForceMode.Impulse);
        var braked = PhysicsBuilder.Circle("braked", new Vector2(0, 10), 0.5f, BodyKind.Dynamic);
        braked.Body().GravityScale = 0;
        braked.Body().Drag = 1;
        braked.Body().Velocity = new Vector3(10, 0, 0);
        var heavy = PhysicsBuilder.Circle("heavy", new Vector2(10, 0), 0.5f, BodyKind.Dynamic);
        heavy.Body().GravityScale = 2;
        var normal = PhysicsBuilder.Circle("normal", new Vector2(20, 0), 0.5f, BodyKind.Dynamic);
        // An impulse changes the velocity at once, before any step: 8 / 4 = 2.
        Assert.Equal(new Vector3(0, 2, 0), kicked.Body().Velocity);

        _host.Step(60);

        // a force added in Update acts in the next frame's step: 59 of the 60 steps felt it
        Assert.Equal(2f * 59 / 60, pushed.Body().Velocity.X, 3);
        Assert.Equal(new Vector3(0, 2, 0), kicked.Body().Velocity);
        // Drag 1 over one second leaves about 10 / e = 3.7; the range allows for drag being
        // applied in steps rather than continuously.
        Assert.InRange(braked.Body().Velocity.X, 3.4f, 3.9f);
        Assert.Equal(-10f, normal.Body().Velocity.Y, 2);
        Assert.Equal(-20f, heavy.Body().Velocity.Y, 2);
        // Both bodies start at y = 0, so y is the distance fallen, and twice the gravity scale
        // must double it.
        Assert.Equal(2f * normal.At().Y, heavy.At().Y, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_switched_to_kinematic_stops_and_is_no_longer_pushed(bool switchToKinematic)
    {
        var target = PhysicsBuilder.Circle("target", new Vector2(0, 0), 0.5f, BodyKind.Dynamic);
        target.Body().Velocity = new Vector3(0, 1, 0);
        var ram = PhysicsBuilder.Circle("ram", new Vector2(-3, 0), 0.5f, BodyKind.Dynamic);
        ram.Body().Velocity = new Vector3(4, 0, 0);
        // After five steps the target is near y = 0.08 and the ram near x = -2.67, so the switch
        // comes while both move and before they touch.
        _host.Step(5);
        var before = target.At();
        if (switchToKinematic)
        {
            target.Body().IsKinematic = true;
            // Read without a step in between: the switch itself has to clear the velocity.
            Assert.Equal(Vector3.Zero, target.Body().Velocity);
        }

        _host.Step(90);

        if (switchToKinematic)
        {
            Assert.Equal(before, target.At());
            // The radii add up to 1, so the ram meets the target with its centre about 1 to the
            // left; 0.9 leaves some slack for the contact.
            Assert.True(ram.At().X < before.X - 0.9f, "the ram should be stopped by the kinematic body");
        }
        else
        {
            // The control case: the same ram does move a target left dynamic, so standing still
            // above is due to the switch.
            Assert.True(target.At().X > before.X + 1f, $"the dynamic target should be pushed, it is at {target.At()}");
        }
    }

    [Fact]
    public void Kinematic_bodies_follow_their_transform_and_dynamic_ones_can_be_placed_by_code()
    {
        var kinematic = PhysicsBuilder.Box("kinematic", new Vector2(0, 0), new Vector2(1, 1), body: BodyKind.Kinematic);
        kinematic.AddComponent(new Mover { Speed = new Vector2(3, 0) });
        var ball = PhysicsBuilder.Circle("ball", new Vector2(2.5f, 0), 0.4f, BodyKind.Dynamic);
        // Overrides the place given at creation, with a depth that the flat simulation must leave
        // alone when it writes the body's place back.
        ball.Transform.Position = new Vector3(2, 0, 0.25f);
        _host.Step(60);

        Assert.Equal(3f, kinematic.At().X, 2);
        // The box's leading face ends at x = 3.5, so a ball of radius 0.4 ahead of it should be
        // near 3.9 or beyond; untouched it would have stayed at 2.
        Assert.True(ball.At().X > 3.3f, $"the ball should have been pushed ahead, it is at {ball.At()}");
        Assert.Equal(0.25f, ball.Transform.Position.Z);

        ball.Transform.Position = new Vector3(-10, 5, 0);
        // No step has run since the move, so the query itself must already see the new place.
        Assert.Single(Engine.Physics.OverlapSphere(new Vector3(-10, 5, 0), 0.1f));
        // The next step must start from the place set by code, not put the ball back where its
        // body was.
        _host.Step();
        Assert.Equal(-10f, ball.At().X, 1);
    }

    [Fact]
    public void A_body_gathers_child_colliders_and_frozen_rotation_keeps_it_upright()
    {
        Engine.Physics.Gravity = new Vector3(0, -10, 0);
        PhysicsBuilder.Box("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var units = new List<GameObject>();
        foreach (var freeze in new[] { false, true })
        {
            var unit = new GameObject(freeze ? "frozen" : "free");
            unit.Transform.Position = new Vector3(freeze ? 5 : -5, 2, 0);
            unit.AddComponent(new Rigidbody { FreezeRotation = freeze });
            // an off-centre child box: the body tips over unless rotation is frozen
            var part = PhysicsBuilder.Box("part", unit.At() + new Vector2(0.6f, 0), new Vector2(1, 0.2f));
            // The box is built without a body of its own; parenting it must hand its collider to
            // the unit's body, which is checked below.
            part.Transform.SetParent(unit.Transform);
            unit.AddComponent(new SphereCollider { Radius = 0.3f });
            units.Add(unit);
        }
        _host.Step(120);

        foreach (var unit in units)
        {
            Assert.Same(unit.Body(), unit.GetComponentInChildren<BoxCollider>()!.AttachedRigidbody);
            Assert.True(unit.At().Y < 1f, $"{unit.Name} should have fallen to the floor");
        }
        Assert.NotEqual(0f, units[0].Transform.Rotation);
        // Compared exactly, since a frozen body may not turn by even a rounding error.
        Assert.Equal(0f, units[1].Transform.Rotation);
    }

    [Fact]
    public void Two_identical_runs_give_identical_positions()
    {
        static Vector3[] Run()
        {
            using var host = new HeadlessHost();
            PhysicsBuilder.Box("floor", new Vector2(0, -0.5f), new Vector2(10, 1));
            var bodies = new List<GameObject>();
            for (var i = 0; i < 30; i++)
            {
                // The division i / 6 is a whole-number one and gives the row: i = 7 lands in
                // column 1 of row 1, at (-1.83, 2.2). The small shift by i keeps the columns from
                // lining up exactly.
                var at = new Vector2(-3 + (i % 6) * 1.1f + 0.01f * i, 1 + i / 6 * 1.2f);
                bodies.Add(i % 3 == 0
                    ? PhysicsBuilder.Box($"b{i}", at, new Vector2(0.8f, 0.6f), rotation: 7 * i, body: BodyKind.Dynamic)
                    : PhysicsBuilder.Circle($"c{i}", at, 0.4f, BodyKind.Dynamic));
            }
            host.Step(240);
            // Rotation travels in Z, so comparing the vectors covers turning as well as place.
            return [.. bodies.Select(b => new Vector3(b.At(), b.Transform.Rotation))];
        }

        var first = Run();
        var second = Run();
        // No tolerance: one differing bit in any body fails the test.
        Assert.Equal(first, second);
        Assert.Contains(first, p => p.Z != 0f);
    }

    // fast bodies against thin obstacles: nothing may pass through, whether the step sweeps bodies or not

    /// <summary>An obstacle with its near face at x = 1: a wall 0.02 thick or a bubble-sized circle.</summary>
    private static void Obstacle(string kind)
    {
        if (kind == "wall") PhysicsBuilder.Box("wall", new Vector2(1.01f, 0f), new Vector2(0.02f, 4f));
        else PhysicsBuilder.Circle("bubble", new Vector2(1.25f, 0f), 0.25f);
    }

    [Theory]
    [InlineData("wall", 2f)]
    [InlineData("wall", 40f)]
    [InlineData("wall", 110f)]
    [InlineData("bubble", 40f)]
    [InlineData("bubble", 110f)]
    public void A_fast_dynamic_body_stops_at_a_thin_obstacle_instead_of_passing_through(string obstacle, float speed)
    {
        Obstacle(obstacle);
        // a small shot, 0.06 across, that covers up to 1.8 units in a step
        var shot = PhysicsBuilder.Circle("shot", new Vector2(-1f, 0f), 0.03f, BodyKind.Dynamic);
        shot.Body().Velocity = new Vector3(speed, 0f, 0f);
        // The furthest place over all frames is kept, because a shot that went through and was
        // pushed back would look fine at the end.
        var furthest = float.MinValue;
        for (var frame = 0; frame < 60; frame++)
        {
            _host.Step();
            furthest = MathF.Max(furthest, shot.At().X);
        }
        // A shot resting on the face has its centre at about x = 0.97, so a centre at 1 or more is
        // already inside the obstacle.
        Assert.True(furthest < 1f, $"the shot at {speed} units/s reached x = {furthest}, past the {obstacle}'s face at x = 1");
    }

    [Theory]
    [InlineData(14f)]
    [InlineData(30f)]
    public void A_trigger_shot_at_bullet_speed_meets_a_bubble_in_its_path(float speed)
    {
        // the cannon's shots are moved by their transform and found by overlap at each step
        Obstacle("bubble");
        var log = new List<string>();
        // The two overlap while the shot's centre is between x = 0.88 and 1.62. At 30 units/s it
        // moves 0.5 a step, less than that 0.74, so some step must land inside.
        var shot = PhysicsBuilder.Circle("shot", new Vector2(-1f, 0f), 0.12f, BodyKind.Kinematic, trigger: true);
        shot.AddComponent(new Mover { Speed = new Vector2(speed, 0f) });
        shot.AddComponent(new TriggerLog { Log = log });
        _host.StepSeconds(0.5f);
        Assert.Contains(log, l => l.EndsWith("shot enter bubble"));
    }
}
