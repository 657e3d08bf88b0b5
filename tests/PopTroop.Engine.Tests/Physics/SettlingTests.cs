/*
 * Drops forty circles of mixed sizes into a walled pit, runs the host until they lie still, then
 * checks that none has sunk into the walls, the floor or another circle. Contacts may overlap by
 * up to 0.02, the slack used in each check.
 */
using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Physics;

public sealed class SettlingTests : IDisposable
{
    private const float HalfWidth = 3f;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Forty_circles_dropped_between_walls_come_to_rest_inside_without_overlapping()
    {
        PhysicsBuilder.Box("floor", new Vector2(0, -0.5f), new Vector2(8, 1));
        PhysicsBuilder.Box("left", new Vector2(-HalfWidth - 0.5f, 6), new Vector2(1, 14));
        PhysicsBuilder.Box("right", new Vector2(HalfWidth + 0.5f, 6), new Vector2(1, 14));
        var circles = new List<(GameObject Go, float Radius)>();
        for (var i = 0; i < 40; i++)
        {
            // 17 and 40 share no factor, so i * 17 % 40 takes each value from 0 to 39 once: forty
            // different radii from 0.4 to 0.6, in mixed order.
            var radius = 0.4f + 0.2f * (i * 17 % 40) / 39f;
            var x = -2.4f + 1.2f * (i % 5) + 0.05f * (i % 3);
            var y = 1f + 1.3f * (i / 5);
            circles.Add((PhysicsBuilder.Circle($"c{i}", new Vector2(x, y), radius, BodyKind.Dynamic), radius));
        }

        // The circles start with no velocity, so without the half-second wait they would count as
        // settled before falling.
        var frames = _host.RunUntil(
            () => Time.GameTime > 0.5f && circles.All(c => c.Go.Body().Velocity.Length() < 0.02f),
            maxFrames: 5 * 60,
            "every circle at rest within five seconds");
        Assert.InRange(frames, 1, 5 * 60);

        foreach (var (go, r) in circles)
        {
            var p = go.At();
            Assert.InRange(p.X - r, -HalfWidth - 0.02f, HalfWidth);
            Assert.InRange(p.X + r, -HalfWidth, HalfWidth + 0.02f);
            Assert.True(p.Y - r > -0.02f, $"{go.Name} sank into the floor at {p}");
        }
        for (var i = 0; i < circles.Count; i++)
            for (var j = i + 1; j < circles.Count; j++)
            {
                // Positive when two circles intrude: radii of 0.5 each with centres 0.99 apart
                // give 0.01, which passes.
                var overlap = circles[i].Radius + circles[j].Radius - Vector2.Distance(circles[i].Go.At(), circles[j].Go.At());
                Assert.True(overlap < 0.02f, $"c{i} and c{j} overlap by {overlap}");
            }
    }
}
