using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PopTroop.Desktop.Rendering;

/// <summary>
/// The text font: a system TrueType font loaded at two atlas sizes (small text reads from the small atlas,
/// large text from the large one, both mipmapped), or raylib's built-in font when no TrueType font loads.
/// Its glyphs and atlases are made without the window (<see cref="Prepare"/>, on any thread); the set itself must
/// be created after the window opened and disposed before it closes.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private const int SmallAtlas = 48;
    private const int LargeAtlas = 128;

    // the spacing raylib's own TrueType loading leaves round each glyph of an atlas
    private const int GlyphPadding = 4;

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

    /// <summary>One atlas size of a font as <see cref="Prepare"/> leaves it: glyphs and rectangles, and the atlas with its mipmap levels, not yet a texture.</summary>
    public sealed record Atlas(Font Font, byte[] Chain, int Width, int Height, PixelFormat Format);

    /// <summary>The two atlases of the first system font that loads, and where it was found.</summary>
    public sealed record Prepared(string Path, Atlas Small, Atlas Large);

    /// <summary>Loads the first system font that works, else the built-in font; <see cref="Description"/> says which.</summary>
    public static FontSet Load() => Load(Prepare());

    /// <summary>Makes the textures of a prepared font, or takes the built-in font when there is none.</summary>
    public static FontSet Load(Prepared? prepared)
    {
        if (prepared is null)
        {
            var builtIn = GetFontDefault();
            return new FontSet(builtIn, builtIn, owned: false, "raylib built-in font (no system TrueType font found)");
        }
        return new FontSet(Upload(prepared.Small), Upload(prepared.Large), owned: true, $"{System.IO.Path.GetFileName(prepared.Path)} ({prepared.Path})");
    }

    /// <summary>
    /// Reads the first system font that loads and makes its glyphs and atlases as raylib's TrueType loading does,
    /// with the atlases' mipmaps made on the CPU (see <see cref="MipChain"/>); needs no window, so it may run on
    /// another thread while the window opens. Null when no TrueType font loads.
    /// </summary>
    public static Prepared? Prepare()
    {
        var codepoints = Codepoints();
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (MakeAtlas(data, SmallAtlas, codepoints) is not { } small) continue;
            if (MakeAtlas(data, LargeAtlas, codepoints) is not { } large)
            {
                Free(small.Font);
                continue;
            }
            return new Prepared(path, small, large);
        }
        return null;
    }

    private static Atlas? MakeAtlas(byte[] data, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
            glyphs = LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Recs = recs, Glyphs = glyphs };
        // each glyph keeps its own picture cut from the atlas, as raylib's loading leaves it
        for (var i = 0; i < codepoints.Length; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = ImageFromImage(atlas, recs[i]);
        }
        var channels = atlas.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        Atlas? made = channels == 0 || atlas.Data == null ? null
            : new Atlas(font, MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * channels), atlas.Width, atlas.Height, channels), atlas.Width, atlas.Height, atlas.Format);
        UnloadImage(atlas);
        if (made is null) Free(font);
        return made;
    }

    private static Font Upload(Atlas atlas)
    {
        var font = atlas.Font;
        font.Texture = MipChain.Upload(atlas.Chain, atlas.Width, atlas.Height, atlas.Format);
        return font;
    }

    /// <summary>Frees the glyphs and rectangles of a font that got no texture.</summary>
    private static void Free(Font font)
    {
        UnloadFontData(font.Glyphs, font.GlyphCount);
        MemFree(font.Recs);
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
