/*
 * Builds the whole in-level canvas in code and returns the widgets that flying code needs. Build
 * makes the canvas and one gameplay panel, has a private helper make each larger control under
 * that panel, and ties the buttons to AirplaneControl's current instance. Along the way it stores
 * the objects that get shown and hidden in the UIManager's fields, and later steps read some of
 * those fields back. The order therefore matters: hints come before the FlightHudLayout component,
 * InLevelPanels.Build comes before the badges and modal panels are looked up, and the gameplay
 * panel is switched off last.
 */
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
/// Lays out the in-level canvas like a mobile flight game: throttle with land and gear on the left, stick on
/// the right, turn buttons between them, speedometer, timer and pause along the top.
/// </summary>
internal static class FlightControlsLayout
{
    /// <summary>
    /// The speed bands on the dial take these three colours, and the speed arc starts out in
    /// LowSpeed to match its reading of zero.
    /// </summary>
    public static readonly Color LowSpeed = Color.FromHex("#E5484D"), MediumSpeed = Color.FromHex("#F5B301"), HighSpeed = Color.FromHex("#30C26B");

    /// <summary>
    /// Needs a UIManager that already exists, because its fields are filled in here and its
    /// OnPressPause becomes the pause button's handler.
    /// </summary>
    public static FlightControls Build(Engine engine, UIManager ui, string bindingsText)
    {
        var canvasObject = new SceneObject(engine, "MainCanvas");
        canvasObject.AddComponent<Canvas>(c => { c.SortOrder = 10; c.MatchWidthOrHeight = 0.5f; });
        canvasObject.AddComponent<RectTransform>(r => r.StretchToParent());
        Transform root = canvasObject.Transform;

        // ---- in-flight controls ----
        // Placed on a 1920 x 1080 canvas: the left thumb has the throttle with land and gear beside it, the
        // turn buttons sit at the bottom centre, the right thumb has the stick; the mini-map owns the top-right corner.
        RectTransform panel = Widgets.Stretch(engine, "GameplayPanel", root);
        // The flight controls hang from this transform rather than from root, so switching the one
        // panel on or off shows or hides them together.
        Transform p = panel.Transform;

        Slider throttle = Throttle(engine, p);
        JoyStick stick = Stick(engine, p, out SceneObject stickObject);

        // The two positions are 260 apart and each button is 200 wide, which leaves a gap of 60
        // between them for the thumb. Opposite quarter turns make the same triangle point opposite
        // ways.
        HoldButton left = TurnButton(engine, p, "LeftButton", -130f, 90f);
        HoldButton right = TurnButton(engine, p, "RightButton", 130f, -90f);
        // Each handler looks up AirplaneControl.instance when it runs, not when the canvas is
        // built. The buttons thus follow whichever plane is current, and a press with no plane
        // does nothing. Keep the lookup inside the lambda: a plane captured here would go stale
        // when another takes over.
        left.onPressed.Add(() => AirplaneControl.instance?.RotateLeft());
        // The flag passed to StopRotation tells the sides apart: false from the left button, true
        // from the right. Swapping the buttons means swapping the flags too.
        left.onReleased.Add(() => AirplaneControl.instance?.StopRotation(false));
        right.onPressed.Add(() => AirplaneControl.instance?.RotateRight());
        right.onReleased.Add(() => AirplaneControl.instance?.StopRotation(true));

        // Landing lasts as long as the button is held, so it needs both a press and a release
        // handler; the gear button below toggles once per click and needs one.
        HoldButton land = Widgets.HoldButton(engine, "LandButton", p, new Vector2(0f, 0f), new Vector2(370f, 150f), new Vector2(190f, 120f), "LAND", 42f);
        land.onPressed.Add(() => AirplaneControl.instance?.StartLanding());
        land.onReleased.Add(() => AirplaneControl.instance?.StopLanding());
        Button gear = Widgets.Button(engine, "GearButton", p, new Vector2(0f, 0f), new Vector2(370f, 300f), new Vector2(190f, 110f), "GEAR", () => AirplaneControl.instance?.ToggleLandingGear(), 42f);

        // This is the moving speed arc, not the dial around it; the layout step further down
        // climbs to the parent to get the dial.
        Image speedometer = Speedometer(engine, p);
        RectTransform altimeter = Altimeter(engine, p);

        RectTransform timerRect = Widgets.Rect(engine, "Timer", p, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(260f, 80f));
        Widgets.Image(timerRect, Widgets.PanelColor, raycast: false);
        ui.timerText = Widgets.Label(engine, timerRect.Transform, "00:00", 52f, Color.White, name: "TimerText");

        Button pause = Widgets.Button(engine, "PauseButton", p, new Vector2(1f, 1f), new Vector2(-430f, -90f), new Vector2(110f, 110f), "II", ui.OnPressPause, 54f);

        RectTransform warning = Widgets.Rect(engine, "WarningImage", p, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(560f, 90f));
        Widgets.Image(warning, new Color(0.85f, 0.1f, 0.1f, 0.88f), raycast: false);
        Widgets.Label(engine, warning.Transform, "LOW SPEED! PUSH THROTTLE", 38f, Color.White);
        warning.Object.SetActive(false);
        var warningSound = new SceneObject(engine, "WarningSound", p);
        // The warning clip is half a second long, 880 Hz then 660 Hz for a quarter second each, so
        // looping it gives two rounds a second. With PlayOnAwake set, sounding the alarm is a
        // matter of switching its object on; it is switched off in the next statement, like the
        // banner.
        ui.warningSound = warningSound.AddComponent<AudioSource>(a => { a.Clip = EngineSound.Warning(); a.Loop = true; a.PlayOnAwake = true; a.Volume = 0.5f; });
        warningSound.SetActive(false);
        // The banner is kept as a scene object while the sound above is kept as its AudioSource,
        // so code that shows the warning reaches the sound's object through the component.
        ui.warningImage = warning.Object;

        // Hint hands: shown by the level start while the control hints are pending, each beside its control.
        ui.hand_0 = Hint(engine, p, "Hand0", new Vector2(0f, 0f), new Vector2(460f, 480f), "PUSH THROTTLE");
        // Shares the stick's anchor and x of -300 and sits 260 higher, above the pad. Move the two
        // together.
        ui.hand_1 = Hint(engine, p, "Hand1", new Vector2(1f, 0f), new Vector2(-300f, 560f), "PULL STICK DOWN");
        RectTransform tutorial = Widgets.Rect(engine, "TutorialImage", p, new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(900f, 90f));
        Widgets.Image(tutorial, Widgets.PanelColor, raycast: false);
        Widgets.Label(engine, tutorial.Transform, "Throttle up, then pull the stick down to take off", 34f, Color.White);
        tutorial.Object.SetActive(false);
        ui.tutorialImage = tutorial.Object;

        ui.gameplayPanel = panel.Object;
        // The stick's pad, with the knob and rim as its children, so hiding this object hides the
        // entire control.
        ui.joystick = stickObject;

        // ---- panels ----
        canvasObject.AddComponent<FlightHudLayout>(l =>
        {
            l.canvas = canvasObject.GetComponent<Canvas>();
            // The arc is a direct child of the dial, so its parent is the rect that has to move
            // for the bands, arc and number to stay together. Putting another object between arc
            // and dial would make the layout move the wrong one.
            l.speedometer = speedometer.Transform.Parent!.Object.GetComponent<RectTransform>();
            l.altimeter = altimeter;
            l.timer = timerRect;
            l.warning = warning;
            l.pause = pause.GetComponent<RectTransform>();
            l.throttle = throttle.GetComponent<RectTransform>();
            l.land = land.GetComponent<RectTransform>();
            l.gear = gear.GetComponent<RectTransform>();
            l.left = left.GetComponent<RectTransform>();
            l.right = right.GetComponent<RectTransform>();
            l.stick = stick.GetComponent<RectTransform>();
            // Both hint fields were assigned above in this method, which is what the
            // null-forgiving marks rely on; moving the hints below this component would break it.
            l.throttleHint = ui.hand_0!.GetComponent<RectTransform>();
            l.stickHint = ui.hand_1!.GetComponent<RectTransform>();
            l.tutorial = tutorial;
        });

        // Must run before the lookups that follow. The loop below reads the panel fields of ui
        // after this call and passes over those that are null. It also leaves out panels whose
        // anchors do not run from (0, 0) to (1, 1), so a panel of fixed size gets no ShrinkToFit.
        Button taskOk = InLevelPanels.Build(engine, ui, root, p, bindingsText);
        FlightHudLayout hud = canvasObject.GetComponent<FlightHudLayout>()!;
        // Nothing in this class makes children with these two names, so the search waits until
        // InLevelPanels.Build has been handed p. A missing badge leaves the field null instead of
        // failing.
        hud.level = ChildNamed(p, "LevelBadge");
        hud.coins = ChildNamed(p, "CoinBadge");
        // Panels are made for a wide window: on a narrow or a flat one their cards shrink to stay whole.
        foreach (SceneObject? modal in new[] { ui.taskPanel, ui.pausePanel, ui.winPanel, ui.failPanel, ui.retryRewardPanel, ui.noInternetPanel })
            if (modal != null && modal.GetComponent<RectTransform>() is { } backdrop && backdrop.AnchorMin == Vector2.Zero && backdrop.AnchorMax == Vector2.One)
                modal.AddComponent<ShrinkToFit>();
        // The canvas itself stays on, so whatever hangs directly from root is unaffected. The
        // flight controls stay hidden until ui.gameplayPanel is switched on.
        panel.Object.SetActive(false);

        return new FlightControls(canvasObject, throttle, stick, left, right, land, gear, pause, speedometer, taskOk);
    }

    /// <summary>A turn button at the bottom centre with an arrow (a triangle turned to point sideways).</summary>
    private static HoldButton TurnButton(Engine engine, Transform parent, string name, float x, float arrowTurn)
    {
        HoldButton hold = Widgets.HoldButton(engine, name, parent, new Vector2(0.5f, 0f), new Vector2(x, 120f), new Vector2(200f, 140f), "", 10f);
        RectTransform arrow = Widgets.Rect(engine, "Arrow", hold.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 60f));
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, arrowTurn);
        // The arrow ignores touches so that a press on it still reaches the button underneath.
        Widgets.Image(arrow, Color.White, ImageShape.Triangle, raycast: false);
        return hold;
    }

    // A throttle lever: a slot with the fill in it and a wide grip that sits at the current value.
    private static Slider Throttle(Engine engine, Transform parent)
    {
        // Half of this, 32, is cut from both ends of the slot, the fill area and the handle area.
        // In a frame 480 tall that leaves 480 - 64 = 416 of travel, and at either end the grip's
        // edge just meets the frame's edge. Changing the height here keeps all three in step.
        const float gripHeight = 64f;
        RectTransform frame = Widgets.Rect(engine, "ThrottleSlider", parent, new Vector2(0f, 0f), new Vector2(150f, 330f), new Vector2(120f, 480f));
        Widgets.Image(frame, Widgets.PanelColor);
        RectTransform slot = Inset(engine, "Slot", frame.Transform, 34f, gripHeight / 2f);
        Widgets.Image(slot, new Color(0.02f, 0.03f, 0.05f, 0.9f), raycast: false);
        // Has the same width and end insets as the slot, so a full fill covers the slot exactly.
        RectTransform fillArea = Inset(engine, "FillArea", frame.Transform, 34f, gripHeight / 2f);
        RectTransform fill = Widgets.Stretch(engine, "Fill", fillArea.Transform);
        Widgets.Image(fill, Widgets.Accent, raycast: false);
        // The grip's centre travels between the slot's ends, so the handle never leaves the frame.
        RectTransform handleArea = Inset(engine, "HandleArea", frame.Transform, 0f, gripHeight / 2f);
        RectTransform handle = Widgets.Rect(engine, "Handle", handleArea.Transform, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(40f, gripHeight));
        Widgets.Image(handle, Color.FromHex("#D9DEE4"), raycast: false);
        // Three grooves, at -14, 0 and 14 from the middle of the grip.
        for (int i = -1; i <= 1; i++)
        {
            RectTransform groove = Widgets.Rect(engine, "Groove", handle.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, i * 14f), new Vector2(120f, 5f));
            Widgets.Image(groove, Color.FromHex("#59626D"), ImageShape.Rectangle, raycast: false);
        }
        // The caption sits over the sky or the sand: a backing keeps it readable on both.
        RectTransform caption = Widgets.Rect(engine, "ThrottleCaption", frame.Transform, new Vector2(0.5f, 1f), new Vector2(0f, 40f), new Vector2(240f, 50f));
        Widgets.Image(caption, Widgets.PanelColor, raycast: false);
        // From here on the variable means the text's own rect, stretched over the backing, and no
        // longer the backing itself.
        caption = Widgets.Stretch(engine, "Caption", caption.Transform);
        caption.Object.AddComponent<Text>(t => { t.Content = "THROTTLE"; t.FontSize = 34f; t.Color = Color.White; t.Alignment = TextAlignment.MiddleCenter; t.Bold = true; t.RaycastTarget = false; });
        // Measured along the grip's travel, so a tap on the track brings the grip's centre to the finger.
        return frame.Object.AddComponent<Slider>(s =>
        {
            s.DragArea = handleArea;
            s.Direction = SliderDirection.BottomToTop;
            s.FillRect = fill;
            s.HandleRect = handle;
            s.Value = 0f;
        });
    }

    /// <summary>A child stretched over its parent, a fixed width across the middle and shortened at both ends.</summary>
    private static RectTransform Inset(Engine engine, string name, Transform parent, float width, float ends)
    {
        // A width of zero keeps the parent's full width. A positive width pins both side anchors
        // to the middle, so the offsets become a true width: 34 gives -17 and 17. Vertically the
        // anchors stay at the parent's two ends, so ends of 32 give offsets of 32 and -32 and take
        // 64 off the height.
        RectTransform rect = Widgets.Stretch(engine, name, parent);
        if (width > 0f)
        {
            rect.AnchorMin = new Vector2(0.5f, 0f);
            rect.AnchorMax = new Vector2(0.5f, 1f);
        }
        rect.OffsetMin = new Vector2(width > 0f ? -width / 2f : 0f, ends);
        rect.OffsetMax = new Vector2(width > 0f ? width / 2f : 0f, -ends);
        return rect;
    }

    /// <summary>
    /// The out parameter and the returned component belong to the same object, the pad. The knob
    /// and rim ignore touches, which leaves the pad to receive them.
    /// </summary>
    private static JoyStick Stick(Engine engine, Transform parent, out SceneObject stickObject)
    {
        RectTransform background = Widgets.Rect(engine, "JoyStick", parent, new Vector2(1f, 0f), new Vector2(-300f, 300f), new Vector2(340f, 340f));
        Widgets.Image(background, new Color(1f, 1f, 1f, 0.22f), ImageShape.Circle);
        RectTransform knob = Widgets.Rect(engine, "Stick", background.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        Widgets.Image(knob, new Color(1f, 1f, 1f, 0.85f), ImageShape.Circle, raycast: false);
        RectTransform ring = Widgets.Rect(engine, "Rim", background.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 340f));
        ring.Object.AddComponent<Image>(i => { i.Shape = ImageShape.Ring; i.RingThickness = 6f; i.Color = new Color(1f, 1f, 1f, 0.6f); i.RaycastTarget = false; });
        stickObject = background.Object;
        // Added once the knob and rim exist, and given no reference to either here, so check
        // JoyStick before renaming or reordering those children.
        return background.Object.AddComponent<JoyStick>();
    }

    // A round dial: the coloured speed bands as an outer ring, the speed arc inside it, the speed as a number.
    private static Image Speedometer(Engine engine, Transform parent)
    {
        // The bands are 242 across and the arc 210, so their outer edges lie 16 apart, which
        // leaves room for the band's thickness of 10.
        const float size = 250f;
        RectTransform dial = Widgets.Rect(engine, "Speedometer", parent, new Vector2(0f, 1f), new Vector2(170f, -170f), new Vector2(size, size));
        Widgets.Image(dial, Widgets.PanelColor, ImageShape.Circle, raycast: false);
        // Drawn widest band first, so each narrower one covers the start of the one before: stall, climb-out, take-off.
        (float upTo, Color colour)[] bands = { (1f, HighSpeed), (AirplaneControl.TakeOffSpeed, MediumSpeed), (AirplaneControl.StallSpeed, LowSpeed) };
        // The layering works while StallSpeed is at most TakeOffSpeed and both are fractions of
        // the full dial. With 0.3 and 0.5, say, green fills the ring, yellow covers it up to 0.5
        // and red covers yellow up to 0.3, leaving yellow visible from 0.3 to 0.5.
        for (int i = 0; i < bands.Length; i++)
        {
            (float upTo, Color colour) = bands[i];
            RectTransform band = Widgets.Rect(engine, "SpeedBand" + i, dial.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size - 8f, size - 8f));
            band.Object.AddComponent<Image>(b =>
            {
                b.Shape = ImageShape.Ring; b.RingThickness = 10f; b.Color = colour; b.RaycastTarget = false;
                b.FillMethod = FillMethod.Radial360; b.FillOrigin = FillOrigin.Bottom; b.FillClockwise = true; b.FillAmount = upTo;
            });
        }
        RectTransform arc = Widgets.Rect(engine, "SpeedFill", dial.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size - 40f, size - 40f));
        Image fill = arc.Object.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Ring; i.RingThickness = 24f; i.Color = LowSpeed; i.RaycastTarget = false;
            // Origin, direction and fill method must match those of the bands, so that the arc's
            // tip stands beside the band its speed belongs to.
            i.FillMethod = FillMethod.Radial360; i.FillOrigin = FillOrigin.Bottom; i.FillClockwise = true; i.FillAmount = 0f;
        });
        RectTransform number = Widgets.Rect(engine, "SpeedValue", dial.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(160f, 70f));
        Text value = number.Object.AddComponent<Text>(t => { t.Content = "0"; t.FontSize = 60f; t.Color = Color.White; t.Alignment = TextAlignment.MiddleCenter; t.Bold = true; t.RaycastTarget = false; });
        RectTransform unit = Widgets.Rect(engine, "SpeedUnit", dial.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(160f, 40f));
        unit.Object.AddComponent<Text>(t => { t.Content = "KM/H"; t.FontSize = 26f; t.Color = new Color(1f, 1f, 1f, 0.75f); t.Alignment = TextAlignment.MiddleCenter; t.Bold = true; t.RaycastTarget = false; });
        dial.Object.AddComponent<SpeedReadout>(r => { r.valueText = value; r.dial = fill; });
        // Returns the arc and not the dial, unlike Altimeter, which returns the dial's rect.
        return fill;
    }

    // A smaller dial beside the speed dial: the height above the sea in metres, red with "LOW" near the water.
    private static RectTransform Altimeter(Engine engine, Transform parent)
    {
        const float size = 210f;
        RectTransform dial = Widgets.Rect(engine, "Altimeter", parent, new Vector2(0f, 1f), new Vector2(430f, -150f), new Vector2(size, size));
        // Kept in a variable because the readout is given this image as its dial, the part whose
        // colour changes near the water.
        Image backing = Widgets.Image(dial, Widgets.PanelColor, ImageShape.Circle, raycast: false);
        RectTransform rim = Widgets.Rect(engine, "AltitudeRim", dial.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size - 8f, size - 8f));
        rim.Object.AddComponent<Image>(i => { i.Shape = ImageShape.Ring; i.RingThickness = 6f; i.Color = Color.FromHex("#8FB8E0"); i.RaycastTarget = false; });
        RectTransform label = Widgets.Rect(engine, "AltitudeLabel", dial.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(160f, 36f));
        label.Object.AddComponent<Text>(t => { t.Content = "ALT"; t.FontSize = 26f; t.Color = new Color(1f, 1f, 1f, 0.75f); t.Alignment = TextAlignment.MiddleCenter; t.Bold = true; t.RaycastTarget = false; });
        RectTransform number = Widgets.Rect(engine, "AltitudeValue", dial.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(180f, 64f));
        Text value = number.Object.AddComponent<Text>(t => { t.Content = "0"; t.FontSize = 52f; t.Color = Color.White; t.Alignment = TextAlignment.MiddleCenter; t.Bold = true; t.RaycastTarget = false; });
        RectTransform unit = Widgets.Rect(engine, "AltitudeUnit", dial.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -44f), new Vector2(160f, 36f));
        unit.Object.AddComponent<Text>(t => { t.Content = "M"; t.FontSize = 26f; t.Color = new Color(1f, 1f, 1f, 0.75f); t.Alignment = TextAlignment.MiddleCenter; t.Bold = true; t.RaycastTarget = false; });
        RectTransform low = Widgets.Rect(engine, "LowAltitude", dial.Transform, new Vector2(0.5f, 0f), new Vector2(0f, -22f), new Vector2(130f, 40f));
        Widgets.Image(low, new Color(0.78f, 0.12f, 0.12f, 0.95f), raycast: false);
        Widgets.Label(engine, low.Transform, "LOW", 28f, Color.White);
        // Starts hidden; the readout receives it as its low cue.
        low.Object.SetActive(false);
        dial.Object.AddComponent<AltitudeReadout>(r =>
        {
            r.valueText = value;
            r.dial = backing;
            r.lowCue = low.Object;
            // Heights are measured from the island's own sea level, so the reading follows if that
            // constant changes.
            r.seaLevel = IslandBuilder.SeaLevel;
            // Repeats the colour the backing was built with. Change both together, or the dial
            // would not return to its first look.
            r.normalColor = Widgets.PanelColor;
        });
        return dial;
    }

    /// <summary>
    /// Searches direct children, not deeper ones, and stops at the first match. The result is null
    /// when no name matches, and also when the first match has no RectTransform, even if a later
    /// child of the same name has one.
    /// </summary>
    private static RectTransform? ChildNamed(Transform parent, string name)
    {
        foreach (Transform child in parent.Children)
            if (child.Object.Name == name) return child.Object.GetComponent<RectTransform>();
        return null;
    }

    /// <summary>
    /// Makes a hint that starts hidden and ignores touches, so while shown it does not block a
    /// control it overlaps. The caller has to keep the returned object in order to show it later.
    /// </summary>
    private static SceneObject Hint(Engine engine, Transform parent, string name, Vector2 anchor, Vector2 position, string text)
    {
        RectTransform hint = Widgets.Rect(engine, name, parent, anchor, position, new Vector2(340f, 80f));
        Widgets.Image(hint, Widgets.Accent, raycast: false);
        Widgets.Label(engine, hint.Transform, text, 30f, Color.Black);
        hint.Object.SetActive(false);
        return hint.Object;
    }
}
