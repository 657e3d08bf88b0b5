/*
 * Checks how RectTransform turns anchors, pivot, offsets and size into a place on screen. Trees
 * are built with the UiBuilder helpers, and the result is read through ScreenRect in view pixels,
 * with y growing upwards from the bottom. Layout values are in canvas units, so expected pixels
 * are those values times the canvas scale. A canvas made after Screen.SetSize fits at once; an
 * existing one is checked after a host step.
 */
using System.Numerics;
using PopTroop.Engine.UI;
using static PopTroop.Engine.Tests.UI.UiBuilder;

namespace PopTroop.Engine.Tests.UI;

public sealed class RectLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The scale is measured against 1080 by 1920: match 0 takes the width ratio and 1 the height
    /// ratio. At 0.5 it is their geometric mean: 720 / 1080 = 0.6667 and 1920 / 1920 = 1 give
    /// sqrt(0.6667) = 0.8165.
    /// </summary>
    public static TheoryData<int, int, float, float> ViewSizes => new()
    {
        // width, height, match, expected scale
        { 1080, 1920, 0f, 1f },
        { 540, 960, 0f, 0.5f },
        { 1080, 1080, 1f, 0.5625f },
        { 720, 1920, 0.5f, 0.8164966f },
    };

    [Theory]
    [MemberData(nameof(ViewSizes))]
    public void Canvas_scales_to_the_view_and_anchored_rects_land_where_anchors_say(int width, int height, float match, float scale)
    {
        Screen.SetSize(width, height);
        var canvas = Canvas(match: match);
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(width / scale, canvas.RectTransform.Rect.Width, 2);
        Assert.Equal(height / scale, canvas.RectTransform.Rect.Height, 2);

        // a badge pinned 20 units inside the top-right corner
        var badge = Rect("Badge", canvas.Transform, new Vector2(-20, -20), new Vector2(200, 100));
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        // Set again after the anchors and pivot, because the offset runs from the anchor point to
        // the pivot, both now at the top right.
        badge.AnchoredPosition = new Vector2(-20, -20);
        var r = ScreenRect(badge);
        Assert.Equal(width - 20 * scale, r.XMax, 2);
        Assert.Equal(height - 20 * scale, r.YMax, 2);
        Assert.Equal(200 * scale, r.Width, 2);

        // a bar stretched along the bottom with 40 units of margin and 150 units high
        var bar = Rect("Bar", canvas.Transform, Vector2.Zero, Vector2.Zero);
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.OffsetMin = new Vector2(40, 0);
        bar.OffsetMax = new Vector2(-40, 150);
        var b = ScreenRect(bar);
        Assert.Equal(40 * scale, b.XMin, 2);
        Assert.Equal(width - 40 * scale, b.XMax, 2);
        Assert.Equal(0, b.YMin, 2);
        Assert.Equal(150 * scale, b.Height, 2);
    }

    [Fact]
    public void Canvas_refits_when_the_view_changes_and_stretched_children_follow()
    {
        var canvas = Canvas();
        var panel = Rect("Panel", canvas.Transform, Vector2.Zero, Vector2.Zero);
        panel.StretchToParent();
        panel.OffsetMin = new Vector2(10, 10);
        panel.OffsetMax = new Vector2(-10, -10);
        var child = Rect("Child", panel, Vector2.Zero, new Vector2(100, 100));
        // Moving the anchors keeps the anchored position of zero, so the child's centre lands on
        // the middle of the panel's right edge: 5 + 530 = 535 across and 480 up.
        child.AnchorMin = child.AnchorMax = new Vector2(1, 0.5f);

        Screen.SetSize(540, 960);
        _host.Step();

        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(new Rect(5, 5, 530, 950), ScreenRect(panel));
        Assert.Equal(new Vector2(10, 10), panel.OffsetMin);
        var c = ScreenRect(child);
        Assert.Equal(535f, c.Center.X, 2);
        Assert.Equal(480f, c.Center.Y, 2);
    }

    [Fact]
    public void Offsets_pivot_and_edge_insets_keep_their_meaning()
    {
        var canvas = Canvas();
        var parent = Rect("Parent", canvas.Transform, Vector2.Zero, new Vector2(400, 200));
        var rect = Rect("Rect", parent, new Vector2(0, 0), new Vector2(100, 50));
        // Moving the pivot leaves the anchored position alone: the pivot sits on the parent's
        // centre and the box extends right and up from it.
        rect.Pivot = Vector2.Zero;
        Assert.Equal(new Rect(0, 0, 100, 50), rect.Rect);
        Assert.Equal(new Vector2(540, 960), rect.Position.XY());

        rect.OffsetMax = new Vector2(150, 80);
        Assert.Equal(new Vector2(150, 80), rect.SizeDelta);
        Assert.Equal(Vector2.Zero, rect.OffsetMin);

        // This ties the rect to the parent's top edge, which is why it keeps its distance of 30
        // when the parent grows to 400 high.
        rect.SetInsetAndSizeFromParentEdge(RectEdge.Top, 30, 60);
        Assert.Equal(960 + 100 - 30, ScreenRect(rect).YMax, 3);
        Assert.Equal(60, ScreenRect(rect).Height, 3);

        parent.SizeDelta = new Vector2(400, 400);
        Assert.Equal(960 + 200 - 30, ScreenRect(rect).YMax, 3);
    }

    [Fact]
    public void A_template_instantiated_under_a_parent_keeps_its_anchored_position()
    {
        var canvas = Canvas();
        var parent = Rect("Parent", canvas.Transform, new Vector2(100, 0), new Vector2(400, 400));
        var template = GameObject.CreateWith<RectTransform>("Row", GameObject.CreateTemplate("Templates").Transform);
        var t = (RectTransform)template.Transform;
        t.AnchorMin = t.AnchorMax = new Vector2(0, 1);
        t.SizeDelta = new Vector2(50, 50);
        t.AnchoredPosition = new Vector2(25, -25);

        // The parent's top-left corner is at (440, 1160). The clone's centre lies 25 right and 25
        // down from it, so its rectangle starts at (440, 1110).
        var clone = (RectTransform)EngineObject.Instantiate(template, parent).Transform;

        Assert.Equal(new Vector2(25, -25), clone.AnchoredPosition);
        Assert.Equal(new Rect(540 + 100 - 200, 960 + 200 - 50, 50, 50), ScreenRect(clone));
    }
}
