using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PopTroop.Desktop.Rendering;

/// <summary>
/// Packs sprite pictures into a few large textures, shelf by shelf, so that a frame of many different sprites
/// draws in few batches. Pictures are padded so the smaller mipmap levels do not bleed into neighbours; large
/// pictures get a texture of their own. A new page gathers its pictures in memory and goes to the GPU whole, with
/// mipmaps made on the CPU (<see cref="MipChain"/>), at the next <see cref="Refresh"/>; a page already there takes
/// later pictures (a reload's) in place and has its mipmaps rebuilt by the driver.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    public const int PageSize = 2048;
    private const int Padding = 6;
    private const int OwnTextureAbove = 600;

    private readonly List<Page> _pages = [];
    private readonly List<Sheet> _single = [];
    private (List<Page> Pages, Task<byte[][]> Chains)? _prepared;

    /// <summary>A texture that pictures are drawn from; its id is 0 until its page first goes to the GPU.</summary>
    public class Sheet
    {
        public Texture2D Texture;
    }

    private sealed class Page : Sheet
    {
        /// <summary>The page's pixels while it has not gone to the GPU yet.</summary>
        public byte[]? Staged = new byte[PageSize * PageSize * 4];
        public int X = Padding;
        public int Y = Padding;
        public int ShelfHeight;
        public bool Dirty;

        /// <summary>Rows the page holds: all of them while staged, then those it went to the GPU with.</summary>
        public int Height = PageSize;
    }

    /// <summary>Where a picture lives: its sheet and its top-left corner there.</summary>
    public readonly record struct Placement(Sheet Sheet, int X, int Y);

    public Placement Add(int width, int height, ReadOnlySpan<byte> rgba)
    {
        DropPrepared();
        if (width > OwnTextureAbove || height > OwnTextureAbove) return AddSingle(width, height, rgba);
        var page = _pages.Count > 0 ? _pages[^1] : NewPage();
        if (page.X + width + Padding > PageSize)
        {
            page.X = Padding;
            page.Y += page.ShelfHeight + Padding;
            page.ShelfHeight = 0;
        }
        if (page.Y + height + Padding > page.Height)
        {
            page = NewPage();
        }
        var placement = new Placement(page, page.X, page.Y);
        if (page.Staged is { } staged)
        {
            for (var row = 0; row < height; row++)
                rgba.Slice(row * width * 4, width * 4).CopyTo(staged.AsSpan(((page.Y + row) * PageSize + page.X) * 4));
        }
        else
        {
            UpdateTextureRec(page.Texture, new Rectangle(page.X, page.Y, width, height), rgba);
            page.Dirty = true;
        }
        page.X += width + Padding;
        page.ShelfHeight = Math.Max(page.ShelfHeight, height);
        return placement;
    }

    /// <summary>
    /// Starts making the mipmaps of the pages not on the GPU yet on worker threads, so that the next
    /// <see cref="Refresh"/> only uploads them (at start-up, while the scenes are built); a picture added before
    /// then drops them.
    /// </summary>
    public void Prepare()
    {
        DropPrepared();
        var staged = _pages.Where(p => p.Staged is not null).ToList();
        if (staged.Count > 0) _prepared = (staged, Task.Run(() => BuildChains(staged)));
    }

    /// <summary>Sends new pages to the GPU and rebuilds the mipmaps of pages that changed there; call before drawing.</summary>
    public void Refresh()
    {
        var staged = _pages.Where(p => p.Staged is not null).ToList();
        var chains = _prepared is { } prepared && prepared.Pages.SequenceEqual(staged) ? prepared.Chains.GetAwaiter().GetResult() : BuildChains(staged);
        _prepared = null;
        foreach (var page in staged) page.Height = UploadHeight(page);
        for (var i = 0; i < staged.Count; i++)
        {
            staged[i].Texture = Upload(chains[i], PageSize, staged[i].Height);
            staged[i].Staged = null;
        }
        foreach (var page in _pages)
        {
            if (!page.Dirty) continue;
            GenTextureMipmaps(ref page.Texture);
            SetTextureFilter(page.Texture, TextureFilter.Trilinear);
            page.Dirty = false;
        }
    }

    // a page goes up only as tall as the power of two that holds its pictures: the last page is seldom full
    private static int UploadHeight(Page page) => (int)Math.Min(PageSize, BitOperations.RoundUpToPowerOf2((uint)(page.Y + page.ShelfHeight + Padding)));

    private static byte[][] BuildChains(List<Page> staged)
    {
        var chains = new byte[staged.Count][];
        Parallel.For(0, staged.Count, i => chains[i] = MipChain.Build(staged[i].Staged!, PageSize, UploadHeight(staged[i])));
        return chains;
    }

    // the workers read the staged pixels: they finish before anything writes there again
    private void DropPrepared()
    {
        if (_prepared is not { } prepared) return;
        prepared.Chains.GetAwaiter().GetResult();
        _prepared = null;
    }

    private Page NewPage()
    {
        var page = new Page();
        _pages.Add(page);
        return page;
    }

    private Placement AddSingle(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var sheet = new Sheet { Texture = Upload(MipChain.Build(rgba, width, height), width, height) };
        _single.Add(sheet);
        return new Placement(sheet, 0, 0);
    }

    private static Texture2D Upload(byte[] chain, int width, int height)
    {
        var texture = MipChain.Upload(chain, width, height, PixelFormat.UncompressedR8G8B8A8);
        SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        DropPrepared();
        foreach (var p in _pages)
            if (p.Texture.Id != 0) UnloadTexture(p.Texture);
        foreach (var s in _single) UnloadTexture(s.Texture);
        _pages.Clear();
        _single.Clear();
    }
}
