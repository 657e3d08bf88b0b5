using PopTroop.Desktop.Rendering;

namespace PopTroop.Desktop.Tests;

/// <summary>The mipmaps the atlas and the font make on the CPU instead of asking the driver.</summary>
public sealed class MipChainTests
{
    [Theory]
    [InlineData(2048, 2048, 12)]
    [InlineData(2048, 512, 12)]
    [InlineData(1080, 1920, 11)]
    [InlineData(3, 1, 2)]
    [InlineData(1, 1, 1)]
    public void A_chain_goes_down_to_one_pixel(int width, int height, int levels) => Assert.Equal(levels, MipChain.Levels(width, height));

    [Fact]
    public void Each_level_averages_two_by_two_pixels_of_the_one_above_a_side_of_one_pixel_with_itself()
    {
        // 3 x 2 pixels of two channels; the next level is 1 x 1, as sizes round down, so the third column drops out
        byte[] picture =
        [
            0, 255,   4, 255,   100, 0,
            8, 255,  13, 0,     200, 50,
        ];

        var chain = MipChain.Build(picture, 3, 2, channels: 2);

        byte[] expected =
        [
            .. picture,
            // 1 x 1: (0 + 4 + 8 + 13 + 2) / 4, (255 + 255 + 255 + 0 + 2) / 4
            6, 191,
        ];
        Assert.Equal(expected, chain);

        var wide = MipChain.Build([10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 130, 140, 150, 160], 4, 1);
        // 4 x 1, then 2 x 1 (pairs over a row that is its own neighbour below), then 1 x 1
        Assert.Equal([10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 130, 140, 150, 160, 30, 40, 50, 60, 110, 120, 130, 140, 70, 80, 90, 100], wide);
    }
}
