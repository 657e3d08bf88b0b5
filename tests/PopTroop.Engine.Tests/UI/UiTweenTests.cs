/*
 * Checks that UI tweens reach their exact end values, and that those set to unscaled time run on
 * while Time.TimeScale is 0. A HeadlessHost supplies the frames.
 */
using System.Numerics;
using PopTroop.Engine.UI;

namespace PopTroop.Engine.Tests.UI;

public sealed class UiTweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Popup_tweens_in_unscaled_time_move_and_fade_while_the_game_is_paused()
    {
        var canvas = UiBuilder.Canvas();
        var panel = UiBuilder.Panel("Popup", canvas.Transform, new Vector2(0, -400), new Vector2(600, 400));
        var rect = (RectTransform)panel.Transform;
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        // Left on scaled time as the counterexample: no frame passes before the time scale becomes
        // 0, so the panel's alpha stays at 1 and the tween stays active until it is killed through
        // its target.
        var frozen = panel.FadeTo(0.25f, 0.5f);

        rect.AnchoredMoveTo(Vector2.Zero, 0.5f).SetEase(Ease.OutBack).SetUpdate(unscaled: true);
        group.FadeTo(1f, 0.5f).SetUpdate(unscaled: true);
        Time.TimeScale = 0;
        _host.StepSeconds(0.25f);
        // OutBack shoots past its end before settling, so the range reaches above the target of 0.
        Assert.InRange(rect.AnchoredPosition.Y, -300f, 100f);
        Assert.InRange(group.Alpha, 0.2f, 0.8f);
        // Brings the total to 0.55 seconds, past the 0.5 of both tweens, so exact equality can be
        // asked for.
        _host.StepSeconds(0.3f);

        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1f, panel.Color.A);
        Assert.True(frozen.IsActive);
        Tweens.Kill(panel);
        Assert.False(frozen.IsActive);
    }

    [Fact]
    public void Fill_and_colour_tweens_land_on_their_end_values()
    {
        var canvas = UiBuilder.Canvas();
        var bar = UiBuilder.Panel("Bar", canvas.Transform, Vector2.Zero, new Vector2(400, 40));
        bar.FillAmount = 1f;
        bar.FillTo(0.25f, 0.2f);
        bar.ColorTo(Color.Red, 0.2f);
        // Steps past the 0.2 seconds of both tweens, which run side by side on one image.
        _host.StepSeconds(0.25f);
        Assert.Equal(0.25f, bar.FillAmount);
        Assert.Equal(Color.Red, bar.Color);
    }
}
