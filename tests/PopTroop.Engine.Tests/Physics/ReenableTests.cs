using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Physics;

/// <summary>A collider or rigid body switched off and on again gets its old fixtures and body back and behaves as one built anew.</summary>
public sealed class ReenableTests
{
    /// <summary>
    /// Balls falling on a floor while the floor's middle, some balls' colliders or bodies and a trigger are switched
    /// off and on. With <paramref name="fresh"/> the kept fixtures and bodies are thrown away before each switch-on, so
    /// everything is built anew; the run's trigger log and every ball's place at the end are returned.
    /// </summary>
    private static (List<string> Log, List<Vector2> Places, bool Reused) Run(bool fresh)
    {
        using var host = new HeadlessHost();
        Runtime.RethrowHookFailures = true;
        try
        {
            Engine.Physics.Gravity = new Vector3(0, -9.8f, 0);
            var log = new List<string>();
            PhysicsBuilder.Box("left", new Vector2(-2, -0.5f), new Vector2(2, 1));
            var middle = PhysicsBuilder.Box("middle", new Vector2(0, -0.5f), new Vector2(2, 1));
            PhysicsBuilder.Box("right", new Vector2(2, -0.5f), new Vector2(2, 1));
            var sensor = PhysicsBuilder.Circle("sensor", new Vector2(0.5f, 0.6f), 0.6f, trigger: true);
            sensor.AddComponent(new TriggerLog { Log = log });
            var balls = new List<GameObject>();
            for (var i = 0; i < 12; i++)
            {
                var ball = PhysicsBuilder.Circle($"ball{i}", new Vector2(-2.2f + 0.4f * i, 1.5f + 0.5f * (i % 3)), 0.25f, BodyKind.Dynamic);
                // thrown at each other, so that they roll, spin and pile up rather than drop straight
                ball.Body().Velocity = new Vector3(i % 2 == 0 ? 2f : -2f, 0, 0);
                ball.AddComponent(new TriggerLog { Log = log });
                balls.Add(ball);
            }
            var toggled = new[] { middle, sensor, balls[2], balls[7] };
            // a ball whose rigid body alone goes and comes back, and one put away whole, as a pool does
            var bodyToggled = balls[4].Body();
            var putAway = balls[9];
            var reused = true;
            for (var round = 0; round < 4; round++)
            {
                host.Step(20);
                foreach (var go in toggled) go.GetComponent<Collider>()!.Enabled = false;
                bodyToggled.Enabled = false;
                putAway.SetActive(false);
                host.Step(3);
                foreach (var go in toggled)
                {
                    var c = go.GetComponent<Collider>()!;
                    var kept = c.Fixtures.ToList();
                    var keptStatic = c.KeptStaticBody;
                    if (fresh)
                    {
                        c.Fixtures.Clear();
                        c.KeptStaticBody = null;
                    }
                    c.Enabled = true;
                    reused &= kept.Count > 0 && kept.SequenceEqual(c.Fixtures);
                    if (c.AttachedRigidbody is null) reused &= keptStatic is not null && keptStatic == c.Host;
                }
                foreach (var rb in new[] { bodyToggled, putAway.Body() })
                {
                    var keptBody = rb.KeptBody;
                    if (fresh) rb.KeptBody = null;
                    if (rb == bodyToggled) rb.Enabled = true;
                    else
                    {
                        if (fresh) putAway.GetComponent<Collider>()!.Fixtures.Clear();
                        putAway.SetActive(true);
                    }
                    reused &= keptBody is not null && keptBody == rb.Body;
                }
            }
            host.Step(60);
            return (log, balls.Select(b => b.At()).ToList(), reused);
        }
        finally
        {
            Runtime.RethrowHookFailures = false;
        }
    }

    [Fact]
    public void Switched_on_again_colliders_and_bodies_reuse_what_they_had_and_the_scene_plays_as_with_new_ones()
    {
        var reused = Run(fresh: false);
        var rebuilt = Run(fresh: true);

        Assert.True(reused.Reused);
        Assert.False(rebuilt.Reused);
        // the scene did something: balls met the sensor, and the floor's middle held some of them up
        Assert.Contains(reused.Log, l => l.Contains("sensor enter"));
        Assert.Contains(reused.Places, p => MathF.Abs(p.X) < 1f && p.Y > 0f);
        Assert.Equal(rebuilt.Log, reused.Log);
        // bit for bit: the world must step the same whether the fixtures are old or new
        Assert.Equal(rebuilt.Places, reused.Places);
    }

    public static TheoryData<string, Action<SphereCollider>, float> Changes => new()
    {
        { "radius", c => c.Radius = 1f, 0.9f },
        { "centre", c => c.Center = new Vector3(0.6f, 0, 0), 1f },
        { "scale", c => c.Transform.LocalScale = new Vector3(2f, 2f, 1f), 0.9f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_shape_changed_while_switched_off_is_reshaped_and_queries_see_the_new_shape(string change, Action<SphereCollider> apply, float probeX)
    {
        using var host = new HeadlessHost();
        Engine.Physics.Gravity = Vector3.Zero;
        var go = PhysicsBuilder.Circle("target", Vector2.Zero, 0.5f);
        var c = go.GetComponent<SphereCollider>()!;
        var probe = new Vector3(probeX, 0, 0);
        host.Step();
        var before = c.Fixtures.ToList();
        Assert.Empty(Engine.Physics.OverlapSphere(probe, 0.05f));

        c.Enabled = false;
        apply(c);
        c.Enabled = true;
        host.Step();

        // a circle keeps its fixture and takes the new shape into it
        Assert.True(before.SequenceEqual(c.Fixtures), change);
        Assert.Equal([c], Engine.Physics.OverlapSphere(probe, 0.05f));
    }
}
