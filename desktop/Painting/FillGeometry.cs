using Contrail.Platform.UI;

namespace Contrail.Desktop.Painting;

/// <summary>The part of an image a fill shows: a cut rectangle for bars, an arc for radial timers.</summary>
internal static class FillGeometry
{
    /// <summary>The visible part of a horizontally or vertically filled rectangle (screen pixels, y down).</summary>
    public static Rect Cut(Rect rect, FillMethod method, FillOrigin origin, float amount)
    {
        amount = Math.Clamp(float.IsFinite(amount) ? amount : 0f, 0f, 1f);
        switch (method)
        {
            case FillMethod.Horizontal:
                float w = rect.Width * amount;
                return origin == FillOrigin.Right ? new Rect(rect.XMax - w, rect.Y, w, rect.Height) : new Rect(rect.X, rect.Y, w, rect.Height);
            case FillMethod.Vertical:
                float h = rect.Height * amount;
                // Screen y grows downward: a fill from the bottom keeps the lower part.
                return origin == FillOrigin.Top ? new Rect(rect.X, rect.Y, rect.Width, h) : new Rect(rect.X, rect.YMax - h, rect.Width, h);
            default:
                return rect;
        }
    }

    /// <summary>
    /// Start angle and signed sweep in degrees of a radial fill, on the screen (0 = right, 90 = down, so a
    /// positive sweep turns clockwise as the player sees it).
    /// </summary>
    public static (float start, float sweep) Arc(FillOrigin origin, bool clockwise, float amount)
    {
        amount = Math.Clamp(float.IsFinite(amount) ? amount : 0f, 0f, 1f);
        float start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        return (start, (clockwise ? 1f : -1f) * 360f * amount);
    }
}
