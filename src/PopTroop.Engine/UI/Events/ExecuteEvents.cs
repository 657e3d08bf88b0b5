namespace PopTroop.Engine.UI;

/// <summary>Finds and calls event handlers on objects; a failing handler is logged and does not stop the frame.</summary>
public static class ExecuteEvents
{
    /// <summary>The nearest object from <paramref name="start"/> up the hierarchy with an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    public static bool CanHandle<T>(GameObject? go) where T : class => go is not null && HasHandler<T>(go);

    /// <summary>Calls every enabled handler of type T on the object itself; false when there was none.</summary>
    public static bool Execute<T>(GameObject? go, Action<T> call) where T : class =>
        Execute<T, Action<T>>(go, call, static (handler, c) => c(handler));

    /// <summary>
    /// <see cref="Execute{T}(GameObject?, Action{T})"/> with the event's data passed along, so that a static
    /// lambda can carry it and a call made every frame (a drag) allocates nothing.
    /// </summary>
    public static bool Execute<T, TData>(GameObject? go, TData data, Action<T, TData> call) where T : class
    {
        if (go is null || go.IsDestroyed) return false;
        var any = false;
        // handlers may add components, which join the end and wait for the next event; none leaves before the
        // frame ends, so walking the components as they stood by index is safe without a copy
        var components = go.ComponentList;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            any = true;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                Log.Error($"UI event {typeof(T).Name} on '{go.Name}' failed: {e}");
                Runtime.ReportHookFailure(e);
            }
        }
        return any;
    }

    /// <summary>Sends the event to the nearest handler up the hierarchy and returns the object that took it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T> call) where T : class =>
        ExecuteHierarchy<T, Action<T>>(start, call, static (handler, c) => c(handler));

    /// <summary><see cref="ExecuteHierarchy{T}(GameObject?, Action{T})"/> with the event's data passed along.</summary>
    public static GameObject? ExecuteHierarchy<T, TData>(GameObject? start, TData data, Action<T, TData> call) where T : class
    {
        var target = GetEventHandler<T>(start);
        Execute(target, data, call);
        return target;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        foreach (var c in go.ComponentList)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }
}
