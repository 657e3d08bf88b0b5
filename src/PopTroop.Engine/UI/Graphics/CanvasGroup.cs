namespace PopTroop.Engine.UI;

/// <summary>
/// Fades, disables or lets pointer hits through a whole subtree at once: popups fade in with it, and a layer that
/// must not catch taps while hidden turns off <see cref="BlocksRaycasts"/>. Groups nest by multiplying alpha and
/// combining the flags, unless <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes every widget below non-interactable (they draw in their disabled look).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through the graphics below to whatever lies under them.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups at and above an object let its widgets be used.</summary>
    internal static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            foreach (var g in t.GameObject.GetComponents<CanvasGroup>())
            {
                if (!g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>The alpha that the groups above <paramref name="start"/> (itself included) apply to it.</summary>
    internal static float AlphaAt(Transform? start)
    {
        var alpha = 1f;
        for (var t = start; t is not null; t = t.Parent)
        {
            foreach (var g in t.GameObject.GetComponents<CanvasGroup>())
            {
                if (!g.IsActiveAndEnabled) continue;
                alpha *= g.Alpha;
                if (g.IgnoreParentGroups) return alpha;
            }
        }
        return alpha;
    }

    /// <summary>Whether the groups above <paramref name="start"/> (itself included) let pointer hits land.</summary>
    internal static bool BlocksAt(Transform? start)
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            foreach (var g in t.GameObject.GetComponents<CanvasGroup>())
            {
                if (!g.IsActiveAndEnabled) continue;
                if (!g.BlocksRaycasts) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
