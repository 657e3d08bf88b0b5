using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// A picture the renderer can draw: its size in pixels, how many pixels make one world unit, and its pivot
/// (0..1 from the lower left). Pixels arrive once from the art generator; the backend keeps the texture.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4? border = null)
    {
        Name = name;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border ?? Vector4.Zero;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public float PixelsPerUnit { get; }

    public Vector2 Pivot { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>The backend's handle for the uploaded texture; 0 until uploaded.</summary>
    public int TextureHandle { get; set; }

    public override string ToString() => $"Sprite({Name} {Width}x{Height})";
}
