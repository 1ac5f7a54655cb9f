using System.Numerics;
using Contrail.Platform.Scene;

namespace Contrail.Platform.UI;

/// <summary>
/// On a widget stretched over its parent (a panel's full-screen backdrop), scales its children down together
/// when they would not fit inside the parent, while the widget itself still covers the whole parent. A panel
/// made for a wide window then stays whole on a narrow or a very flat one.
/// </summary>
public sealed class ShrinkToFit : Behaviour
{
    /// <summary>The share of the parent's width and height the children may fill.</summary>
    public float Fill { get; set; } = 0.96f;

    protected internal override void OnEnabled() => Fit();
    protected internal override void OnLateUpdate() => Fit();

    /// <summary>Scales the children to fit the parent's present size.</summary>
    public void Fit()
    {
        RectTransform? self = GetComponent<RectTransform>();
        Canvas? canvas = CanvasSystem.CanvasOf(Object);
        if (self is null || canvas is null || Transform.Parent is not { } parentTransform) return;
        // The parent's size as laid out on the screen now, in canvas units; the canvas itself when it is the parent.
        RectTransform? parent = parentTransform.Object.GetComponent<RectTransform>();
        Vector2 parentSize = parent is null || ReferenceEquals(parentTransform.Object, canvas.Object)
            ? canvas.Size
            : RectTransformUtility.ScreenRect(parent).Size / canvas.ScaleFactor;
        Vector2 room = parentSize * Fill;
        Vector2 content = Vector2.Zero;
        foreach (Transform child in Transform.Children)
        {
            if (child.Object.GetComponent<RectTransform>() is not { } rect) continue;
            // The child's extent around this widget's centre, as it would be at full size.
            Vector2 size = rect.SizeDelta + 2f * Vector2.Abs(rect.AnchoredPosition);
            content = Vector2.Max(content, size);
        }
        float s = 1f;
        if (content.X > room.X && content.X > 0f) s = MathF.Min(s, room.X / content.X);
        if (content.Y > room.Y && content.Y > 0f) s = MathF.Min(s, room.Y / content.Y);
        if (!float.IsFinite(s) || s <= 0f) return;
        Vector3 scale = new(s, s, 1f);
        Transform.LocalScale = scale;
        // Grown by the inverse of the scale, so that once scaled it still covers the parent exactly.
        Vector2 grow = parentSize * (1f / s - 1f) * 0.5f;
        self.OffsetMin = -grow;
        self.OffsetMax = grow;
    }
}
