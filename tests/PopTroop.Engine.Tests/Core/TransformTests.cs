/*
 * Checks how transforms turn local poses into world poses and back, and what reparenting keeps,
 * using small poses that can be worked by hand.
 */
using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void World_and_local_conversions_compose_scale_rotation_and_translation()
    {
        var parent = new GameObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 1);
        parent.LocalRotation = 90;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);

        // The offset (1, 0) is scaled to (2, 0), turned by 90 degrees to (0, 2), then moved to
        // (10, 2).
        var world = child.Position;
        Assert.Equal(10f, world.X, 4);
        Assert.Equal(2f, world.Y, 4);
        Assert.Equal(1f, world.Z, 4);
        Assert.Equal(90f, child.Rotation, 4);

        // The inverse: (0, -4) from the parent, turned back to (-4, 0), halved to (-2, 0).
        child.Position = new Vector3(10, -4, 1);
        Assert.Equal(-2f, child.LocalPosition.X, 4);
        Assert.Equal(0f, child.LocalPosition.Y, 4);
    }

    [Fact]
    public void Reparenting_keeps_world_pose_when_asked()
    {
        var a = new GameObject("a").Transform;
        a.LocalPosition = new Vector3(3, 4, 0);
        var b = new GameObject("b").Transform;
        b.LocalPosition = new Vector3(5, 5, 0);
        b.SetParent(a);
        Assert.Equal(new Vector3(2, 1, 0), b.LocalPosition);
        Assert.Equal(new Vector3(5, 5, 0), b.Position);
        // b is already a child of a, so this would close a cycle.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
