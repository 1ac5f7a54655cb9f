using System.Numerics;
using Contrail.Game.Core;
using Contrail.Game.Missions;
using Contrail.Game.UI;
using Contrail.Platform.Animation;
using Contrail.Platform.Audio;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Content.Missions;

/// <summary>
/// The mission scene's own panels, in the look of the in-level panels: the objective banner that slides down
/// from the top, the level-clear and game-over cards with their buttons, and the loading cover.
/// </summary>
internal static class MissionHud
{
    public static readonly Color Banner = new(0.07f, 0.1f, 0.17f, 0.9f);

    /// <summary>Builds the panels on a canvas of their own and wires them into the level controller and the objective component.</summary>
    public static void Build(Engine engine, GameplayControl control, MissionScript script, UIManager ui, int number, int passengers)
    {
        var canvasObject = new SceneObject(engine, "MissionCanvas");
        canvasObject.AddComponent<Canvas>(c => { c.SortOrder = 25; c.MatchWidthOrHeight = 0.5f; });
        canvasObject.AddComponent<RectTransform>(r => r.StretchToParent());
        Transform root = canvasObject.Transform;

        // The objective banner: hidden above the top edge, sliding down while "On" is set.
        var openAt = new Vector2(0f, -150f);
        RectTransform banner = Widgets.Rect(engine, "MissionObjective", root, new Vector2(0.5f, 1f), openAt, new Vector2(1320f, 190f));
        Widgets.Image(banner, Banner, raycast: false).CornerRadius = 26f;
        RectTransform stripe = Widgets.Rect(engine, "Accent", banner.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(1260f, 10f));
        Widgets.Image(stripe, Widgets.Accent, raycast: false).CornerRadius = 5f;
        RectTransform heading = Widgets.Rect(engine, "Heading", banner.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(1200f, 50f));
        Widgets.Label(engine, heading.Transform, "MISSION " + (number + 1), 36f, Widgets.Accent);
        Text objective = PanelParts.Body(engine, banner.Transform, "ObjectiveText", "", -120f, new Vector2(1240f, 100f), 40f, Color.White, bold: true);
        Animator slide = banner.Object.AddComponent<Animator>(a =>
        {
            a.Controller = PanelAnimations.Panel("On", PanelMotion.Slide, openAt, new Vector2(0f, 420f), 0.45f);
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        });
        banner.Object.SetActive(false);
        control.missionObjective = banner.Object;
        control.missionObjectiveAnim = slide;
        script.objectiveText = objective;

        control.levelClearPanel = ResultCard(engine, root, "LevelClearPanel", "MISSION COMPLETE", PanelParts.Win,
            passengers > 0
                ? $"{passengers} passengers delivered safely. The next mission is open on the mission board."
                : "Well flown. The next mission is open on the mission board.",
            ("ContinueButton", "MISSIONS", PanelParts.Win, control.Continue),
            ("RestartButton", "FLY AGAIN", PanelParts.Secondary, control.Restart));
        control.gameOverPanel = ResultCard(engine, root, "GameOverPanel", "MISSION FAILED", PanelParts.Fail,
            control.timedLevel ? "Out of time. Fly the course again, or pick another mission." : "The flight is over. Fly the course again, or pick another mission.",
            ("RestartButton", "RETRY", PanelParts.Win, control.Restart),
            ("MenuButton", "MISSIONS", PanelParts.Secondary, control.MainMenu));

        // The in-level interface's pause and loading panels serve the mission too.
        control.pausePanel = Wrap(ui.pausePanel);
        control.loadingPanel = Wrap(ui.loadingPanel);
        control.timerText = ui.timerText;
        // A mission without a clock shows no empty clock box either.
        if (!control.timedLevel) ui.timerText?.Transform.Parent?.Object.SetActive(false);
        control.clickSFX = EngineSound.Click("MissionClick", 700f);
        canvasObject.AddComponent<MissionPanels>(p => p.control = control);

        // The flight controls' badge and the task and pause panels name the mission rather than a level of the gameplay scene.
        string levelTitle = InLevelPanels.LevelTitle(GameManager.CurrentChoice.Level);
        foreach (Text label in engine.FindComponents<Text>(includeInactive: true))
            if (label.Transform.Parent?.Object.Name == "LevelBadge" || label.Content == levelTitle) label.Content = "MISSION " + (number + 1);
    }

    private static Menu? Wrap(SceneObject? panel) =>
        panel == null ? null : panel!.GetComponent<Menu>() ?? panel.AddComponent<Menu>();

    private static Menu ResultCard(Engine engine, Transform root, string name, string title, Color accent, string message,
        params (string name, string caption, Color colour, Action handler)[] buttons)
    {
        RectTransform card = PanelParts.Modal(engine, root, name, new Vector2(1200f, 560f), accent);
        Transform c = card.Transform;
        PanelParts.Title(engine, c, title, accent);
        PanelParts.Body(engine, c, "Message", message, -225f, new Vector2(1060f, 120f), 38f, PanelParts.Soft);
        PanelParts.ButtonRow(engine, c, 110f, buttons);
        SceneObject backdrop = c.Parent!.Object;
        return backdrop.AddComponent<Menu>();
    }
}
