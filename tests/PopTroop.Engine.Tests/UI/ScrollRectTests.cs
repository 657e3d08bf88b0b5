/*
 * Checks how a scroll view moves under drags, flings, the wheel and direct writes to its position.
 * Each test builds a vertical view 600 high through UiBuilder, feeds pointer input to a
 * HeadlessHost, steps it and reads the content's AnchoredPosition. A positive Y means scrolled
 * down from the top, a negative Y means pulled past the top edge. xUnit makes a new instance, and
 * so a new host, for each test.
 */
using System.Numerics;
using PopTroop.Engine.UI;
using static PopTroop.Engine.Tests.UI.UiBuilder;

namespace PopTroop.Engine.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    private static readonly Vector2 Centre = new(540, 960);
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Moves the pointer by one step per frame, so the drag speed is step times the frame rate: 30
    /// units at 60 frames a second make 1800 a second. With release false the pointer stays down
    /// and the caller has to lift it.
    /// </summary>
    private void Drag(Vector2 from, Vector2 step, int frames, bool release = true)
    {
        _host.PointerDown(from);
        _host.Step();
        for (var i = 1; i <= frames; i++)
        {
            _host.SetPointer(from + step * i);
            _host.Step();
        }
        if (!release) return;
        _host.PointerUp(from + step * frames);
        _host.Step();
    }

    [Fact]
    public void A_fling_coasts_on_with_a_speed_that_decays_to_rest()
    {
        var canvas = Canvas();
        // Content of 5000 leaves 4400 units of travel, so the fling decays to rest long before an
        // end could stop it.
        var scroll = VerticalScroll(canvas.Transform, 5000, out var content);
        Drag(Centre, new Vector2(0, 30), 6);

        var released = content.AnchoredPosition.Y;
        var speed = scroll.Velocity.Y;
        Assert.True(speed > 1000f, $"fling speed {speed}");
        var speeds = new List<float>();
        // At 0.135 per second about 0.36 of the release speed is left after 31 frames; the check
        // below allows an error of 2% of the release speed.
        for (var i = 0; i < 30; i++)
        {
            _host.Step();
            speeds.Add(scroll.Velocity.Y);
        }
        Assert.True(content.AnchoredPosition.Y > released + 100f);
        for (var i = 1; i < speeds.Count; i++) Assert.True(speeds[i] < speeds[i - 1]);
        // a deceleration rate of 0.135 keeps that fraction of the speed per second
        Assert.Equal(speed * MathF.Pow(0.135f, 31 / 60f), speeds[^1], speed * 0.02f);

        _host.RunUntil(() => scroll.Velocity == Vector2.Zero, 600, "the fling comes to rest");
        var rest = content.AnchoredPosition.Y;
        _host.Step(5);
        Assert.Equal(rest, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Pulling_past_the_edge_resists_and_springs_back_after_release()
    {
        var canvas = Canvas();
        var scroll = VerticalScroll(canvas.Transform, 2000, out var content);
        scroll.Inertia = false;
        // dragging down at the top pulls the content past its upper edge
        Drag(Centre, new Vector2(0, -30), 10, release: false);
        var pulled = content.AnchoredPosition.Y;
        // The pointer has gone 300 units, so an offset short of that shows the resistance.
        Assert.InRange(pulled, -300f + 0.1f, -10f);
        _host.PointerUp(Centre + new Vector2(0, -300));
        _host.Step();

        _host.StepSeconds(0.15f);
        // Both bounds are negative: after a pull to -200 the content must lie between -100 and
        // -0.01, at least halfway back but not snapped to the edge.
        Assert.InRange(content.AnchoredPosition.Y, pulled * 0.5f, -0.01f);
        _host.RunUntil(() => MathF.Abs(content.AnchoredPosition.Y) < 0.01f, 120, "the content springs back to its edge");
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void It_scrolls_and_springs_on_unscaled_time_while_paused()
    {
        var canvas = Canvas();
        var scroll = VerticalScroll(canvas.Transform, 2000, out var content);
        Time.TimeScale = 0f;
        scroll.Velocity = new Vector2(0, 3000);
        _host.Step(10);
        Assert.True(content.AnchoredPosition.Y > 100f);

        // A value below 0 puts the content past its bottom end, and the spring has to land on
        // exactly 0.
        scroll.VerticalNormalizedPosition = -0.2f;
        _host.RunUntil(() => scroll.VerticalNormalizedPosition == 0f, 200, "spring back at time scale 0");
    }

    [Fact]
    public void Normalized_position_maps_the_content_ends_and_raises_value_changed()
    {
        var canvas = Canvas();
        var scroll = VerticalScroll(canvas.Transform, 1600, out var content);
        var values = new List<Vector2>();
        scroll.OnValueChanged.AddListener(values.Add);
        _host.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        // Content of 1600 in a view of 600 leaves 1000 to scroll: 0 is the bottom at Y 1000, and
        // 0.25 gives 0.75 * 1000 = 750.
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(1000f, content.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(750f, content.AnchoredPosition.Y, 2);
        _host.Step();
        Assert.Equal(0.25f, values[^1].Y, 3);

        _host.SetPointer(Centre);
        _host.Scroll(2);
        _host.Step();
        Assert.Equal(750f - 2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);
    }
}
