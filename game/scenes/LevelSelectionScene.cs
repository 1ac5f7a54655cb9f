/*
 * Builds the mode and level choice as two panels on one canvas, with a loading cover over both.
 * Build makes the LevelSelection controller first, because the buttons take its methods as
 * handlers, then stores in its fields the objects it works with: panels, cards, locks, glows and
 * coin texts. Group lays out one grid of level buttons and Lock draws the veil for a card or level
 * button. The mode panel starts shown, while the level panel, both grids and the loading cover
 * start hidden.
 */
using System.Numerics;
using Contrail.Game.Ads;
using Contrail.Game.Content;
using Contrail.Game.UI;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Scenes;

/// <summary>The level selection scene: the four modes, the beginner and intermediate level grids, and the loading screen.</summary>
public static class LevelSelectionScene
{
    public const string Name = "LevelSelection";

    /// <summary>The level indices of the beginner group and of the intermediate group.</summary>
    private static readonly int[] BeginnerLevels = { 1, 2, 3, 4, 5, 6 };
    /// <summary>
    /// Level numbers double as slots: Group uses each one to index levels, levelLock and levelGlow,
    /// and passes it to OnPressLevel. The two groups cover 1 to 8 without overlap; 0 and 9 belong
    /// to the free-flight and expert cards.
    /// </summary>
    private static readonly int[] IntermediateLevels = { 7, 8 };

    /// <summary>
    /// The order matters in three places: the controller comes before anything that takes its
    /// handlers, the mode cards before the glows hung on them for levels 0 and 9, and the loading
    /// cover last on the canvas.
    /// </summary>
    public static void Build(Engine engine)
    {
        MobAdsNetwork.Ensure(engine);
        MenuParts.Music(engine);
        MenuParts.MenuCamera(engine, new Vector3(0f, 2f, -10f), Vector3.Zero);
        Transform root = MenuParts.Canvas(engine, "LevelSelectionCanvas");
        var host = new SceneObject(engine, "LevelSelection");
        LevelSelection selection = host.AddComponent<LevelSelection>();
        selection.buttonSound = MenuParts.ClickSound(host);
        MenuParts.Back(host, selection.OnPressBackKey);

        SceneObject modesPanel = MenuParts.Panel(engine, root, "ModeSelectionPanel");
        selection.modeSelectionPanel = modesPanel;
        Transform m = modesPanel.Transform;
        MenuParts.Title(engine, m, "CHOOSE A MODE", y: -80f, size: 80f);
        selection.modeCoinText = MenuParts.CoinBadge(engine, m);
        MenuParts.Button(engine, "Back", m, new Vector2(0f, 1f), new Vector2(150f, -80f), new Vector2(220f, 96f), "BACK", selection.OnPressModeBack, PanelParts.Secondary, 44f);
        // The order of the rows is the index the controller sees in modes and modeLock: 0 free
        // flight, 1 beginner, 2 intermediate, 3 expert. The modeGlow slots and the glow loop
        // further down also count on it, so a new or moved row means changing those too.
        var modeDefs = new (string name, string caption, string note, Action handler)[]
        {
            ("FreeFlight", "FREE FLIGHT", "Tour the island and land", selection.OnPressFreeFlight),
            ("Beginner", "BEGINNER", "Levels 1 to 6", selection.OnPressBeginner),
            ("Intermediate", "INTERMEDIATE", "Levels 7 and 8", selection.OnPressIntermediate),
            ("Expert", "EXPERT", "Level 9", selection.OnPressExpert),
        };
        for (int i = 0; i < modeDefs.Length; i++)
        {
            var (name, caption, note, handler) = modeDefs[i];
            // Four cards 420 apart stand evenly about the middle, at -630, -210, 210 and 630.
            // Being 380 wide, they leave 40 between neighbours. A fifth card would need a new
            // starting offset to stay centred.
            float x = -630f + i * 420f;
            Button b = MenuParts.Button(engine, name, m, new Vector2(0.5f, 0.5f), new Vector2(x, -20f), new Vector2(380f, 460f), caption, handler, null, 50f);
            RectTransform noteRect = Widgets.Rect(engine, "Note", b.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(360f, 60f));
            Widgets.Label(engine, noteRect.Transform, note, 32f, PanelParts.Soft, bold: false);
            selection.modes[i] = b.Object;
            // BACK was made before the cards, so MenuParts.Button has already given it the panel's
            // first focus. This overrides that, and the keys start on the free-flight card.
            if (i == 0) modesPanel.GetComponent<FocusGroup>()!.FirstSelected = b;
            selection.modeLock[i] = Lock(engine, b.Transform, new Vector2(380f, 460f), 120f);
            // Only the two cards that open a grid get a mode glow, in modeGlow slots 0 and 1,
            // hence i - 1. The outer cards lead to a single level each and get that level's glow
            // instead.
            if (i is 1 or 2)
            {
                RectTransform glow = Widgets.Rect(engine, "Glow", b.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(300f, 10f));
                Widgets.Image(glow, Widgets.Accent, raycast: false);
                selection.modeGlow[i - 1] = glow.Object;
            }
        }

        // Starts hidden, so the mode panel is the one seen first. Its widgets are still built and
        // wired now, so the controller only has to switch the panel on.
        SceneObject levelsPanel = MenuParts.Panel(engine, root, "LevelSelectionPanel", active: false);
        selection.levelSelectionPanel = levelsPanel;
        Transform l = levelsPanel.Transform;
        MenuParts.Title(engine, l, "CHOOSE A LEVEL", y: -80f, size: 80f);
        selection.levelCoinText = MenuParts.CoinBadge(engine, l);
        MenuParts.Button(engine, "Back", l, new Vector2(0f, 1f), new Vector2(150f, -80f), new Vector2(220f, 96f), "BACK", selection.OnPressLevelBack, PanelParts.Secondary, 44f);
        // Both grids lie on the same panel and occupy the same area. Group returns each one
        // switched off, so the panel shows no level buttons until one grid is activated.
        selection.beginnerLevel = Group(engine, l, "BeginnerLevel", BeginnerLevels, selection);
        selection.intermediateLevel = Group(engine, l, "IntermediateLevel", IntermediateLevels, selection);
        // The free-flight and expert levels have no grid button; their highlight stands on the mode card.
        for (int i = 0; i <= 9; i += 9)
        {
            // The loop runs twice, for i = 0 and i = 9, and hangs the glow on card 0 or card 3.
            // The modes array must be filled by then, or the lookup hits null. With the glows made
            // in Group, this fills levelGlow from 0 to 9.
            RectTransform glow = Widgets.Rect(engine, "LevelGlow_" + i, selection.modes[i == 0 ? 0 : 3]!.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(300f, 10f));
            Widgets.Image(glow, Color.White, raycast: false);
            selection.levelGlow[i] = glow.Object;
        }

        SceneObject loading = Widgets.Stretch(engine, "LoadingPanel", root).Object;
        Widgets.Image(loading.GetComponent<RectTransform>()!, Color.FromHex("#0E2240"), ImageShape.Rectangle);
        RectTransform captionRect = Widgets.Rect(engine, "LoadingText", loading.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(900f, 90f));
        Widgets.Label(engine, captionRect.Transform, "Loading ", 64f, Color.White);
        // The controller's field takes a scene object, not the Text, so the component is looked up
        // at or below the caption rectangle and the object carrying it is stored.
        selection.loadingText = captionRect.Object.GetComponentInChildren<Text>()!.Object;
        // A cover takes the keys' focus, so no focus ring or Enter reaches the screen behind it.
        loading.AddComponent<FocusGroup>();
        loading.SetActive(false);
        selection.loadingPanel = loading;
    }

    /// <summary>
    /// Makes one button per entry of indices, with its lock and glow, and files them in the
    /// controller under the level number rather than the position in the grid. Slots 0 and 9 of
    /// levels and levelLock are not filled here, so code that walks those arrays must allow for
    /// that.
    /// </summary>
    private static SceneObject Group(Engine engine, Transform parent, string name, int[] indices, LevelSelection selection)
    {
        SceneObject group = Widgets.Stretch(engine, name, parent).Object;
        for (int k = 0; k < indices.Length; k++)
        {
            // The click handler captures this variable. It is declared inside the loop, so each
            // button keeps its own level; capturing k instead would give them all its final value.
            int level = indices[k];
            // Rows hold three and fill from the left: in the beginner grid k = 4, level 5, gives
            // column 1, row 1, the middle of the second row.
            int column = k % 3, row = k / 3;
            int columns = Math.Min(3, indices.Length);
            // Centres the columns whatever their number. Three columns stand at -380, 0 and 380;
            // two have a middle of 0.5 and stand at -190 and 190. The division must be in floating
            // point, or two columns would sit off centre.
            float x = (column - (columns - 1) / 2f) * 380f;
            Button b = MenuParts.Button(engine, "Level_" + level, group.Transform, new Vector2(0.5f, 0.5f), new Vector2(x, 120f - row * 300f), new Vector2(320f, 240f),
                level.ToString(System.Globalization.CultureInfo.InvariantCulture), () => selection.OnPressLevel(level), null, 110f);
            selection.levels[level] = b.Object;
            // Made to the size of the button so that the veil covers it fully, with the padlock in
            // the middle. The mode cards raise theirs by 120.
            selection.levelLock[level] = Lock(engine, b.Transform, new Vector2(320f, 240f), 0f);
            RectTransform glow = Widgets.Rect(engine, "Glow", b.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(240f, 10f));
            Widgets.Image(glow, Widgets.Accent, raycast: false);
            selection.levelGlow[level] = glow.Object;
        }
        // Switched off only once the children are complete; the controller holds the returned
        // object to show the grid.
        group.SetActive(false);
        return group;
    }

    // A dark veil with a padlock drawn over a locked button; it lets clicks through to the (then disabled) button.
    private static SceneObject Lock(Engine engine, Transform button, Vector2 size, float padlockY)
    {
        // The veil is the parent of the padlock parts, so switching the one returned object shows
        // or hides the whole lock.
        RectTransform veil = Widgets.Rect(engine, "Lock", button, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Widgets.Image(veil, MenuParts.Locked, raycast: false).CornerRadius = 24f;
        // The ring's centre is 46 above the body's (36 and -10 from padlockY). With heights of 70
        // and 80 they overlap by 29, and the body, made second, hides the lower part of the ring,
        // which leaves the look of a shackle.
        RectTransform shackle = Widgets.Rect(engine, "Shackle", veil.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, padlockY + 36f), new Vector2(70f, 70f));
        shackle.Object.AddComponent<Image>(i => { i.Shape = ImageShape.Ring; i.RingThickness = 12f; i.Color = Color.White; i.RaycastTarget = false; });
        RectTransform body = Widgets.Rect(engine, "Body", veil.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, padlockY - 10f), new Vector2(100f, 80f));
        Widgets.Image(body, Color.White, raycast: false).CornerRadius = 12f;
        return veil.Object;
    }
}
