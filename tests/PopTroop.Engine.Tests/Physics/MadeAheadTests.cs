using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Physics;

/// <summary>Clones made ahead of play join the world on their first wake with the body and fixtures made for them then.</summary>
public sealed class MadeAheadTests
{
    /// <summary>
    /// Balls cloned asleep, as pools fill ahead, then woken one by one over a floor and through a sensor; the two
    /// templates put the rigid body before and after the collider. With <paramref name="madeAhead"/> false what the
    /// clones got ahead is thrown away before they wake, so they build it in play as before. Returns the trigger log,
    /// every ball's place at the end, and whether every woken ball runs on the body and fixtures made ahead.
    /// </summary>
    private static (List<string> Log, List<Vector2> Places, bool Reused) Run(bool madeAhead) => PhysicsBuilder.Scene(host =>
    {
        var log = new List<string>();
        PhysicsBuilder.Box("floor", new Vector2(0, -0.5f), new Vector2(8, 1));
        PhysicsBuilder.Circle("sensor", new Vector2(0.5f, 0.6f), 0.6f, trigger: true).AddComponent(new TriggerLog { Log = log });
        var bodyFirst = GameObject.CreateTemplate("ball");
        bodyFirst.AddComponent(new Rigidbody());
        bodyFirst.AddComponent(new SphereCollider { Radius = 0.25f });
        bodyFirst.AddComponent(new TriggerLog { Log = log });
        var colliderFirst = GameObject.CreateTemplate("pebble");
        colliderFirst.AddComponent(new SphereCollider { Radius = 0.2f });
        colliderFirst.AddComponent(new Rigidbody());
        colliderFirst.AddComponent(new TriggerLog { Log = log });

        var balls = new List<GameObject>();
        for (var i = 0; i < 10; i++)
        {
            var ball = ClonePool.CloneAsleep(i % 2 == 0 ? bodyFirst : colliderFirst);
            ball.SetActive(false);
            ball.Transform.SetParent(null, worldPositionStays: false);
            if (!madeAhead)
            {
                ball.Body().KeptBody = null;
                var c = ball.GetComponent<Collider>()!;
                c.Fixtures.Clear();
                c.Proxies.Clear();
                c.KeptStaticBody = null;
            }
            balls.Add(ball);
        }
        var kept = balls.Select(b => (Body: b.Body().KeptBody?.Body, Fixtures: b.GetComponent<Collider>()!.Fixtures.ToList())).ToList();
        var reused = true;
        for (var i = 0; i < balls.Count; i++)
        {
            balls[i].Transform.Position = new Vector3(-2f + 0.45f * i, 1.5f + 0.4f * (i % 3), 0f);
            balls[i].SetActive(true);
            balls[i].Body().Velocity = new Vector3(i % 2 == 0 ? 1.5f : -1.5f, 0, 0);
            reused &= kept[i].Body is not null && kept[i].Body == balls[i].Body().Body?.Body
                && kept[i].Fixtures.Count > 0 && kept[i].Fixtures.SequenceEqual(balls[i].GetComponent<Collider>()!.Fixtures);
            host.Step(7);
        }
        host.Step(90);
        return (log, balls.Select(b => b.At()).ToList(), reused);
    });

    [Fact]
    public void Clones_woken_with_what_was_made_ahead_play_bit_for_bit_as_clones_that_build_it()
    {
        var ahead = Run(madeAhead: true);
        var built = Run(madeAhead: false);

        Assert.True(ahead.Reused);
        Assert.False(built.Reused);
        Assert.Contains(ahead.Log, l => l.Contains("sensor enter"));
        Assert.Contains(ahead.Places, p => p.Y is > 0f and < 0.5f);
        Assert.Equal(built.Log, ahead.Log);
        Assert.Equal(built.Places, ahead.Places);
    }
}
