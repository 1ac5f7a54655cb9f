/*
 * Runs the first flight's tutorial as a chain of open and end methods. Opening a step raises its
 * flag, shows its text and freezes time; the matching end method lowers the flag, restores time
 * and schedules the next step with Invoke. The slider, speedometer, right/left and landing steps
 * follow one another this way, while the braking hint is opened from outside the class and shares
 * the landing step's flag and end method. A blast event cancels whatever is still scheduled and
 * destroys the component.
 */
using Contrail.Game.Flight;
using Contrail.Platform.Animation;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Missions;

/// <summary>
/// The first training flight's tutorial: five messages in turn, each freezing the game over a highlighted
/// control until the player uses it; the plane's explosion ends it.
/// </summary>
public sealed class TutorialScript : Behaviour
{
    public const string SliderText = "Use the slider to increase/decrease speed";
    public const string SpeedometerText = "Once the speedometer turns green, pull the joystick down to take off";
    public const string RightLeftText = "Use right left buttons for steady rotation of the plane";
    public const string LandingText = "Slow down your plane and use the land button for landing";
    public const string StoppingText = "Once on the ground reduce your speed to zero and use land button to apply brakes";

    public Button? pauseButton;
    public Button? landingButton;
    public Text? tutorialMessage;
    public Animator? speedometerAnim;
    public Animator? rightAnim, leftAnim;
    public Animator? landAnim;
    public SceneObject? sliderAnim;
    /// <summary>
    /// Each flag is true only while its step is open, and the end methods test it before doing
    /// anything.
    /// </summary>
    private bool sliderTut;
    private bool speedometerTut;
    private bool timeCheck;
    private bool rightLeftTut;
    private bool landingTut;
    /// <summary>
    /// Real time, in seconds since startup, at which the speedometer step opened.
    /// </summary>
    private float time;

    private AirplaneControl.levelEvent? onBlast;

    /// <summary>
    /// Must be set before OnEnabled subscribes it, since adding a null delegate would register
    /// nothing.
    /// </summary>
    protected override void OnCreated() => onBlast = DestroyThis;
    protected override void OnEnabled() => AirplaneControl.blastEvent += onBlast;
    protected override void OnDisabled() => AirplaneControl.blastEvent -= onBlast;

    protected override void OnStarted()
    {
        // The step is found by its method name, so DestroyThis has to cancel under the same name.
        Invoke(nameof(sliderTutorial), 3f);
        time = 0f;
        sliderTut = speedometerTut = timeCheck = rightLeftTut = landingTut = false;
    }

    protected override void OnUpdate()
    {
        // Real time is compared because game time is frozen during this step. Opened at 40 s, it
        // ends on the first frame at or after 45 s. If the step was already ended, this still
        // fires once and the end method returns at its flag.
        if (timeCheck && Time.RealTimeSinceStartup >= time + 5f)
        {
            timeCheck = false;
            EndSpeedometerTutorial();
        }
    }

    // ---- the message box ----

    private SceneObject? MessageBox => !tutorialMessage.IsAlive() ? null : tutorialMessage.Transform.Parent?.Object;

    public void OpenTutorialMessage()
    {
        SceneObject? box = MessageBox;
        if (box == null) return;
        box!.SetActive(true);
        box.GetComponent<Animator>()?.SetBool("On", true);
    }

    /// <summary>
    /// Only clears the animator's "On"; the box object stays active until EndTutorialMessage
    /// switches it off.
    /// </summary>
    public void CloseTutorialMessage() => MessageBox?.GetComponent<Animator>()?.SetBool("On", false);

    public void EndTutorialMessage() => MessageBox?.SetActive(false);

    // ---- the steps ----

    public void sliderTutorial()
    {
        sliderTut = true;
        OpenStep(SliderText);
        sliderAnim?.SetActive(true);
        SetButtons(pause: false, land: false);
        Freeze();
    }

    public void SpeedometerTutorial()
    {
        speedometerTut = true;
        OpenStep(SpeedometerText);
        speedometerAnim?.SetBool("On", true);
        SetButtons(pause: false, land: false);
        timeCheck = true;
        time = (float)Time.RealTimeSinceStartup;
        Freeze();
    }

    public void RightLeftTutorial()
    {
        rightLeftTut = true;
        OpenStep(RightLeftText);
        rightAnim?.SetBool("On", true);
        leftAnim?.SetBool("On", true);
        SetButtons(pause: false, land: false);
        Freeze();
    }

    public void LandingTutorial()
    {
        landingTut = true;
        OpenStep(LandingText);
        landAnim?.SetBool("On", true);
        // Only pause is locked here: the message asks for the land button, which
        // EndRightLeftTutorial has just made usable.
        SetPause(false);
        Freeze();
    }

    /// <summary>The braking hint, opened by the destination airport at touchdown.</summary>
    public void StoppingTutorial()
    {
        // Reusing the landing flag lets EndLandingTutorial close this hint too.
        landingTut = true;
        OpenStep(StoppingText);
        landAnim?.SetBool("On", true);
        SetPause(false);
        Freeze();
    }

    public void EndSliderTutorial()
    {
        // Using the control before its step opens, or a second time, stops here, so the next step
        // is not scheduled twice.
        if (!sliderTut) return;
        sliderTut = false;
        Time.TimeScale = 1f;
        sliderAnim?.SetActive(false);
        SetButtons(pause: true, land: true);
        Invoke(nameof(SpeedometerTutorial), 2f);
        CloseTutorialMessage();
    }

    public void EndSpeedometerTutorial()
    {
        if (!speedometerTut) return;
        speedometerTut = false;
        CloseTutorialMessage();
        speedometerAnim?.SetBool("On", false);
        SetButtons(pause: true, land: true);
        Invoke(nameof(RightLeftTutorial), 8f);
        Time.TimeScale = 1f;
    }

    public void EndRightLeftTutorial()
    {
        if (!rightLeftTut) return;
        rightLeftTut = false;
        CloseTutorialMessage();
        rightAnim?.SetBool("On", false);
        leftAnim?.SetBool("On", false);
        SetButtons(pause: true, land: true);
        Invoke(nameof(LandingTutorial), 12f);
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// Last link of the chain: it restores time and pause but schedules nothing.
    /// </summary>
    public void EndLandingTutorial()
    {
        if (!landingTut) return;
        landingTut = false;
        OpenTutorialMessage();
        CloseTutorialMessage();
        landAnim?.SetBool("On", false);
        SetPause(true);
        Time.TimeScale = 1f;
    }

    /// <summary>Ends the tutorial when the plane explodes: pending steps never open.</summary>
    public void DestroyThis(float dummy)
    {
        CancelInvoke(nameof(sliderTutorial));
        CancelInvoke(nameof(SpeedometerTutorial));
        CancelInvoke(nameof(RightLeftTutorial));
        CancelInvoke(nameof(LandingTutorial));
        Engine.Destroy(this);
    }

    private void OpenStep(string text)
    {
        if (tutorialMessage.IsAlive()) tutorialMessage.Content = text;
        OpenTutorialMessage();
    }

    /// <summary>
    /// A button that is missing or destroyed is skipped, so the step still opens and ends without
    /// it.
    /// </summary>
    private void SetButtons(bool pause, bool land)
    {
        SetPause(pause);
        if (landingButton.IsAlive()) landingButton.Interactable = land;
    }

    private void SetPause(bool interactable)
    {
        if (pauseButton.IsAlive()) pauseButton.Interactable = interactable;
    }

    private void Freeze() => Time.TimeScale = Clock.Frozen;
}
