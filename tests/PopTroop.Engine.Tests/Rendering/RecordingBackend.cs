/*
 * Stands in for a real renderer by turning each draw call into a tuple that tests can compare.
 * Shapes, sprites and text go to one list in the order they arrive, while blend changes go to a
 * list of their own, so the order between a blend change and a draw is not kept. Clips leave no
 * trace, so a draw outside a clip is still recorded.
 */
using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Rendering;

/// <summary>A draw backend that remembers what it was asked to draw.</summary>
internal sealed class RecordingBackend : IDrawBackend
{
    /// <summary>
    /// At is a corner for sprites and rectangles, the centre for circles and rings, and the first
    /// point for lines and triangles. Add is Clear for everything but sprites.
    /// </summary>
    public readonly List<(string Kind, string Detail, Vector2 At, Color Tint, Color Add)> Calls = [];
    public readonly List<BlendKind> Blends = [];

    /// <summary>Pictures uploaded so far; each upload gets the next handle.</summary>
    public int Uploads { get; private set; }

    public void UploadSprite(Sprite sprite, ReadOnlySpan<byte> rgba) => sprite.TextureHandle = ++Uploads;

    public void DrawSprite(Sprite sprite, Rect source, Rect destination, Vector2 origin, float rotationDegrees, Color tint, Color addColor) =>
        Calls.Add(("sprite", sprite.Name, new Vector2(destination.X, destination.Y), tint, addColor));

    public void DrawRectangle(Rect rect, Color color) => Calls.Add(("rect", "", rect.Min, color, Color.Clear));

    public void DrawRoundedRectangle(Rect rect, float radius, Color color, float outlineThickness = 0f) => Calls.Add(("rrect", "", rect.Min, color, Color.Clear));

    public void DrawCircle(Vector2 centre, float radius, Color color) => Calls.Add(("circle", radius.ToString("F3", System.Globalization.CultureInfo.InvariantCulture), centre, color, Color.Clear));

    public void DrawRingSector(Vector2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color) => Calls.Add(("ring", "", centre, color, Color.Clear));

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls.Add(("line", "", from, color, Color.Clear));

    /// <summary>
    /// Needs at least one point and one colour, since the first of each is read; an empty span
    /// throws.
    /// </summary>
    public void DrawTriangles(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors, bool strip) => Calls.Add(("triangles", points.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), points[0], colors[0], Color.Clear));

    public void DrawText(string text, Vector2 position, float size, Color color, float rotationDegrees = 0f) => Calls.Add(("text", text, position, color, Color.Clear));

    /// <summary>
    /// A made-up but predictable width of half the size per character: "12" at size 30 measures 30
    /// by 30.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);

    public void SetBlend(BlendKind blend) => Blends.Add(blend);

    public void PushClip(Rect rect) { }

    public void PopClip() { }
}
