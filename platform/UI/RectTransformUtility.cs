using System.Numerics;
using Contrail.Platform.Device;
using Contrail.Platform.Rendering;

namespace Contrail.Platform.UI;

/// <summary>Conversions between screen pixels and a widget's own space.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of a screen position (pixels, y down) in the widget's local space, measured from its pivot
    /// with y up. False when the widget is on no canvas or is scaled to nothing. The camera is the one of the
    /// press; canvases drawn over the screen need none.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect is null || !rect || !float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y)) return false;
        Canvas? canvas = rect.Canvas;
        if (canvas is null) return false;
        Screen screen = Screen.Of(rect.Engine);
        float f = canvas.ScaleFor(screen.Width, screen.Height);
        var canvasPoint = new Vector2(screenPoint.X / f, (screen.Height - screenPoint.Y) / f);
        return CanvasSystem.PlacementOf(rect, canvas).TryInvert(canvasPoint, out localPoint);
    }

    /// <summary>The screen position (pixels, y down) of a point in the widget's local space.</summary>
    public static Vector2 LocalPointToScreenPoint(RectTransform rect, Vector2 localPoint)
    {
        Canvas? canvas = rect.Canvas;
        if (canvas is null) return localPoint;
        Screen screen = Screen.Of(rect.Engine);
        float f = canvas.ScaleFor(screen.Width, screen.Height);
        Vector2 c = CanvasSystem.PlacementOf(rect, canvas).Apply(localPoint);
        return new Vector2(c.X * f, screen.Height - c.Y * f);
    }

    /// <summary>Whether a screen point lies inside the widget's rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, null, out Vector2 local) && rect.Rect.Contains(local);

    /// <summary>The widget's rectangle on the screen in pixels (top left corner, y down).</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        Rect r = rect.Rect;
        Vector2 a = LocalPointToScreenPoint(rect, r.Min), b = LocalPointToScreenPoint(rect, r.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
