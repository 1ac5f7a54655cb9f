using System.Numerics;
using Contrail.Game.Flight;
using Contrail.Game.UI;
using Contrail.Platform.Audio;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Content;

/// <summary>The widgets the flying planes and the device controls are wired to.</summary>
internal sealed record FlightControls(
    SceneObject Canvas,
    Slider Throttle,
    JoyStick Stick,
    HoldButton Left,
    HoldButton Right,
    HoldButton Land,
    Button Gear,
    Button Pause,
    Image Speedometer,
    Button TaskOk);

/// <summary>
/// Lays out the in-level canvas like a mobile flight game: throttle on the left, stick on the right, turn
/// buttons between them, land and gear above the stick, speedometer, timer and pause along the top.
/// </summary>
internal static class FlightControlsLayout
{
    public static readonly Color LowSpeed = Color.FromHex("#E5484D"), MediumSpeed = Color.FromHex("#F5B301"), HighSpeed = Color.FromHex("#30C26B");

    public static FlightControls Build(Engine engine, UIManager ui, string objectiveTitle, string bindingsText)
    {
        var canvasObject = new SceneObject(engine, "MainCanvas");
        canvasObject.AddComponent<Canvas>(c => { c.SortOrder = 10; c.MatchWidthOrHeight = 0.5f; });
        canvasObject.AddComponent<RectTransform>(r => r.StretchToParent());
        Transform root = canvasObject.Transform;

        // ---- in-flight controls ----
        RectTransform panel = Widgets.Stretch(engine, "GameplayPanel", root);
        Transform p = panel.Transform;

        Slider throttle = Throttle(engine, p);
        JoyStick stick = Stick(engine, p, out SceneObject stickObject);

        HoldButton left = Widgets.HoldButton(engine, "LeftButton", p, new Vector2(0.5f, 0f), new Vector2(-150f, 130f), new Vector2(200f, 150f), "<", 90f);
        HoldButton right = Widgets.HoldButton(engine, "RightButton", p, new Vector2(0.5f, 0f), new Vector2(150f, 130f), new Vector2(200f, 150f), ">", 90f);
        left.onPressed.Add(() => AirplaneControl.instance?.RotateLeft());
        left.onReleased.Add(() => AirplaneControl.instance?.StopRotation(false));
        right.onPressed.Add(() => AirplaneControl.instance?.RotateRight());
        right.onReleased.Add(() => AirplaneControl.instance?.StopRotation(true));

        HoldButton land = Widgets.HoldButton(engine, "LandButton", p, new Vector2(1f, 0f), new Vector2(-660f, 140f), new Vector2(190f, 110f), "LAND", 40f);
        land.onPressed.Add(() => AirplaneControl.instance?.StartLanding());
        land.onReleased.Add(() => AirplaneControl.instance?.StopLanding());
        Button gear = Widgets.Button(engine, "GearButton", p, new Vector2(1f, 0f), new Vector2(-660f, 280f), new Vector2(190f, 110f), "GEAR", () => AirplaneControl.instance?.ToggleLandingGear());

        Image speedometer = Speedometer(engine, p);

        RectTransform timerRect = Widgets.Rect(engine, "Timer", p, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(260f, 80f));
        Widgets.Image(timerRect, Widgets.PanelColor, raycast: false);
        ui.timerText = Widgets.Label(engine, timerRect.Transform, "00:00", 52f, Color.White, name: "TimerText");

        Button pause = Widgets.Button(engine, "PauseButton", p, new Vector2(1f, 1f), new Vector2(-400f, -90f), new Vector2(110f, 110f), "II", ui.OnPressPause, 54f);

        RectTransform warning = Widgets.Rect(engine, "WarningImage", p, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(520f, 90f));
        Widgets.Image(warning, new Color(0.85f, 0.1f, 0.1f, 0.85f), raycast: false);
        Widgets.Label(engine, warning.Transform, "LOW SPEED! PUSH THROTTLE", 38f, Color.White);
        warning.Object.SetActive(false);
        var warningSound = new SceneObject(engine, "WarningSound", p);
        ui.warningSound = warningSound.AddComponent<AudioSource>(a => { a.Clip = EngineSound.Warning(); a.Loop = true; a.PlayOnAwake = true; a.Volume = 0.5f; });
        warningSound.SetActive(false);
        ui.warningImage = warning.Object;

        // Hint hands: shown by the level start while the control hints are pending.
        ui.hand_0 = Hint(engine, p, "Hand0", new Vector2(0f, 0f), new Vector2(330f, 620f), "PUSH THROTTLE");
        ui.hand_1 = Hint(engine, p, "Hand1", new Vector2(1f, 0f), new Vector2(-300f, 560f), "PULL STICK DOWN");
        RectTransform tutorial = Widgets.Rect(engine, "TutorialImage", p, new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(900f, 90f));
        Widgets.Image(tutorial, Widgets.PanelColor, raycast: false);
        Widgets.Label(engine, tutorial.Transform, "Throttle up, then pull the stick down to take off", 34f, Color.White);
        tutorial.Object.SetActive(false);
        ui.tutorialImage = tutorial.Object;

        ui.gameplayPanel = panel.Object;
        ui.joystick = stickObject;

        // ---- panels ----
        ui.taskPanel = TaskPanel(engine, root, objectiveTitle, ui, out Button taskOk);
        ui.pausePanel = PausePanel(engine, root, bindingsText, ui);
        ui.failPanel = ResultPanel(engine, root, "FailPanel", "LEVEL FAILED", new Color(0.45f, 0.08f, 0.08f, 0.9f), out _);
        ui.winPanel = ResultPanel(engine, root, "WinPanel", "LEVEL COMPLETE", new Color(0.08f, 0.35f, 0.15f, 0.9f), out Text reward);
        ui.rewardText = reward;

        return new FlightControls(canvasObject, throttle, stick, left, right, land, gear, pause, speedometer, taskOk);
    }

    private static Slider Throttle(Engine engine, Transform parent)
    {
        RectTransform frame = Widgets.Rect(engine, "ThrottleSlider", parent, new Vector2(0f, 0f), new Vector2(160f, 340f), new Vector2(120f, 500f));
        Widgets.Image(frame, Widgets.PanelColor);
        RectTransform fillArea = Widgets.Stretch(engine, "FillArea", frame.Transform);
        RectTransform fill = Widgets.Stretch(engine, "Fill", fillArea.Transform);
        Widgets.Image(fill, Widgets.Accent, raycast: false);
        RectTransform handleArea = Widgets.Stretch(engine, "HandleArea", frame.Transform);
        RectTransform handle = Widgets.Rect(engine, "Handle", handleArea.Transform, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(150f, 56f));
        Widgets.Image(handle, Color.White, raycast: false);
        RectTransform caption = Widgets.Rect(engine, "ThrottleCaption", frame.Transform, new Vector2(0.5f, 1f), new Vector2(0f, 40f), new Vector2(240f, 50f));
        caption.Object.AddComponent<Text>(t => { t.Content = "THROTTLE"; t.FontSize = 34f; t.Color = Color.White; t.Alignment = TextAlignment.MiddleCenter; t.Bold = true; t.RaycastTarget = false; });
        return frame.Object.AddComponent<Slider>(s =>
        {
            s.Direction = SliderDirection.BottomToTop;
            s.FillRect = fill;
            s.HandleRect = handle;
            s.Value = 0f;
        });
    }

    private static JoyStick Stick(Engine engine, Transform parent, out SceneObject stickObject)
    {
        RectTransform background = Widgets.Rect(engine, "JoyStick", parent, new Vector2(1f, 0f), new Vector2(-300f, 300f), new Vector2(340f, 340f));
        Widgets.Image(background, new Color(1f, 1f, 1f, 0.22f), ImageShape.Circle);
        RectTransform knob = Widgets.Rect(engine, "Stick", background.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        Widgets.Image(knob, new Color(1f, 1f, 1f, 0.85f), ImageShape.Circle, raycast: false);
        RectTransform ring = Widgets.Rect(engine, "Rim", background.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 340f));
        ring.Object.AddComponent<Image>(i => { i.Shape = ImageShape.Ring; i.RingThickness = 6f; i.Color = new Color(1f, 1f, 1f, 0.6f); i.RaycastTarget = false; });
        stickObject = background.Object;
        return background.Object.AddComponent<JoyStick>();
    }

    private static Image Speedometer(Engine engine, Transform parent)
    {
        RectTransform dial = Widgets.Rect(engine, "Speedometer", parent, new Vector2(0f, 1f), new Vector2(170f, -170f), new Vector2(250f, 250f));
        Widgets.Image(dial, Widgets.PanelColor, ImageShape.Circle, raycast: false);
        RectTransform needle = Widgets.Rect(engine, "SpeedFill", dial.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 220f));
        Image fill = needle.Object.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Ring; i.RingThickness = 26f; i.Color = LowSpeed; i.RaycastTarget = false;
            i.FillMethod = FillMethod.Radial360; i.FillOrigin = FillOrigin.Bottom; i.FillClockwise = true; i.FillAmount = 0f;
        });
        Widgets.Label(engine, dial.Transform, "SPEED", 30f, Color.White);
        // The colour bands, as a strip under the dial: stall, climb-out, take-off.
        float[] edges = { 0f, 0.3f, 0.6f, 1f };
        Color[] colours = { LowSpeed, MediumSpeed, HighSpeed };
        for (int i = 0; i < 3; i++)
        {
            float width = (edges[i + 1] - edges[i]) * 250f;
            RectTransform band = Widgets.Rect(engine, "SpeedBand" + i, dial.Transform, new Vector2(0f, 0f), new Vector2(edges[i] * 250f + width / 2f, -24f), new Vector2(width - 4f, 16f));
            Widgets.Image(band, colours[i], ImageShape.Rectangle, raycast: false);
        }
        return fill;
    }

    private static SceneObject Hint(Engine engine, Transform parent, string name, Vector2 anchor, Vector2 position, string text)
    {
        RectTransform hint = Widgets.Rect(engine, name, parent, anchor, position, new Vector2(340f, 80f));
        Widgets.Image(hint, Widgets.Accent, raycast: false);
        Widgets.Label(engine, hint.Transform, text, 30f, Color.Black);
        hint.Object.SetActive(false);
        return hint.Object;
    }

    private static SceneObject TaskPanel(Engine engine, Transform parent, string title, UIManager ui, out Button ok)
    {
        RectTransform panel = Widgets.Rect(engine, "TaskPanel", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 460f));
        Widgets.Image(panel, Widgets.PanelColor);
        RectTransform heading = Widgets.Rect(engine, "Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(900f, 80f));
        heading.Object.AddComponent<Text>(t => { t.Content = title; t.FontSize = 56f; t.Color = Widgets.Accent; t.Alignment = TextAlignment.MiddleCenter; t.Bold = true; t.RaycastTarget = false; });
        RectTransform body = Widgets.Rect(engine, "MissionText", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(900f, 160f));
        ui.levelMissionText = body.Object.AddComponent<Text>(t => { t.FontSize = 36f; t.Color = Color.White; t.Alignment = TextAlignment.MiddleCenter; t.RaycastTarget = false; });
        ok = Widgets.Button(engine, "TaskOK", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(260f, 100f), "FLY!", ui.OnPressTaskOK, 48f);
        return panel.Object;
    }

    private static SceneObject PausePanel(Engine engine, Transform parent, string bindings, UIManager ui)
    {
        RectTransform panel = Widgets.Rect(engine, "PausePanel", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100f, 760f));
        Widgets.Image(panel, Widgets.PanelColor);
        RectTransform heading = Widgets.Rect(engine, "Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(900f, 80f));
        heading.Object.AddComponent<Text>(t => { t.Content = "PAUSED"; t.FontSize = 60f; t.Color = Widgets.Accent; t.Alignment = TextAlignment.MiddleCenter; t.Bold = true; t.RaycastTarget = false; });
        RectTransform objective = Widgets.Rect(engine, "Objective", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1000f, 80f));
        ui.pauseText = objective.Object.AddComponent<Text>(t => { t.FontSize = 30f; t.Color = Color.White; t.Alignment = TextAlignment.MiddleCenter; t.RaycastTarget = false; });
        RectTransform keys = Widgets.Rect(engine, "Controls", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(980f, 420f));
        keys.Object.AddComponent<Text>(t => { t.Content = bindings; t.FontSize = 28f; t.Color = Color.White; t.Alignment = TextAlignment.UpperLeft; t.Bold = false; t.RaycastTarget = false; });
        Widgets.Button(engine, "ResumeButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(300f, 100f), "RESUME", ui.OnPressResume, 44f);
        panel.Object.SetActive(false);
        return panel.Object;
    }

    private static SceneObject ResultPanel(Engine engine, Transform parent, string name, string title, Color colour, out Text reward)
    {
        RectTransform panel = Widgets.Rect(engine, name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 400f));
        Widgets.Image(panel, colour);
        RectTransform heading = Widgets.Rect(engine, "Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(860f, 100f));
        heading.Object.AddComponent<Text>(t => { t.Content = title; t.FontSize = 70f; t.Color = Color.White; t.Alignment = TextAlignment.MiddleCenter; t.Bold = true; t.RaycastTarget = false; });
        RectTransform amount = Widgets.Rect(engine, "Reward", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(860f, 80f));
        reward = amount.Object.AddComponent<Text>(t => { t.FontSize = 48f; t.Color = Widgets.Accent; t.Alignment = TextAlignment.MiddleCenter; t.RaycastTarget = false; });
        panel.Object.SetActive(false);
        return panel.Object;
    }
}
