using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Physics;

/// <summary>
/// The world sweeps bodies continuously only in steps where one is fast enough to cross something thin; a fast
/// ball must still stop at a thin wall, and a bubble held by static walls must stay inside them.
/// </summary>
public sealed class TunnellingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public TunnellingTests() => Engine.Physics.Gravity = Vector3.Zero;

    public void Dispose() => _host.Dispose();

    // speed in units a second against the wall's thickness: from a step's reach of a fifth of the wall up to
    // twenty walls a step, each far past the ball's own size, so that only the sweep can catch it
    [Theory]
    [InlineData(12f, 0.1f, 0.1f)]
    [InlineData(60f, 0.1f, 0.1f)]
    [InlineData(120f, 0.05f, 0.1f)]
    [InlineData(240f, 0.05f, 0.2f)]
    [InlineData(600f, 0.02f, 0.1f)]
    public void A_fast_ball_shot_at_a_thin_wall_never_comes_out_behind_it(float speed, float wallThickness, float radius)
    {
        PhysicsBuilder.Box("wall", new Vector2(0, 0), new Vector2(wallThickness, 6));
        var ball = PhysicsBuilder.Circle("ball", new Vector2(-3, 0.3f), radius, BodyKind.Dynamic);
        ball.Body().Velocity = new Vector3(speed, 0, 0);
        var furthest = float.MinValue;

        for (var frame = 0; frame < 60; frame++)
        {
            _host.Step();
            furthest = MathF.Max(furthest, ball.At().X);
        }

        // the ball's edge never went deeper than the solver's slop into the wall's near face
        Assert.True(furthest + radius < -wallThickness / 2f + 0.02f, $"at {speed} u/s the ball reached x = {furthest}");
        Assert.True(ball.Body().Velocity.X <= 0f, "the wall stopped the ball");
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(150f)]
    [InlineData(400f)]
    public void A_bubble_thrown_into_a_row_resting_against_a_thin_wall_pushes_none_of_them_through_it(float speed)
    {
        const float wallX = 2f;
        PhysicsBuilder.Box("wall", new Vector2(wallX + 0.05f, 0), new Vector2(0.1f, 6));
        var bubbles = new List<GameObject>();
        for (var i = 0; i < 4; i++)
            bubbles.Add(PhysicsBuilder.Circle($"bubble{i}", new Vector2(wallX - 0.4f - 0.8f * i, 0), 0.4f, BodyKind.Dynamic));
        var thrown = PhysicsBuilder.Circle("thrown", new Vector2(-6, 0.1f), 0.4f, BodyKind.Dynamic);
        thrown.Body().Velocity = new Vector3(speed, 0, 0);
        bubbles.Add(thrown);

        for (var frame = 0; frame < 90; frame++)
        {
            _host.Step();
            foreach (var b in bubbles)
                Assert.True(b.At().X + 0.4f < wallX + 0.02f, $"at {speed} u/s {b.Name} got into the wall at x = {b.At().X} in frame {frame}");
        }
    }
}
