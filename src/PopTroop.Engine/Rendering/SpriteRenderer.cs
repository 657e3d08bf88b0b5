using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// Draws a sprite at its object's pose: tinted by <see cref="Color"/>, mirrored by the flips, and brightened by
/// the material's additive colour ("_AddColorColor" at strength "_AddColorFade"). Each renderer owns its
/// material, but a clone draws with its source's until code first asks for its own through <see cref="Material"/>,
/// which copies it then: most clones never tint themselves, and copying at every spawn made garbage.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Material _material = new();

    // true while _material is still the source's, shared since this renderer was cloned
    private bool _sharesMaterial;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Draws with additive blending (glows).</summary>
    public bool Additive { get; set; }

    /// <summary>This renderer's own material; tinting it never tints another renderer.</summary>
    public Material Material
    {
        get
        {
            if (_sharesMaterial)
            {
                _material = _material.Clone();
                _sharesMaterial = false;
            }
            return _material;
        }
        set
        {
            _material = value ?? throw new ArgumentNullException(nameof(value));
            _sharesMaterial = false;
        }
    }

    internal override void OnCopied() => _sharesMaterial = true;

    /// <summary>False while a clone still draws with its source's material, which <see cref="Material"/> would copy.</summary>
    public bool OwnsMaterial => !_sharesMaterial;

    /// <summary>
    /// For a pooled clone of <paramref name="source"/>: draws with the values its source draws with, as a fresh clone
    /// would, keeping the material of its own it may have been given so that the next tint needs no new copy.
    /// </summary>
    public void ResetMaterialTo(SpriteRenderer source)
    {
        if (_sharesMaterial) _material = source._material;
        else _material.CopyFrom(source._material);
    }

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
