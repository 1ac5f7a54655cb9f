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

    public TextPainter(FontBook fonts) { this.fonts = fonts; }

    /// <summary>Rasterises the atlas a text of this size will need now, rather than in the frame it first shows.</summary>
    public void Prepare(float fontSize, bool bold) => fonts.Get(FontBook.AtlasSize(fontSize), bold);

    public void Draw(string? text, Rect rect, float fontSize, TextAlignment alignment, bool wrap, bool bold, SceneColor color,
        float rotationDegrees = 0f, Vector2 pivot = default)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f) return;
        int size = FontBook.AtlasSize(fontSize);
        Font font = fonts.Get(size, bold);
        var key = (text, size, bold, (int)MathF.Round(rect.Width), wrap);
        if (!layouts.TryGetValue(key, out var layout))
        {
            if (layouts.Count >= CacheLimit) layouts.Clear();
            List<string> lines = TextLayout.Wrap(text, rect.Width, wrap, s => Raylib.MeasureTextEx(font, s, size, 0f).X);
            var widths = new float[lines.Count];
            for (int i = 0; i < widths.Length; i++) widths[i] = Raylib.MeasureTextEx(font, lines[i], size, 0f).X;
            layout = (lines.ToArray(), widths);
            layouts[key] = layout;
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

    public float Measure(string text, float fontSize, bool bold)
    {
        int size = FontBook.AtlasSize(fontSize);
        return Raylib.MeasureTextEx(fonts.Get(size, bold), text, size, 0f).X;
    }
}
