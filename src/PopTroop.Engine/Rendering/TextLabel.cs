using System.Numerics;

namespace PopTroop.Engine;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// Text in the world, such as the health number on a bubble: <see cref="Size"/> is the line height in world
/// units, the object's position is the anchor (horizontally by <see cref="Alignment"/>, vertically centred).
/// An outline keeps it readable over busy art.
/// </summary>
public sealed class TextLabel : Renderer
{
    private static readonly Vector2[] OutlineOffsets =
        [new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f)];

    public string Text { get; set; } = "";

    /// <summary>Line height in world units.</summary>
    public float Size { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Outline thickness in world units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(0.1f, 0.08f, 0.15f);

    public override void Draw(IDrawBackend backend, in ViewProjection view)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0f) return;
        var px = Size * MathF.Abs(WorldScale2.Y) * view.PixelsPerUnit;
        if (px < 1f) return;
        var size = backend.MeasureText(Text, px);
        var anchor = view.WorldToView(WorldPosition2);
        var left = Alignment switch
        {
            TextAlignment.Left => anchor.X,
            TextAlignment.Right => anchor.X - size.X,
            _ => anchor.X - size.X / 2f,
        };
        var topLeft = new Vector2(left, anchor.Y - size.Y / 2f);
        var rotation = -Transform.Rotation;
        backend.SetBlend(BlendKind.Alpha);
        if (OutlineWidth > 0f)
        {
            var o = OutlineWidth * view.PixelsPerUnit;
            var outline = OutlineColor with { A = OutlineCopyAlpha(OutlineColor.A, Color.A) };
            foreach (var d in OutlineOffsets) backend.DrawText(Text, topLeft + d * o, px, outline, rotation);
        }
        backend.DrawText(Text, topLeft, px, Color, rotation);
    }

    /// <summary>
    /// The alpha of each outline copy. The copies stack where they overlap, so drawn at the label's own alpha a
    /// fading label would turn dark (eight copies at 0.5 cover 99.6 %); instead the whole stack covers
    /// outlineAlpha × labelAlpha², which lets the outline fade a little ahead of the fill.
    /// </summary>
    internal static float OutlineCopyAlpha(float outlineAlpha, float labelAlpha)
    {
        var stack = Math.Clamp(outlineAlpha * labelAlpha * labelAlpha, 0f, 1f);
        return stack >= 1f ? 1f : 1f - MathF.Pow(1f - stack, 1f / OutlineOffsets.Length);
    }
}
