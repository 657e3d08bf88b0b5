namespace PopTroop.Engine;

/// <summary>A component class as the engine sees it: its frame hooks, its clone remapping and its methods callable by name.</summary>
internal sealed class ComponentType
{
    private readonly ComponentType? _base;
    private readonly Action<Component, CloneMap>? _remapFields;
    private readonly Func<string, bool, Action<Component>?>? _findMethod;

    internal ComponentType(Type type, ComponentType? baseType, bool overridesUpdate, bool overridesLateUpdate,
        Action<Component, CloneMap>? remapFields, Func<string, bool, Action<Component>?>? findMethod, string[] remappedFields)
    {
        Type = type;
        _base = baseType;
        _remapFields = remapFields;
        _findMethod = findMethod;
        RemappedFields = remappedFields;
        RunsUpdate = overridesUpdate || baseType is { RunsUpdate: true };
        RunsLateUpdate = overridesLateUpdate || baseType is { RunsLateUpdate: true };
    }

    internal Type Type { get; }

    /// <summary>The class or one of its bases overrides <see cref="Component.Update"/>.</summary>
    internal bool RunsUpdate { get; }

    /// <summary>The class or one of its bases overrides <see cref="Component.LateUpdate"/>.</summary>
    internal bool RunsLateUpdate { get; }

    /// <summary>The reference fields this class itself declares that a clone remaps (its bases have their own).</summary>
    internal string[] RemappedFields { get; }

    internal ComponentType? Base => _base;

    /// <summary>Points the reference fields of a fresh copy, declared by this class or its bases, at the copies in <paramref name="map"/>.</summary>
    internal void RemapFields(Component copy, CloneMap map)
    {
        for (var t = this; t is not null; t = t._base) t._remapFields?.Invoke(copy, map);
    }

    /// <summary>
    /// The parameterless instance method of that name, as a call on a component of this class: one the class
    /// declares, of any access, or else the nearest a base class declares that is not private.
    /// </summary>
    internal Action<Component>? FindMethod(string name)
    {
        for (var t = this; t is not null; t = t._base)
            if (t._findMethod?.Invoke(name, t == this) is { } call) return call;
        return null;
    }
}
