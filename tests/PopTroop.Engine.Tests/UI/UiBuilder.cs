/*
 * Builds canvases, panels, buttons and scroll views in code, so that the UI tests need no scene
 * data. The helpers stack: Button adds to a Panel, Panel adds an Image to a Rect, and
 * VerticalScroll combines a Panel with a masked content Rect. Positions and sizes are those of the
 * RectTransform, while ScreenRect turns a finished element into screen coordinates to aim taps at.
 */
using System.Numerics;
using PopTroop.Engine.UI;

namespace PopTroop.Engine.Tests.UI;

/// <summary>Small helpers that build UI trees for the tests.</summary>
internal static class UiBuilder
{
    public static Canvas Canvas(string name = "Canvas", int order = 0, float match = 0f)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        var canvas = go.AddComponent(new Canvas { SortingOrder = order, MatchWidthOrHeight = match });
        // Forced here so that the scale is worked out before the first frame is stepped.
        canvas.UpdateScaling(force: true);
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        // The cast holds because CreateWith makes the object with a RectTransform as its
        // transform.
        var rect = (RectTransform)GameObject.CreateWith<RectTransform>(name, parent).Transform;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size, Color? color = null)
    {
        var image = Rect(name, parent, position, size).GameObject.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var image = Panel(name, parent, position, size);
        return image.GameObject.AddComponent<Button>();
    }

    /// <summary>A vertical scroll view of 600 x 600 at the canvas centre with content of the given height, pinned at its top.</summary>
    public static ScrollRect VerticalScroll(Transform parent, float contentHeight, out RectTransform content)
    {
        var view = Panel("Scroll", parent, Vector2.Zero, new Vector2(600, 600), Color.Black);
        view.GameObject.AddComponent<Mask>();
        content = Rect("Content", view.Transform, Vector2.Zero, new Vector2(0, contentHeight));
        // Anchors on both top corners make the content as wide as the view, so a SizeDelta X of 0
        // means full width. With the pivot on the top edge, an anchored Y of 0 pins the content's
        // top to the view's top.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, contentHeight);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        return scroll;
    }

    public static Rect ScreenRect(RectTransform rect)
    {
        // Fails the test at once when the element has no screen rectangle, rather than returning a
        // default one.
        Assert.True(RectTransformUtility.TryGetScreenRect(rect, out var r));
        return r;
    }
}
