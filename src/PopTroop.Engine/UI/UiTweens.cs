using System.Numerics;

namespace PopTroop.Engine.UI;

/// <summary>
/// Tweens of UI objects. Each has the tweened object as its target, so <c>Tweens.Kill(graphic)</c> stops it.
/// Popups chain <c>.SetUpdate(unscaled: true)</c> so that they keep moving while the game is paused.
/// </summary>
public static class UiTweens
{
    public static Tween AnchoredMoveTo(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).SetTarget(rect);

    public static Tween AnchoredMoveYTo(this RectTransform rect, float y, float duration) =>
        Tweens.To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, y, duration)
            .SetTarget(rect);

    public static Tween SizeTo(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.To(() => rect.SizeDelta, v => rect.SizeDelta = v, end, duration).SetTarget(rect);

    public static Tween ColorTo(this Graphic graphic, Color end, float duration) =>
        Tweens.To(() => graphic.Color, v => graphic.Color = v, end, duration).SetTarget(graphic);

    /// <summary>Fades the graphic's own alpha, leaving its colour.</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), alpha, duration).SetTarget(graphic);

    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group);

    /// <summary>Fills an image's fill amount, for bars and radial timers.</summary>
    public static Tween FillTo(this Image image, float amount, float duration) =>
        Tweens.To(() => image.FillAmount, a => image.FillAmount = a, amount, duration).SetTarget(image);
}
