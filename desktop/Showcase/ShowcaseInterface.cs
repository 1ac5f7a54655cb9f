/*
 * Builds the showcase's canvas and one panel of widgets in a single pass, with positions written
 * out as fixed numbers. Build makes the panel and its contents through Widget, which gives an
 * object its rectangle, and leaves the slider's nested parts to BuildSlider. After that only two
 * listeners act: the slider rewrites the throttle caption and the button plays a click. The ring
 * and the fuel bar are given fixed fills that nothing here changes.
 */
using System.Globalization;
using System.Numerics;
using Contrail.Platform.Audio;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Desktop.Showcase;

/// <summary>The showcase's panel: a title, a label, a button, a slider and two fills, on a canvas.</summary>
public static class ShowcaseInterface
{
    public const string LabelText = "Showcase";
    /// <summary>
    /// Names the scene object that carries the label, while LabelText is what it shows; both are
    /// public so that other code can look for them.
    /// </summary>
    public const string LabelName = "Showcase Label";
    /// <summary>The label's colour, which nothing else on the panel uses.</summary>
    public static readonly Color LabelColor = Color.FromBytes(255, 214, 64);
    public static readonly Color PanelColor = new(0.07f, 0.10f, 0.17f, 0.9f);

    public static void Build(Engine engine)
    {
        var canvasObject = new SceneObject(engine, "Canvas");
        canvasObject.AddComponent<Canvas>();

        // Positions count from the parent's top-left corner with y pointing up, so going down is
        // negative. The contents keep a 36 margin on both sides: 36 + 548 + 36 makes the panel's
        // 620.
        SceneObject panel = Widget(engine, "Panel", canvasObject.Transform, new Vector2(0f, 1f), new Vector2(48f, -48f), new Vector2(620f, 520f));
        panel.AddComponent<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 28f; i.Color = PanelColor; });

        SceneObject title = Widget(engine, "Title", panel.Transform, new Vector2(0f, 1f), new Vector2(36f, -28f), new Vector2(548f, 80f));
        title.AddComponent<Text>(t => { t.Content = "Contrail"; t.FontSize = 64f; t.Bold = true; t.Color = Color.White; t.Alignment = TextAlignment.MiddleLeft; });

        SceneObject label = Widget(engine, LabelName, panel.Transform, new Vector2(0f, 1f), new Vector2(36f, -112f), new Vector2(548f, 56f));
        label.AddComponent<Text>(t => { t.Content = LabelText; t.FontSize = 44f; t.Color = LabelColor; t.Alignment = TextAlignment.MiddleLeft; });

        // The starting text is written by hand and must agree with the 0.65 set in BuildSlider:
        // the listener is added after that value is set, so it does not write the first caption.
        SceneObject caption = Widget(engine, "Throttle Caption", panel.Transform, new Vector2(0f, 1f), new Vector2(36f, -196f), new Vector2(548f, 40f));
        Text captionText = caption.AddComponent<Text>(t => { t.Content = "Throttle 65%"; t.FontSize = 30f; t.Color = new Color(0.85f, 0.88f, 0.95f); });
        Slider slider = BuildSlider(engine, panel.Transform, new Vector2(36f, -248f));
        // Turns the slider's fraction into a whole percentage, so 0.426 shows as "Throttle 43%".
        // The invariant culture keeps the number's form the same under any system language.
        slider.OnValueChanged.AddListener(v => captionText.Content = "Throttle " + MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%");

        SceneObject button = Widget(engine, "Start Button", panel.Transform, new Vector2(0f, 1f), new Vector2(36f, -330f), new Vector2(260f, 84f));
        button.AddComponent<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 20f; i.Color = Color.FromBytes(242, 140, 36); });
        // The clip is obtained once here and kept by the listener, so a press only plays it and
        // does not ask for the sound again.
        AudioClip click = ShowcaseSounds.Click();
        AudioSource buttonSound = button.AddComponent<AudioSource>(a => a.Volume = 0.6f);
        button.AddComponent<Button>().OnClick.AddListener(() => buttonSound.PlayOneShot(click));
        // The text covers the whole button, so it is not a raycast target; otherwise it would lie
        // between the pointer and the button.
        SceneObject buttonText = Widget(engine, "Start Text", button.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 84f), new Vector2(0.5f, 0.5f));
        buttonText.AddComponent<Text>(t => { t.Content = "Start"; t.FontSize = 38f; t.Bold = true; t.Color = Color.White; t.Alignment = TextAlignment.MiddleCenter; t.RaycastTarget = false; });

        // Being 100 high from -322, the ring has its middle at -372, level with the middle of the
        // button (84 high from -330). The fuel bar beside it uses the same top and height.
        SceneObject timer = Widget(engine, "Timer", panel.Transform, new Vector2(0f, 1f), new Vector2(340f, -322f), new Vector2(100f, 100f));
        timer.AddComponent<Image>(i => { i.Shape = ImageShape.Ring; i.RingThickness = 14f; i.Color = Color.FromBytes(96, 200, 255); i.FillMethod = FillMethod.Radial360; i.FillOrigin = FillOrigin.Top; i.FillAmount = 0.7f; });

        SceneObject fuel = Widget(engine, "Fuel", panel.Transform, new Vector2(0f, 1f), new Vector2(470f, -322f), new Vector2(36f, 100f));
        fuel.AddComponent<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 10f; i.Color = new Color(1f, 1f, 1f, 0.18f); });
        // The fill has the same size and centre as its faint backing, so the part above 55% still
        // shows as the empty share of the bar.
        SceneObject fuelFill = Widget(engine, "Fuel Fill", fuel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36f, 100f), new Vector2(0.5f, 0.5f));
        fuelFill.AddComponent<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 10f; i.Color = Color.FromBytes(120, 220, 110); i.FillMethod = FillMethod.Vertical; i.FillOrigin = FillOrigin.Bottom; i.FillAmount = 0.55f; });

        // Only text: no key is handled here, so the wording has to follow whatever handles F11 and
        // F12. It ends at -500, which leaves 20 of the panel's 520 below it.
        SceneObject hint = Widget(engine, "Hint", panel.Transform, new Vector2(0f, 1f), new Vector2(36f, -440f), new Vector2(548f, 60f));
        hint.AddComponent<Text>(t => { t.Content = "F11 full screen · F12 screenshot"; t.FontSize = 26f; t.Color = new Color(0.7f, 0.74f, 0.82f); });
    }

    /// <summary>
    /// Builds a root holding a thin track and a round handle, with the fill inside the track. The
    /// Slider component is added last because it needs the rectangles of the fill and the handle.
    /// The root is 40 high against the track's 16, which leaves room for the handle.
    /// </summary>
    private static Slider BuildSlider(Engine engine, Transform parent, Vector2 topLeft)
    {
        SceneObject root = Widget(engine, "Throttle", parent, new Vector2(0f, 1f), topLeft, new Vector2(548f, 40f));
        SceneObject track = Widget(engine, "Track", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(548f, 16f), new Vector2(0.5f, 0.5f));
        track.AddComponent<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 8f; i.Color = new Color(1f, 1f, 1f, 0.2f); });
        // The fill stretches to the track, its parent, so it takes its size from there rather than
        // from numbers of its own.
        SceneObject fill = new(engine, "Fill", track.Transform);
        RectTransform fillRect = fill.AddComponent<RectTransform>(r => r.StretchToParent());
        fill.AddComponent<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 8f; i.Color = Color.FromBytes(96, 200, 255); i.RaycastTarget = false; });
        SceneObject handle = new(engine, "Handle", root.Transform);
        RectTransform handleRect = handle.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(40f, 0f));
        handle.AddComponent<Image>(i => { i.Shape = ImageShape.Circle; i.Color = Color.White; });
        return root.AddComponent<Slider>(s => { s.FillRect = fillRect; s.HandleRect = handleRect; s.Value = 0.65f; });
    }

    /// <summary>An object with a rectangle anchored at a point of its parent, placed by its top-left corner unless a pivot is given.</summary>
    private static SceneObject Widget(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(engine, name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            // Both anchors sit on one point, so the rectangle keeps the given size instead of
            // stretching with its parent.
            r.AnchorMin = anchor;
            r.AnchorMax = anchor;
            r.Pivot = pivot ?? new Vector2(0f, 1f);
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        return obj;
    }
}
