using Contrail.Platform.Rendering;

namespace Contrail.Platform.UI;

/// <summary>The outline an image fills when it has no texture (and the mask of a texture when it has one).</summary>
public enum ImageShape { Rectangle, RoundedRectangle, Circle, Ring, Triangle }

/// <summary>How a partly filled image is cut.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: left/right for horizontal, bottom/top for vertical, any for radial.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>A coloured shape or a texture in a widget's rectangle, optionally only partly filled (bars, timers).</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    public Texture? Texture { get; set; }

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius { get; set; } = 12f;

    /// <summary>Thickness of a ring, in canvas units.</summary>
    public float RingThickness { get; set; } = 8f;

    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much of the image shows, 0..1 (only with a fill method).</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fillAmount; }
}
