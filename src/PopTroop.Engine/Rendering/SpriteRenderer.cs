using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// Draws a sprite at its object's pose: tinted by <see cref="Color"/>, mirrored by the flips, and brightened by
/// the material's additive colour ("_AddColorColor" at strength "_AddColorFade"). Each renderer owns its
/// material: a clone copies it when it wakes, so tinting one copy never tints another.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Material _material = new();

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Draws with additive blending (glows).</summary>
    public bool Additive { get; set; }

    public Material Material
    {
        get => _material;
        set => _material = value ?? throw new ArgumentNullException(nameof(value));
    }

    protected internal override void Awake() => _material = _material.Clone();

    public override void Draw(IDrawBackend backend, in ViewProjection view)
    {
        if (Sprite is null || Color.A <= 0f) return;
        var scale = WorldScale2;
        var ppu = view.PixelsPerUnit;
        var w = Sprite.Width / Sprite.PixelsPerUnit * MathF.Abs(scale.X) * ppu;
        var h = Sprite.Height / Sprite.PixelsPerUnit * MathF.Abs(scale.Y) * ppu;
        if (w <= 0f || h <= 0f) return;
        var flipX = FlipX ^ (scale.X < 0f);
        var flipY = FlipY ^ (scale.Y < 0f);
        var source = new Rect(0, 0, flipX ? -Sprite.Width : Sprite.Width, flipY ? -Sprite.Height : Sprite.Height);
        var pivotX = flipX ? 1f - Sprite.Pivot.X : Sprite.Pivot.X;
        var pivotY = flipY ? 1f - Sprite.Pivot.Y : Sprite.Pivot.Y;
        var at = view.WorldToView(WorldPosition2);
        var origin = new Vector2(pivotX * w, (1f - pivotY) * h);
        backend.SetBlend(Additive ? BlendKind.Additive : BlendKind.Alpha);
        backend.DrawSprite(Sprite, source, new Rect(at.X, at.Y, w, h), origin, -Transform.Rotation, Color, _material.AdditiveColor);
    }
}
