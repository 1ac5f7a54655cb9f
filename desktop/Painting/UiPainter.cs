using Contrail.Desktop.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.UI;
using System.Numerics;
using Raylib_cs;
using SceneColor = Contrail.Platform.Mathematics.Color;
using Image = Contrail.Platform.UI.Image;

namespace Contrail.Desktop.Painting;

/// <summary>
/// Paints the widgets of every canvas in order, then the immediate-mode overlay labels. Rounded rectangles
/// are panels and buttons: they get a soft shadow and a border.
/// </summary>
internal sealed class UiPainter
{
    /// <summary>Font size of overlay labels that do not ask for one.</summary>
    public const int DefaultLabelSize = 18;

    private readonly TextPainter text;
    private readonly GpuTextureCache textures;

    public UiPainter(TextPainter text, GpuTextureCache textures)
    {
        this.text = text;
        this.textures = textures;
    }

    public void PaintCanvases(Engine engine)
    {
        text.NextFrame();
        if (engine.TryGetService<CanvasSystem>() is not { } canvases) return;
        IReadOnlyList<UIDrawItem> items = canvases.BuildDrawList();
        for (int i = 0; i < items.Count; i++)
        {
            UIDrawItem item = items[i];
            if (item.Color.A <= 0f || item.ScreenRect.Width <= 0f || item.ScreenRect.Height <= 0f) continue;
            if (item.Kind == UIDrawKind.Text)
                text.Draw(item.Text, item.ScreenRect, item.FontSize, item.Alignment, item.Wrap, item.Bold, item.Color, item.RotationDegrees, item.ScreenPivot);
            else PaintImage(item);
        }
        PaintFocus(engine);
    }

    /// <summary>
    /// Paints the scene's canvases as its first frame will, then clears the picture: that frame then finds their
    /// texts laid out and its lists grown, and runs code already compiled. Meant for a scene load, after <see cref="Warm"/>.
    /// </summary>
    public void PaintCanvasesAhead(Engine engine)
    {
        // Twice: the second time finds the layouts the first one made, as the first frame will.
        PaintCanvases(engine);
        PaintCanvases(engine);
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    /// <summary>
    /// Rasterises the fonts of every text of the scene's canvases, shown or not yet, at the size it will be drawn
    /// (its canvas's scale and its widgets' scales once laid out for the window), and draws each kind of text and
    /// image once, small, into the back buffer, then clears it: an interface that appears later (the flight
    /// controls after the take-off cut-scene) then costs its first frame neither font building nor the software
    /// rasteriser's compiling of the states it draws with. Nothing of it is presented.
    /// </summary>
    public void Warm(Engine engine)
    {
        var texts = new HashSet<(int size, bool bold)>();
        var images = new HashSet<(ImageShape shape, Platform.Rendering.Texture? texture, FillMethod fill)>();
        IReadOnlyList<Contrail.Platform.Scene.SceneObject> objects = engine.Objects;
        var cell = new Rect(0f, 0f, 48f, 24f);
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].GetComponent<Canvas>() is not { } canvas) continue;
            float scale = canvas.ScaleFactor;
            // Widgets arranged for the window when their canvas shows are arranged now, so their texts' sizes are known.
            foreach (IWidgetLayout layout in canvas.Object.GetComponentsInChildren<IWidgetLayout>(includeInactive: true)) layout.Apply();
            foreach (Text t in canvas.Object.GetComponentsInChildren<Text>(includeInactive: true))
            {
                // A text is drawn at its canvas's scale times the scales of the widgets it sits in (a gauge drawn
                // larger, say); a panel still closed may be scaled to nothing, and then its resting size is used.
                // A widget with an animator (a card that pops open) is measured both as it stands and at rest.
                for (int rest = 0; rest < 2; rest++)
                {
                    float under = ScaleUnder(t.Transform, canvas.Transform, atRest: rest == 1);
                    float size = t.FontSize * scale * (under > 0.01f ? under : 1f);
                    text.Prepare(size, t.Bold);
                    if (texts.Add((FontBook.AtlasSize(size), t.Bold)))
                        text.Draw(string.IsNullOrEmpty(t.Content) ? "0" : t.Content, cell, size, t.Alignment, t.Wrap, t.Bold, t.Color);
                }
            }
            foreach (Image image in canvas.Object.GetComponentsInChildren<Image>(includeInactive: true))
            {
                if (!images.Add((image.Shape, image.Texture, image.FillMethod))) continue;
                float fill = image.FillMethod == FillMethod.None ? 1f : 0.5f;
                PaintImage(new UIDrawItem(UIDrawKind.Image, image, 0, cell, Vector2.Zero, 0f, image.Color, image.Shape,
                    image.CornerRadius * scale, image.RingThickness * scale, image.Texture, image.FillMethod, image.FillOrigin,
                    image.FillClockwise, fill, null, 0f, TextAlignment.UpperLeft, false, false));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    /// <summary>The product of the widgets' own scales from a widget up to its canvas; at rest, animated ones count as 1.</summary>
    private static float ScaleUnder(Contrail.Platform.Scene.Transform widget, Contrail.Platform.Scene.Transform canvas, bool atRest)
    {
        float scale = 1f;
        for (Contrail.Platform.Scene.Transform? t = widget; t is not null && !ReferenceEquals(t, canvas); t = t.Parent)
            if (!atRest || t.Object.GetComponent<Contrail.Platform.Animation.Animator>() is null) scale *= MathF.Abs(t.LocalScale.Y);
        return scale;
    }

    /// <summary>The keyboard and gamepad focus: a bright ring around the focused button, over everything of its canvas.</summary>
    private static void PaintFocus(Engine engine)
    {
        if (engine.TryGetService<EventSystem>() is not { } events) return;
        Selectable? focused = events.Focus.Focused;
        if (focused is null || !focused || !focused.IsActiveAndEnabled || focused.GetComponent<RectTransform>() is not { } rect) return;
        Rect r = RectTransformUtility.ScreenRect(rect);
        if (r.Width <= 0f || r.Height <= 0f) return;
        // The ring follows the widget's own corners and keeps a fixed width whatever the widget's size:
        // a thin dark edge, then a white line just clear of the widget's border.
        float pixels = rect.Rect.Height > 0f ? r.Height / rect.Rect.Height : 1f;
        float radius = focused.GetComponent<Image>() is { } image && image.Shape == ImageShape.RoundedRectangle ? image.CornerRadius * pixels : 0f;
        float line = MathF.Max(3f, MathF.Round(4f * pixels));
        float gap = MathF.Max(2f, MathF.Round(3f * pixels));
        var white = new Rect(r.X - gap, r.Y - gap, r.Width + 2f * gap, r.Height + 2f * gap);
        ShapePainter.Outline(white, radius + gap, line, FocusColor);
        var edge = new Rect(white.X - line, white.Y - line, white.Width + 2f * line, white.Height + 2f * line);
        ShapePainter.Outline(edge, radius + gap + line, MathF.Max(1f, line * 0.5f), FocusEdge);
    }

    private static readonly SceneColor FocusColor = SceneColor.White;
    private static readonly SceneColor FocusEdge = new(0.05f, 0.07f, 0.12f, 0.9f);

    public void PaintOverlayLabels(IReadOnlyList<OverlayLabel> labels)
    {
        for (int i = 0; i < labels.Count; i++)
        {
            OverlayLabel l = labels[i];
            text.Draw(l.Text, l.ScreenRect, l.FontSize > 0 ? l.FontSize : DefaultLabelSize, l.Alignment, l.Wrap, l.Bold, l.Color);
        }
    }

    private void PaintImage(in UIDrawItem item)
    {
        bool rotated = MathF.Abs(item.RotationDegrees) > 0.01f;
        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(item.ScreenPivot.X, item.ScreenPivot.Y, 0f);
            Rlgl.Rotatef(-item.RotationDegrees, 0f, 0f, 1f);
            Rlgl.Translatef(-item.ScreenPivot.X, -item.ScreenPivot.Y, 0f);
        }
        Rect r = item.ScreenRect;
        if (item.FillMethod == FillMethod.Radial360) PaintRadial(item, r);
        else if (item.FillMethod is FillMethod.Horizontal or FillMethod.Vertical && item.FillAmount < 1f)
        {
            Rect cut = FillGeometry.Cut(r, item.FillMethod, item.FillOrigin, item.FillAmount);
            if (cut.Width >= 0.5f && cut.Height >= 0.5f)
            {
                if (item.Texture is not null && !rotated) ShapePainter.Textured(textures.Get(item.Texture), r, cut, item.Color);
                else
                {
                    // The shape keeps its outline (round ends of a bar) and is cut by a scissor.
                    Rlgl.DrawRenderBatchActive();
                    Raylib.BeginScissorMode((int)MathF.Floor(cut.X), (int)MathF.Floor(cut.Y), (int)MathF.Ceiling(cut.Width), (int)MathF.Ceiling(cut.Height));
                    PaintWhole(item, r);
                    Raylib.EndScissorMode();
                }
            }
        }
        else PaintWhole(item, r);
        if (rotated) Rlgl.PopMatrix();
    }

    private void PaintWhole(in UIDrawItem item, Rect r)
    {
        if (item.Texture is not null) { ShapePainter.Textured(textures.Get(item.Texture), r, r, item.Color); return; }
        switch (item.Shape)
        {
            case ImageShape.RoundedRectangle: ShapePainter.Panel(r, item.CornerRadius, item.Color, decorate: true); break;
            case ImageShape.Circle: ShapePainter.Ellipse(r, item.Color); break;
            case ImageShape.Ring: ShapePainter.Ring(r, item.RingThickness, 0f, 360f, item.Color); break;
            case ImageShape.Triangle: ShapePainter.Triangle(r, item.Color); break;
            default: ShapePainter.Rectangle(r, item.Color); break;
        }
    }

    private void PaintRadial(in UIDrawItem item, Rect r)
    {
        if (item.FillAmount >= 0.9999f) { PaintWhole(item, r); return; }
        var (start, sweep) = FillGeometry.Arc(item.FillOrigin, item.FillClockwise, item.FillAmount);
        if (item.Shape == ImageShape.Ring && item.Texture is null) { ShapePainter.Ring(r, item.RingThickness, start, sweep, item.Color); return; }
        Texture2D? texture = item.Texture is null ? null : textures.Get(item.Texture);
        ShapePainter.Pie(r, item.Shape == ImageShape.Circle, start, sweep, item.Color, texture);
    }

    /// <summary>A dark see-through veil over the whole window (behind full-screen adverts).</summary>
    public static void Veil(int width, int height, float alpha) =>
        ShapePainter.Rectangle(new Rect(0, 0, width, height), new SceneColor(0.02f, 0.03f, 0.06f, alpha));
}
