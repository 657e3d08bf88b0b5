using System.Numerics;

namespace PopTroop.Engine.UI;

public enum ImageType
{
    Simple,

    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only the part given by <see cref="Image.FillAmount"/> shows, for progress bars and timers.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Fill origins by method; <see cref="Image.FillOrigin"/> holds one of these as a number.</summary>
public enum OriginHorizontal { Left, Right }

public enum OriginVertical { Bottom, Top }

public enum Origin360 { Bottom, Right, Top, Left }

/// <summary>
/// A sprite, or without one a rectangle with rounded corners (and an optional outline and drop shadow), in a
/// colour. Filled images show a fraction of themselves from an origin: horizontally, vertically or as a pie.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Direction of a radial fill as seen on screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Corner radius of a sprite-less image in canvas units; clamped to half the shorter side.</summary>
    public float CornerRadius { get; set; }

    /// <summary>For a sprite-less radial fill: the width of the ring in canvas units; 0 draws a full pie.</summary>
    public float RingThickness { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline width of a sprite-less image in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>A copy of the shape drawn under it, offset in canvas units (y up), for depth.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Canvas units per sprite pixel of the nine-slice borders.</summary>
    public float BorderScale { get; set; } = 1f;

    public override float GetPreferredSize(int axis) =>
        Sprite is null ? 0f : axis == 0 ? Sprite.Width : Sprite.Height;

    internal override void Draw(UiDrawContext context, Rect rect)
    {
        var color = Fade(EffectiveColor, context.Alpha);
        if (color.A <= 0f && OutlineWidth <= 0f) return;
        var ppu = PixelsPerUnit(rect);
        var b = context.Backend;
        var outline = Fade(OutlineColor * Tint, context.Alpha);
        if (Sprite is not null && Type == ImageType.Simple && context.Turn != 0f)
        {
            DrawTurned(b, Sprite, context.Unturned, context.Turn, color, Fade(ShadowColor, context.Alpha), PixelsPerUnit(context.Unturned));
            return;
        }
        if (Sprite is not null && PreserveAspect) rect = FitAspect(rect, Sprite.Width / (float)Sprite.Height);

        if (Type == ImageType.Filled && FillMethod == FillMethod.Radial360)
        {
            DrawRadial(b, rect, color, ppu);
            return;
        }

        if (ShadowColor.A > 0f && ShadowOffset != Vector2.Zero)
        {
            var shadow = rect with { X = rect.X + ShadowOffset.X * ppu, Y = rect.Y - ShadowOffset.Y * ppu };
            DrawShape(b, shadow, Fade(ShadowColor, context.Alpha), Color.Clear, ppu);
        }

        if (Type == ImageType.Filled)
        {
            if (FillAmount <= 0f) return;
            var fill = FillRect(rect);
            if (Sprite is not null)
            {
                b.DrawSprite(Sprite, FillSource(Sprite), fill, Vector2.Zero, 0f, color, Color.Clear);
                return;
            }
            // clipping the whole shape keeps the rounded ends of a bar round while it fills
            b.PushClip(fill);
            DrawShape(b, rect, color, outline, ppu);
            b.PopClip();
            return;
        }
        DrawShape(b, rect, color, outline, ppu);
    }

    /// <summary>A plain sprite turned about the centre of its upright rectangle, its shadow offset as if upright.</summary>
    private void DrawTurned(IDrawBackend b, Sprite sprite, Rect upright, float degrees, Color color, Color shadow, float ppu)
    {
        if (PreserveAspect) upright = FitAspect(upright, sprite.Width / (float)sprite.Height);
        var source = new Rect(0, 0, sprite.Width, sprite.Height);
        var origin = upright.Size / 2f;
        var at = new Rect(upright.Center.X, upright.Center.Y, upright.Width, upright.Height);
        if (shadow.A > 0f && ShadowOffset != Vector2.Zero)
            b.DrawSprite(sprite, source, at with { X = at.X + ShadowOffset.X * ppu, Y = at.Y - ShadowOffset.Y * ppu }, origin, degrees, shadow, Color.Clear);
        b.DrawSprite(sprite, source, at, origin, degrees, color, Color.Clear);
    }

    /// <summary>The part of <paramref name="rect"/> (backend pixels, y down) a horizontal or vertical fill covers.</summary>
    internal Rect FillRect(Rect rect)
    {
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = rect.Width * FillAmount;
            return FillOrigin == (int)OriginHorizontal.Right ? rect with { X = rect.XMax - w, Width = w } : rect with { Width = w };
        }
        var h = rect.Height * FillAmount;
        // y grows downwards here, so a fill from the bottom keeps the lower edge
        return FillOrigin == (int)OriginVertical.Top ? rect with { Height = h } : rect with { Y = rect.YMax - h, Height = h };
    }

    private Rect FillSource(Sprite sprite)
    {
        var full = new Rect(0, 0, sprite.Width, sprite.Height);
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = sprite.Width * FillAmount;
            return FillOrigin == (int)OriginHorizontal.Right ? full with { X = sprite.Width - w, Width = w } : full with { Width = w };
        }
        var h = sprite.Height * FillAmount;
        return FillOrigin == (int)OriginVertical.Top ? full with { Height = h } : full with { Y = sprite.Height - h, Height = h };
    }

    /// <summary>Start and end of a radial fill, in degrees clockwise from the top.</summary>
    internal (float Start, float End) RadialAngles()
    {
        var start = (Origin360)FillOrigin switch
        {
            Origin360.Right => 90f,
            Origin360.Bottom => 180f,
            Origin360.Left => 270f,
            _ => 0f,
        };
        var sweep = 360f * FillAmount;
        return FillClockwise ? (start, start + sweep) : (start - sweep, start);
    }

    private void DrawRadial(IDrawBackend b, Rect rect, Color color, float ppu)
    {
        if (FillAmount <= 0f) return;
        var centre = Centre(rect);
        var outer = MathF.Min(rect.Width, rect.Height) / 2f;
        var inner = RingThickness > 0f ? MathF.Max(0f, outer - RingThickness * ppu) : 0f;
        var (start, end) = RadialAngles();
        b.DrawRingSector(centre, inner, outer, start, end, color);
    }

    private void DrawShape(IDrawBackend b, Rect rect, Color color, Color outline, float ppu)
    {
        if (Sprite is not null)
        {
            if (Type == ImageType.Sliced && Sprite.Border != Vector4.Zero) DrawSliced(b, Sprite, rect, color, ppu);
            else b.DrawSprite(Sprite, new Rect(0, 0, Sprite.Width, Sprite.Height), rect, Vector2.Zero, 0f, color, Color.Clear);
            return;
        }
        var radius = MathF.Min(CornerRadius * ppu, MathF.Min(rect.Width, rect.Height) / 2f);
        if (color.A > 0f)
        {
            if (radius > 0.5f) b.DrawRoundedRectangle(rect, radius, color);
            else b.DrawRectangle(rect, color);
        }
        if (OutlineWidth > 0f && outline.A > 0f) b.DrawRoundedRectangle(rect, radius, outline, OutlineWidth * ppu);
    }

    private void DrawSliced(IDrawBackend b, Sprite sprite, Rect rect, Color color, float ppu)
    {
        // border: left, bottom, right, top in sprite pixels; sprite rows run from the top
        var border = sprite.Border;
        var k = BorderScale * ppu;
        float l = border.X * k, r = border.Z * k, t = border.W * k, bo = border.Y * k;
        var shrink = MathF.Min(1f, MathF.Min(rect.Width / MathF.Max(l + r, 1e-3f), rect.Height / MathF.Max(t + bo, 1e-3f)));
        l *= shrink; r *= shrink; t *= shrink; bo *= shrink;
        Span<float> dx = [rect.X, rect.X + l, rect.XMax - r, rect.XMax];
        Span<float> dy = [rect.Y, rect.Y + t, rect.YMax - bo, rect.YMax];
        Span<float> sx = [0, border.X, sprite.Width - border.Z, sprite.Width];
        Span<float> sy = [0, border.W, sprite.Height - border.Y, sprite.Height];
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var dst = new Rect(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                var src = new Rect(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                if (dst.Width <= 0f || dst.Height <= 0f || src.Width <= 0f || src.Height <= 0f) continue;
                b.DrawSprite(sprite, src, dst, Vector2.Zero, 0f, color, Color.Clear);
            }
    }

    private static Rect FitAspect(Rect rect, float aspect)
    {
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return rect with { X = rect.X + (rect.Width - w) / 2f, Width = w };
        }
        var h = rect.Width / aspect;
        return rect with { Y = rect.Y + (rect.Height - h) / 2f, Height = h };
    }
}
