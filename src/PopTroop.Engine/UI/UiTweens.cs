using System.Numerics;

namespace PopTroop.Engine.UI;

/// <summary>
/// Tweens of UI objects. Each has the tweened object as its target, so <c>Tweens.Kill(graphic)</c> stops it.
/// Popups chain <c>.SetUpdate(unscaled: true)</c> so that they keep moving while the game is paused.
/// </summary>
public static class UiTweens
{
    public static Tween AnchoredMoveTo(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.To(rect, static o => ((RectTransform)o).AnchoredPosition, static (o, v) => ((RectTransform)o).AnchoredPosition = v, end, duration)
            .SetTarget(rect);

    public static Tween AnchoredMoveYTo(this RectTransform rect, float y, float duration) =>
        Tweens.To(rect, static o => ((RectTransform)o).AnchoredPosition.Y, static (o, v) =>
        {
            var moved = (RectTransform)o;
            moved.AnchoredPosition = moved.AnchoredPosition with { Y = v };
        }, y, duration).SetTarget(rect);

    public static Tween SizeTo(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.To(rect, static o => ((RectTransform)o).SizeDelta, static (o, v) => ((RectTransform)o).SizeDelta = v, end, duration).SetTarget(rect);

    public static Tween ColorTo(this Graphic graphic, Color end, float duration) =>
        Tweens.To(graphic, static o => ((Graphic)o).Color, static (o, v) => ((Graphic)o).Color = v, end, duration).SetTarget(graphic);

    /// <summary>Fades the graphic's own alpha, leaving its colour.</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tweens.To(graphic, static o => ((Graphic)o).Color.A, static (o, a) =>
        {
            var faded = (Graphic)o;
            faded.Color = faded.Color.WithAlpha(a);
        }, alpha, duration).SetTarget(graphic);

    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tweens.To(group, static o => ((CanvasGroup)o).Alpha, static (o, a) => ((CanvasGroup)o).Alpha = a, alpha, duration).SetTarget(group);

    /// <summary>Fills an image's fill amount, for bars and radial timers.</summary>
    public static Tween FillTo(this Image image, float amount, float duration) =>
        Tweens.To(image, static o => ((Image)o).FillAmount, static (o, a) => ((Image)o).FillAmount = a, amount, duration).SetTarget(image);
}
