using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace PopTroop.Engine;

/// <summary>
/// Room made ahead in the node array of Aether's broad-phase tree, so that the tree does not double it in play.
/// The tree hands out nodes from a free list; when the list runs dry it doubles the array and lines the new nodes
/// up in index order behind it. Nodes taken here until the array has grown far enough, and handed back in the
/// reverse order, leave the free list exactly as it was, followed by the new nodes in index order: what growing
/// in play would have appended. Proxies therefore get the same ids, and contacts the same order, as without the
/// room. Aether offers no way to size the tree, so its own node functions are reached by name.
/// </summary>
internal static class BroadPhaseRoom
{
    // the nodes taken while making room, given back last first
    private static readonly Stack<int> Taken = new();

    /// <summary>How many nodes the tree of <paramref name="world"/> holds before it must grow.</summary>
    public static int Capacity(World world) => Capacity(Tree(world));

    /// <summary>
    /// Grows the tree of <paramref name="world"/> until it holds at least <paramref name="nodes"/> nodes (it grows by
    /// doubling, so it may hold more); a tree that already does is left alone.
    /// </summary>
    public static void Reserve(World world, int nodes)
    {
        var tree = Tree(world);
        if (Capacity(tree) >= nodes) return;
        while (Capacity(tree) < nodes) Taken.Push(TreeNodes<FixtureProxy>.Allocate(tree));
        while (Taken.TryPop(out var node)) TreeNodes<FixtureProxy>.Free(tree, node);
    }

    private static DynamicTree<FixtureProxy> Tree(World world) =>
        TreeNodes<FixtureProxy>.TreeOf((DynamicTreeBroadPhase<FixtureProxy>)world.ContactManager.BroadPhase);

    private static int Capacity(DynamicTree<FixtureProxy> tree) => TreeNodes<FixtureProxy>.Capacity(tree);

    // accessors of a generic class's members are declared in a class with the same type parameter
    private static class TreeNodes<T> where T : struct
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_tree")]
        public static extern ref DynamicTree<T> TreeOf(DynamicTreeBroadPhase<T> broadPhase);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_nodeCapacity")]
        public static extern ref int Capacity(DynamicTree<T> tree);

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "AllocateNode")]
        public static extern int Allocate(DynamicTree<T> tree);

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FreeNode")]
        public static extern void Free(DynamicTree<T> tree, int node);
    }
}
