using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PopTroop.Desktop.Rendering;

/// <summary>
/// The text font: a system TrueType font loaded at two atlas sizes (small text reads from the small atlas,
/// large text from the large one, both mipmapped), or raylib's built-in font when no TrueType font loads.
/// Must be created after the window opened and disposed before it closes.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private const int SmallAtlas = 48;
    private const int LargeAtlas = 128;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/System/Library/Fonts/Helvetica.ttc",
    ];

    private readonly Font _small;
    private readonly Font _large;
    private readonly bool _owned;

    private FontSet(Font small, Font large, bool owned, string description)
    {
        _small = small;
        _large = large;
        _owned = owned;
        Description = description;
    }

    public string Description { get; }

    public bool IsTrueType => _owned;

    /// <summary>Loads the first system font that works, else the built-in font; <see cref="Description"/> says which.</summary>
    public static FontSet Load()
    {
        var codepoints = Codepoints();
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var small = LoadFontEx(path, SmallAtlas, codepoints, codepoints.Length);
            if (!IsFontValid(small)) continue;
            var large = LoadFontEx(path, LargeAtlas, codepoints, codepoints.Length);
            if (!IsFontValid(large))
            {
                UnloadFont(small);
                continue;
            }
            Smooth(ref small);
            Smooth(ref large);
            return new FontSet(small, large, owned: true, $"{Path.GetFileName(path)} ({path})");
        }
        var builtIn = GetFontDefault();
        return new FontSet(builtIn, builtIn, owned: false, "raylib built-in font (no system TrueType font found)");
    }

    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        var m = MeasureTextEx(Pick(size), text, size, Spacing(size));
        return new Vector2(m.X, MathF.Max(m.Y, size));
    }

    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color, float rotationDegrees)
    {
        if (string.IsNullOrEmpty(text)) return;
        DrawTextPro(Pick(size), text, topLeft, Vector2.Zero, rotationDegrees, size, Spacing(size), color);
    }

    private Font Pick(float size) => size <= SmallAtlas * 0.9f ? _small : _large;

    private float Spacing(float size) => _owned ? size * 0.01f : size / 10f;

    /// <summary>The atlas again with mipmaps made on the CPU (see <see cref="MipChain"/>), for small text drawn from the large atlas.</summary>
    private static unsafe void Smooth(ref Font font)
    {
        var image = LoadImageFromTexture(font.Texture);
        var channels = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (channels == 0)
        {
            UnloadImage(image);
            GenTextureMipmaps(ref font.Texture);
            SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return;
        }
        var chain = MipChain.Build(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels), image.Width, image.Height, channels);
        var smooth = MipChain.Upload(chain, image.Width, image.Height, image.Format);
        UnloadImage(image);
        UnloadTexture(font.Texture);
        font.Texture = smooth;
    }

    private static int[] Codepoints()
    {
        var list = Enumerable.Range(32, 95).ToList();
        list.AddRange(Enumerable.Range(0xA0, 0x60));
        list.AddRange("€•…→←↑↓★♥✓×–—“”‘’".Select(c => (int)c));
        return [.. list.Distinct()];
    }

    public void Dispose()
    {
        if (!_owned) return;
        UnloadFont(_small);
        UnloadFont(_large);
    }
}
