/*
 * Records drawing instead of doing it, so that tests can compare what a render pass asked for.
 * Calls holds one line of text for each upload, drawing, blending or clipping call, in order, and
 * the typed lists keep the numbers of some of those calls for closer checks. Nothing is cleared
 * here: a test that draws twice clears the lists it reads or takes a new backend.
 */
using System.Numerics;

namespace PopTroop.Engine.Tests.UI;

/// <summary>A draw backend that writes down every call, for asserting what the UI drew.</summary>
internal sealed class RecordingBackend : IDrawBackend
{
    public readonly List<string> Calls = [];
    /// <summary>
    /// Filled rectangles, plain and rounded; outlines show up only in Calls.
    /// </summary>
    public readonly List<(Rect Rect, Color Color)> Rectangles = [];
    public readonly List<(string Text, Vector2 Position, float Size, Color Color)> Texts = [];
    public readonly List<(Vector2 Centre, float Inner, float Outer, float Start, float End)> Sectors = [];
    /// <summary>
    /// Holds each clip ever pushed; a pop removes nothing, so this is not the current clip stack.
    /// </summary>
    public readonly List<Rect> Clips = [];
    public readonly List<(Rect Destination, Vector2 Origin, float Rotation)> Sprites = [];

    public void UploadSprite(Sprite sprite, ReadOnlySpan<byte> rgba) => Calls.Add("upload " + sprite.Name);

    public void DrawSprite(Sprite sprite, Rect source, Rect destination, Vector2 origin, float rotationDegrees, Color tint, Color addColor)
    {
        Calls.Add($"sprite {sprite.Name} {source} {destination}");
        Sprites.Add((destination, origin, rotationDegrees));
    }

    public void DrawRectangle(Rect rect, Color color)
    {
        Calls.Add($"rect {rect}");
        Rectangles.Add((rect, color));
    }

    public void DrawRoundedRectangle(Rect rect, float radius, Color color, float outlineThickness = 0f)
    {
        // A thickness above zero makes it an outline. The text holds the rectangle but neither
        // radius nor colour.
        Calls.Add(outlineThickness > 0 ? $"outline {rect}" : $"rounded {rect}");
        if (outlineThickness <= 0) Rectangles.Add((rect, color));
    }

    public void DrawCircle(Vector2 centre, float radius, Color color) => Calls.Add("circle");

    public void DrawRingSector(Vector2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color)
    {
        Calls.Add("sector");
        Sectors.Add((centre, innerRadius, outerRadius, startDegrees, endDegrees));
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls.Add("line");

    public void DrawTriangles(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors, bool strip) => Calls.Add("triangles");

    public void DrawText(string text, Vector2 position, float size, Color color, float rotationDegrees = 0f)
    {
        Calls.Add("text " + text);
        Texts.Add((text, position, size, color));
    }

    /// <summary>
    /// Leaves no entry in Calls, since measuring draws nothing.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => TextMetrics.Measure(text, size);

    public void SetBlend(BlendKind blend) => Calls.Add("blend " + blend);

    public void PushClip(Rect rect)
    {
        Calls.Add($"push {rect}");
        Clips.Add(rect);
    }

    public void PopClip() => Calls.Add("pop");
}
