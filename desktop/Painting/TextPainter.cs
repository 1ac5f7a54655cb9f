using System.Numerics;
using Contrail.Platform.UI;
using Raylib_cs;
using SceneColor = Contrail.Platform.Mathematics.Color;

namespace Contrail.Desktop.Painting;

/// <summary>Draws text in a rectangle with the bundled font: wrapped, aligned, at the size asked for.</summary>
internal sealed class TextPainter
{
    private const int CacheLimit = 1024;

    private readonly FontBook fonts;
    // Wrapped lines and their widths for each text, size and width seen recently, so a still panel lays nothing out.
    private readonly Dictionary<(string text, int size, bool bold, int width, bool wrap), (string[] lines, float[] widths)> layouts = new();

    // Sizes asked for without an atlas, with the number of frames running they were asked for. One asked for
    // through a run of frames is there to stay and gets its atlas; one that changes every frame or two (a panel
    // popping open scales its texts, slowly at the end) is drawn from the nearest atlas, scaled, rather than
    // rasterising a font of every size it passes through.
    private const int SteadyFrames = 10;
    // Keyed by size and weight in one number (Key): code over an integer key is compiled ahead of time.
    private Dictionary<int, int> missingNow = new(), missingBefore = new();
    private bool builtThisFrame;

    public TextPainter(FontBook fonts) { this.fonts = fonts; }

    /// <summary>Starts a frame's text: at most one atlas is rasterised in each.</summary>
    public void NextFrame()
    {
        (missingBefore, missingNow) = (missingNow, missingBefore);
        missingNow.Clear();
        builtThisFrame = false;
    }

    /// <summary>Rasterises the atlas a text of this size will need now, rather than in the frame it first shows.</summary>
    public void Prepare(float fontSize, bool bold) => fonts.Get(FontBook.AtlasSize(fontSize), bold);

    public void Draw(string? text, Rect rect, float fontSize, TextAlignment alignment, bool wrap, bool bold, SceneColor color,
        float rotationDegrees = 0f, Vector2 pivot = default)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f) return;
        int size = FontBook.AtlasSize(fontSize);
        Font font = FontFor(size, bold, out bool exact);
        var key = (text, size, bold, (int)MathF.Round(rect.Width), wrap);
        if (!layouts.TryGetValue(key, out var layout))
        {
            if (layouts.Count >= CacheLimit) layouts.Clear();
            List<string> lines = TextLayout.Wrap(text, rect.Width, wrap, s => Raylib.MeasureTextEx(font, s, size, 0f).X);
            var widths = new float[lines.Count];
            for (int i = 0; i < widths.Length; i++) widths[i] = Raylib.MeasureTextEx(font, lines[i], size, 0f).X;
            layout = (lines.ToArray(), widths);
            // A stand-in atlas measures a little differently: its layout is not kept.
            if (exact) layouts[key] = layout;
        }
        Color c = ShapePainter.ToRaylib(color);
        for (int i = 0; i < layout.lines.Length; i++)
        {
            Vector2 at = TextLayout.LinePosition(rect, alignment, layout.widths[i], i, layout.lines.Length, size);
            if (rotationDegrees == 0f) Raylib.DrawTextEx(font, layout.lines[i], at, size, 0f, c);
            // The widget turns counter-clockwise for positive angles; the screen's y points down.
            else Raylib.DrawTextPro(font, layout.lines[i], pivot, pivot - at, -rotationDegrees, size, 0f, c);
        }
    }

    private Font FontFor(int size, bool bold, out bool exact)
    {
        exact = true;
        if (fonts.TryGet(size, bold, out Font font)) return font;
        int key = Key(size, bold);
        if (missingNow.ContainsKey(key)) { exact = false; return fonts.Nearest(size, bold); }
        int frames = missingBefore.GetValueOrDefault(key) + 1;
        if (frames >= SteadyFrames && !builtThisFrame)
        {
            builtThisFrame = true;
            return fonts.Get(size, bold);
        }
        missingNow[key] = frames;
        exact = false;
        return fonts.Nearest(size, bold);
    }

    private static int Key(int size, bool bold) => size * 2 + (bold ? 1 : 0);

    public float Measure(string text, float fontSize, bool bold)
    {
        int size = FontBook.AtlasSize(fontSize);
        return Raylib.MeasureTextEx(fonts.Get(size, bold), text, size, 0f).X;
    }
}
