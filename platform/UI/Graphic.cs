using Contrail.Platform.Mathematics;
using Contrail.Platform.Scene;

namespace Contrail.Platform.UI;

/// <summary>Something a canvas draws in its widget's rectangle: an image or a text.</summary>
public abstract class Graphic : Component
{
    internal Selectable? tintedBy;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so the widgets it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>The colour as drawn: own colour times the owning button's tint.</summary>
    public Color TintedColor => tintedBy is not null && tintedBy ? Color * tintedBy.CurrentTint : Color;
}
