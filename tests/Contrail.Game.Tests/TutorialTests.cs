/*
 * Plays the tutorial's steps against the clock, first with a bare script and stand-alone controls,
 * then in a real mission scene driven by keys. Opening a message nearly stops game time through
 * TimeScale, and closing it sets the scale back and starts the wait for the next message. The
 * tests therefore alternate between running real time and calling the End methods that the
 * controls would call. Waits are checked by stopping just before and just after the expected
 * moment, so the run lengths in a test depend on each other and cannot be altered singly.
 */
using Contrail.Game.Flight;
using Contrail.Game.Missions;
using Contrail.Platform.Animation;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Tests;

/// <summary>The first training flight's five messages, their freezes, their buttons and their end.</summary>
public class TutorialTests
{
    private const float Frame = 0.02f;

    /// <summary>
    /// Builds the script with every control and highlight it is given here, each on its own scene
    /// object, so a test can see which ones a step touches.
    /// </summary>
    private sealed class Tutorial : IDisposable
    {
        public readonly Engine Engine = new();
        public readonly TutorialScript Script;
        public readonly Button Pause, Land;
        public readonly Text Message;
        public readonly Animator Box, Speedometer, Right, Left, LandHighlight;
        public readonly SceneObject Slider;

        public Tutorial()
        {
            Animator Highlight(string name) => new SceneObject(Engine, name).AddComponent<Animator>(a => a.Controller = PanelAnimations.Panel("On", PanelMotion.Pop));
            Pause = new SceneObject(Engine, "Pause").AddComponent<Button>();
            Land = new SceneObject(Engine, "Land").AddComponent<Button>();
            var box = new SceneObject(Engine, "MessageBox");
            Box = box.AddComponent<Animator>(a => a.Controller = PanelAnimations.Panel("On", PanelMotion.Pop));
            Message = new SceneObject(Engine, "Message", box.Transform).AddComponent<Text>();
            // Starts hidden, so finding it active later shows that the script opened it. The tests
            // reach it as the parent of Message.
            box.SetActive(false);
            Speedometer = Highlight("SpeedHighlight");
            Right = Highlight("RightHighlight");
            Left = Highlight("LeftHighlight");
            LandHighlight = Highlight("LandHighlight");
            Slider = new SceneObject(Engine, "SliderHighlight");
            Slider.SetActive(false);
            Script = new SceneObject(Engine, "Tutorial").AddComponent<TutorialScript>(t =>
            {
                t.pauseButton = Pause;
                t.landingButton = Land;
                t.tutorialMessage = Message;
                t.speedometerAnim = Speedometer;
                t.rightAnim = Right;
                t.leftAnim = Left;
                t.landAnim = LandHighlight;
                t.sliderAnim = Slider;
            });
        }

        /// <summary>Runs frames of real time; game time crawls while a message has it frozen.</summary>
        public void Real(float seconds) => Engine.Run((int)MathF.Round(seconds / Frame), Frame);

        /// <summary>
        /// An exact comparison on purpose: it tells the near-stop of a message from the full stop
        /// of a pause, which is 0.
        /// </summary>
        public bool Frozen => Engine.Time.TimeScale == 1e-7f;

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void TheMessagesFollowEachOtherEachFreezingTheGameUntilItsControlIsUsed()
    {
        using var t = new Tutorial();
        // 145 frames of 0.02 s. Nothing is open at 2.9 s and the message is there at 3.1 s, which
        // places it at about three seconds.
        t.Real(2.9f);
        Assert.False(t.Frozen);
        t.Real(0.2f);
        Assert.True(t.Frozen);
        Assert.Equal("Use the slider to increase/decrease speed", t.Message.Content);
        Assert.True(t.Message.Transform.Parent!.Object.ActiveSelf);
        Assert.True(t.Box.GetBool("On"));
        Assert.True(t.Slider.ActiveSelf);
        Assert.False(t.Pause.Interactable || t.Land.Interactable);

        t.Script.EndRightLeftTutorial();
        t.Script.EndLandingTutorial();
        Assert.True(t.Frozen, "a control whose step is not open changes nothing");

        t.Script.EndSliderTutorial();
        // The second call stands for a control that goes on being used after its step has closed.
        // It must leave the state as the first call made it.
        t.Script.EndSliderTutorial();
        Assert.False(t.Frozen);
        Assert.False(t.Slider.ActiveSelf);
        Assert.False(t.Box.GetBool("On"));
        Assert.True(t.Pause.Interactable && t.Land.Interactable);
        // The same bracket for the second message: not yet at 1.9 s after the close, open at 2.1
        // s.
        t.Real(1.9f);
        Assert.False(t.Frozen);
        t.Real(0.2f);
        Assert.Equal("Once the speedometer turns green, pull the joystick down to take off", t.Message.Content);
        Assert.True(t.Speedometer.GetBool("On"));
        Assert.False(t.Pause.Interactable || t.Land.Interactable);

        // Nobody touches the stick: five seconds of real time close the step though game time stands still.
        t.Real(4.8f);
        Assert.True(t.Frozen);
        // The message opened about 0.1 s before the earlier run ended, so the step is some 4.9 s
        // old at the check above and about 5.2 s old after this run.
        t.Real(0.3f);
        Assert.False(t.Frozen);
        Assert.False(t.Speedometer.GetBool("On"));
        t.Real(8.1f);
        Assert.Equal("Use right left buttons for steady rotation of the plane", t.Message.Content);
        Assert.True(t.Right.GetBool("On") && t.Left.GetBool("On"));
        // The land button is blocked here, unlike in the landing message further down, where it is
        // the very control being taught.
        Assert.False(t.Land.Interactable);

        t.Script.EndRightLeftTutorial();
        t.Real(12.1f);
        Assert.Equal("Slow down your plane and use the land button for landing", t.Message.Content);
        Assert.True(t.Frozen);
        Assert.True(t.LandHighlight.GetBool("On"));
        Assert.False(t.Pause.Interactable);
        Assert.True(t.Land.Interactable, "the land button works during the landing message");

        t.Script.EndLandingTutorial();
        Assert.False(t.Frozen);
        Assert.True(t.Pause.Interactable);
        Assert.False(t.LandHighlight.GetBool("On"));

        // Opens its message within the call, with no wait, and is closed by the same
        // EndLandingTutorial as the step before it.
        t.Script.StoppingTutorial();
        Assert.Equal("Once on the ground reduce your speed to zero and use land button to apply brakes", t.Message.Content);
        Assert.True(t.Frozen);
        t.Script.EndLandingTutorial();
        Assert.False(t.Frozen);
    }

    [Fact]
    public void AnEarlyStickCloseEndsTheSpeedometerStepOnceThoughTheTimeCheckStillFires()
    {
        using var t = new Tutorial();
        t.Real(3.1f);
        t.Script.EndSliderTutorial();
        t.Real(2.1f);
        Assert.True(t.Frozen);
        // Closes the step about 0.1 s after it opened, well ahead of its five-second limit, which
        // still runs out during the waits below.
        t.Script.EndSpeedometerTutorial();
        Assert.False(t.Frozen);
        t.Real(4.0f);
        // A late second close must not restart the wait. Counted from the first close, 4.0 + 3.9 =
        // 7.9 s is too early and 8.1 s is enough; counted from this call, the message would still
        // be missing at the last check.
        t.Script.EndSpeedometerTutorial();
        t.Real(3.9f);
        Assert.NotEqual("Use right left buttons for steady rotation of the plane", t.Message.Content);
        t.Real(0.2f);
        Assert.Equal("Use right left buttons for steady rotation of the plane", t.Message.Content);
    }

    [Fact]
    public void TheExplosionOfThePlaneEndsTheTutorialAndPendingStepsNeverOpen()
    {
        using var t = new Tutorial();
        t.Real(3.1f);
        t.Script.EndSliderTutorial();
        t.Real(2.1f);
        t.Script.EndSpeedometerTutorial();
        t.Real(8.1f);
        t.Script.EndRightLeftTutorial();
        // Raised on the class and not on a plane: the scene here has none, and the script hears of
        // the blast all the same.
        AirplaneControl.RaiseBlast(1f);
        t.Real(0.1f);
        Assert.True(t.Script.IsDestroyed);
        // Longer than the 12.1 s after which the landing message is open in the first test. The
        // text left unchanged shows that the pending step was dropped with the script.
        t.Real(13f);
        Assert.Equal("Use right left buttons for steady rotation of the plane", t.Message.Content);
        Assert.False(t.Frozen);
    }
}

/// <summary>The tutorial in its own mission scene, played with the keys.</summary>
public class TutorialSceneTests
{
    /// <summary>
    /// Both keys must behave alike, and both must work while the on-screen pause button is
    /// disabled.
    /// </summary>
    [Theory]
    [InlineData(Platform.Input.Key.Escape)]
    [InlineData(Platform.Input.Key.P)]
    public void ThePauseKeyPausesDuringAMessageAndResumingKeepsTheMessageFrozen(Platform.Input.Key key)
    {
        using var driver = new GameplayDriver(level: 0, plane: 0, tutorial: 1, scene: Scenes.SceneIndex.FirstMission);
        driver.StartFlying();
        TutorialScript tutorial = driver.Engine.FindComponent<TutorialScript>()!;
        // Gives up after 600 steps, so a message that never opens fails here with a reason instead
        // of hanging.
        Assert.True(driver.StepUntil(() => driver.Engine.Time.TimeScale < 0.01f, 60 * 10), "the first message never opened");
        Assert.Equal("Use the slider to increase/decrease speed", tutorial.tutorialMessage!.Content);
        Assert.False(tutorial.pauseButton!.Interactable, "the on-screen pause button rests while the message is open");

        // Holds the key for one step and releases it for one, so that the next tap is seen as a
        // new press.
        void Tap()
        {
            driver.Keys.Add(key);
            driver.Step(1);
            driver.Keys.Remove(key);
            driver.Step(1);
        }

        Tap();
        Assert.True(driver.UI.pausePanel!.ActiveInHierarchy, "the key pauses during the message");
        Assert.Equal(0f, driver.Engine.Time.TimeScale);
        driver.Step(30);

        Tap();
        Assert.False(driver.UI.pausePanel.ActiveInHierarchy);
        // Resuming has to bring back the scale found when pausing. Going back to 1 would let the
        // plane fly on behind an open message.
        Assert.Equal(1e-7f, driver.Engine.Time.TimeScale);

        // The message still waits for its control: the throttle key ends it and the game runs again.
        driver.Keys.Add(Platform.Input.Key.E);
        driver.Step(20);
        driver.Keys.Remove(Platform.Input.Key.E);
        driver.Step(1);
        Assert.Equal(1f, driver.Engine.Time.TimeScale);
    }
}
