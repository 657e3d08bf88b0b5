/*
 * Checks small UI helpers one at a time on a bare headless host, without booting the game. Each
 * test builds just the objects its helper needs, sets the fields directly and compares the result
 * with numbers worked out by hand. The cover scale is a pure function and needs no host at all,
 * while tap timing and scrolling depend on stepped time.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game.Tests.Ui;

/// <summary>The small helpers of the screens: safe area, background cover, the hidden tap gesture, layers.</summary>
public class UiUtilitiesTests
{
    [Theory]
    [InlineData(1920f, 60f)]
    [InlineData(1860f, 10f)]
    public void The_top_of_a_safe_panel_keeps_a_wide_margin_without_a_cut_out_and_a_slim_one_below_it(float safeTop, float padding)
    {
        using var host = new HeadlessHost();
        var rect = (RectTransform)GameObject.CreateWith<RectTransform>("Panel").Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        var safe = new SafeArea { _topSafeArea = true };
        rect.GameObject.AddComponent(safe);
        // The screen is 1080 by 1920. A safe top of 1860 puts the anchor at 1860 / 1920 = 0.96875
        // with a margin of 10, and a safe top of 1920 leaves it at 1 with a margin of 60.
        safe.Apply(new Rect(0f, 0f, 1080f, safeTop), 1080f, 1920f);
        Assert.Equal(safeTop / 1920f, rect.AnchorMax.Y, 0.0001f);
        Assert.Equal(-padding, rect.OffsetMax.Y, 0.001f);
        // sides without their flag keep their anchors
        Assert.Equal(Vector2.Zero, rect.AnchorMin);
        Assert.Equal(1f, rect.AnchorMax.X);
    }

    /// <summary>
    /// The scale is the larger ratio divided by the smaller. An image twice as wide as the screen
    /// and one half as wide both need 2, and equal ratios need 1.
    /// </summary>
    [Theory]
    [InlineData(16f / 9f, 16f / 9f, 1f)]
    [InlineData(9f / 16f, 9f / 16f * 2f, 2f)]
    [InlineData(9f / 16f * 2f, 9f / 16f, 2f)]
    public void A_background_grows_to_cover_the_screen_and_never_shrinks(float screenRatio, float originalRatio, float scale) =>
        Assert.Equal(scale, BackgroundScalor.CoverScale(screenRatio, originalRatio), 0.0001f);

    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.6f, 0)]
    public void Only_taps_quicker_than_the_delay_reach_the_count(float gap, int activations)
    {
        using var host = new HeadlessHost();
        var go = GameObject.CreateWith<RectTransform>("Corner");
        var activator = go.AddComponent(new TapActivator { _tapsRequired = 3, _delayBetweenTap = 0.4f });
        var seen = 0;
        activator.OnActivated += () => seen++;
        host.Step();
        for (var i = 0; i < 3; i++)
        {
            // The click carries no event data, so the handler must not read it.
            activator.OnPointerClick(null!);
            host.StepSeconds(gap);
        }
        // Gaps of 0.1 s are under the 0.4 s limit, so three taps activate once. Gaps of 0.6 s keep
        // the count from ever reaching three.
        Assert.Equal(activations, seen);
    }

    [Fact]
    public void A_layer_reaches_every_object_below_inactive_ones_included()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform);
        var grandchild = new GameObject("Grandchild");
        grandchild.Transform.SetParent(child.Transform);
        // Deactivated before the call, so the walk has to pass through an inactive child to reach
        // the grandchild.
        child.SetActive(false);
        LayerUtils.SetLayerRecursively(root, 5);
        Assert.All(new[] { root, child, grandchild }, go => Assert.Equal(5, go.Layer));
    }

    [Fact]
    public void A_scrolling_texture_moves_its_uv_window_by_the_speed_and_keeps_its_size()
    {
        using var host = new HeadlessHost();
        var go = GameObject.CreateWith<RectTransform>("Pattern");
        var image = go.AddComponent(new RawImage { UvRect = new Rect(0f, 0f, 4f, 2f) });
        go.AddComponent(new ScrollingUV { _image = image, _scrollSpeed = new Vector2(0.25f, -0.5f) });
        host.StepSeconds(1f);
        // One second at 0.25 gives 0.25. Downwards, -0.5 wraps round to 0.5.
        Assert.Equal(0.25f, image.UvRect.X, 0.02f);
        // a whole texture backwards shows the same: the offset stays within one texture
        Assert.Equal(0.5f, image.UvRect.Y, 0.02f);
        Assert.Equal(4f, image.UvRect.Width);
        Assert.Equal(2f, image.UvRect.Height);
    }
}
