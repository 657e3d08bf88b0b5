namespace PopTroop.Engine;

/// <summary>Tears objects and components down at the end of a frame.</summary>
internal static class Destroyer
{
    internal static void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform t:
                Log.Warning($"Destroying the transform of '{t.Name}' is not allowed; destroy its object instead.");
                break;
            case Component c:
                DestroyComponent(c);
                c.GameObject.ComponentList.Remove(c);
                break;
        }
    }

    private static void DestroyObject(GameObject go)
    {
        TearDownTree(go);
        if (go.Transform.Parent is not null) go.Transform.DetachFromParentForDestroy();
        else go.Scene?.RemoveRoot(go);
    }

    // children first, as they may still reach their parent in OnDestroy; both lists are walked as they stood
    // before the hooks, which may add or remove children and components
    private static void TearDownTree(GameObject go)
    {
        var children = ListPool<Transform>.Rent();
        var components = ListPool<Component>.Rent();
        try
        {
            foreach (var child in go.Transform.Children) children.Add(child);
            foreach (var child in children) TearDownTree(child.GameObject);
            components.AddRange(go.ComponentList);
            foreach (var c in components) DestroyComponent(c);
        }
        finally
        {
            ListPool<Transform>.Return(children);
            ListPool<Component>.Return(components);
        }
        go.IsDestroyed = true;
        go.IsDestroyRequested = true;
        Tweens.TargetDestroyed(go);
    }

    private static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnableCalled) Lifecycle.Disable(c);
        c.StopAllCoroutines();
        Runtime.Invokes.Cancel(c, null);
        if (c.AwakeCalled) Lifecycle.Guard(c, "OnDestroy", static c => c.OnDestroy());
        c.IsDestroyed = true;
        c.IsDestroyRequested = true;
        Tweens.TargetDestroyed(c);
    }
}
