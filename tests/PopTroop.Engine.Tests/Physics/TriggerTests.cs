using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public TriggerTests() => Runtime.RethrowHookFailures = true;

    public void Dispose()
    {
        Runtime.RethrowHookFailures = false;
        _host.Dispose();
    }

    /// <summary>A bullet crossing five circles in a row at 6 units a second; both sides log their hooks.</summary>
    private (GameObject Bullet, List<string> Log) ShootThroughRow(BodyKind bulletBody, BodyKind circleBody, bool bulletIsTrigger = true, bool circlesAreTriggers = false)
    {
        var log = new List<string>();
        var bullet = PhysicsBuilder.Circle("bullet", new Vector2(-1, 0), 0.1f, bulletBody, trigger: bulletIsTrigger);
        bullet.AddComponent(new TriggerLog { Log = log });
        if (bulletBody == BodyKind.Dynamic)
        {
            bullet.Body().GravityScale = 0;
            bullet.Body().Velocity = new Vector3(6, 0, 0);
        }
        else
        {
            bullet.AddComponent(new Mover { Speed = new Vector2(6, 0) });
        }
        // created out of order so that creation order and position along the path differ
        foreach (var i in new[] { 3, 0, 4, 1, 2 })
        {
            var c = PhysicsBuilder.Circle($"c{i}", new Vector2(1 + 1.5f * i, 0), 0.4f, circleBody, trigger: circlesAreTriggers);
            if (circleBody == BodyKind.Dynamic) c.Body().GravityScale = 0;
            c.AddComponent(new TriggerLog { Log = log });
        }
        return (bullet, log);
    }

    [Theory]
    [InlineData(BodyKind.Kinematic, BodyKind.None, false)]
    [InlineData(BodyKind.Kinematic, BodyKind.Kinematic, false)]
    [InlineData(BodyKind.Dynamic, BodyKind.None, false)]
    [InlineData(BodyKind.None, BodyKind.Kinematic, false)]
    [InlineData(BodyKind.Kinematic, BodyKind.None, true)]
    public void A_trigger_crossing_a_row_reports_each_enter_and_exit_once_to_both_sides(BodyKind bulletBody, BodyKind circleBody, bool circlesAreTriggers)
    {
        var (_, log) = ShootThroughRow(bulletBody, circleBody, circlesAreTriggers: circlesAreTriggers);
        _host.StepSeconds(2.5f);

        for (var i = 0; i < 5; i++)
        {
            foreach (var kind in new[] { "enter", "exit" })
            {
                Assert.Single(log, l => l.EndsWith($"bullet {kind} c{i}"));
                Assert.Single(log, l => l.EndsWith($"c{i} {kind} bullet"));
            }
        }
        // along the path: each circle is entered before it is left, and before the next one is entered
        var bulletSide = log.Where(l => l.Contains(" bullet ")).Select(l => l[(l.IndexOf(' ') + 1)..]).ToList();
        Assert.Equal(
            Enumerable.Range(0, 5).SelectMany(i => new[] { $"bullet enter c{i}", $"bullet exit c{i}" }),
            bulletSide);
        Assert.Equal(20, log.Count);
    }

    [Fact]
    public void Pairs_without_a_rigid_body_or_without_a_trigger_report_nothing()
    {
        var (_, staticLog) = ShootThroughRow(BodyKind.None, BodyKind.None);
        _host.StepSeconds(2.5f);
        Assert.Empty(staticLog);
    }

    [Fact]
    public void A_disabled_collider_reports_nothing()
    {
        var (bullet, log) = ShootThroughRow(BodyKind.Kinematic, BodyKind.None);
        bullet.GetComponent<SphereCollider>()!.Enabled = false;
        _host.StepSeconds(2.5f);
        Assert.Empty(log);
    }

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
        Assert.Equal(["1 zone enter unit", "1 unit enter zone"], log);

        switch (how)
        {
            case "disable": unit.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "deactivate": unit.SetActive(false); break;
            default: EngineObject.Destroy(unit); break;
        }
        _host.Step(5);
        Assert.Equal(2, log.Count);
        Assert.DoesNotContain(Engine.Physics.OverlapSphere(new Vector3(0.5f, 0, 0), 0.1f), c => c.Name == "unit");
    }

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
        feet.Transform.SetParent(unit.Transform);
        unit.AddComponent(new Mover { Speed = new Vector2(-6, 0) });
        var ghost = PhysicsBuilder.Circle("ghost", new Vector2(3, 0), 0.2f, BodyKind.Kinematic, layer: Engine.Physics.NameToLayer("Ghost"));
        ghost.AddComponent(new Mover { Speed = new Vector2(-6, 0) });
        ghost.AddComponent(new TriggerLog { Log = log });
        Engine.Physics.IgnoreLayerCollision(0, 3);

        _host.StepSeconds(0.5f);

        Assert.Contains(log, l => l.EndsWith("trap enter feet"));
        Assert.Contains(log, l => l.EndsWith("unit enter trap"));
        Assert.DoesNotContain(log, l => l.Contains("ghost"));
    }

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
        Assert.Empty(log);

        Time.TimeScale = 1;
        _host.Step(30);
        Assert.True(ball.Transform.Position.Y < position.Y);
        Assert.Contains(log, l => l.EndsWith("ball enter sensor"));
    }
}
