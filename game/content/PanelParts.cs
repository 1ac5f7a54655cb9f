using System.Numerics;
using Contrail.Game.UI;
using Contrail.Platform.Animation;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Content;

/// <summary>The pieces the in-level panels are made of: a dimmed backdrop, an animated card, titles, texts and buttons.</summary>
internal static class PanelParts
{
    public static readonly Color Backdrop = new(0.01f, 0.02f, 0.05f, 0.62f);
    public static readonly Color Card = new(0.07f, 0.1f, 0.17f, 1f);
    public static readonly Color Soft = new(1f, 1f, 1f, 0.78f);
    public static readonly Color Win = Color.FromHex("#35C46A");
    public static readonly Color Fail = Color.FromHex("#E5484D");
    public static readonly Color Secondary = Color.FromHex("#2A3A55");

    /// <summary>Tints of the panels' buttons: brighter under the pointer or focus, darker while pressed.</summary>
    private static readonly ColorBlock ButtonTints = new(Color.White, new Color(1.18f, 1.18f, 1.18f), new Color(0.72f, 0.72f, 0.72f), new Color(0.55f, 0.55f, 0.55f, 0.55f));

    /// <summary>
    /// A full-screen backdrop that blocks the controls behind it, with a card in the middle that pops open
    /// when the backdrop is shown. A gated card takes input only once open, so a press meant for the game
    /// does not land on a panel that just appeared. Returns the card; the backdrop is its parent.
    /// </summary>
    public static RectTransform Modal(Engine engine, Transform parent, string name, Vector2 size, Color accent, bool startActive = false, bool gated = true)
    {
        RectTransform backdrop = Widgets.Stretch(engine, name, parent);
        Widgets.Image(backdrop, Backdrop, ImageShape.Rectangle);
        RectTransform card = Widgets.Rect(engine, "Card", backdrop.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Image cardImage = Widgets.Image(card, Card);
        cardImage.CornerRadius = 28f;
        RectTransform stripe = Widgets.Rect(engine, "Accent", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(size.X - 56f, 12f));
        Widgets.Image(stripe, accent, raycast: false).CornerRadius = 6f;
        card.Object.AddComponent<CanvasGroup>(g => { g.Interactable = !gated; g.BlocksRaycasts = !gated; });
        card.Object.AddComponent<Animator>(a => { a.Controller = PopOpen(); a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
        if (gated) card.Object.AddComponent<Menu1>();
        card.Object.AddComponent<PanelTransitions>();
        card.Object.AddComponent<FocusGroup>();
        backdrop.Object.SetActive(startActive);
        return card;
    }

    /// <summary>
    /// Closed is a slightly smaller, invisible card; open is the card at full size. The card never shrinks to
    /// nothing, so a key that presses one of its buttons while it opens still lands inside the button.
    /// </summary>
    private static AnimatorController PopOpen()
    {
        var open = new AnimationClip(PanelAnimations.Open);
        var closed = new AnimationClip(PanelAnimations.Closed);
        foreach (var (clip, scale, alpha) in new[] { (open, 1f, 1f), (closed, 0.88f, 0f) })
            clip.Set("", AnimatedProperty.ScaleX, scale).Set("", AnimatedProperty.ScaleY, scale).Set("", AnimatedProperty.Alpha, alpha);
        var controller = new AnimatorController("Panel isOpen");
        controller.AddParameter("isOpen");
        AnimatorState closedState = controller.AddState(PanelAnimations.Closed, closed);
        AnimatorState openState = controller.AddState(PanelAnimations.Open, open);
        controller.AddTransition(closedState, openState).When("isOpen", true).Duration = 0.22f;
        controller.AddTransition(openState, closedState).When("isOpen", false).Duration = 0.22f;
        return controller;
    }

    public static Text Title(Engine engine, Transform card, string text, Color color, float y = -80f, float size = 72f)
    {
        RectTransform rect = Widgets.Rect(engine, "Title", card, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(1000f, 96f));
        return Widgets.Label(engine, rect.Transform, text, size, color);
    }

    /// <summary>A wrapped text block placed by its centre from the card's top.</summary>
    public static Text Body(Engine engine, Transform card, string name, string text, float y, Vector2 size, float fontSize, Color color, bool bold = false)
    {
        RectTransform rect = Widgets.Rect(engine, name, card, new Vector2(0.5f, 1f), new Vector2(0f, y), size);
        return rect.Object.AddComponent<Text>(t =>
        {
            t.Content = text; t.FontSize = fontSize; t.Color = color; t.Alignment = TextAlignment.MiddleCenter; t.Bold = bold; t.RaycastTarget = false;
        });
    }

    /// <summary>A row of buttons along the card's bottom edge, first on the left; each entry is a caption, a colour and a handler.</summary>
    public static Button[] ButtonRow(Engine engine, Transform card, float y, params (string name, string caption, Color colour, Action handler)[] buttons)
    {
        const float width = 300f, gap = 36f;
        float total = buttons.Length * width + (buttons.Length - 1) * gap;
        var made = new Button[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, colour, handler) = buttons[i];
            float x = -total / 2f + width / 2f + i * (width + gap);
            Button b = Widgets.Button(engine, name, card, new Vector2(0.5f, 0f), new Vector2(x, y), new Vector2(width, 104f), caption, handler, 44f);
            Image image = b.GetComponent<Image>()!;
            image.Color = colour;
            image.CornerRadius = 22f;
            b.Colors = ButtonTints;
            made[i] = b;
        }
        var rects = new RectTransform?[made.Length];
        for (int i = 0; i < made.Length; i++) rects[i] = made[i].GetComponent<RectTransform>();
        card.Object.AddComponent<ButtonRow>(r => { r.buttons = rects; r.width = width; r.gap = gap; });
        // The keys and the d-pad start on the first button of the row: the one that carries on playing.
        FocusGroup? focus = card.Object.GetComponent<FocusGroup>();
        if (focus is not null && focus.FirstSelected is null && made.Length > 0) focus.FirstSelected = made[0];
        return made;
    }

    /// <summary>A coin: a gold disc with a darker rim.</summary>
    public static void Coin(Engine engine, Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        RectTransform coin = Widgets.Rect(engine, "Coin", parent, anchor, position, new Vector2(size, size));
        Widgets.Image(coin, Color.FromHex("#FFC93C"), ImageShape.Circle, raycast: false);
        RectTransform rim = Widgets.Rect(engine, "Rim", coin.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        rim.Object.AddComponent<Image>(i => { i.Shape = ImageShape.Ring; i.RingThickness = size * 0.1f; i.Color = Color.FromHex("#C98A0B"); i.RaycastTarget = false; });
        RectTransform mark = Widgets.Rect(engine, "Mark", coin.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.32f, size * 0.5f));
        Widgets.Image(mark, Color.FromHex("#E9A916"), ImageShape.RoundedRectangle, raycast: false).CornerRadius = size * 0.08f;
    }
}
