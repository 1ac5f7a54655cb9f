using Contrail.Desktop.Hosting;
using Raylib_cs;

namespace Contrail.Desktop.Painting;

/// <summary>
/// The bundled typeface, regular and bold, rasterised at each pixel size the interface asks for, so text is
/// drawn from an atlas of its own size and stays crisp. Sizes above 48 pixels are rounded to a multiple of 4.
/// </summary>
internal sealed class FontBook : IDisposable
{
    public const int MinimumSize = 6, MaximumSize = 256;

    /// <summary>ASCII, Latin-1 and the punctuation and symbols the game's texts use.</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>
    /// Sizes below this are checked glyph by glyph: at a few pixels the rounding can make a glyph a pixel taller than
    /// the size (an accent over a letter that reaches below the line), and such a glyph would spill into the row under it in the atlas.
    /// </summary>
    private const int CheckedBelow = 16;

    private readonly Dictionary<(int size, bool bold), Font> fonts = new();
    private readonly List<int> regularSizes = new(), boldSizes = new();
    private readonly string regularPath, boldPath;

    public FontBook(AssetFiles assets)
    {
        regularPath = assets.RegularFont;
        boldPath = assets.BoldFont;
        // Load the common size now: a broken font file should stop the start, not the first panel.
        Get(18f, false);
        Get(18f, true);
    }

    /// <summary>The atlas size used for a requested pixel size.</summary>
    public static int AtlasSize(float pixels)
    {
        int size = (int)MathF.Round(float.IsFinite(pixels) ? pixels : 18f);
        size = Math.Clamp(size, MinimumSize, MaximumSize);
        return size <= 48 ? size : (size + 2) / 4 * 4;
    }

    /// <summary>The atlas of this size if it is built already.</summary>
    public bool TryGet(int size, bool bold, out Font font) => fonts.TryGetValue((size, bold), out font);

    /// <summary>
    /// The built atlas closest to a size, the smallest larger one first (a glyph scaled down stays sharp); the
    /// common sizes are built at start, so there is always one.
    /// </summary>
    public Font Nearest(int size, bool bold)
    {
        // Plain lists of sizes: code over them is compiled ahead of time, where a walk of the dictionary's
        // tuple keys would be compiled in the frame that first needs a stand-in.
        List<int> sizes = bold ? boldSizes : regularSizes;
        int above = int.MaxValue, below = int.MinValue;
        for (int i = 0; i < sizes.Count; i++)
        {
            int s = sizes[i];
            if (s >= size && s < above) above = s;
            if (s < size && s > below) below = s;
        }
        return fonts[(above != int.MaxValue ? above : below, bold)];
    }

    public Font Get(float pixels, bool bold)
    {
        int size = AtlasSize(pixels);
        if (fonts.TryGetValue((size, bold), out Font font)) return font;
        string path = bold ? boldPath : regularPath;
        int[] codepoints = size < CheckedBelow ? CodepointsThatFit(path, size) : Codepoints;
        font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            throw new MissingAssetException(path, "the font could not be read");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts[(size, bold)] = font;
        (bold ? boldSizes : regularSizes).Add(size);
        return font;
    }

    /// <summary>
    /// The glyphs of <see cref="Codepoints"/> that, rasterised from the font file at this size, are no taller than it
    /// (all of them when the file cannot be rasterised here; loading it then reports that).
    /// </summary>
    internal static unsafe int[] CodepointsThatFit(string path, int size)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (IOException) { return Codepoints; }
        catch (UnauthorizedAccessException) { return Codepoints; }
        GlyphInfo* glyphs;
        // The library warns of each glyph taller than the size as it rasterises them: here that is the question asked.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            fixed (byte* file = data)
            fixed (int* wanted = Codepoints)
                glyphs = Raylib.LoadFontData(file, data.Length, size, wanted, Codepoints.Length, FontType.Default);
        }
        finally { Raylib.SetTraceLogLevel(GameWindow.LibraryLogLevel); }
        if (glyphs == null) return Codepoints;
        var kept = new List<int>(Codepoints.Length);
        for (int i = 0; i < Codepoints.Length; i++)
            if (glyphs[i].Image.Height <= size) kept.Add(Codepoints[i]);
        Raylib.UnloadFontData(glyphs, Codepoints.Length);
        return kept.Count == Codepoints.Length ? Codepoints : kept.ToArray();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25BC, 0x25B6, 0x25C0, 0x2605, 0x2713, 0x2715,
        });
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (Font f in fonts.Values) Raylib.UnloadFont(f);
        fonts.Clear();
        regularSizes.Clear();
        boldSizes.Clear();
    }
}
