using System.Collections.Concurrent;
using System.ComponentModel;

namespace PopTroop.Engine;

/// <summary>
/// What the engine knows of each component class without reflection. Every assembly that declares components
/// carries a table written by the PopTroop.Generators source generator, which registers its classes here when
/// the assembly loads.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class ComponentTypes
{
    private sealed record Declared(
        bool OverridesUpdate,
        bool OverridesLateUpdate,
        Action<Component, CloneMap>? RemapFields,
        Func<string, bool, Action<Component>?>? FindMethod,
        string[] RemappedFields);

    private static readonly ConcurrentDictionary<Type, Declared> DeclaredTypes = new();
    private static readonly ConcurrentDictionary<Type, ComponentType> Resolved = new();

    /// <summary>
    /// Called by the generated tables for each component class: the hooks it overrides itself, how to remap the
    /// reference fields it declares, how to find its own parameterless methods by name, and the names of the
    /// fields it remaps.
    /// </summary>
    public static void Register(Type type, bool overridesUpdate, bool overridesLateUpdate, Action<Component, CloneMap>? remapFields,
        Func<string, bool, Action<Component>?>? findMethod, string[] remappedFields) =>
        DeclaredTypes[type] = new Declared(overridesUpdate, overridesLateUpdate, remapFields, findMethod, remappedFields);

    /// <summary>The reference fields that <paramref name="type"/> itself declares and a clone remaps, for checks of the tables.</summary>
    public static IReadOnlyList<string> FieldsRemappedBy(Type type) => Of(type).RemappedFields;

    /// <summary>The class of <paramref name="type"/> with its bases up to <see cref="Component"/>.</summary>
    internal static ComponentType Of(Type type) => Resolved.TryGetValue(type, out var known) ? known : Resolve(type);

    private static ComponentType Resolve(Type type)
    {
        var key = type.IsGenericType && !type.IsGenericTypeDefinition ? type.GetGenericTypeDefinition() : type;
        if (!DeclaredTypes.TryGetValue(key, out var declared))
            throw new InvalidOperationException(
                $"The component class {type.FullName} has no generated table: the project that declares it must use the PopTroop.Generators analyzer.");
        var baseType = type.BaseType;
        var parent = baseType is null || baseType == typeof(Component) ? null : Of(baseType);
        return Resolved.GetOrAdd(type, new ComponentType(type, parent, declared.OverridesUpdate, declared.OverridesLateUpdate,
            declared.RemapFields, declared.FindMethod, declared.RemappedFields));
    }
}
