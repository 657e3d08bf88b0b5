using System.Numerics;
using System.Runtime.CompilerServices;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Physics;

/// <summary>What the physics world lets go of once an object with a collider is destroyed.</summary>
public sealed class ReleaseTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ReleaseTests() => Engine.Physics.Gravity = Vector3.Zero;

    public void Dispose() => _host.Dispose();

    // not inlined, so no local of the caller's frame keeps the objects reachable
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference> SpawnAndDestroy(BodyKind body)
    {
        var spawned = new List<WeakReference>();
        for (var i = 0; i < 40; i++)
        {
            var go = PhysicsBuilder.Circle("ball" + i, new Vector2(i * 0.3f, 0), 0.5f, body);
            spawned.Add(new WeakReference(go));
        }
        _host.Step(2);
        foreach (var w in spawned) EngineObject.Destroy((GameObject)w.Target!);
        _host.Step(2);
        return spawned;
    }

    [Theory]
    [InlineData(BodyKind.None)]
    [InlineData(BodyKind.Dynamic)]
    [InlineData(BodyKind.Kinematic)]
    public void Destroyed_colliders_are_not_kept_alive_by_the_world_that_goes_on(BodyKind body)
    {
        // a collider that stays keeps the world and its broad phase alive, as the walls of a level do
        PhysicsBuilder.Box("wall", new Vector2(0, -5), new Vector2(20, 1));
        var spawned = SpawnAndDestroy(body);
        // new colliders reuse some of the broad phase's freed slots, as the next bubbles do
        PhysicsBuilder.Circle("next", new Vector2(0, 3), 0.5f, body);
        _host.Step(2);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(0, spawned.Count(w => w.IsAlive));
    }
}
