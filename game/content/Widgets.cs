using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Content;

/// <summary>Small helpers that make widgets in code: rectangles, images, labels, buttons.</summary>
internal static class Widgets
{
    public static readonly Color PanelColor = new(0.08f, 0.12f, 0.2f, 0.82f);
    public static readonly Color ButtonColor = new(0.12f, 0.2f, 0.32f, 0.78f);
    public static readonly Color Accent = Color.FromHex("#FFB020");

    /// <summary>A widget object placed by one anchor point (0..1 of the parent), an offset and a size; the pivot stays the rectangle's default unless given.</summary>
    public static RectTransform Rect(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(engine, name, parent);
        return obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = anchor;
            if (pivot is Vector2 p) r.Pivot = p;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
    }

    public static RectTransform Stretch(Engine engine, string name, Transform parent)
    {
        var obj = new SceneObject(engine, name, parent);
        return obj.AddComponent<RectTransform>(r => r.StretchToParent());
    }

    public static Image Image(RectTransform rect, Color color, ImageShape shape = ImageShape.RoundedRectangle, bool raycast = true) =>
        rect.Object.AddComponent<Image>(i => { i.Color = color; i.Shape = shape; i.RaycastTarget = raycast; });

    public static Text Label(Engine engine, Transform parent, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = true, string name = "Label")
    {
        RectTransform rect = Stretch(engine, name, parent);
        return rect.Object.AddComponent<Text>(t =>
        {
            t.Content = text; t.FontSize = size; t.Color = color; t.Alignment = alignment; t.Bold = bold; t.RaycastTarget = false;
        });
    }

    /// <summary>A rounded button with a caption; the click listener is added here.</summary>
    public static Button Button(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Action? onClick, float fontSize = 40f)
    {
        RectTransform rect = Rect(engine, name, parent, anchor, position, size);
        Image(rect, ButtonColor);
        Button button = rect.Object.AddComponent<Button>();
        if (onClick is not null) button.OnClick.AddListener(onClick);
        Label(engine, rect.Transform, caption, fontSize, Color.White);
        return button;
    }

    /// <summary>A rounded hold button with a caption: press and release listeners are added by the caller.</summary>
    public static Game.UI.HoldButton HoldButton(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, float fontSize = 40f)
    {
        RectTransform rect = Rect(engine, name, parent, anchor, position, size);
        Image(rect, ButtonColor);
        Game.UI.HoldButton hold = rect.Object.AddComponent<Game.UI.HoldButton>();
        Label(engine, rect.Transform, caption, fontSize, Color.White);
        return hold;
    }
}
