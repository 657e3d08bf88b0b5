/*
 * Implements the engine's drawing calls on raylib. UploadSprite packs pixels into the atlas and
 * gives the sprite a handle, which DrawSprite later looks up to find its sheet and position.
 * BeginFrame comes before a frame's drawing: it refreshes the atlas and resets the recorded blend
 * mode and clip stack, which the calls after it share and keep in step with raylib. Shapes work
 * out their own segment counts, and text goes to the FontSet.
 */
using System.Numerics;
using PopTroop.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = PopTroop.Engine.Color;

namespace PopTroop.Desktop.Rendering;

/// <summary>
/// Draws the engine's primitives with raylib into whatever target is current (the letterbox's render texture).
/// Owns the sprite textures (packed into an atlas): they are freed by <see cref="Dispose"/>, which must run before the window closes.
/// </summary>
internal sealed class RaylibDrawBackend(FontSet font) : IDrawBackend, IDisposable
{
    /// <summary>
    /// A multiple of three, so a batch ends on a whole triangle: 1000 of them.
    /// </summary>
    private const int VerticesPerBatch = 3000;

    private readonly Dictionary<int, SpriteAtlas.Placement> _placements = [];
    private readonly SpriteAtlas _atlas = new();
    /// <summary>
    /// Holds clips already cut to their outer ones, so the top entry is the area in force.
    /// </summary>
    private readonly Stack<Rect> _clips = new();
    /// <summary>
    /// Mirrors the mode raylib is in; change it through SetBlend, or the early return there will
    /// skip a needed switch.
    /// </summary>
    private BlendKind _blend = BlendKind.Alpha;
    /// <summary>
    /// Starts at 1, so a handle of 0 matches no placement and DrawSprite skips that sprite.
    /// </summary>
    private int _nextHandle = 1;

    public void UploadSprite(Sprite sprite, ReadOnlySpan<byte> rgba)
    {
        // Four bytes a pixel: a 16 x 8 sprite must bring exactly 512. The check runs before a
        // handle or atlas space is taken.
        if (rgba.Length != sprite.Width * sprite.Height * 4)
            throw new ArgumentException($"{sprite}: expected {sprite.Width * sprite.Height * 4} bytes of RGBA, got {rgba.Length}");
        var handle = _nextHandle++;
        _placements[handle] = _atlas.Add(sprite.Width, sprite.Height, rgba);
        sprite.TextureHandle = handle;
    }

    public void DrawSprite(Sprite sprite, Rect source, Rect destination, Vector2 origin, float rotationDegrees, EColor tint, EColor addColor)
    {
        if (!_placements.TryGetValue(sprite.TextureHandle, out var at)) return;
        var texture = at.Sheet.Texture;
        // The source is in the sprite's own pixels and is moved to its place in the sheet: with
        // the sprite at (100, 40), a source at (8, 0) reads from (108, 40).
        var src = new Rectangle(at.X + source.X, at.Y + source.Y, source.Width, source.Height);
        var dst = new Rectangle(destination.X, destination.Y, destination.Width, destination.Height);
        DrawTexturePro(texture, src, dst, origin, rotationDegrees, tint.ToRaylib());
        // At about this strength the alpha byte rounds to zero (0.002 x 255 is 0.51), so the
        // second draw would add next to nothing.
        if (addColor.A <= 0.002f) return;
        // the additive colour: the same picture again, added on top with the colour at its strength
        var previous = _blend;
        SetBlend(BlendKind.Additive);
        // Scaling by the tint's alpha makes the added colour fade with the sprite: 0.8 on a
        // half-transparent one becomes 0.4.
        var add = new EColor(addColor.R, addColor.G, addColor.B, addColor.A * tint.A);
        DrawTexturePro(texture, src, dst, origin, rotationDegrees, add.ToRaylib());
        SetBlend(previous);
    }

    public void DrawRectangle(Rect rect, EColor color) =>
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), color.ToRaylib());

    public void DrawRoundedRectangle(Rect rect, float radius, EColor color, float outlineThickness = 0f)
    {
        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        // At least 1, so an empty rectangle does not divide by zero below.
        var shortest = MathF.Max(1f, MathF.Min(rect.Width, rect.Height));
        // raylib wants the rounding as a share of the shorter side: radius 10 on 200 x 40 gives
        // 0.5, and 20 or more gives 1, fully round ends.
        var roundness = Math.Clamp(radius * 2f / shortest, 0f, 1f);
        var segments = Math.Clamp((int)(radius / 2f), 6, 24);
        if (outlineThickness > 0f) DrawRectangleRoundedLinesEx(r, roundness, segments, outlineThickness, color.ToRaylib());
        else DrawRectangleRounded(r, roundness, segments, color.ToRaylib());
    }

    public void DrawCircle(Vector2 centre, float radius, EColor color)
    {
        if (radius <= 0f) return;
        // Larger circles get more segments to stay smooth: radius 20 gives 24, with 10 and 64 as
        // the limits.
        var segments = Math.Clamp((int)(radius * 1.2f), 10, 64);
        DrawCircleSector(centre, radius, 0f, 360f, segments, color.ToRaylib());
    }

    /// <summary>
    /// One segment covers about six degrees: a full ring gets 60, and a 10 degree sector is raised
    /// from 1 to 4.
    /// </summary>
    public void DrawRingSector(Vector2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, EColor color)
    {
        // raylib measures from +x, clockwise on screen; ours from the top
        var segments = Math.Clamp((int)(MathF.Abs(endDegrees - startDegrees) / 6f), 4, 90);
        DrawRing(centre, innerRadius, outerRadius, startDegrees - 90f, endDegrees - 90f, segments, color.ToRaylib());
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, EColor color) =>
        DrawLineEx(from, to, thickness, color.ToRaylib());

    /// <summary>
    /// Draws n points as n - 2 triangles, either as a strip or as a fan round the first point;
    /// fewer than three draw nothing. When colours run out the last one is repeated, so a single
    /// colour fills the shape, but at least one is needed.
    /// </summary>
    public void DrawTriangles(ReadOnlySpan<Vector2> points, ReadOnlySpan<EColor> colors, bool strip)
    {
        var triangles = points.Length - 2;
        if (triangles <= 0) return;
        // raylib's default texture is plain white, so the vertex colours come out unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        var emitted = 0;
        for (var t = 0; t < triangles; t++)
        {
            int a, b, c;
            if (strip) (a, b, c) = (t, t + 1, t + 2);
            else (a, b, c) = (0, t + 1, t + 2);
            // keep every triangle facing the camera whatever the strip's winding
            var cross = (points[b].X - points[a].X) * (points[c].Y - points[a].Y) - (points[b].Y - points[a].Y) * (points[c].X - points[a].X);
            // With y pointing down, (0,0), (1,0), (0,1) has a cross product of 1 and runs
            // clockwise on screen; raylib culls that side, so two corners swap.
            if (cross > 0) (b, c) = (c, b);
            // Splits long shapes between triangles, closing the current run before raylib checks
            // whether its buffer has room for more.
            if (emitted + 3 > VerticesPerBatch)
            {
                Rlgl.End();
                Rlgl.CheckRenderBatchLimit(VerticesPerBatch);
                Rlgl.Begin((int)DrawMode.Triangles);
                emitted = 0;
            }
            Vertex(points[a], colors[Math.Min(a, colors.Length - 1)]);
            Vertex(points[b], colors[Math.Min(b, colors.Length - 1)]);
            Vertex(points[c], colors[Math.Min(c, colors.Length - 1)]);
            emitted += 3;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, EColor color)
    {
        var c = color.ToRaylib();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void DrawText(string text, Vector2 position, float size, EColor color, float rotationDegrees = 0f) =>
        font.Draw(text, position, size, color.ToRaylib(), rotationDegrees);

    public Vector2 MeasureText(string text, float size) => font.Measure(text, size);

    public void SetBlend(BlendKind blend)
    {
        // Skipping an unchanged mode matters because a switch makes raylib flush the batch it has
        // gathered.
        if (blend == _blend) return;
        EndBlendMode();
        // Ending a blend mode returns raylib to alpha blending, so only the additive kind needs a
        // call here.
        if (blend == BlendKind.Additive) BeginBlendMode(BlendMode.Additive);
        _blend = blend;
    }

    public void PushClip(Rect rect)
    {
        // A nested clip can only shrink the area: 0 to 100 with 50 to 150 inside it leaves 50 to
        // 100.
        if (_clips.TryPeek(out var outer)) rect = rect.Intersection(outer);
        _clips.Push(rect);
        ApplyClip(rect);
    }

    public void PopClip()
    {
        // A pop without a matching push is ignored.
        if (_clips.Count == 0) return;
        _clips.Pop();
        // raylib keeps a single scissor area, so the outer one has to be set again.
        if (_clips.TryPeek(out var outer)) ApplyClip(outer);
        else EndScissorMode();
    }

    private static void ApplyClip(Rect r) =>
        BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    /// <summary>Starts making the mipmaps of the sprites uploaded so far off the main thread; the first frame then only sends them to the GPU.</summary>
    public void PrepareSprites() => _atlas.Prepare();

    /// <summary>Back to a known state at the start of a frame.</summary>
    public void BeginFrame()
    {
        _atlas.Refresh();
        _clips.Clear();
        _blend = BlendKind.Alpha;
    }

    public void Dispose()
    {
        _atlas.Dispose();
        // With the placements gone, a later DrawSprite returns early instead of using a freed
        // texture. The font came from the caller and is not disposed here.
        _placements.Clear();
    }
}
