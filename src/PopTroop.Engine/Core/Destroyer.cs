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

    // children first, as they may still reach their parent in OnDestroy
    private static void TearDownTree(GameObject go)
    {
        foreach (var child in go.Transform.Children.ToArray()) TearDownTree(child.GameObject);
        foreach (var c in go.ComponentList.ToArray()) DestroyComponent(c);
        go.IsDestroyed = true;
        go.IsDestroyRequested = true;
    }

    private static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnableCalled) Lifecycle.Disable(c);
        c.StopAllCoroutines();
        Runtime.Invokes.Cancel(c, null);
        if (c.AwakeCalled) Lifecycle.Guard(c, "OnDestroy", c.OnDestroy);
        c.IsDestroyed = true;
        c.IsDestroyRequested = true;
    }
}
