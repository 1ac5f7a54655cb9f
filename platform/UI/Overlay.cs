using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;

namespace Contrail.Platform.UI;

/// <summary>How an overlay label looks.</summary>
public sealed class TextStyle
{
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Font size in screen pixels; 0 means the painter's default.</summary>
    public int FontSize { get; set; }
    public Color TextColor { get; set; } = Color.White;
    public bool Bold { get; set; }
    public bool Wrap { get; set; }
}

/// <summary>One label drawn through the overlay: a screen rectangle in pixels (top left, y down), text and style.</summary>
public readonly record struct OverlayLabel(Rect ScreenRect, string Text, TextAlignment Alignment, int FontSize, Color Color, bool Bold, bool Wrap);

/// <summary>
/// Immediate-mode drawing from a component's overlay notification: each call records a label, which the
/// desktop paints after the widgets and then clears.
/// </summary>
public sealed class Overlay
{
    private readonly List<OverlayLabel> labels = new();

    public static Overlay Of(Engine engine) => engine.GetService(static _ => new Overlay());

    public IReadOnlyList<OverlayLabel> Labels => labels;

    /// <summary>Draws a label on the engine of this thread.</summary>
    public static void Label(Rect screenRect, string? text, TextStyle? style = null) => Of(Engine.Current).AddLabel(screenRect, text, style);

    public void AddLabel(Rect screenRect, string? text, TextStyle? style = null)
    {
        style ??= DefaultStyle;
        labels.Add(new OverlayLabel(screenRect, text ?? "", style.Alignment, style.FontSize, style.TextColor, style.Bold, style.Wrap));
    }

    /// <summary>Forgets the labels of the last drawing; the desktop calls it before each overlay pass.</summary>
    public void Clear() => labels.Clear();

    /// <summary>Clears, runs every overlay drawer of the engine and returns what they drew.</summary>
    public IReadOnlyList<OverlayLabel> Draw(Engine engine)
    {
        Clear();
        engine.DrawOverlays();
        return labels;
    }

    private static readonly TextStyle DefaultStyle = new();
}
