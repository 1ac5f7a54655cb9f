using System.Numerics;
using Contrail.Platform.UI;

namespace Contrail.Desktop.Painting;

/// <summary>Lines of a text broken to fit a width, and where each line goes in its rectangle.</summary>
internal static class TextLayout
{
    /// <summary>Line height as a share of the font size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>
    /// Breaks a text at its newlines and, when wrapping, between words so no line is wider than the width
    /// (a single word wider than the width gets a line of its own).
    /// </summary>
    public static List<string> Wrap(string text, float width, bool wrap, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!wrap || paragraph.Length == 0 || measure(paragraph) <= width) { lines.Add(paragraph); continue; }
            string line = "";
            foreach (string word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(candidate) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>Top-left corner of each line in screen pixels (y down) for an alignment in a rectangle.</summary>
    public static Vector2 LinePosition(Rect rect, TextAlignment alignment, float lineWidth, int lineIndex, int lineCount, float fontSize)
    {
        float lineHeight = fontSize * LineSpacing;
        float blockHeight = lineHeight * lineCount;
        float x = alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => rect.X,
            TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => rect.XMax - lineWidth,
            _ => rect.X + (rect.Width - lineWidth) * 0.5f,
        };
        float top = alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => rect.Y,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => rect.YMax - blockHeight,
            _ => rect.Y + (rect.Height - blockHeight) * 0.5f,
        };
        // Centre the glyphs in their line box: the extra spacing is split above and below.
        float y = top + lineHeight * lineIndex + (lineHeight - fontSize) * 0.5f;
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }
}
