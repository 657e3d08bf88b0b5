using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// The drawing primitives a host offers, in the pixels of the game's view with the origin at the top left and
/// y down (the host letterboxes the view into its window). The world and UI passes of the engine are written
/// against this, so they run unchanged under any host; the headless host draws nothing.
/// </summary>
public interface IDrawBackend
{
    /// <summary>Uploads RGBA8 pixels (rows from the top) for a sprite and sets its handle.</summary>
    void UploadSprite(Sprite sprite, ReadOnlySpan<byte> rgba);

    /// <summary>
    /// Draws a sprite region (source in sprite pixels, top-left origin) into a destination rectangle whose
    /// <paramref name="origin"/> (in destination pixels) lands at the destination's position, turned clockwise
    /// by <paramref name="rotationDegrees"/>, multiplied by <paramref name="tint"/> and brightened by
    /// <paramref name="addColor"/> (its alpha is the strength).
    /// </summary>
    void DrawSprite(Sprite sprite, Rect source, Rect destination, Vector2 origin, float rotationDegrees, Color tint, Color addColor);

    void DrawRectangle(Rect rect, Color color);

    /// <summary>A rectangle with rounded corners; <paramref name="radius"/> in pixels; outline when thickness > 0.</summary>
    void DrawRoundedRectangle(Rect rect, float radius, Color color, float outlineThickness = 0f);

    void DrawCircle(Vector2 centre, float radius, Color color);

    /// <summary>A filled ring sector, angles in degrees clockwise from the top (for radial fills).</summary>
    void DrawRingSector(Vector2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color);

    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>A filled triangle strip or fan, for trails and beams.</summary>
    void DrawTriangles(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors, bool strip);

    /// <summary>Draws text with its top-left corner at <paramref name="position"/>; size is the line height in pixels.</summary>
    void DrawText(string text, Vector2 position, float size, Color color, float rotationDegrees = 0f);

    /// <summary>Width and height of one line of text at a size, in pixels.</summary>
    Vector2 MeasureText(string text, float size);

    /// <summary>Blending for what follows: normal alpha blending or additive glow.</summary>
    void SetBlend(BlendKind blend);

    /// <summary>Restricts drawing to a rectangle until <see cref="PopClip"/>; nested clips intersect.</summary>
    void PushClip(Rect rect);

    void PopClip();
}

public enum BlendKind
{
    Alpha,
    Additive,
}
