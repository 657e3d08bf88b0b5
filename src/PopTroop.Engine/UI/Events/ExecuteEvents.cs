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
    public static bool Execute<T>(GameObject? go, Action<T> call) where T : class
    {
        if (go is null || go.IsDestroyed) return false;
        var any = false;
        foreach (var c in go.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            any = true;
            try
            {
                call(handler);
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
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T> call) where T : class
    {
        var target = GetEventHandler<T>(start);
        Execute(target, call);
        return target;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        foreach (var c in go.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }
}
