using Contrail.Desktop.Rendering;

namespace Contrail.Desktop.Tests.Rendering;

/// <summary>The smaller levels of a texture: their sizes, where they lie in the packed chain and what each pixel averages.</summary>
public sealed class MipChainTests
{
    private static uint Rgba(uint r, uint g, uint b, uint a) => r | g << 8 | b << 16 | a << 24;

    [Theory]
    [InlineData(1, 1, new[] { 1 })]
    [InlineData(4, 4, new[] { 16, 4, 1 })]
    [InlineData(8, 2, new[] { 16, 4, 2, 1 })]     // the short side stops at one pixel, the long one goes on
    [InlineData(5, 3, new[] { 15, 2, 1 })]        // odd sizes round down: 5 × 3, 2 × 1, 1 × 1
    [InlineData(1, 8, new[] { 8, 4, 2, 1 })]
    public void Levels_halve_down_to_one_pixel_and_are_packed_largest_first(int width, int height, int[] pixelsPerLevel)
    {
        var pixels = new uint[width * height];
        uint[] chain = MipChain.Build(pixels, width, height, out int levels);

        Assert.Equal(pixelsPerLevel.Length, levels);
        Assert.Equal(pixelsPerLevel.Length, MipChain.LevelCount(width, height));
        Assert.Equal(pixelsPerLevel.Sum(), chain.Length);
    }

    [Fact]
    public void The_full_image_comes_first_unchanged_and_each_pixel_below_averages_the_four_it_covers()
    {
        // 4 × 2: two 2 × 2 blocks side by side.
        uint[] pixels =
        [
            Rgba(1, 0, 100, 255), Rgba(2, 10, 100, 255), Rgba(0, 0, 0, 0), Rgba(0, 0, 0, 0),
            Rgba(2, 20, 100, 255), Rgba(2, 30, 101, 0), Rgba(0, 0, 0, 0), Rgba(0, 0, 0, 2),
        ];
        uint[] chain = MipChain.Build(pixels, 4, 2, out _);

        Assert.Equal(pixels, chain[..8]);
        // Red 7/4 rounds up to 2, green 60/4 is 15, blue 401/4 rounds down to 100, alpha 765/4 rounds down to 191:
        // every channel, alpha too, on its own.
        Assert.Equal(Rgba(2, 15, 100, 191), chain[8]);
        // Alpha 2/4 is a half and rounds up.
        Assert.Equal(Rgba(0, 0, 0, 1), chain[9]);
        // The last level averages the one above: red (2 + 0) / 2, green 15 / 2 rounds up, blue 50, alpha 192 / 2.
        Assert.Equal(Rgba(1, 8, 50, 96), chain[10]);
    }

    [Fact]
    public void An_odd_size_weights_each_pixel_by_how_much_of_it_is_covered()
    {
        // 3 × 1 becomes 1 × 1: all three pixels, a third each.
        uint[] chain = MipChain.Build([Rgba(0, 0, 0, 0), Rgba(30, 0, 0, 0), Rgba(90, 0, 0, 0)], 3, 1, out _);
        Assert.Equal(Rgba(40, 0, 0, 0), chain[3]);

        // 5 × 1 becomes 2 × 1: the middle pixel is split between the two halves.
        chain = MipChain.Build([Rgba(100, 0, 0, 0), Rgba(100, 0, 0, 0), Rgba(0, 0, 0, 0), Rgba(0, 0, 0, 0), Rgba(0, 0, 0, 0)], 5, 1, out _);
        // Left: (100 + 100 + 0 / 2) / 2.5 = 80; right: 0.
        Assert.Equal(Rgba(80, 0, 0, 0), chain[5]);
        Assert.Equal(Rgba(0, 0, 0, 0), chain[6]);
    }

    [Theory]
    [InlineData(7, 5)]
    [InlineData(16, 16)]
    [InlineData(3, 9)]
    public void A_plain_image_stays_the_same_colour_at_every_level(int width, int height)
    {
        uint colour = Rgba(201, 13, 77, 254);
        uint[] chain = MipChain.Build(Enumerable.Repeat(colour, width * height).ToArray(), width, height, out _);
        Assert.All(chain, p => Assert.Equal(colour, p));
    }

    [Fact]
    public void A_wrong_pixel_count_or_an_empty_size_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => MipChain.Build(new uint[5], 2, 2, out _));
        Assert.Contains("needs 4", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.Build([], 0, 3, out _));
    }
}
