using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Physics;

/// <summary>A circle resized while in the world keeps its fixture, and everything that reads the shape sees the new size.</summary>
public sealed class ResizeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ResizeTests() => Runtime.RethrowHookFailures = true;

    public void Dispose()
    {
        Runtime.RethrowHookFailures = false;
        _host.Dispose();
    }

    public static TheoryData<string, Action<SphereCollider>, float> Resizes => new()
    {
        // the new radius, with the ball's centre where the shape is: the height it rests at
        { "scale", c => c.Transform.LocalScale = new Vector3(3f, 3f, 1f), 0.75f },
        { "radius", c => c.Radius = 0.75f, 0.75f },
        { "centre moved off the body's origin", c => { c.Radius = 0.75f; c.Center = new Vector3(0.05f, 0f, 0f); }, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Resizes))]
    public void A_ball_grown_on_a_floor_touches_queries_triggers_and_the_floor_at_its_new_size(string change, Action<SphereCollider> grow, float restingHeight)
    {
        Engine.Physics.Gravity = new Vector3(0, -9.8f, 0);
        var log = new List<string>();
        PhysicsBuilder.Box("floor", new Vector2(0, -0.5f), new Vector2(6, 1));
        var ball = PhysicsBuilder.Circle("ball", new Vector2(0, 0.25f), 0.25f, BodyKind.Dynamic);
        ball.Body().Mass = 2f;
        ball.Body().FreezeRotation = true;
        var sensor = PhysicsBuilder.Circle("sensor", new Vector2(0.9f, 0.25f), 0.2f, trigger: true);
        sensor.AddComponent(new TriggerLog { Log = log });
        var circle = ball.GetComponent<SphereCollider>()!;
        _host.Step(30);
        var fixtures = circle.Fixtures.ToList();
        Assert.Empty(log);
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(0.6f, 0.25f, 0), 0.05f));

        grow(circle);
        _host.Step(60);

        // the same fixture, not a new one, and no stale size anywhere
        Assert.True(fixtures.SequenceEqual(circle.Fixtures), change);
        Assert.Contains(log, l => l.EndsWith("sensor enter ball"));
        Assert.Equal([circle], Engine.Physics.OverlapSphere(new Vector3(0.6f, ball.At().Y, 0), 0.05f));
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(1f, ball.At().Y, 0), 0.05f));
        Assert.InRange(ball.At().Y, restingHeight - 0.02f, restingHeight + 0.02f);
        Assert.Equal(2f, circle.Host!.Body.Mass, 4);
    }
}
