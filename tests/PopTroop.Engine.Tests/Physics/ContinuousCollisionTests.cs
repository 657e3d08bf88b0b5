using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Physics;

/// <summary>Fast bodies against thin obstacles: nothing may pass through, whether the step sweeps bodies or not.</summary>
public sealed class ContinuousCollisionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ContinuousCollisionTests() => Engine.Physics.Gravity = Vector3.Zero;

    public void Dispose() => _host.Dispose();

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
        var furthest = float.MinValue;
        for (var frame = 0; frame < 60; frame++)
        {
            _host.Step();
            furthest = MathF.Max(furthest, shot.At().X);
        }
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
        var shot = PhysicsBuilder.Circle("shot", new Vector2(-1f, 0f), 0.12f, BodyKind.Kinematic, trigger: true);
        shot.AddComponent(new Mover { Speed = new Vector2(speed, 0f) });
        shot.AddComponent(new TriggerLog { Log = log });
        _host.StepSeconds(0.5f);
        Assert.Contains(log, l => l.EndsWith("shot enter bubble"));
    }
}
