using System.Numerics;
using Contrail.Platform.Device;
using Contrail.Platform.Scene;

namespace Contrail.Platform.UI;

/// <summary>
/// The root of a layer of widgets drawn over the 3D view. Widgets are laid out at a reference resolution
/// and scaled to the window, so a panel keeps its place and proportion at any window size.
/// </summary>
public sealed class Canvas : Component
{
    internal int registration;

    /// <summary>Canvases draw in increasing sort order; later ones cover earlier ones.</summary>
    public int SortOrder { get; set; }

    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 = scale with the width, 1 = with the height, between = a blend (in log space).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            Screen screen = Screen.Of(Engine);
            return ScaleFor(screen.Width, screen.Height);
        }
    }

    internal float ScaleFor(int width, int height)
    {
        float rw = ReferenceResolution.X > 0 ? ReferenceResolution.X : 1920f;
        float rh = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : 1080f;
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float logW = MathF.Log2(width / rw), logH = MathF.Log2(height / rh);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    /// <summary>The canvas' extent in canvas units (the window divided by the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            Screen screen = Screen.Of(Engine);
            float f = ScaleFor(screen.Width, screen.Height);
            return new Vector2(screen.Width / f, screen.Height / f);
        }
    }

    protected internal override void OnEnabled() => CanvasSystem.Of(Engine).Register(this);
    protected internal override void OnDisabled() => CanvasSystem.Of(Engine).Unregister(this);
}
