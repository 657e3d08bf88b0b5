using System.Numerics;

namespace PopTroop.Engine.UI;

/// <summary>
/// Tweens of UI objects. Each has the tweened object as its target, so <c>Tweens.Kill(graphic)</c> stops it.
/// Popups chain <c>.SetUpdate(unscaled: true)</c> so that they keep moving while the game is paused. The accessors
/// are made with the class, at its first use, so that a maker first called in play (a health bar's first hit)
/// makes nothing.
/// </summary>
public static class UiTweens
{
    private static readonly Func<object, Vector2> Anchored = static o => ((RectTransform)o).AnchoredPosition;
    private static readonly Action<object, Vector2> SetAnchored = static (o, v) => ((RectTransform)o).AnchoredPosition = v;
    private static readonly Func<object, float> AnchoredY = static o => ((RectTransform)o).AnchoredPosition.Y;

    private static readonly Action<object, float> SetAnchoredY = static (o, v) =>
    {
        var moved = (RectTransform)o;
        moved.AnchoredPosition = moved.AnchoredPosition with { Y = v };
    };

    private static readonly Func<object, Vector2> Size = static o => ((RectTransform)o).SizeDelta;
    private static readonly Action<object, Vector2> SetSize = static (o, v) => ((RectTransform)o).SizeDelta = v;
    private static readonly Func<object, Color> GraphicColor = static o => ((Graphic)o).Color;
    private static readonly Action<object, Color> SetGraphicColor = static (o, v) => ((Graphic)o).Color = v;
    private static readonly Func<object, float> GraphicAlpha = static o => ((Graphic)o).Color.A;

    private static readonly Action<object, float> SetGraphicAlpha = static (o, a) =>
    {
        var faded = (Graphic)o;
        faded.Color = faded.Color.WithAlpha(a);
    };

    private static readonly Func<object, float> GroupAlpha = static o => ((CanvasGroup)o).Alpha;
    private static readonly Action<object, float> SetGroupAlpha = static (o, a) => ((CanvasGroup)o).Alpha = a;
    private static readonly Func<object, float> Fill = static o => ((Image)o).FillAmount;
    private static readonly Action<object, float> SetFill = static (o, a) => ((Image)o).FillAmount = a;

    public static Tween AnchoredMoveTo(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.To(rect, Anchored, SetAnchored, end, duration).SetTarget(rect);

    public static Tween AnchoredMoveYTo(this RectTransform rect, float y, float duration) =>
        Tweens.To(rect, AnchoredY, SetAnchoredY, y, duration).SetTarget(rect);

    public static Tween SizeTo(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.To(rect, Size, SetSize, end, duration).SetTarget(rect);

    public static Tween ColorTo(this Graphic graphic, Color end, float duration) =>
        Tweens.To(graphic, GraphicColor, SetGraphicColor, end, duration).SetTarget(graphic);

    /// <summary>Fades the graphic's own alpha, leaving its colour.</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tweens.To(graphic, GraphicAlpha, SetGraphicAlpha, alpha, duration).SetTarget(graphic);

    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tweens.To(group, GroupAlpha, SetGroupAlpha, alpha, duration).SetTarget(group);

    /// <summary>Fills an image's fill amount, for bars and radial timers.</summary>
    public static Tween FillTo(this Image image, float amount, float duration) =>
        Tweens.To(image, Fill, SetFill, amount, duration).SetTarget(image);
}
