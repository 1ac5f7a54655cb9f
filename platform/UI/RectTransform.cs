using System.Numerics;
using Contrail.Platform.Device;
using Contrail.Platform.Scene;

namespace Contrail.Platform.UI;

/// <summary>
/// A widget's rectangle inside its parent's: anchors (fractions of the parent), a pivot (fraction of its own
/// size), the pivot's offset from the anchors and the size beyond the anchors. Widget space has y up.
/// The object's local scale scales the rectangle and its children about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Where the pivot sits relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the span between the anchors (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Convenience for anchors that meet: the width and height.</summary>
    public void SetSize(float width, float height) => SizeDelta = new Vector2(width, height);

    /// <summary>Stretches the rectangle over its whole parent.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Distance of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set { Vector2 max = OffsetMax; SetOffsets(value, max); }
    }

    /// <summary>Distance of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set { Vector2 min = OffsetMin; SetOffsets(min, value); }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        SizeDelta = max - min;
        AnchoredPosition = min + SizeDelta * Pivot;
    }

    /// <summary>The rectangle in its own space, measured from the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = SizeIn(ParentRect());
            return new Rect(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);
        }
    }

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>The canvas this widget draws on, or none.</summary>
    public Canvas? Canvas => CanvasSystem.CanvasOf(Object);

    /// <summary>The rectangle on the screen in pixels (top-left corner, y down).</summary>
    public Rect ScreenRect
    {
        get
        {
            Canvas? canvas = Canvas;
            if (canvas is null) return default;
            Screen screen = Screen.Of(Engine);
            return CanvasSystem.ToScreen(CanvasSystem.PlacementOf(this, canvas), Rect, canvas.ScaleFor(screen.Width, screen.Height), screen.Height);
        }
    }

    internal Vector2 SizeIn(Rect parent)
    {
        Vector2 span = (AnchorMax - AnchorMin) * parent.Size;
        return span + SizeDelta;
    }

    /// <summary>Where this pivot sits in the parent's local space, given the parent's local rectangle.</summary>
    internal Vector2 PivotIn(Rect parent)
    {
        Vector2 anchorMin = parent.Min + parent.Size * AnchorMin;
        Vector2 anchorMax = parent.Min + parent.Size * AnchorMax;
        return anchorMin + (anchorMax - anchorMin) * Pivot + AnchoredPosition;
    }

    private Rect ParentRect()
    {
        Transform? p = Transform.Parent;
        while (p is not null)
        {
            if (p.Object.GetComponent<Canvas>() is { } canvas)
            {
                Vector2 size = canvas.Size;
                return new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
            }
            if (p.Object.GetComponent<RectTransform>() is { } rt) return rt.Rect;
            p = p.Parent;
        }
        Screen screen = Screen.Of(Engine);
        return new Rect(0, 0, screen.Width, screen.Height);
    }
}
