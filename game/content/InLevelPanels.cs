/*
 * Builds the interface of one level in code and hands the parts that change later to the
 * UIManager. Build reads the chosen level, puts the task card and two HUD badges on the existing
 * flight canvas, then makes a second canvas for the remaining panels. The card panels follow one
 * pattern: PanelParts.Modal makes a card, text is laid down it, a row of buttons is bound to
 * UIManager handlers, and the card's parent goes into the manager's panel field. The UIManager
 * must therefore exist before Build runs, and the fields set here are all in place only once Build
 * returns.
 */
using System.Numerics;
using Contrail.Game.Core;
using Contrail.Game.Missions;
using Contrail.Game.UI;
using Contrail.Platform.Animation;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Content;

/// <summary>
/// The panels of the in-level interface, wired to the interface manager: the task panel before the flight,
/// and on a canvas of their own above the controls the pause, win, fail, continue, no-internet and loading panels.
/// </summary>
internal static class InLevelPanels
{
    /// <summary>Builds the panels; the task panel goes on the flight canvas, the rest on a canvas above it.</summary>
    public static Button Build(Engine engine, UIManager ui, Transform flightCanvas, Transform hud, string bindingsText)
    {
        // Read once, so the task card, the HUD badge and the pause panel name the same level; a
        // later change of choice does not reach labels already built.
        int level = GameManager.CurrentChoice.Level;
        // The FLY! button is kept for the return value, because the manager is given only the
        // panel that holds it.
        Button taskOk = TaskPanel(engine, ui, flightCanvas, level);
        HudLabels(engine, ui, hud, level);

        // No parent is passed, so hiding or removing the flight canvas does not take these panels
        // with it. The match value of 0.5 weighs screen width and height equally when the layout
        // is scaled.
        var canvasObject = new SceneObject(engine, "PanelCanvas");
        canvasObject.AddComponent<Canvas>(c => { c.SortOrder = 20; c.MatchWidthOrHeight = 0.5f; });
        canvasObject.AddComponent<RectTransform>(r => r.StretchToParent());
        Transform root = canvasObject.Transform;
        PausePanel(engine, ui, root, level, bindingsText);
        FailPanel(engine, ui, root);
        WinPanel(engine, ui, root);
        RetryRewardPanel(engine, ui, root);
        NoInternetPanel(engine, ui, root);
        LoadingPanels(engine, ui, root);
        return taskOk;
    }

    /// <summary>How the level is named on the panels: its number counted from one and its mode.</summary>
    public static string LevelTitle(int level) => level switch
    {
        0 => "FREE FLIGHT",
        >= 1 and <= 6 => $"BEGINNER  ·  LEVEL {level}",
        7 or 8 => $"INTERMEDIATE  ·  LEVEL {level}",
        9 => "EXPERT  ·  LEVEL 9",
        _ => "LEVEL",
    };

    /// <summary>
    /// This card alone passes startActive true and gated false, as it greets the player before the
    /// flight; the other cards leave both at the defaults of PanelParts.Modal. The mission text
    /// starts empty and is stored in the manager to be filled there.
    /// </summary>
    private static Button TaskPanel(Engine engine, UIManager ui, Transform parent, int level)
    {
        RectTransform card = PanelParts.Modal(engine, parent, "TaskPanel", new Vector2(1240f, 640f), Widgets.Accent, startActive: true, gated: false);
        Transform c = card.Transform;
        PanelParts.Body(engine, c, "Level", LevelTitle(level), -78f, new Vector2(1100f, 60f), 40f, Widgets.Accent, bold: true);
        PanelParts.Title(engine, c, "YOUR MISSION", Color.White, y: -150f, size: 64f);
        ui.levelMissionText = PanelParts.Body(engine, c, "MissionText", "", -310f, new Vector2(1080f, 220f), 44f, Color.White);
        Button[] ok = PanelParts.ButtonRow(engine, c, 140f, ("TaskOK", "FLY!", Widgets.Accent, ui.OnPressTaskOK));
        // The label sits below the button in the scene tree, hence the search through children.
        // The null-forgiving mark holds only while ButtonRow gives its buttons a Text.
        ok[0].GetComponentInChildren<Text>()!.Color = Color.FromHex("#1A1A1A");
        RectTransform keys = Widgets.Rect(engine, "StartKeys", c, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(1000f, 44f));
        Widgets.Label(engine, keys.Transform, ControlBindings.StartKeysText, 30f, PanelParts.Soft, bold: false);
        // The object to show and hide is the card's parent: switching off the card alone would
        // leave the rest of the modal active.
        ui.taskPanel = card.Transform.Parent!.Object;
        return ok[0];
    }

    // The level and the coin balance beside the timer at the top of the flight controls.
    private static void HudLabels(Engine engine, UIManager ui, Transform hud, int level)
    {
        // Both badges are anchored to the top centre, at -330 and +300 across, which leaves the
        // middle free for the timer. Offsets count from that anchor, so y = -60 lies 60 units
        // under the top edge.
        RectTransform levelRect = Widgets.Rect(engine, "LevelBadge", hud, new Vector2(0.5f, 1f), new Vector2(-330f, -60f), new Vector2(340f, 80f));
        Widgets.Image(levelRect, Widgets.PanelColor, raycast: false);
        // Level 0 has no number to show. This short form also drops the mode that LevelTitle adds:
        // level 7 reads "LEVEL 7" here and "INTERMEDIATE  ·  LEVEL 7" on the cards.
        Widgets.Label(engine, levelRect.Transform, level == 0 ? "FREE FLIGHT" : $"LEVEL {level}", 40f, Color.White);

        RectTransform coins = Widgets.Rect(engine, "CoinBadge", hud, new Vector2(0.5f, 1f), new Vector2(300f, -60f), new Vector2(280f, 80f));
        Widgets.Image(coins, Widgets.PanelColor, raycast: false);
        PanelParts.Coin(engine, coins.Transform, new Vector2(0f, 0.5f), new Vector2(50f, 0f), 52f);
        RectTransform amount = Widgets.Rect(engine, "Amount", coins.Transform, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(190f, 70f));
        // The text goes to the CoinCounter, so the balance needs no field in UIManager. Right
        // alignment keeps the last digit in place as the number grows.
        Text count = Widgets.Label(engine, amount.Transform, "0", 42f, Color.White, TextAlignment.MiddleRight);
        coins.Object.AddComponent<CoinCounter>(k => k.countText = count);
    }

    /// <summary>
    /// The level title and the key bindings are fixed when the panel is built, while the objective
    /// starts empty and is reached later through ui.pauseText. Bindings that change during the
    /// level would need this text set again.
    /// </summary>
    private static void PausePanel(Engine engine, UIManager ui, Transform root, int level, string bindings)
    {
        RectTransform card = PanelParts.Modal(engine, root, "PausePanel", new Vector2(1300f, 900f), Widgets.Accent);
        Transform c = card.Transform;
        PanelParts.Title(engine, c, "PAUSED", Widgets.Accent);
        PanelParts.Body(engine, c, "Level", LevelTitle(level), -150f, new Vector2(1200f, 50f), 34f, PanelParts.Soft, bold: true);
        ui.pauseText = PanelParts.Body(engine, c, "Objective", "", -235f, new Vector2(1180f, 110f), 36f, Color.White);
        RectTransform keys = Widgets.Rect(engine, "Controls", c, new Vector2(0.5f, 1f), new Vector2(0f, -480f), new Vector2(1120f, 330f));
        Widgets.Image(keys, new Color(1f, 1f, 1f, 0.06f), raycast: false);
        RectTransform keyText = Widgets.Rect(engine, "Text", keys.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1060f, 300f));
        keyText.Object.AddComponent<Text>(t => { t.Content = bindings; t.FontSize = 29f; t.Color = Color.White; t.Alignment = TextAlignment.MiddleLeft; t.RaycastTarget = false; });
        // Resume comes first: the pause key presses the pause panel's first button to resume.
        PanelParts.ButtonRow(engine, c, 110f,
            ("ResumeButton", "RESUME", PanelParts.Win, ui.OnPressResume),
            ("RestartButton", "RESTART", PanelParts.Secondary, ui.OnPressRetry),
            ("HomeButton", "HOME", PanelParts.Secondary, ui.OnPressHome));
        ui.pausePanel = c.Parent!.Object;
    }

    private static void FailPanel(Engine engine, UIManager ui, Transform root)
    {
        RectTransform card = PanelParts.Modal(engine, root, "FailPanel", new Vector2(1200f, 560f), PanelParts.Fail);
        Transform c = card.Transform;
        PanelParts.Title(engine, c, "LEVEL FAILED", PanelParts.Fail);
        // Starts with the wording for a fail that can be continued, which matches the row below
        // with its CONTINUE button. The message and that button are stored separately, so whoever
        // hides one has to change the other as well.
        ui.failMessage = PanelParts.Body(engine, c, "Message", UIManager.FailWithContinue, -225f,
            new Vector2(1060f, 120f), 38f, PanelParts.Soft);
        // Two handlers with similar names differ here: CONTINUE runs OnPressFailRetry, while
        // RESTART runs OnPressRetry, the same handler as on the pause and win panels.
        Button[] buttons = PanelParts.ButtonRow(engine, c, 110f,
            ("RetryButton", "CONTINUE", PanelParts.Win, ui.OnPressFailRetry),
            ("RestartButton", "RESTART", PanelParts.Secondary, ui.OnPressRetry),
            ("HomeButton", "HOME", PanelParts.Secondary, ui.OnPressHome));
        // Index 0 is CONTINUE only because it comes first in the row; reordering the row would
        // make the manager's retryButton point at another button.
        ui.retryButton = buttons[0].Object;
        ui.failPanel = c.Parent!.Object;
    }

    private static void WinPanel(Engine engine, UIManager ui, Transform root)
    {
        RectTransform card = PanelParts.Modal(engine, root, "WinPanel", new Vector2(1200f, 640f), PanelParts.Win);
        Transform c = card.Transform;
        PanelParts.Title(engine, c, "LEVEL COMPLETE", PanelParts.Win);
        PanelParts.Body(engine, c, "Reward", "REWARD", -170f, new Vector2(600f, 50f), 34f, PanelParts.Soft, bold: true);
        RectTransform reward = Widgets.Rect(engine, "RewardRow", c, new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(420f, 100f));
        PanelParts.Coin(engine, reward.Transform, new Vector2(0f, 0.5f), new Vector2(50f, 0f), 84f);
        RectTransform amount = Widgets.Rect(engine, "Amount", reward.Transform, new Vector2(0.5f, 0.5f), new Vector2(50f, 0f), new Vector2(300f, 100f));
        // No content is set here; the amount is written later through ui.rewardText. Left
        // alignment lets a longer number grow away from the coin beside it.
        ui.rewardText = amount.Object.AddComponent<Text>(t => { t.FontSize = 80f; t.Color = Color.FromHex("#FFC93C"); t.Alignment = TextAlignment.MiddleLeft; t.Bold = true; t.RaycastTarget = false; });
        RectTransform balance = Widgets.Rect(engine, "Balance", c, new Vector2(0.5f, 1f), new Vector2(0f, -340f), new Vector2(800f, 50f));
        Text total = Widgets.Label(engine, balance.Transform, "", 34f, PanelParts.Soft, bold: false);
        // A second CoinCounter, independent of the one in the HUD. The prefix gives the number its
        // label, so a balance of 250 is meant to read "Coins: 250".
        balance.Object.AddComponent<CoinCounter>(k => { k.countText = total; k.prefix = "Coins: "; });
        Button[] buttons = PanelParts.ButtonRow(engine, c, 110f,
            ("NextButton", "NEXT", PanelParts.Win, ui.OnPressNext),
            ("RestartButton", "RESTART", PanelParts.Secondary, ui.OnPressRetry),
            ("HomeButton", "HOME", PanelParts.Secondary, ui.OnPressHome));
        // Depends on the order of the row, like the fail panel's button: NEXT has to stay first.
        // It is stored apart from the panel so that it can be switched on its own.
        ui.winNextButton = buttons[0].Object;
        ui.winPanel = c.Parent!.Object;
    }

    /// <summary>
    /// The text is fixed, so the manager receives nothing but the panel. Nothing here closes it
    /// after an answer; that is left to OnPressRetryYes and OnPressRetryNO.
    /// </summary>
    private static void RetryRewardPanel(Engine engine, UIManager ui, Transform root)
    {
        RectTransform card = PanelParts.Modal(engine, root, "RetryRewardPanel", new Vector2(1100f, 560f), Widgets.Accent);
        Transform c = card.Transform;
        PanelParts.Title(engine, c, "CONTINUE?", Widgets.Accent);
        PanelParts.Body(engine, c, "Message", "Watch a short advert to fly on from the last checkpoint you passed.", -225f,
            new Vector2(960f, 120f), 38f, PanelParts.Soft);
        PanelParts.ButtonRow(engine, c, 110f,
            ("YesButton", "WATCH AD", PanelParts.Win, ui.OnPressRetryYes),
            ("NoButton", "NO", PanelParts.Secondary, ui.OnPressRetryNO));
        ui.retryRewardPanel = c.Parent!.Object;
    }

    /// <summary>
    /// As with the continue question, the button only calls the manager, so NoInternetOK has to put
    /// the panel away.
    /// </summary>
    private static void NoInternetPanel(Engine engine, UIManager ui, Transform root)
    {
        RectTransform card = PanelParts.Modal(engine, root, "NoInternetPanel", new Vector2(1000f, 500f), PanelParts.Fail);
        Transform c = card.Transform;
        PanelParts.Title(engine, c, "NO INTERNET", PanelParts.Fail);
        PanelParts.Body(engine, c, "Message", "No internet connection. Check your connection and try again.", -210f,
            new Vector2(880f, 110f), 38f, PanelParts.Soft);
        PanelParts.ButtonRow(engine, c, 100f, ("OkButton", "OK", PanelParts.Secondary, ui.NoInternetOK));
        ui.noInternetPanel = c.Parent!.Object;
    }

    /// <summary>
    /// Two separate covers come from one builder, so either can be shown without touching the
    /// other's caption. The manager keeps the level caption as a SceneObject, so code that changes
    /// it must fetch the Text component first; the advert caption is not stored.
    /// </summary>
    private static void LoadingPanels(Engine engine, UIManager ui, Transform root)
    {
        ui.loadingPanel = Loading(engine, root, "LoadingPanel", out SceneObject caption);
        ui.loadingText = caption;
        ui.loadingAdPanel = Loading(engine, root, "LoadingAdPanel", out SceneObject adCaption);
        // Replaces the default "Loading " that both covers start with. The panel is already
        // inactive by now, which does not matter because the out parameter refers to the caption
        // directly.
        adCaption.GetComponent<Text>()!.Content = "Loading ad ";
    }

    // A screen-filling panel with a turning ring and a caption under it.
    private static SceneObject Loading(Engine engine, Transform root, string name, out SceneObject caption)
    {
        RectTransform panel = Widgets.Stretch(engine, name, root);
        Widgets.Image(panel, new Color(0.04f, 0.06f, 0.11f, 0.97f), ImageShape.Rectangle);
        RectTransform ring = Widgets.Rect(engine, "Spinner", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(140f, 140f));
        // A fill of 0.7 draws 252 of the ring's 360 degrees. The gap of 108 degrees is what makes
        // the turning visible, since a closed ring would look still.
        ring.Object.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Ring; i.RingThickness = 14f; i.Color = Widgets.Accent; i.RaycastTarget = false;
            i.FillMethod = FillMethod.Radial360; i.FillOrigin = FillOrigin.Top; i.FillAmount = 0.7f;
        });
        // One full turn each second. The angles 0 and -360 look alike, so the loop starts again
        // without a jump.
        var spin = new AnimationClip("Spin") { Loop = true };
        spin.Add("", AnimatedProperty.RotationZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, -360f)));
        // Unscaled time keeps the ring turning while game time is slowed or stopped.
        ring.Object.AddComponent<Animator>(a => { a.Controller = PanelAnimations.Looping(spin); a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
        RectTransform text = Widgets.Rect(engine, "LoadingText", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -90f), new Vector2(900f, 80f));
        text.Object.AddComponent<Text>(t => { t.Content = "Loading "; t.FontSize = 52f; t.Color = Color.White; t.Alignment = TextAlignment.MiddleCenter; t.Bold = true; t.RaycastTarget = false; });
        caption = text.Object;
        // A cover takes the keys' focus, so no focus ring or Enter reaches the screen behind it.
        panel.Object.AddComponent<FocusGroup>();
        panel.Object.AddComponent<PanelTransitions>(p => p.shrinkOnClose = false);
        // Switched off last, when its children and components are in place; the cover stays hidden
        // until the object returned here is activated.
        panel.Object.SetActive(false);
        return panel.Object;
    }
}
