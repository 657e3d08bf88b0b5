namespace PopTroop.Engine;

/// <summary>Runs the creation, enable and disable hooks of components as objects go live or to sleep.</summary>
internal static class Lifecycle
{
    private static int _suspendDepth;

    /// <summary>True while a scene or a clone is being built: hooks wait until the whole tree exists.</summary>
    internal static bool IsSuspended => _suspendDepth > 0;

    /// <summary>Holds back Awake until <see cref="Resume"/>, so that a whole tree is built before any hook runs.</summary>
    internal static void Suspend() => _suspendDepth++;

    /// <summary>Releases held-back hooks and wakes the given roots (those still live) in order.</summary>
    internal static void Resume(IEnumerable<GameObject> roots)
    {
        _suspendDepth--;
        if (_suspendDepth > 0) return;
        foreach (var root in roots.ToArray())
            if (root.IsLive) WakeTree(root);
    }

    internal static void WakeTree(GameObject root)
    {
        if (IsSuspended || !root.IsLive) return;
        // wake the whole tree first, then enable it, as a scene load does
        var all = ListPool<Component>.Rent();
        try
        {
            CollectLive(root.Transform, all);
            foreach (var c in all)
                if (!c.AwakeCalled && !c.IsDestroyed && c.GameObject.IsLive) CallAwake(c);
            foreach (var c in all)
                if (c.AwakeCalled && c.RawEnabled && !c.EnableCalled && !c.IsDestroyed && c.GameObject.IsLive) Enable(c);
        }
        finally
        {
            ListPool<Component>.Return(all);
        }
    }

    internal static void Wake(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.AwakeCalled) CallAwake(c);
        if (c.RawEnabled && !c.EnableCalled && !c.IsDestroyed && c.GameObject.IsLive) Enable(c);
    }

    internal static void SleepTree(GameObject root)
    {
        var all = ListPool<Component>.Rent();
        try
        {
            CollectAll(root.Transform, all);
            foreach (var c in all)
            {
                if (c.EnableCalled) Disable(c);
                c.StopAllCoroutines();
            }
        }
        finally
        {
            ListPool<Component>.Return(all);
        }
    }

    internal static void Enable(Component c)
    {
        c.EnableCalled = true;
        Runtime.Register(c);
        Guard(c, "OnEnable", static c => c.OnEnable());
        if (!c.StartCalled && !c.StartQueued && !c.IsDestroyed)
        {
            c.StartQueued = true;
            Runtime.QueueStart(c);
        }
    }

    internal static void Disable(Component c)
    {
        c.EnableCalled = false;
        Runtime.Unregister(c);
        Guard(c, "OnDisable", static c => c.OnDisable());
    }

    /// <summary>
    /// Runs a hook; an exception is logged with its stack and does not stop the frame. The hook comes as a
    /// static lambda taking the component, not as a method group of it, which would make a delegate per call.
    /// </summary>
    internal static void Guard(Component c, string hook, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportFailure(c, hook, e);
        }
    }

    /// <summary>Logs a hook that threw, with its stack, and keeps the first failure for tests that rethrow it.</summary>
    internal static void ReportFailure(Component c, string hook, Exception e)
    {
        Log.Error($"{hook} of {c.GetType().Name} on '{c.Name}' failed: {e}");
        Runtime.ReportHookFailure(e);
    }

    private static void CallAwake(Component c)
    {
        c.AwakeCalled = true;
        Guard(c, "Awake", static c => c.Awake());
    }

    /// <summary>
    /// Grows the scratch list of the next tree walk to hold every component under <paramref name="root"/>, and
    /// resolves the class of each.
    /// </summary>
    internal static void ReserveWalk(GameObject root)
    {
        var all = ListPool<Component>.Rent();
        CollectAll(root.Transform, all);
        // the engine's record of each class is made at its first wake: made here, a first wake in play makes none
        foreach (var c in all) _ = c.ComponentType;
        ListPool<Component>.Return(all);
    }

    private static void CollectLive(Transform t, List<Component> into)
    {
        if (!t.GameObject.ActiveSelf || t.GameObject.IsDestroyed) return;
        into.AddRange(t.GameObject.ComponentList);
        foreach (var child in t.Children) CollectLive(child, into);
    }

    private static void CollectAll(Transform t, List<Component> into)
    {
        into.AddRange(t.GameObject.ComponentList);
        foreach (var child in t.Children) CollectAll(child, into);
    }

    internal static void ResetState()
    {
        _suspendDepth = 0;
    }
}
