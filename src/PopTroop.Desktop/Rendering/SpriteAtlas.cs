using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PopTroop.Desktop.Rendering;

/// <summary>
/// Packs sprite pictures into a few large textures, shelf by shelf, so that a frame of many different sprites
/// draws in few batches. Pictures are padded so the smaller mipmap levels do not bleed into neighbours; large
/// pictures get a texture of their own. Mipmaps are rebuilt once after a run of uploads.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    public const int PageSize = 2048;
    private const int Padding = 6;
    private const int OwnTextureAbove = 600;

    private readonly List<Page> _pages = [];
    private readonly List<Texture2D> _single = [];

    private sealed class Page(Texture2D texture)
    {
        public Texture2D Texture = texture;
        public int X = Padding;
        public int Y = Padding;
        public int ShelfHeight;
        public bool Dirty;
    }

    /// <summary>Where a picture lives: its texture and its top-left corner there.</summary>
    public readonly record struct Placement(Texture2D Texture, int X, int Y);

    public Placement Add(int width, int height, byte[] rgba)
    {
        if (width > OwnTextureAbove || height > OwnTextureAbove) return AddSingle(width, height, rgba);
        var page = _pages.Count > 0 ? _pages[^1] : NewPage();
        if (page.X + width + Padding > PageSize)
        {
            page.X = Padding;
            page.Y += page.ShelfHeight + Padding;
            page.ShelfHeight = 0;
        }
        if (page.Y + height + Padding > PageSize)
        {
            page = NewPage();
        }
        var placement = new Placement(page.Texture, page.X, page.Y);
        UpdateTextureRec(page.Texture, new Rectangle(page.X, page.Y, width, height), rgba);
        page.X += width + Padding;
        page.ShelfHeight = Math.Max(page.ShelfHeight, height);
        page.Dirty = true;
        return placement;
    }

    /// <summary>Rebuilds the mipmaps of pages that changed; call before drawing.</summary>
    public void Refresh()
    {
        foreach (var page in _pages)
        {
            if (!page.Dirty) continue;
            GenTextureMipmaps(ref page.Texture);
            SetTextureFilter(page.Texture, TextureFilter.Trilinear);
            page.Dirty = false;
        }
    }

    private Page NewPage()
    {
        var blank = GenImageColor(PageSize, PageSize, Raylib_cs.Color.Blank);
        var texture = LoadTextureFromImage(blank);
        UnloadImage(blank);
        SetTextureWrap(texture, TextureWrap.Clamp);
        var page = new Page(texture);
        _pages.Add(page);
        return page;
    }

    private unsafe Placement AddSingle(int width, int height, byte[] rgba)
    {
        Texture2D texture;
        fixed (byte* p = rgba)
        {
            texture = LoadTextureFromImage(new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        _single.Add(texture);
        return new Placement(texture, 0, 0);
    }

    public void Dispose()
    {
        foreach (var p in _pages) UnloadTexture(p.Texture);
        foreach (var t in _single) UnloadTexture(t);
        _pages.Clear();
        _single.Clear();
    }
}
