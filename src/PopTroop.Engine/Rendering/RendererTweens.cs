namespace PopTroop.Engine;

/// <summary>
/// Tweens of what world renderers show: colours, alphas and the material's added-colour fade. Each has the tweened
/// object as its target, so <c>Tweens.Kill(renderer)</c> stops it, and makes no closure: hits flash every frame.
/// The accessors are made with the class, at its first use, rather than each at its own maker's first call.
/// </summary>
public static class RendererTweens
{
    private static readonly Func<object, Color> SpriteColor = static o => ((SpriteRenderer)o).Color;
    private static readonly Action<object, Color> SetSpriteColor = static (o, v) => ((SpriteRenderer)o).Color = v;
    private static readonly Func<object, Color> LabelColor = static o => ((TextLabel)o).Color;
    private static readonly Action<object, Color> SetLabelColor = static (o, v) => ((TextLabel)o).Color = v;
    private static readonly Func<object, float> LabelAlpha = static o => ((TextLabel)o).Color.A;

    private static readonly Action<object, float> SetLabelAlpha = static (o, a) =>
    {
        var faded = (TextLabel)o;
        faded.Color = faded.Color.WithAlpha(a);
    };

    private static readonly Func<object, float> MaterialFade = static o => ((Material)o).AddFade;
    private static readonly Action<object, float> SetMaterialFade = static (o, v) => ((Material)o).AddFade = v;

    public static Tween ColorTo(this SpriteRenderer renderer, Color end, float duration) =>
        Tweens.To(renderer, SpriteColor, SetSpriteColor, end, duration).SetTarget(renderer);

    public static Tween ColorTo(this TextLabel label, Color end, float duration) =>
        Tweens.To(label, LabelColor, SetLabelColor, end, duration).SetTarget(label);

    /// <summary>Fades the label's alpha, leaving red, green and blue as they are at each step.</summary>
    public static Tween FadeTo(this TextLabel label, float alpha, float duration) =>
        Tweens.To(label, LabelAlpha, SetLabelAlpha, alpha, duration).SetTarget(label);

    /// <summary>Tweens the share of <see cref="Material.AddColorColor"/> laid over the sprite (<see cref="Material.AddColorFade"/>).</summary>
    public static Tween AddColorFadeTo(this Material material, float fade, float duration) =>
        Tweens.To(material, MaterialFade, SetMaterialFade, fade, duration).SetTarget(material);
}
