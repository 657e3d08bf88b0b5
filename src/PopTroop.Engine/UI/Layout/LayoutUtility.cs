namespace PopTroop.Engine.UI;

/// <summary>
/// The combined sizes of an object's layout elements. A <see cref="LayoutElement"/> value that is set wins;
/// otherwise the largest offer of its other elements counts. The preferred size is never below the minimum.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Combine(rect, axis, static (e, a) => e.GetMinSize(a));

    public static float GetPreferredSize(RectTransform rect, int axis) =>
        MathF.Max(GetMinSize(rect, axis), Combine(rect, axis, static (e, a) => e.GetPreferredSize(a)));

    public static float GetFlexibleSize(RectTransform rect, int axis) => Combine(rect, axis, static (e, a) => e.GetFlexibleSize(a));

    /// <summary>Whether the object takes part in its parent's layout group.</summary>
    public static bool TakesPartInLayout(RectTransform rect) =>
        rect.GameObject.ActiveSelf && rect.GameObject.GetComponent<LayoutElement>() is not { IsActiveAndEnabled: true, IgnoreLayout: true };

    private static float Combine(RectTransform rect, int axis, Func<ILayoutElement, int, float> size)
    {
        var best = 0f;
        foreach (var c in rect.GameObject.ComponentList)
        {
            if (c is not ILayoutElement element || !c.Enabled || c.IsDestroyed) continue;
            var v = size(element, axis);
            if (v < 0f) continue;
            if (c is LayoutElement) return v;
            best = MathF.Max(best, v);
        }
        return best;
    }
}
