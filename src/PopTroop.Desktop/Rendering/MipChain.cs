using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PopTroop.Desktop.Rendering;

/// <summary>
/// The mipmap levels of a picture of 8-bit channels made on the CPU, each the box average of 2 x 2 pixels of the level above
/// (sizes halve rounding down, so an odd side's last row or column drops out; a side of one pixel is its own
/// neighbour), down to 1 x 1, all levels one after the other as a texture upload takes them. The driver's own
/// mipmapping takes much the same average but, on a software renderer, costs a shader compile and a render pass
/// per texture, which at start-up was most of the time spent uploading sprites and fonts.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a picture of that size has, itself included.</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    /// <summary>The picture (<paramref name="channels"/> bytes a pixel, rows from the top) followed by its smaller levels.</summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int channels = 4)
    {
        var total = 0L;
        for (int w = width, h = height, i = 0; i < Levels(width, height); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * channels;
        var chain = new byte[total];
        pixels[..(width * height * channels)].CopyTo(chain);
        var (at, sw, sh) = (0, width, height);
        for (var level = 1; level < Levels(width, height); level++)
        {
            var (dw, dh) = (Math.Max(1, sw / 2), Math.Max(1, sh / 2));
            Halve(chain, channels, at, sw, sh, at + sw * sh * channels, dw, dh);
            at += sw * sh * channels;
            (sw, sh) = (dw, dh);
        }
        return chain;
    }

    /// <summary>A texture of a chain that <see cref="Build"/> made, filtered trilinear.</summary>
    public static unsafe Texture2D Upload(byte[] chain, int width, int height, PixelFormat format)
    {
        Texture2D texture;
        fixed (byte* p = chain)
        {
            texture = LoadTextureFromImage(new Image { Data = p, Width = width, Height = height, Mipmaps = Levels(width, height), Format = format });
        }
        SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private static void Halve(byte[] chain, int channels, int source, int sw, int sh, int target, int dw, int dh)
    {
        void Row(int y)
        {
            var y0 = Math.Min(2 * y, sh - 1);
            var y1 = Math.Min(2 * y + 1, sh - 1);
            for (var x = 0; x < dw; x++)
            {
                var x0 = Math.Min(2 * x, sw - 1);
                var x1 = Math.Min(2 * x + 1, sw - 1);
                int a = source + (y0 * sw + x0) * channels, b = source + (y0 * sw + x1) * channels;
                int c = source + (y1 * sw + x0) * channels, d = source + (y1 * sw + x1) * channels;
                var o = target + (y * dw + x) * channels;
                for (var k = 0; k < channels; k++) chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
            }
        }
        // the large levels are most of the work; rows are independent
        if (dw * dh >= 64 * 1024) Parallel.For(0, dh, Row);
        else for (var y = 0; y < dh; y++) Row(y);
    }
}
