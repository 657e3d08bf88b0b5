using System.ComponentModel;

namespace PopTroop.Engine;

/// <summary>
/// The objects of a tree being cloned, each with its copy. Once the tree is copied, the generated component
/// tables call one of these for every reference field of each copied component, so that a reference into the
/// tree points at the copy and any other reference stays shared. None allocates beyond the copies it makes.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed class CloneMap
{
    internal readonly Dictionary<object, object> Copies = new(ReferenceEqualityComparer.Instance);

    /// <summary>An object of the tree becomes its copy.</summary>
    public void MapObject<T>(ref T? field) where T : EngineObject
    {
        if (field is not null && Copies.TryGetValue(field, out var copy)) field = (T)copy;
    }

    /// <summary>A delegate with a target in the tree is made again for the target's copy.</summary>
    public void MapDelegate<T>(ref T? field) where T : Delegate
    {
        if (field is not null) field = (T)Map(field);
    }

    /// <summary>An array of engine objects is always copied, with the elements in the tree replaced by their copies.</summary>
    public void MapArray<T>(ref T[]? field) where T : EngineObject
    {
        if (field is not null) field = (T[])CopyArray(field);
    }

    /// <summary>A list of engine objects is always copied, with the elements in the tree replaced by their copies.</summary>
    public void MapList<T>(ref List<T>? field) where T : EngineObject
    {
        // a class derived from the list is shared as it stands
        if (field is null || field.GetType() != typeof(List<T>)) return;
        var copy = new List<T>(field.Count);
        foreach (var item in field) copy.Add(item is not null && Copies.TryGetValue(item, out var mapped) ? (T)mapped : item!);
        field = copy;
    }

    /// <summary>A field typed by an interface or <see cref="Array"/>: whatever of the above it holds.</summary>
    public void MapAny<T>(ref T? field) where T : class
    {
        switch (field)
        {
            case EngineObject obj when Copies.TryGetValue(obj, out var copy):
                field = (T)copy;
                break;
            case Delegate d:
                field = (T)(object)Map(d);
                break;
            case EngineObject[] array:
                field = (T)(object)CopyArray(array);
                break;
        }
    }

    private EngineObject[] CopyArray(EngineObject[] array)
    {
        // the clone keeps the array's own element type
        var copy = (EngineObject[])array.Clone();
        for (var i = 0; i < copy.Length; i++)
            if (copy[i] is { } e && Copies.TryGetValue(e, out var mapped)) copy[i] = (EngineObject)mapped;
        return copy;
    }

    private Delegate Map(Delegate d)
    {
        if (d.HasSingleTarget)
            return d.Target is { } target && Copies.TryGetValue(target, out var copy) ? Delegate.CreateDelegate(d.GetType(), copy, d.Method) : d;
        var changed = false;
        foreach (var single in Delegate.EnumerateInvocationList(d))
            changed |= single.Target is { } t && Copies.ContainsKey(t);
        if (!changed) return d;
        Delegate? result = null;
        foreach (var single in Delegate.EnumerateInvocationList(d)) result = Delegate.Combine(result, Map(single));
        return result!;
    }
}
