/*
 * Holds a width and height in pixels and reads them from text, letting through only sizes within
 * the limits declared here. The constructor checks nothing, so code that builds a size directly
 * must apply those limits itself.
 */
using System.Globalization;

namespace Contrail.Desktop.Launch;

/// <summary>A window size in pixels, written "WIDTHxHEIGHT" on the command line.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int MinimumWidth = 320, MinimumHeight = 200, MaximumSide = 16384;

    public static readonly WindowSize Default = new(1280, 720);

    /// <summary>Reads "1280x720"; null with a reason when the text is not a usable size.</summary>
    public static WindowSize? TryParse(string text, out string? error)
    {
        error = null;
        string[] parts = text.Trim().Split('x', 'X');
        // NumberStyles.None takes digits only, so "-1280x720" and "1280 x 720" fail here, as does
        // a number too big for an int; only spaces around the whole text are trimmed.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            error = $"'{text}' is not a window size; write it as WIDTHxHEIGHT, for example 1280x720.";
            return null;
        }
        if (w < MinimumWidth || h < MinimumHeight || w > MaximumSide || h > MaximumSide)
        {
            error = $"The window size {w}x{h} is out of range: at least {MinimumWidth}x{MinimumHeight}, at most {MaximumSide} on a side.";
            return null;
        }
        return new WindowSize(w, h);
    }

    /// <summary>
    /// Gives the form TryParse reads, so a size within the limits survives being written and read
    /// back.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
