namespace PopTroop.Engine;

/// <summary>
/// Tweens of what world renderers show: colours, alphas and the material's added-colour fade. Each has the tweened
/// object as its target, so <c>Tweens.Kill(renderer)</c> stops it, and makes no closure: hits flash every frame.
/// </summary>
public static class RendererTweens
{
    public static Tween ColorTo(this SpriteRenderer renderer, Color end, float duration) =>
        Tweens.To(renderer, static o => ((SpriteRenderer)o).Color, static (o, v) => ((SpriteRenderer)o).Color = v, end, duration)
            .SetTarget(renderer);

    public static Tween ColorTo(this TextLabel label, Color end, float duration) =>
        Tweens.To(label, static o => ((TextLabel)o).Color, static (o, v) => ((TextLabel)o).Color = v, end, duration).SetTarget(label);

    /// <summary>Fades the label's alpha, leaving red, green and blue as they are at each step.</summary>
    public static Tween FadeTo(this TextLabel label, float alpha, float duration) =>
        Tweens.To(label, static o => ((TextLabel)o).Color.A, static (o, a) =>
        {
            var faded = (TextLabel)o;
            faded.Color = faded.Color.WithAlpha(a);
        }, alpha, duration).SetTarget(label);

    /// <summary>Tweens the share of <see cref="Material.AddColorColor"/> laid over the sprite (<see cref="Material.AddColorFade"/>).</summary>
    public static Tween AddColorFadeTo(this Material material, float fade, float duration) =>
        Tweens.To(material, static o => ((Material)o).AddFade, static (o, v) => ((Material)o).AddFade = v, fade, duration).SetTarget(material);
}
