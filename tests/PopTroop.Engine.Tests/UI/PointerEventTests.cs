/*
 * Sends pointer input through a HeadlessHost and checks which UI object receives it: raycast
 * order, blocking by canvas groups and masks, clicks, and the hand-over from a press to a drag.
 * Pointer positions are given as Centre plus the same offsets the widgets were built with. Input
 * calls are followed by host steps before results are read, while RaycastAll is called directly.
 * Two private recorder components log, in order, the events that reach their object.
 */
using System.Numerics;
using PopTroop.Engine.UI;
using static PopTroop.Engine.Tests.UI.UiBuilder;

namespace PopTroop.Engine.Tests.UI;

public sealed class PointerEventTests : IDisposable
{
    /// <summary>
    /// The middle of the 1080 by 1920 view, where the canvas scale is 1 and canvas units equal
    /// pixels.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Hits_come_from_the_highest_sorting_order_first_then_the_last_drawn()
    {
        var low = Canvas("Low", order: 0);
        var high = Canvas("High", order: 5);
        var lowBack = Panel("LowBack", low.Transform, Vector2.Zero, new Vector2(400, 400));
        var lowFront = Panel("LowFront", low.Transform, Vector2.Zero, new Vector2(200, 200));
        var highPanel = Panel("HighPanel", high.Transform, new Vector2(150, 0), new Vector2(200, 200));
        var decoration = Panel("Decoration", high.Transform, Vector2.Zero, new Vector2(50, 50));
        decoration.RaycastTarget = false;

        var hits = new List<RaycastResult>();
        // A point 80 right of the centre lies in HighPanel (50 to 250), LowFront (up to 100) and
        // LowBack (up to 200).
        EventSystem.Current.RaycastAll(Centre + new Vector2(80, 0), hits);
        Assert.Equal([highPanel.GameObject, lowFront.GameObject, lowBack.GameObject], hits.Select(h => h.GameObject).ToArray());

        // The list still holds three results, so RaycastAll has to replace its contents. HighPanel
        // begins at 50 and Decoration is no raycast target, so the high canvas adds nothing at the
        // centre.
        EventSystem.Current.RaycastAll(Centre, hits);
        Assert.Equal([lowFront.GameObject, lowBack.GameObject], hits.Select(h => h.GameObject).ToArray());

        high.SortingOrder = -1;
        EventSystem.Current.RaycastAll(Centre + new Vector2(80, 0), hits);
        Assert.Equal(highPanel.GameObject, hits[^1].GameObject);
    }

    [Theory]
    [InlineData(true, "popup")]
    [InlineData(false, "under")]
    public void A_canvas_group_blocks_or_passes_the_pointer(bool blocks, string expectedClick)
    {
        var game = Canvas("Game", order: 0);
        var popups = Canvas("Popups", order: 10);
        var clicked = new List<string>();
        Button("Under", game.Transform, Vector2.Zero, new Vector2(300, 300)).OnClick.AddListener(() => clicked.Add("under"));
        var layer = Rect("Layer", popups.Transform, Vector2.Zero, new Vector2(1080, 1920));
        var group = layer.GameObject.AddComponent<CanvasGroup>();
        // With blocking off, the popup button inside the layer lets the pointer through as well,
        // and the tap reaches the button on the lower canvas.
        group.BlocksRaycasts = blocks;
        Button("Popup", layer, Vector2.Zero, new Vector2(300, 300)).OnClick.AddListener(() => clicked.Add("popup"));

        _host.SetPointer(Centre);
        _host.Step();
        Assert.True(EventSystem.Current.IsPointerOverGameObject());
        _host.Tap(Centre);
        _host.Step(2);

        Assert.Equal([expectedClick], clicked);
    }

    [Fact]
    public void Pointer_over_ui_is_false_over_empty_space_and_outside_a_mask()
    {
        var canvas = Canvas();
        var view = Panel("View", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        // The view itself takes no hits, so a hit inside it has to come from Wide. Wide reaches
        // 400 to the right but the mask ends at 100, so 50 hits and 300 does not.
        view.RaycastTarget = false;
        view.GameObject.AddComponent<Mask>();
        Panel("Wide", view.Transform, Vector2.Zero, new Vector2(800, 100));

        _host.SetPointer(Centre + new Vector2(50, 0));
        _host.Step();
        Assert.True(EventSystem.Current.IsPointerOverGameObject());

        _host.SetPointer(Centre + new Vector2(300, 0));
        _host.Step();
        Assert.False(EventSystem.Current.IsPointerOverGameObject());
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_interactable_button()
    {
        var canvas = Canvas();
        var button = Button("Button", canvas.Transform, Vector2.Zero, new Vector2(300, 120));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        _host.Tap(Centre);
        _host.Step(2);
        Assert.Equal(1, clicks);

        _host.PointerDown(Centre);
        _host.Step();
        Assert.True(button.IsPressed);
        // The button ends 60 above its centre, so a release 500 above is well outside: the press
        // ends without a click.
        _host.PointerUp(Centre + new Vector2(0, 500));
        _host.Step();
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);

        button.Interactable = false;
        _host.Tap(Centre);
        _host.Step(2);
        Assert.Equal(1, clicks);

        button.Interactable = true;
        // The button's own flag is on again; the group on the canvas is enough to disable it, and
        // State reports that.
        canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        _host.Tap(Centre);
        _host.Step(2);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectableState.Disabled, button.State);
    }

    [Fact]
    public void Clicks_arrive_while_the_game_is_paused()
    {
        var canvas = Canvas();
        var clicks = 0;
        Button("Resume", canvas.Transform, Vector2.Zero, new Vector2(300, 120)).OnClick.AddListener(() => clicks++);
        Time.TimeScale = 0f;
        _host.Tap(Centre);
        _host.Step(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_a_scroll_view_scrolls_it_and_does_not_click()
    {
        var canvas = Canvas();
        var scroll = VerticalScroll(canvas.Transform, 2000, out var content);
        // Without inertia the content stays where the drag left it, so the final offset can be
        // compared with the pointer's path.
        scroll.Inertia = false;
        var button = Button("Row", content, Vector2.Zero, new Vector2(500, 200));
        button.RectTransform.AnchorMin = button.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        button.RectTransform.AnchoredPosition = new Vector2(0, -150);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var ups = new PressRecorder();
        button.GameObject.AddComponent(ups);

        var start = Centre + new Vector2(0, 150);
        _host.PointerDown(start);
        _host.Step();
        Assert.True(button.IsPressed);
        // Ten moves of 20 add up to 200 and the content follows in full, so no distance is lost
        // before the drag begins. The button travels along under the pointer: the click is dropped
        // because of the drag, not because the release happens elsewhere.
        for (var i = 1; i <= 10; i++)
        {
            _host.SetPointer(start + new Vector2(0, 20 * i));
            _host.Step();
        }
        Assert.True(scroll.IsDragging);
        Assert.False(button.IsPressed);
        _host.PointerUp(start + new Vector2(0, 200));
        _host.Step();

        Assert.Equal(0, clicks);
        Assert.Equal(200f, content.AnchoredPosition.Y, 2);
        // The button's handlers see exactly one up for the one down, although the press turned
        // into a drag.
        Assert.Equal(["down", "up"], ups.Events);
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void Drag_events_go_to_the_nearest_handler_and_drop_to_the_target_under_the_pointer()
    {
        var canvas = Canvas();
        var source = Panel("Source", canvas.Transform, new Vector2(-300, 0), new Vector2(200, 200));
        var sourceHandler = source.GameObject.AddComponent(new Recorder());
        // The icon lies on top at the press point but handles no events, so they go to the
        // recorder on its parent.
        var icon = Panel("Icon", source.Transform, Vector2.Zero, new Vector2(80, 80));
        var target = Panel("Target", canvas.Transform, new Vector2(300, 0), new Vector2(200, 200));
        var targetHandler = target.GameObject.AddComponent(new Recorder());
        _ = icon;

        _host.PointerDown(Centre + new Vector2(-300, 0));
        _host.Step();
        _host.SetPointer(Centre + new Vector2(-280, 0));
        _host.Step();
        // The pointer is now over the target, yet the drag still goes to the source; the target
        // hears only of the drop on release.
        _host.SetPointer(Centre + new Vector2(300, 0));
        _host.Step();
        _host.PointerUp(Centre + new Vector2(300, 0));
        _host.Step();

        Assert.Equal(["down", "begin", "drag", "drag", "up", "end"], sourceHandler.Events);
        Assert.Equal(["drop"], targetHandler.Events);
    }

    /// <summary>
    /// Handles no drag events, so on the button it leaves the drag to the scroll view further up.
    /// </summary>
    private sealed class PressRecorder : Component, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Events = [];

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");
    }

    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        public readonly List<string> Events = [];

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

        public void OnDrag(PointerEventData eventData) => Events.Add("drag");

        public void OnEndDrag(PointerEventData eventData) => Events.Add("end");

        public void OnDrop(PointerEventData eventData) => Events.Add("drop");
    }
}
