namespace PopTroop.Engine.UI;

/// <summary>
/// Rebuilds layout on demand. Changes mark the top-most layout root above them; marked roots are rebuilt before
/// the UI takes input and before it draws, widths first and then heights (a wrapped text's height follows its
/// width), parents before children. Rectangles changed by a rebuild do not mark anything again.
/// </summary>
public static class LayoutRebuilder
{
    private static List<RectTransform> Dirty = [];
    // the same roots as Dirty, so marking asks in constant time: a fight marks a bar's root at every hit
    private static readonly HashSet<RectTransform> Marked = new(ReferenceEqualityComparer.Instance);
    // the batch in hand, swapped with the marked list so a slider moving every frame rebuilds without a copy
    private static List<RectTransform> _batch = [];
    private static bool _rebuilding;

    static LayoutRebuilder() => Runtime.OnReset(static () =>
    {
        Dirty.Clear();
        Marked.Clear();
    });

    /// <summary>Marks the layout around <paramref name="rect"/> for the next rebuild.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (_rebuilding) return;
        var root = LayoutRoot(rect);
        if (root is not null && Marked.Add(root)) Dirty.Add(root);
    }

    /// <summary>Rebuilds the layout of <paramref name="rect"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        if (Marked.Remove(rect)) Dirty.Remove(rect);
        Rebuild(rect);
    }

    /// <summary>Rebuilds every marked layout root.</summary>
    public static void RebuildDirty()
    {
        // a rebuild's own changes do not mark again, so one pass settles everything marked before it
        if (Dirty.Count == 0) return;
        var batch = Dirty;
        (Dirty, _batch) = (_batch, Dirty);
        Marked.Clear();
        try
        {
            foreach (var rect in batch)
                if (!rect.IsDestroyed && rect.GameObject.ActiveInHierarchy) Rebuild(rect);
        }
        finally
        {
            batch.Clear();
        }
    }

    /// <summary>Called by rectangles whose size changed outside a rebuild.</summary>
    internal static void OnRectChanged(RectTransform rect)
    {
        if (_rebuilding) return;
        if (HasController(rect.GameObject) || (rect.Parent is RectTransform p && HasGroup(p.GameObject)))
            MarkLayoutForRebuild(rect);
    }

    private static void Rebuild(RectTransform root)
    {
        _rebuilding = true;
        try
        {
            for (var axis = 0; axis < 2; axis++) SetLayout(root, axis);
        }
        finally
        {
            _rebuilding = false;
        }
    }

    private static void SetLayout(RectTransform rect, int axis)
    {
        if (!rect.GameObject.ActiveSelf) return;
        // a fitter sizes the object before its group arranges the children inside it
        foreach (var c in rect.GameObject.ComponentList)
            if (c is ContentSizeFitter { IsActiveAndEnabled: true } fitter) fitter.SetLayout(axis);
        foreach (var c in rect.GameObject.ComponentList)
            if (c is ILayoutController controller and not ContentSizeFitter && c.IsActiveAndEnabled) controller.SetLayout(axis);
        foreach (var child in rect.Children)
            if (child is RectTransform r) SetLayout(r, axis);
    }

    /// <summary>The highest object from <paramref name="rect"/> up that still belongs to a chain of layout controllers.</summary>
    private static RectTransform? LayoutRoot(RectTransform rect)
    {
        RectTransform? root = HasController(rect.GameObject) ? rect : null;
        var t = rect.Parent as RectTransform;
        while (t is not null && HasController(t.GameObject))
        {
            root = t;
            t = t.Parent as RectTransform;
        }
        return root;
    }

    private static bool HasController(GameObject go)
    {
        foreach (var c in go.ComponentList)
            if (c is ILayoutController && c.Enabled && !c.IsDestroyed) return true;
        return false;
    }

    private static bool HasGroup(GameObject go)
    {
        foreach (var c in go.ComponentList)
            if (c is LayoutGroup && c.Enabled && !c.IsDestroyed) return true;
        return false;
    }
}
