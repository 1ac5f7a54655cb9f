/*
 * Makes the shared pieces of the front-end screens from the lower-level Widgets and PanelParts. A
 * screen starts with Canvas, hangs panels, titles, badges and dialogs on the transform it returns,
 * and places buttons on those. Panel and Button work together through FocusGroup: the panel
 * carries one, and the first button made below it becomes its starting focus. The remaining
 * helpers set up the scene round the canvas: camera, music, click sound and back key. The methods
 * keep no state and hand back what the caller has to wire or switch.
 */
using System.Numerics;
using Contrail.Game.Content;
using Contrail.Game.UI;
using Contrail.Platform.Audio;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Scenes;

/// <summary>The pieces the front-end screens are made of: their canvas, backdrop, title, coin badge, buttons, panels and music.</summary>
internal static class MenuParts
{
    public static readonly Color Sky = Color.FromHex("#1B3A66");
    public static readonly Color Locked = new(0f, 0f, 0f, 0.6f);

    /// <summary>A full-window canvas on a sky-blue backdrop with a lighter horizon band.</summary>
    public static Transform Canvas(Engine engine, string name, bool backdrop = true)
    {
        var canvasObject = new SceneObject(engine, name);
        canvasObject.AddComponent<Canvas>(c => { c.SortOrder = 10; c.MatchWidthOrHeight = 0.5f; });
        canvasObject.AddComponent<RectTransform>(r => r.StretchToParent());
        if (backdrop)
        {
            // The backdrop and the band are the canvas's first children, so what a screen adds
            // later lies over them. Neither takes clicks.
            Widgets.Image(Widgets.Stretch(engine, "Backdrop", canvasObject.Transform), Sky, ImageShape.Rectangle, raycast: false);
            // Centred 160 above the bottom edge and 320 high, the band fills the lowest 320 units.
            // Its width of 4000 is generous so that the ends stay out of sight in a wide window.
            RectTransform band = Widgets.Rect(engine, "Horizon", canvasObject.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(4000f, 320f));
            Widgets.Image(band, Color.FromHex("#2E5E8F"), ImageShape.Rectangle, raycast: false);
        }
        return canvasObject.Transform;
    }

    /// <summary>
    /// Each panel gets its own focus group, which Button looks for when it climbs from its parent.
    /// The group is added even to a panel that starts hidden, so buttons can be built on it before
    /// it is shown.
    /// </summary>
    public static SceneObject Panel(Engine engine, Transform parent, string name, bool active = true)
    {
        RectTransform rect = Widgets.Stretch(engine, name, parent);
        rect.Object.AddComponent<FocusGroup>();
        rect.Object.SetActive(active);
        return rect.Object;
    }

    /// <summary>
    /// y is measured from the top edge and is negative downwards: -110 puts the title 110 below it.
    /// </summary>
    public static Text Title(Engine engine, Transform parent, string text, float y = -110f, float size = 96f)
    {
        RectTransform rect = Widgets.Rect(engine, "Title", parent, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(1600f, 130f));
        return Widgets.Label(engine, rect.Transform, text, size, Color.White);
    }

    /// <summary>The coin balance in the top-right corner.</summary>
    public static Text CoinBadge(Engine engine, Transform parent)
    {
        // The centre is 220 in from the right edge and the width is 340, which leaves a margin of
        // 50.
        RectTransform coins = Widgets.Rect(engine, "CoinBadge", parent, new Vector2(1f, 1f), new Vector2(-220f, -80f), new Vector2(340f, 96f));
        Widgets.Image(coins, Widgets.PanelColor, raycast: false);
        PanelParts.Coin(engine, coins.Transform, new Vector2(0f, 0.5f), new Vector2(56f, 0f), 60f);
        RectTransform amount = Widgets.Rect(engine, "Amount", coins.Transform, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(230f, 80f));
        // Shows "0" until the caller writes the balance through the returned Text. Aligning to the
        // right keeps the last digit in place as the number grows.
        return Widgets.Label(engine, amount.Transform, "0", 50f, Color.White, TextAlignment.MiddleRight);
    }

    /// <summary>
    /// Adds the menu look to the plain widget: the colour, or the default when colour is null,
    /// rounded corners, state tints and the starting focus. The order in which a screen makes its
    /// buttons therefore matters.
    /// </summary>
    public static Button Button(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Action handler, Color? colour = null, float fontSize = 48f)
    {
        Button b = Widgets.Button(engine, name, parent, anchor, position, size, caption, handler, fontSize);
        Image image = b.GetComponent<Image>()!;
        image.Color = colour ?? Widgets.ButtonColor;
        image.CornerRadius = 24f;
        // These are tints over image.Color, not colours of their own: white leaves it as it is,
        // 1.2 brightens it and the lower values darken it. One block thus suits buttons of any
        // colour.
        b.Colors = new ColorBlock(Color.White, new Color(1.2f, 1.2f, 1.2f), new Color(0.72f, 0.72f, 0.72f), new Color(0.5f, 0.5f, 0.5f, 0.6f));
        // Finds the nearest focus group from the parent upwards. The level buttons sit in a grid
        // inside the level panel, so they reach the panel's group, where BACK, made earlier,
        // already holds the first place. With no group above, the button is simply not registered.
        FocusGroup? focus = parent.Object.GetComponentInParent<FocusGroup>();
        if (focus is not null && focus.FirstSelected is null) focus.FirstSelected = b;
        return b;
    }

    /// <summary>A question or message on a dimmed card; returns the backdrop (the object to switch) and the card.</summary>
    public static (SceneObject panel, Transform card) Dialog(Engine engine, Transform parent, string name, string title, string body, Color accent)
    {
        RectTransform card = PanelParts.Modal(engine, parent, name, new Vector2(1100f, 560f), accent, startActive: false, gated: false);
        PanelParts.Title(engine, card.Transform, title, Color.White, y: -100f, size: 64f);
        PanelParts.Body(engine, card.Transform, "Body", body, -250f, new Vector2(980f, 180f), 42f, PanelParts.Soft);
        // Modal returns the card, whose parent is the backdrop. The dialog starts hidden at the
        // backdrop, so that is the object to activate; activating the card alone would show
        // nothing.
        return (card.Transform.Parent!.Object, card.Transform);
    }

    public static AudioSource ClickSound(SceneObject host) => host.AddComponent<AudioSource>(a => a.Clip = EngineSound.Click("Button", 700f));

    /// <summary>The menu music object; the kept one from an earlier screen wins and this one goes.</summary>
    /// <param name="playAtOnce">Whether it starts playing as it is made (the splash, which no controller tells to play).</param>
    public static void Music(Engine engine, bool playAtOnce = false)
    {
        var music = new SceneObject(engine, "BGMLoop") { Tag = BGMLoop.MusicTag };
        // Each screen makes a new source, but all share the one clip MenuMusic keeps, so the tune
        // is rendered once. The first call without a finished clip waits for the rendering.
        music.AddComponent<AudioSource>(a => { a.Clip = MenuMusic.Loop(); a.Loop = true; a.Volume = 0.35f; a.PlayOnAwake = playAtOnce; });
        music.AddComponent<BGMLoop>();
    }

    public static void Back(SceneObject host, Action back) => host.AddComponent<BackKey>(k => k.onBack = back);

    /// <summary>
    /// The node has no parent, so position and euler are in world space. The listener sits on the
    /// camera, so a menu scene that calls this needs no other.
    /// </summary>
    public static Camera MenuCamera(Engine engine, Vector3 position, Vector3 euler)
    {
        SceneObject cam = SceneParts.Node(engine, "Main Camera", null, position, euler);
        cam.Tag = Camera.MainTag;
        cam.AddComponent<AudioListener>();
        return cam.AddComponent<Camera>(c => { c.FieldOfView = 45f; c.NearClip = 0.3f; c.FarClip = 500f; });
    }
}
