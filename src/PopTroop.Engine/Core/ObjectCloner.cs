using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace PopTroop.Engine;

/// <summary>
/// Field-wise cloning of object trees. Every component is copied field by field; fields that refer to an
/// object, component or transform inside the tree (directly, in an array or list, or as a delegate target)
/// are pointed at the copy. Other references, such as content assets, are shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    // maps of finished clones, kept for the next ones: the game clones templates every few frames, and a map
    // grown anew each time is most of what a small clone allocates; a clone made from a hook takes another
    private static readonly Stack<Dictionary<object, object>> FreeMaps = new();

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
            return (T)map[component];
        }
        finally
        {
            ReturnMap(map);
        }
    }

    private static Dictionary<object, object> RentMap() =>
        FreeMaps.TryPop(out var free) ? free : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);

    private static void ReturnMap(Dictionary<object, object> map)
    {
        map.Clear();
        FreeMaps.Push(map);
    }

    private static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Dictionary<object, object> map)
    {
        Lifecycle.Suspend();
        GameObject root;
        try
        {
            root = CopyTree(original, map);
            foreach (var (source, copy) in map)
                if (source is Component) Remap((Component)copy, map);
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

    private static GameObject CopyTree(GameObject source, Dictionary<object, object> map)
    {
        var transformCopy = (Transform)CopyComponent(source.Transform);
        var go = new GameObject(source.Name, transformCopy)
        {
            Layer = source.Layer,
            Tag = source.Tag,
        };
        if (!source.ActiveSelf) go.DeactivateWithoutHooks();
        map[source] = go;
        map[source.Transform] = transformCopy;
        transformCopy.ResetBookkeeping(go);
        transformCopy.ClearChildrenForClone();
        foreach (var c in source.ComponentList)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = CopyComponent(c);
            copy.ResetBookkeeping(go);
            go.ComponentList.Add(copy);
            map[c] = copy;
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

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value is null) continue;
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value)) field.SetValue(copy, mapped);
        }
    }

    private static object? MapValue(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var m) ? m : value;
            case Delegate d:
                return MapDelegate(d, map);
            case Array array when IsEngineElement(array.GetType().GetElementType()!):
            {
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                return copy;
            }
            case IList list when IsEngineList(value.GetType()):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                    copy.Add(item is EngineObject e && map.TryGetValue(e, out var me) ? me : item);
                return copy;
            }
            default:
                return value;
        }
    }

    private static Delegate? MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        var changed = false;
        foreach (var single in d.GetInvocationList())
        {
            var target = single.Target;
            var mapped = single;
            if (target is not null && map.TryGetValue(target, out var newTarget))
            {
                mapped = Delegate.CreateDelegate(d.GetType(), newTarget, single.Method);
                changed = true;
            }
            result = Delegate.Combine(result, mapped);
        }
        return changed ? result : d;
    }

    private static bool IsEngineElement(Type t) => typeof(EngineObject).IsAssignableFrom(t);

    private static bool IsEngineList(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsEngineElement(t.GetGenericArguments()[0]);

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(Transform); k = k.BaseType)
            fields.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.FieldType.IsValueType || f.FieldType.IsGenericType));
        return [.. fields.Where(f => !f.FieldType.IsPrimitive && f.FieldType != typeof(string))];
    });
}
