using System.Numerics;

namespace PopTroop.Engine.UI;

/// <summary>
/// Draws every canvas through the host's backend, lowest sorting order first: each tree depth first, parents
/// under their children, with canvas-group alpha multiplied down and masks clipping what lies below them. A
/// nested canvas that sorts on its own is skipped in its parent's walk and drawn in its own turn. Pending
/// layout is rebuilt first, so a frame never shows a stale arrangement.
/// </summary>
public static class UiRenderPass
{
    // the sorted roots are a shared list that a graphic's drawing could rebuild; draw from a copy of our own
    private static readonly List<Canvas> Roots = [];
    private static readonly UiDrawContext Context = new();

    public static void Draw(IDrawBackend backend)
    {
        UiRegistry.UpdateScaling();
        LayoutRebuilder.RebuildDirty();
        var context = Context;
        context.Backend = backend;
        context.Alpha = 1f;
        Roots.Clear();
        Roots.AddRange(UiRegistry.SortingRoots());
        try
        {
            foreach (var canvas in Roots)
            {
                var alpha = CanvasGroup.AlphaAt(canvas.Transform.Parent);
                if (alpha <= 0f) continue;
                Walk(canvas.Transform, canvas, context, alpha, isRoot: true);
            }
            DrawFocusRing(backend);
        }
        finally
        {
            Roots.Clear();
        }
    }

    /// <summary>Pixels between the focused widget's edge and its ring, and the ring's width.</summary>
    private const float FocusRingGap = 8f, FocusRingWidth = 6f;

    /// <summary>
    /// The keyboard focus as a rounded outline around the focused widget, over everything, its corners rounded as
    /// far as the widget's shorter side allows (a round button gets a round ring); it breathes gently so it is easy
    /// to find.
    /// </summary>
    private static void DrawFocusRing(IDrawBackend backend)
    {
        if (Runtime.GetSystem<EventSystem>() is not { } events || !events.TryGetFocusRing(out var screen)) return;
        var r = RectTransformUtility.ToBackend(screen);
        var ring = new Rect(r.X - FocusRingGap, r.Y - FocusRingGap, r.Width + 2f * FocusRingGap, r.Height + 2f * FocusRingGap);
        var radius = MathF.Min(UiTheme.RadiusLarge, MathF.Min(ring.Width, ring.Height) / 2f);
        var pulse = 0.8f + 0.2f * MathF.Sin(Time.UnscaledTime * MathF.Tau);
        var colour = UiTheme.Accent;
        backend.DrawRoundedRectangle(ring, radius, colour with { A = colour.A * pulse }, FocusRingWidth);
    }

    private static void Walk(Transform node, Canvas root, UiDrawContext context, float alpha, bool isRoot)
    {
        var go = node.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (!isRoot && go.GetComponent<Canvas>() is { IsActiveAndEnabled: true, IsSortingRoot: true }) return;
        foreach (var group in go.GetComponents<CanvasGroup>())
        {
            if (!group.IsActiveAndEnabled) continue;
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        }
        if (alpha <= 0f) return;

        if (node is RectTransform rect)
        {
            var hasRect = RectTransformUtility.TryGetScreenRect(rect, out var screen);
            if (!hasRect && root.RenderMode == RenderMode.WorldSpace) return;
            if (hasRect)
            {
                var drawRect = RectTransformUtility.ToBackend(screen);
                context.Alpha = alpha;
                SetTurn(context, rect, drawRect, root);
                foreach (var graphic in go.GetComponents<Graphic>())
                    if (graphic.IsActiveAndEnabled) graphic.Draw(context, drawRect);
                if (go.GetComponent<Mask>() is { IsActiveAndEnabled: true })
                {
                    context.Backend.PushClip(drawRect);
                    WalkChildren(node, root, context, alpha);
                    context.Backend.PopClip();
                    return;
                }
            }
        }
        WalkChildren(node, root, context, alpha);
    }

    /// <summary>
    /// A turned rectangle of a screen canvas draws its graphics over the bounds of its turned corners; the ones that
    /// can turn (plain sprite images) get the upright rectangle, which shares that centre, and the turn.
    /// </summary>
    private static void SetTurn(UiDrawContext context, RectTransform rect, Rect drawRect, Canvas root)
    {
        var degrees = root.RenderMode == RenderMode.ScreenSpace ? MathUtil.Repeat(rect.Rotation, 360f) : 0f;
        context.Turn = -degrees;
        context.Unturned = drawRect;
        if (degrees == 0f) return;
        var scale = rect.LossyScale;
        var size = rect.Rect.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        context.Unturned = new Rect(drawRect.Center.X - size.X / 2f, drawRect.Center.Y - size.Y / 2f, size.X, size.Y);
    }

    private static void WalkChildren(Transform node, Canvas root, UiDrawContext context, float alpha)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], root, context, alpha, isRoot: false);
    }
}
