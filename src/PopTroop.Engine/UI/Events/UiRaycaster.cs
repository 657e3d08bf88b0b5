using System.Numerics;

namespace PopTroop.Engine.UI;

/// <summary>
/// Finds the graphics under a view pixel: canvases from the highest sorting order down, and within a canvas the
/// graphic drawn last first. A graphic counts when it is a raycast target, its canvas groups block raycasts, the
/// pixel is inside its rectangle and inside every mask above it.
/// </summary>
internal static class UiRaycaster
{
    private static readonly List<RaycastResult> CanvasHits = [];

    public static void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        var roots = UiRegistry.SortingRoots();
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var canvas = roots[i];
            if (!canvas.ReceivesPointer) continue;
            CanvasHits.Clear();
            Walk(canvas.Transform, canvas, screen, CanvasGroup.BlocksAt(canvas.Transform.Parent), null, isRoot: true);
            for (var h = CanvasHits.Count - 1; h >= 0; h--) results.Add(CanvasHits[h]);
        }
        CanvasHits.Clear();
    }

    private static void Walk(Transform node, Canvas canvas, Vector2 screen, bool blocks, Rect? clip, bool isRoot)
    {
        var go = node.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (!isRoot && go.GetComponent<Canvas>() is { IsActiveAndEnabled: true, IsSortingRoot: true }) return;
        foreach (var group in go.GetComponents<CanvasGroup>())
        {
            if (!group.IsActiveAndEnabled) continue;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }

        if (node is RectTransform rect && RectTransformUtility.TryGetScreenRect(rect, out var area))
        {
            var inside = area.Contains(screen) && (clip is not { } c || c.Contains(screen));
            if (blocks && inside)
                foreach (var graphic in go.GetComponents<Graphic>())
                    if (graphic.RaycastTarget && graphic.IsActiveAndEnabled)
                    {
                        CanvasHits.Add(new RaycastResult(go, graphic, canvas, screen));
                        break;
                    }
            if (go.GetComponent<Mask>() is { IsActiveAndEnabled: true })
            {
                // nothing below a mask can be hit outside it
                if (!area.Contains(screen)) return;
                clip = clip is { } outer ? outer.Intersection(area) : area;
            }
        }
        foreach (var child in node.Children) Walk(child, canvas, screen, blocks, clip, isRoot: false);
    }
}
