namespace PopTroop.Engine.UI;

/// <summary>
/// The live canvases and the UI's frame systems. A canvas registers itself when enabled; the first one installs
/// the event system and the layout system. Everything is forgotten when the engine resets.
/// </summary>
internal static class UiRegistry
{
    private static readonly List<Canvas> Live = [];
    private static readonly List<Canvas> SortedRoots = [];
    private static int _nextIndex;

    static UiRegistry() => Runtime.OnReset(Clear);

    public static IReadOnlyList<Canvas> Canvases => Live;

    public static void Add(Canvas canvas)
    {
        EnsureSystems();
        if (Live.Contains(canvas)) return;
        canvas.RegistrationIndex = _nextIndex++;
        Live.Add(canvas);
    }

    public static void Remove(Canvas canvas)
    {
        Live.Remove(canvas);
    }

    /// <summary>Canvases that sort on their own, lowest first; among equal orders the one enabled later is on top.</summary>
    public static IReadOnlyList<Canvas> SortingRoots()
    {
        // orders and nesting may change at any time and the list is short, so it is rebuilt on each call
        SortedRoots.Clear();
        foreach (var c in Live)
            if (c.IsActiveAndEnabled && c.IsSortingRoot) SortedRoots.Add(c);
        SortedRoots.Sort(static (a, b) => a.SortingOrder != b.SortingOrder
            ? a.SortingOrder.CompareTo(b.SortingOrder)
            : a.RegistrationIndex.CompareTo(b.RegistrationIndex));
        return SortedRoots;
    }

    /// <summary>Refits root screen-space canvases after a change of the view size.</summary>
    public static void UpdateScaling()
    {
        foreach (var c in Live) c.UpdateScaling();
    }

    public static void EnsureSystems()
    {
        if (Runtime.GetSystem<EventSystem>() is null) Runtime.AddSystem(new EventSystem());
        if (Runtime.GetSystem<UiLayoutSystem>() is null) Runtime.AddSystem(new UiLayoutSystem());
    }

    private static void Clear()
    {
        Live.Clear();
        SortedRoots.Clear();
        _nextIndex = 0;
        Canvas.WorldProjection = null;
    }
}
