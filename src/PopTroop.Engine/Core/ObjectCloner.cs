using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// Field-wise cloning of object trees. Every component is copied field by field; fields that refer to an
/// object, component or transform inside the tree (directly, in an array or list, or as a delegate target)
/// are pointed at the copy by the component's generated table (<see cref="CloneMap"/>). Other references,
/// such as content assets, are shared.
/// </summary>
internal static class ObjectCloner
{
    // maps of finished clones, kept for the next ones: the game clones templates every few frames, and a map
    // grown anew each time is most of what a small clone allocates; a clone made from a hook takes another
    private static readonly Stack<CloneMap> FreeMaps = new();

    internal static GameObject Clone(GameObject original, Transform? parent, Vector3? position)
    {
        var map = RentMap();
        try
        {
            return Clone(original, parent, position, map);
        }
        finally
        {
            ReturnMap(map);
        }
    }

    /// <summary>Clones the object that carries <paramref name="component"/> and returns the clone's matching component.</summary>
    internal static T Clone<T>(T component, Transform? parent) where T : Component
    {
        var map = RentMap();
        try
        {
            Clone(component.GameObject, parent, null, map);
            return (T)map.Copies[component];
        }
        finally
        {
            ReturnMap(map);
        }
    }

    private static CloneMap RentMap() => FreeMaps.TryPop(out var free) ? free : new CloneMap();

    private static void ReturnMap(CloneMap map)
    {
        map.Copies.Clear();
        FreeMaps.Push(map);
    }

    private static GameObject Clone(GameObject original, Transform? parent, Vector3? position, CloneMap map)
    {
        Lifecycle.Suspend();
        GameObject root;
        try
        {
            root = CopyTree(original, map);
            foreach (var (source, copy) in map.Copies)
                if (source is Component) ((Component)copy).ComponentType.RemapFields((Component)copy, map);
            var scene = parent?.GameObject.Scene ?? SceneManager.SceneForNewObjects;
            var template = parent?.GameObject.IsTemplate ?? scene is null;
            root.Transform.AttachClone(parent);
            MarkTree(root.Transform, template ? null : scene, template);
            if (parent is null && !template) scene!.AddRoot(root);
            if (position is { } p) root.Transform.Position = p;
        }
        finally
        {
            Lifecycle.Resume([]);
        }
        if (root.IsLive) Lifecycle.WakeTree(root);
        return root;
    }

    private static GameObject CopyTree(GameObject source, CloneMap map)
    {
        var transformCopy = (Transform)CopyComponent(source.Transform);
        var go = new GameObject(source.Name, transformCopy)
        {
            Layer = source.Layer,
            Tag = source.Tag,
        };
        if (!source.ActiveSelf) go.DeactivateWithoutHooks();
        map.Copies[source] = go;
        map.Copies[source.Transform] = transformCopy;
        transformCopy.ResetBookkeeping(go);
        transformCopy.ClearChildrenForClone();
        foreach (var c in source.ComponentList)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = CopyComponent(c);
            copy.ResetBookkeeping(go);
            go.ComponentList.Add(copy);
            map.Copies[c] = copy;
        }
        foreach (var child in source.Transform.Children)
        {
            if (child.GameObject.IsDestroyed) continue;
            var childCopy = CopyTree(child.GameObject, map);
            transformCopy.AddChildForClone(childCopy.Transform);
        }
        return go;
    }

    private static Component CopyComponent(Component c) => c.CopyFields();

    private static void MarkTree(Transform t, Scene? scene, bool template)
    {
        t.GameObject.Scene = scene;
        t.GameObject.IsTemplate = template;
        foreach (var child in t.Children) MarkTree(child, scene, template);
    }
}
