using System.Numerics;
using Contrail.Game.Missions;
using Contrail.Platform.Animation;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Content.Missions;

/// <summary>
/// The first training flight's tutorial: the message box above the controls, a pulsing frame round each
/// control it teaches, and the controls wired to end their message when used.
/// </summary>
internal static class MissionTutorial
{
    public static TutorialScript Build(Engine engine, FlightControls controls)
    {
        var canvasObject = new SceneObject(engine, "TutorialCanvas");
        canvasObject.AddComponent<Canvas>(c => { c.SortOrder = 15; c.MatchWidthOrHeight = 0.5f; });
        canvasObject.AddComponent<RectTransform>(r => r.StretchToParent());

        // Just above the middle: clear of the timer and the dials above and of the controls below.
        var openAt = new Vector2(0f, 20f);
        RectTransform box = Widgets.Rect(engine, "TutorialBox", canvasObject.Transform, new Vector2(0.5f, 0.5f), openAt, new Vector2(1180f, 200f));
        Widgets.Image(box, MissionHud.Banner, raycast: false).CornerRadius = 26f;
        box.Object.AddComponent<Animator>(a =>
        {
            a.Controller = PanelAnimations.Panel("On", PanelMotion.Pop, openAt, duration: 0.25f);
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        });
        Text message = PanelParts.Body(engine, box.Transform, "TutorialMessage", "", -100f, new Vector2(1120f, 170f), 44f, Color.White, bold: true);
        box.Object.SetActive(false);

        Animator speedometer = Highlight(engine, controls.Speedometer.Transform, "SpeedometerHighlight");
        Animator right = Highlight(engine, controls.Right.Transform, "RightHighlight");
        Animator left = Highlight(engine, controls.Left.Transform, "LeftHighlight");
        Animator land = Highlight(engine, controls.Land.Transform, "LandHighlight");
        // The throttle's frame is shown by switching it on rather than through its parameter: it swells in as it comes on.
        Animator sliderFrame = Highlight(engine, controls.Throttle.Transform, "SliderHighlight");
        sliderFrame.SetBool("On", true);
        SceneObject slider = sliderFrame.Object;
        slider.SetActive(false);

        TutorialScript tutorial = canvasObject.AddComponent<TutorialScript>(t =>
        {
            t.pauseButton = controls.Pause;
            t.landingButton = controls.Land.GetComponent<Button>();
            t.tutorialMessage = message;
            t.speedometerAnim = speedometer;
            t.rightAnim = right;
            t.leftAnim = left;
            t.landAnim = land;
            t.sliderAnim = slider;
        });
        controls.Throttle.OnValueChanged.AddListener(_ => tutorial.EndSliderTutorial());
        controls.Right.onPressed.Add(tutorial.EndRightLeftTutorial);
        controls.Left.onPressed.Add(tutorial.EndRightLeftTutorial);
        controls.Land.onPressed.Add(tutorial.EndLandingTutorial);
        canvasObject.SetActive(false);
        new SceneObject(engine, "TutorialGate").AddComponent<TutorialGate>(g => g.tutorial = canvasObject);
        return tutorial;
    }

    // A frame round the control that swells in while its message is open.
    private static Animator Highlight(Engine engine, Transform control, string name)
    {
        RectTransform frame = Widgets.Stretch(engine, name, control);
        // A ring, not a fill: the control stays readable under its highlight.
        Image image = Widgets.Image(frame, Widgets.Accent, ImageShape.Ring, raycast: false);
        image.RingThickness = 9f;
        return frame.Object.AddComponent<Animator>(a =>
        {
            a.Controller = PanelAnimations.Panel("On", PanelMotion.Pop, duration: 0.2f);
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        });
    }
}
