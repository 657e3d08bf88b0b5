using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace PopTroop.Engine.Tests.Physics;

/// <summary>
/// Room made ahead in the broad phase must change nothing the world does: two worlds given the same shapes, one of
/// them with room made part way, hand out the same proxy ids and find the same pairs in the same order.
/// </summary>
public sealed class BroadPhaseRoomTests
{
    [Theory]
    [InlineData(0, 600)]
    [InlineData(150, 4000)]
    [InlineData(900, 1024)]
    public void Room_made_ahead_leaves_proxy_ids_and_pair_order_as_they_were(int roomAtStep, int room)
    {
        var plain = new World();
        var roomy = new World();
        var random = new Random(7);
        var proxies = new List<int>();
        for (var step = 0; step < 3000; step++)
        {
            if (step == roomAtStep)
            {
                BroadPhaseRoom.Reserve(roomy, room);
                Assert.True(BroadPhaseRoom.Capacity(roomy) >= room);
            }
            var box = RandomBox(random);
            // half the steps add a shape, so that the tree grows several times over the run
            switch (proxies.Count < 8 ? 0 : random.Next(4))
            {
                case 0:
                case 1:
                    var id = plain.ContactManager.BroadPhase.AddProxy(ref box);
                    Assert.Equal(id, roomy.ContactManager.BroadPhase.AddProxy(ref box));
                    proxies.Add(id);
                    break;
                case 2:
                    var gone = random.Next(proxies.Count);
                    plain.ContactManager.BroadPhase.RemoveProxy(proxies[gone]);
                    roomy.ContactManager.BroadPhase.RemoveProxy(proxies[gone]);
                    proxies.RemoveAt(gone);
                    break;
                default:
                    var moved = proxies[random.Next(proxies.Count)];
                    plain.ContactManager.BroadPhase.MoveProxy(moved, ref box, new AVec(1f, 0f));
                    roomy.ContactManager.BroadPhase.MoveProxy(moved, ref box, new AVec(1f, 0f));
                    break;
            }
            if (step % 50 == 0) Assert.Equal(Pairs(plain), Pairs(roomy));
        }
        Assert.True(proxies.Count > 500, $"{proxies.Count} proxies: too few to have grown the tree");
    }

    [Fact]
    public void A_tree_with_room_does_not_grow_until_the_room_is_used_up()
    {
        var world = new World();
        BroadPhaseRoom.Reserve(world, 512);
        var capacity = BroadPhaseRoom.Capacity(world);
        var random = new Random(3);
        // each leaf after the first brings a parent node with it
        for (var i = 0; i < (capacity + 1) / 2; i++)
        {
            var box = RandomBox(random);
            world.ContactManager.BroadPhase.AddProxy(ref box);
        }
        Assert.Equal(capacity, BroadPhaseRoom.Capacity(world));
        var oneMore = RandomBox(random);
        world.ContactManager.BroadPhase.AddProxy(ref oneMore);
        Assert.Equal(2 * capacity, BroadPhaseRoom.Capacity(world));
    }

    private static AABB RandomBox(Random random)
    {
        var x = (float)random.NextDouble() * 60f;
        var y = (float)random.NextDouble() * 60f;
        return new AABB(new AVec(x, y), new AVec(x + 2f, y + 2f));
    }

    private static List<(int, int)> Pairs(World world)
    {
        var pairs = new List<(int, int)>();
        world.ContactManager.BroadPhase.UpdatePairs((int a, int b) => pairs.Add((a, b)));
        return pairs;
    }
}
