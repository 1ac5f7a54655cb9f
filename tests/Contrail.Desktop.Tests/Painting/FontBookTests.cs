using Contrail.Desktop.Hosting;
using Contrail.Desktop.Painting;
using Raylib_cs;

namespace Contrail.Desktop.Tests.Painting;

/// <summary>The glyphs an atlas of a small size is built with: every one must fit a row of that size.</summary>
public sealed class FontBookTests
{
    private static readonly AssetFiles Assets = AssetFiles.BesideExecutable();

    /// <summary>The height of each glyph rasterised at a size, by code point.</summary>
    private static unsafe Dictionary<int, int> Heights(string path, int size, int[] codepoints)
    {
        byte[] data = File.ReadAllBytes(path);
        var heights = new Dictionary<int, int>();
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(file, data.Length, size, wanted, codepoints.Length, FontType.Default);
            for (int i = 0; i < codepoints.Length; i++) heights[codepoints[i]] = glyphs[i].Image.Height;
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return heights;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_atlas_of_any_size_is_built_only_with_glyphs_no_taller_than_it(bool bold)
    {
        string path = bold ? Assets.BoldFont : Assets.RegularFont;
        for (int size = 1; size <= 20; size++)
        {
            int[] kept = FontBook.CodepointsThatFit(path, size);
            Dictionary<int, int> heights = Heights(path, size, kept);
            Assert.All(kept, c => Assert.True(heights[c] <= size, $"U+{c:X4} is {heights[c]} px tall at {size} px"));
        }
    }

    [Theory]
    [InlineData(6, 0xFD, new[] { (int)'y', (int)'A', 0xC9, (int)'|' })]   // ý reaches a pixel past six; y, A, É and | do not
    [InlineData(5, (int)'|', new[] { (int)'y', 0xFD - 0x20 })]            // at five the bar is six pixels tall; Ý is not dropped with it
    public void Only_the_glyphs_too_tall_for_a_small_size_are_left_out(int size, int dropped, int[] keptAlongside)
    {
        int[] kept = FontBook.CodepointsThatFit(Assets.RegularFont, size);
        Assert.DoesNotContain(dropped, kept);
        Assert.All(keptAlongside, c => Assert.Contains(c, kept));
    }

    [Fact]
    public void A_common_size_keeps_every_glyph_and_a_file_that_cannot_be_read_is_left_to_the_load_to_report()
    {
        Assert.Equal(FontBook.Codepoints, FontBook.CodepointsThatFit(Assets.RegularFont, 18));
        Assert.Equal(FontBook.Codepoints, FontBook.CodepointsThatFit(Path.Combine(Path.GetTempPath(), "no-such-font.ttf"), 6));
    }
}
