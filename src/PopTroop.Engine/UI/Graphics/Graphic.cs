using System.Numerics;

namespace PopTroop.Engine.UI;

/// <summary>
/// Something a canvas draws in its rectangle: an image or a text. Its final colour is <see cref="Color"/> times
/// <see cref="Tint"/> (which widgets animate for their pressed and disabled looks) times the alpha of the canvas
/// groups above it. A raycast target takes pointer hits inside its rectangle.
/// </summary>
public abstract class Graphic : Component, ILayoutElement
{
    public Color Color { get; set; } = Color.White;

    /// <summary>A multiplier on <see cref="Color"/> owned by transitions, so that the designer colour survives them.</summary>
    public Color Tint { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"'{Name}' needs a RectTransform for its {GetType().Name}.");

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The colour drawn before canvas groups: colour times tint.</summary>
    public Color EffectiveColor => Color * Tint;

    /// <summary>Draws into <paramref name="rect"/>, given in the backend's pixels (top-left origin, y down).</summary>
    internal abstract void Draw(UiDrawContext context, Rect rect);

    public virtual float GetMinSize(int axis) => 0f;

    public virtual float GetPreferredSize(int axis) => 0f;

    public virtual float GetFlexibleSize(int axis) => -1f;

    /// <summary>View pixels per canvas unit for this graphic as drawn now, including scales of its parents.</summary>
    internal float PixelsPerUnit(Rect screenRect)
    {
        var r = RectTransform.Rect;
        if (r.Width > 0.001f) return screenRect.Width / r.Width;
        if (r.Height > 0.001f) return screenRect.Height / r.Height;
        var s = RectTransform.LossyScale;
        return MathF.Abs(s.X);
    }

    protected void MarkLayoutDirty()
    {
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected internal override void OnEnable() => MarkLayoutDirty();

    protected internal override void OnDisable() => MarkLayoutDirty();

    /// <summary>A colour with its alpha multiplied.</summary>
    internal static Color Fade(Color c, float alpha) => c with { A = c.A * alpha };

    internal static Vector2 Centre(Rect r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);
}
