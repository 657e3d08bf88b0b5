using System.Numerics;

namespace PopTroop.Engine.UI;

/// <summary>
/// A text in its rectangle: size in canvas units (the line height), colour, alignment, wrapping at the
/// rectangle's width, and best fit, which shrinks the size within a range until the text fits. Measures with
/// <see cref="TextMetrics"/>, at the pixel size it will be drawn at, so layout and drawing agree.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private float _fontSize = 40f;
    private bool _wrap = true;
    private (DrawnLayoutKey Key, TextBlock Block)? _drawn;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (_value == value) return;
            _value = value;
            MarkLayoutDirty();
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set { _fontSize = value; MarkLayoutDirty(); }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at the rectangle's width; otherwise lines run past it.</summary>
    public bool Wrap
    {
        get => _wrap;
        set { _wrap = value; MarkLayoutDirty(); }
    }

    public bool BestFit { get; set; }

    public float MinSize { get; set; } = 10f;

    public float MaxSize { get; set; } = 120f;

    /// <summary>Line height as a multiple of the size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>A copy drawn under the text, offset in canvas units (y up); clear for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    public Vector2 ShadowOffset { get; set; } = new(0f, -3f);

    /// <summary>The lines as laid out in the current rectangle, in canvas units.</summary>
    public TextBlock Layout()
    {
        var ppu = CanvasPixelsPerUnit();
        var measure = CanvasMeasure(ppu);
        var box = RectTransform.Rect.Size;
        return TextLayout.Build(_value, SizeIn(box, 1f, GrowthScale(), measure), box.X, _wrap, LineSpacing, measure);
    }

    /// <summary>Width of the text without wrapping, in canvas units.</summary>
    public float PreferredWidth => TextLayout.Build(_value, _fontSize, float.MaxValue, false, LineSpacing, CanvasMeasure(CanvasPixelsPerUnit())).Width;

    /// <summary>Height of the text wrapped at the current width, in canvas units.</summary>
    public float PreferredHeight => TextLayout.Build(_value, _fontSize, RectTransform.Rect.Width, _wrap, LineSpacing, CanvasMeasure(CanvasPixelsPerUnit())).Height;

    public override float GetPreferredSize(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;

    /// <summary>Where line <paramref name="line"/> of a block starts, in the rectangle's own space (left edge, top edge).</summary>
    public Vector2 LineOrigin(TextBlock block, int line)
    {
        var r = RectTransform.Rect;
        var top = r.YMax - (r.Height - block.Height) * Alignment.FromTop() - line * block.LineHeight;
        var left = r.XMin + (r.Width - block.Lines[line].Width) * Alignment.Horizontal();
        return new Vector2(left, top);
    }

    /// <summary>Width of a string at a size, in canvas units, as this text measures it.</summary>
    public float MeasureWidth(string s, float size) => s.Length == 0 ? 0f : CanvasMeasure(CanvasPixelsPerUnit())(s, size).X;

    internal override void Draw(UiDrawContext context, Rect rect)
    {
        if (_value.Length == 0) return;
        var color = Fade(EffectiveColor, context.Alpha);
        if (color.A <= 0f) return;
        var ppu = PixelsPerUnit(rect);
        var block = DrawnLayout(rect, ppu);
        var size = block.Size;
        var shadow = Fade(ShadowColor * Tint, context.Alpha);
        var top = rect.Y + (rect.Height - block.Height) * Alignment.FromTop();
        // the line's extra spacing sits half above and half below the glyphs
        var lead = (block.LineHeight - size) / 2f;
        for (var i = 0; i < block.Lines.Count; i++)
        {
            var line = block.Lines[i];
            if (line.Text.Length == 0) continue;
            var at = new Vector2(rect.X + (rect.Width - line.Width) * Alignment.Horizontal(), top + i * block.LineHeight + lead);
            if (shadow.A > 0f)
                context.Backend.DrawText(line.Text, at + new Vector2(ShadowOffset.X, -ShadowOffset.Y) * ppu, size, shadow);
            context.Backend.DrawText(line.Text, at, size, color);
        }
    }

    /// <summary>
    /// The lines to draw in <paramref name="rect"/> (backend pixels), laid out again only when something that shapes
    /// them changed: a text that stays put would otherwise be measured and cut into new strings every frame.
    /// </summary>
    private TextBlock DrawnLayout(Rect rect, float ppu)
    {
        var grow = GrowthScale();
        var key = new DrawnLayoutKey(_value, rect.Width, rect.Height, ppu, _fontSize, BestFit, MinSize, MaxSize, _wrap, LineSpacing, grow, TextMetrics.Version);
        if (_drawn is { } drawn && drawn.Key == key) return drawn.Block;
        var measure = (Func<string, float, Vector2>)TextMetrics.Measure;
        var block = TextLayout.Build(_value, SizeIn(rect.Size, ppu, grow, measure), rect.Width, _wrap, LineSpacing, measure);
        _drawn = (key, block);
        return block;
    }

    private readonly record struct DrawnLayoutKey(
        string Value, float Width, float Height, float PixelsPerUnit, float FontSize, bool BestFit, float MinSize, float MaxSize,
        bool Wrap, float LineSpacing, float Growth, int MetricsVersion);

    /// <summary>The canvas's <see cref="Canvas.TextScale"/>, 1 when it asks for none or the text has no canvas.</summary>
    private float GrowthScale() => Canvas is { TextScale: > 1f } canvas ? canvas.TextScale : 1f;

    /// <summary>
    /// The size to lay the text out at in <paramref name="box"/> (<paramref name="ppu"/> units of it per canvas unit):
    /// best fit's or the set size, grown by up to <paramref name="grow"/> while the text still fits the box, so a
    /// larger text never spills out of its frame; a text that does not fit at its set size keeps that size.
    /// </summary>
    private float SizeIn(Vector2 box, float ppu, float grow, Func<string, float, Vector2> measure)
    {
        if (BestFit) return TextLayout.FitSize(_value, box, MinSize * ppu, MaxSize * ppu * grow, _wrap, LineSpacing, measure);
        var size = _fontSize * ppu;
        return grow > 1f ? TextLayout.FitSize(_value, box, size, size * grow, _wrap, LineSpacing, measure) : size;
    }

    private float CanvasPixelsPerUnit()
    {
        var scale = Canvas?.RootScaleFactor ?? 1f;
        return scale > 0f ? scale : 1f;
    }

    private static Func<string, float, Vector2> CanvasMeasure(float ppu) =>
        (s, size) => TextMetrics.Measure(s, size * ppu) / ppu;
}
