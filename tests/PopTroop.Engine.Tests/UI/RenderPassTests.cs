/*
 * Runs UiRenderPass.Draw over small UI trees and compares what reaches the RecordingBackend: call
 * order, rectangles, colours, sectors, sprites and text sizes. Trees are built in canvas units
 * with y growing upwards, while the backend receives pixels with y growing downwards, so an
 * expected top is the view height minus the upper edge. The backend only collects, so a test that
 * draws more than once clears the list it reads again.
 */
using System.Numerics;
using PopTroop.Engine.UI;
using static PopTroop.Engine.Tests.UI.UiBuilder;

namespace PopTroop.Engine.Tests.UI;

public sealed class RenderPassTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingBackend _backend = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Canvases_draw_by_sorting_order_in_top_left_pixels_and_masks_clip_their_children()
    {
        // Created first but with the higher order, so its panel has to come last in the calls.
        var top = Canvas("Top", order: 2);
        var bottom = Canvas("Bottom", order: 1);
        Panel("TopPanel", top.Transform, Vector2.Zero, new Vector2(100, 100));
        var view = Panel("View", bottom.Transform, new Vector2(0, 800), new Vector2(200, 100));
        view.GameObject.AddComponent<Mask>();
        // Wider than its masked parent: it is still drawn at its full 400 units, and the clip
        // between push and pop does the cutting.
        Panel("Inside", view.Transform, Vector2.Zero, new Vector2(400, 40));

        UiRenderPass.Draw(_backend);

        // y = 960 + 800 - 50 in view pixels from the bottom is 110 from the top
        var viewRect = new Rect(440, 110, 200, 100);
        Assert.Equal(
        [
            $"rect {viewRect}",
            $"push {viewRect}",
            $"rect {new Rect(340, 140, 400, 40)}",
            "pop",
            $"rect {new Rect(490, 910, 100, 100)}",
        ], _backend.Calls);
    }

    [Fact]
    public void Canvas_groups_fade_what_they_hold_and_a_disabled_button_draws_its_disabled_tint()
    {
        var canvas = Canvas();
        var popup = Rect("Popup", canvas.Transform, Vector2.Zero, new Vector2(800, 800));
        popup.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Rect("Inner", popup, Vector2.Zero, new Vector2(600, 600));
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var button = Button("Button", inner, Vector2.Zero, new Vector2(300, 100));
        button.Interactable = false;
        button.DisabledColor = new Color(0.5f, 0.5f, 0.5f, 0.8f);
        _host.Step();

        UiRenderPass.Draw(_backend);

        var (_, color) = Assert.Single(_backend.Rectangles);
        // Nested groups multiply: 0.5 * 0.5 = 0.25, and the disabled tint's own alpha of 0.8
        // brings it to 0.2.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.8f * 0.25f), color);

        // At alpha 0 the whole subtree is skipped: no call is made, not even a transparent one.
        popup.GetComponent<CanvasGroup>()!.Alpha = 0f;
        _backend.Calls.Clear();
        UiRenderPass.Draw(_backend);
        Assert.Empty(_backend.Calls);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, (int)OriginHorizontal.Left, 0.25f, 440f, 910f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, (int)OriginHorizontal.Right, 0.25f, 590f, 910f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, (int)OriginVertical.Bottom, 0.25f, 440f, 985f, 200f, 25f)]
    [InlineData(FillMethod.Vertical, (int)OriginVertical.Top, 0.25f, 440f, 910f, 200f, 25f)]
    public void Filled_bars_clip_their_shape_to_the_filled_part(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var canvas = Canvas();
        var bar = Panel("Bar", canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        bar.Type = ImageType.Filled;
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = amount;
        // The bar covers x 440 to 640 and y 910 to 1010. Its full rounded shape is drawn and a
        // clip cuts it, so a quarter is 50 wide or 25 high; from the right the clip starts at 640
        // - 50 = 590, from the bottom at 1010 - 25 = 985.
        bar.CornerRadius = 20;

        UiRenderPass.Draw(_backend);

        Assert.Equal([$"push {new Rect(x, y, w, h)}", $"rounded {new Rect(440, 910, 200, 100)}", "pop"], _backend.Calls);
    }

    /// <summary>
    /// Angles run clockwise from 0 at the top, and start is below end for either direction. A
    /// quarter counter-clockwise from the right covers 90 back to 0 and is passed as 0 to 90.
    /// </summary>
    [Theory]
    [InlineData(Origin360.Top, true, 0.25f, 0f, 90f)]
    [InlineData(Origin360.Bottom, true, 0.5f, 180f, 360f)]
    [InlineData(Origin360.Right, false, 0.25f, 0f, 90f)]
    public void Radial_fills_draw_a_sector_from_their_origin(Origin360 origin, bool clockwise, float amount, float start, float end)
    {
        var canvas = Canvas();
        var timer = Panel("Timer", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = (int)origin;
        timer.FillClockwise = clockwise;
        timer.FillAmount = amount;
        // Half the box, 100, is the outer radius, and a thickness of 30 leaves 70 for the inner
        // one.
        timer.RingThickness = 30;

        UiRenderPass.Draw(_backend);

        var sector = Assert.Single(_backend.Sectors);
        Assert.Equal((new Vector2(540, 960), 70f, 100f, start, end), sector);
    }

    [Fact]
    public void A_turned_sprite_image_draws_its_own_size_turned_about_its_centre_and_an_upright_one_stays_in_its_box()
    {
        var canvas = Canvas();
        var holder = Rect("Holder", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        holder.LocalRotation = 30f;
        var turned = Panel("Turned", holder, Vector2.Zero, new Vector2(200, 100));
        turned.Sprite = new Sprite("gem", 64, 32);
        turned.RectTransform.LocalPosition = new Vector3(100, 0, 0);
        // Rotation is the total turn, not the turn within the parent: under a holder at 30 the
        // image is drawn at 90, not at 120.
        turned.RectTransform.Rotation = 90f;
        turned.RectTransform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var upright = Panel("Upright", canvas.Transform, new Vector2(0, -500), new Vector2(200, 100));
        upright.Sprite = new Sprite("gem", 64, 32);

        UiRenderPass.Draw(_backend);

        // the holder's turn carries the image's centre to 100 units at 30 degrees from the canvas centre
        var centre = new Vector2(540f + 100f * MathF.Cos(MathF.PI / 6f), 960f - 100f * MathF.Sin(MathF.PI / 6f));
        var (at, origin, rotation) = _backend.Sprites[0];
        Assert.Equal(centre.X, at.X, 2);
        Assert.Equal(centre.Y, at.Y, 2);
        // A turned sprite's destination holds its centre and its scaled, unturned size, 200 * 1.5
        // by 100 * 1.5; the origin is half of that. The angle changes sign because the backend's y
        // axis points down.
        Assert.Equal((300f, 150f), (at.Width, at.Height));
        Assert.Equal(new Vector2(150f, 75f), origin);
        Assert.Equal(-90f, rotation, 3);
        // An upright image is given by its top-left corner with no origin. Its upper edge is 960 -
        // 500 + 50 = 510 from the bottom, so 1410 from the top.
        Assert.Equal((new Rect(440, 1410, 200, 100), Vector2.Zero, 0f), _backend.Sprites[1]);
    }

    [Fact]
    public void Text_is_laid_out_at_the_canvas_scale_and_aligned_in_its_box()
    {
        Screen.SetSize(540, 960);
        var canvas = Canvas();
        var label = Rect("Label", canvas.Transform, Vector2.Zero, new Vector2(400, 200));
        var text = label.GameObject.AddComponent<Text>();
        text.Value = "Play";
        text.FontSize = 40;
        text.LineSpacing = 1;
        text.Alignment = TextAnchor.UpperRight;

        UiRenderPass.Draw(_backend);

        var drawn = Assert.Single(_backend.Texts);
        Assert.Equal(20f, drawn.Size, 3);
        // the box is 200 x 100 pixels at (170, 430); "Play" at 20 px is 44 px wide
        Assert.Equal(370f - 44f, drawn.Position.X, 2);
        Assert.Equal(430f, drawn.Position.Y, 2);
    }

    [Theory]
    // canvas scale 0.5: a 40-unit text is drawn at 20 px; the box is 400 x 60 units, 200 x 30 px
    [InlineData("Play", 1f, false, 20f)]
    [InlineData("Play", 1.25f, false, 25f)]
    [InlineData("Play", 1.5f, false, 30f)]
    // a line of 19 characters is 209 px wide at 20 px: it does not fit even at its set size, which it keeps
    [InlineData("A rather long label", 1.25f, false, 20f)]
    // 16 characters at 20 px are 176 px: room to grow to 22 px (193.6 px), not to 25
    [InlineData("Sixteen letters!", 1.25f, false, 22f)]
    // best fit grows its upper end by the scale, within the box's 30 px height
    [InlineData("Play", 1.25f, true, 30f)]
    public void Larger_text_grows_a_text_by_the_canvas_scale_only_as_far_as_it_still_fits_its_box(string value, float scale, bool bestFit, float expected)
    {
        Screen.SetSize(540, 960);
        var canvas = Canvas();
        canvas.TextScale = scale;
        var label = Rect("Label", canvas.Transform, Vector2.Zero, new Vector2(400, 60));
        var text = label.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 40;
        text.LineSpacing = 1;
        text.Wrap = false;
        text.BestFit = bestFit;
        // Caps best fit only: the 1.5 row without it reaches 60 units. For the best fit row the
        // cap grows to 48 * 1.25 = 60, just the height of the box.
        text.MaxSize = 48;

        UiRenderPass.Draw(_backend);

        // At 0.55 of the size per character, the 16 letters fit at 45 units (396 of 400) but only
        // at 22 whole pixels, since 23 would need 202.4 of 200. Layout and drawing can therefore
        // differ by a unit.
        Assert.Equal(expected, Assert.Single(_backend.Texts).Size, 3);
        // laid out in canvas units, whole sizes there: within a unit of twice the drawn pixels
        Assert.InRange(text.Layout().Size, expected * 2f - 1f, expected * 2f + 1f);
        // Nothing of the larger scale may linger: the next draw returns to 40 * 0.5 = 20, or with
        // best fit to the plain cap, 48 * 0.5 = 24.
        canvas.TextScale = 1f;
        _backend.Texts.Clear();
        UiRenderPass.Draw(_backend);
        Assert.Equal(bestFit ? 24f : 20f, Assert.Single(_backend.Texts).Size, 3);
    }

    [Fact]
    public void A_text_that_stays_put_is_measured_once_and_again_when_what_shapes_it_changes()
    {
        var measured = 0;
        // Replaces the measurer with one that counts its calls, which shows when a text is laid
        // out anew.
        TextMetrics.Install((s, size) =>
        {
            measured++;
            return new Vector2(s.Length * size * 0.5f, size);
        });
        var canvas = Canvas();
        var label = Rect("Label", canvas.Transform, Vector2.Zero, new Vector2(400, 200));
        var text = label.GameObject.AddComponent<Text>();
        text.Value = "Fits its box";
        text.BestFit = true;

        // Returns the measurements made by one draw. The text must really have been drawn, or a
        // count of zero would also come from a draw that skipped it.
        int MeasuredByDraw()
        {
            measured = 0;
            _backend.Texts.Clear();
            UiRenderPass.Draw(_backend);
            Assert.NotEmpty(_backend.Texts);
            return measured;
        }

        var first = MeasuredByDraw();
        // A copy, because the next draw clears and refills the same list.
        var firstDrawn = _backend.Texts.ToList();
        Assert.True(first > 0);
        Assert.Equal(0, MeasuredByDraw());
        Assert.Equal(firstDrawn, _backend.Texts);

        // Each change stays in force for the next ones, and must cause measuring in one draw and
        // none in the following. The new measurer has to count too, or its use would look like
        // zero.
        var changes = new (string What, Action Change)[]
        {
            ("value", () => text.Value = "Now another text"),
            ("box", () => label.SizeDelta = new Vector2(300, 200)),
            ("best fit range", () => text.MaxSize = 30),
            ("measurer", () => TextMetrics.Install((s, size) => { measured++; return new Vector2(s.Length * size * 0.6f, size); })),
        };
        foreach (var (what, change) in changes)
        {
            change();
            Assert.True(MeasuredByDraw() > 0, what);
            Assert.Equal(0, MeasuredByDraw());
        }
    }

    [Fact]
    public void A_dropdown_list_draws_above_later_canvases_of_lower_order()
    {
        var canvas = Canvas("Menu", order: 0);
        var box = Panel("Drop", canvas.Transform, Vector2.Zero, new Vector2(400, 100));
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.AddOptions(["One", "Two"]);
        var hud = Canvas("Hud", order: 100);
        Panel("Badge", hud.Transform, new Vector2(0, -200), new Vector2(50, 50));
        dropdown.Show();

        UiRenderPass.Draw(_backend);

        var badge = _backend.Calls.IndexOf($"rect {new Rect(515, 1135, 50, 50)}");
        // IndexOf gives -1 for a missing call, so without this check an absent badge would let the
        // next comparison pass.
        Assert.True(badge >= 0);
        Assert.True(_backend.Calls.IndexOf("text Two") > badge);
    }

    [Fact]
    public void A_world_canvas_draws_through_the_world_projection_and_takes_hits_there()
    {
        // 100 pixels per world unit around the view centre
        PopTroop.Engine.UI.Canvas.WorldProjection = p => new Vector2(540 + p.X * 100, 960 + p.Y * 100);
        try
        {
            var unit = new GameObject("Unit");
            unit.Transform.Position = new Vector3(2, 1, 0);
            var barObject = GameObject.CreateWith<RectTransform>("HealthBar", unit.Transform);
            var bar = (RectTransform)barObject.Transform;
            bar.SizeDelta = new Vector2(100, 20);
            // Scaled by 0.01, the 100 by 20 bar is 1 by 0.2 world units, which the projection
            // turns back into 100 by 20 pixels. Its centre (2, 1.5) falls on (740, 1110), so it
            // starts at x 690 and 1920 - 1120 = 800 from the top.
            bar.LocalScale = new Vector3(0.01f, 0.01f, 1);
            bar.LocalPosition = new Vector3(0, 0.5f, 0);
            barObject.AddComponent(new Canvas { RenderMode = RenderMode.WorldSpace });
            var fill = Panel("Fill", bar, Vector2.Zero, new Vector2(100, 20));
            fill.Type = ImageType.Filled;
            fill.FillAmount = 0.5f;

            UiRenderPass.Draw(_backend);

            Assert.Equal([$"push {new Rect(690, 800, 50, 20)}", $"rect {new Rect(690, 800, 100, 20)}", "pop"], _backend.Calls);
            var hits = new List<RaycastResult>();
            // Pointer positions count from the bottom, so 1110 is the middle of the bar.
            EventSystem.Current.RaycastAll(new Vector2(700, 1110), hits);
            Assert.Equal(fill.GameObject, Assert.Single(hits).GameObject);
        }
        finally
        {
            // The projection is static and would outlive this test; the finally block clears it
            // even when an assertion fails.
            PopTroop.Engine.UI.Canvas.WorldProjection = null;
        }
    }
}
