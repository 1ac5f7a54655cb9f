using System.Numerics;
using Contrail.Game.Content;
using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Game.UI;
using Contrail.Platform.Logging;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Tests;

/// <summary>The real gameplay scene flown headless through the widgets.</summary>
public class GameplayFlightTests
{
    [Fact]
    public void WithTheGearUpTheWheelsCarryNothingAndTheBodyMeetsTheGround()
    {
        using var driver = new GameplayDriver(level: 0, plane: 0);
        driver.StartFlying();
        AirplaneControl plane = driver.Plane;
        List<WheelCollider> wheels = plane.GetComponentsInChildren<WheelCollider>(includeInactive: true);
        Assert.NotEmpty(wheels);
        driver.Step(25);
        Assert.Contains(wheels, w => w.IsGrounded);
        float standing = plane.Transform.Position.Y;

        plane.CloseLandingGear();
        driver.Step(50);
        Assert.All(wheels, w => Assert.False(w.Enabled));
        // Without its wheels the plane has settled onto the runway by about its ground clearance (1.05 m), or it
        // has met the ground with its body and exploded.
        Assert.True(plane.isBlasting || plane.Transform.Position.Y < standing - 0.5f, $"the plane stands at {plane.Transform.Position.Y} m, {standing} m on its wheels");

        if (plane.isBlasting) return;
        plane.OpenLandingGear();
        driver.Step(1);
        Assert.All(wheels, w => Assert.True(w.Enabled));
    }

    [Fact]
    public void ChosenLevelAndPlaneTakeOffClimbTurnAndSink()
    {
        using var driver = new GameplayDriver(level: 0, plane: 3);
        driver.Step(2);
        var game = driver.Game;
        var levels = LevelManager.instance!;
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(i == 3, game.mainPlane[i]!.ActiveSelf);
            Assert.Equal(i == 3, game.takeOffPlane[i]!.ActiveSelf);
            Assert.Equal(i == 3, game.wheelPlane[i]!.ActiveSelf);
        }
        for (int i = 0; i < 10; i++) Assert.Equal(i == 0, levels.gameLevel[i]!.ActiveSelf);
        Assert.Same(game.mainPlane[3]!.Transform, game.minimap!.GetComponent<Platform.MiniMap.MiniMap>()!.Target);

        driver.StartFlying();
        AirplaneControl plane = driver.Plane;
        Assert.Same(game.mainPlane[3], plane.Object);

        // Full throttle, then the stick held down past half, all through pointer events.
        RectTransform slider = plane.slider!.GetComponent<RectTransform>()!;
        driver.Press(slider, new Vector2(0f, slider.Rect.YMax));
        driver.Release();
        Assert.Equal(1f, plane.slider.Value);
        RectTransform stick = driver.UI.joystick!.GetComponent<RectTransform>()!;
        driver.Press(stick, Vector2.Zero);
        driver.DragTo(stick, new Vector2(0f, -stick.Rect.Height * 0.8f));
        Assert.True(JoyStick.inputVector.Y < -0.5f);

        // The step that sees the speed reach 0.6 (computed at the end of the step before) lifts off; not one earlier.
        var speeds = new List<float>();
        bool tookOff = driver.StepUntil(() =>
        {
            if (plane.flying) return true;
            speeds.Add(plane.normalizedSpeed);
            return false;
        }, 50 * 15);
        Assert.True(tookOff, $"never took off; normalised speed {plane.normalizedSpeed}");
        Assert.True(speeds[^1] >= 0.6f, $"lifted off at {speeds[^1]}");
        Assert.True(speeds[^2] < 0.6f, $"stayed on the ground at {speeds[^2]}");
        Rigidbody body = plane.rigBody!;
        Assert.False(body.UseGravity);

        float groundY = plane.Transform.Position.Y;
        driver.Step(150);
        Assert.True(plane.Transform.Position.Y > groundY + 10f, $"did not climb: {plane.Transform.Position.Y}");

        // The camera chases with the rig's smoothing: each step closes 12 % of the gap.
        Transform camera = game.mainCamera!.Transform;
        Transform target = game.cameraTarget[3]!;
        Assert.True(Vector3.Distance(camera.Position, target.Position) < 40f);

        // Level the stick and turn right with the hold button: the heading swings.
        driver.Release();
        driver.Step(100);
        float yawBefore = plane.Transform.EulerAngles.Y;
        RectTransform rightButton = driver.Engine.Find("RightButton")!.GetComponent<RectTransform>()!;
        driver.Press(rightButton, Vector2.Zero);
        driver.Step(100);
        driver.Release();
        float turned = Platform.Mathematics.Maths.DeltaAngle(yawBefore, plane.Transform.EulerAngles.Y);
        Assert.True(turned > 20f, $"turned only {turned} degrees");

        // Close the throttle: drag slows it to a stall, then it sinks 10 units a second on top of its drift.
        driver.Press(slider, new Vector2(0f, slider.Rect.Y));
        driver.Release();
        Assert.Equal(0f, plane.slider.Value);
        Assert.True(driver.StepUntil(() => plane.normalizedSpeed <= 0.3f, 50 * 60), "never slowed to a stall");
        driver.Step(2);
        float y0 = plane.Transform.Position.Y, vy = body.Velocity.Y;
        driver.Step(1);
        float sunk = plane.Transform.Position.Y - y0 - vy * GameplayDriver.Dt;
        Assert.InRange(sunk, -10f * GameplayDriver.Dt * 1.2f, -10f * GameplayDriver.Dt * 0.8f);
    }
}

/// <summary>The stick's first press completes the control hints, once.</summary>
public class JoyStickHintTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void FirstPressHidesTheStickHintsOnlyWhilePending(int tutorial)
    {
        using var driver = new GameplayDriver(level: 0, plane: 0, tutorial: tutorial);
        driver.StartFlying();
        driver.UI.hand_1!.SetActive(true);
        driver.UI.tutorialImage!.SetActive(true);
        driver.UI.joystick!.SetActive(true); // as the hint step does once the throttle is up
        RectTransform stick = driver.UI.joystick!.GetComponent<RectTransform>()!;
        driver.Press(stick, Vector2.Zero);
        Assert.Equal(Vector2.Zero, JoyStick.inputVector);
        Assert.Equal(tutorial == 1, driver.UI.hand_1.ActiveSelf);
        Assert.Equal(tutorial == 1, driver.UI.tutorialImage.ActiveSelf);
        Assert.Equal(1, Data.IsTutorial);
        driver.DragTo(stick, new Vector2(stick.Rect.Width * 2f, 0f));
        Assert.Equal(new Vector2(1f, 0f), JoyStick.inputVector);
        // Past the ring the knob stops on its edge, half the ring's width from the centre.
        Assert.Equal(stick.Rect.Width / 2f, driver.Engine.Find("Stick")!.GetComponent<RectTransform>()!.AnchoredPosition.X, 2);
        driver.Release();
        Assert.Equal(Vector2.Zero, JoyStick.inputVector);
    }
}

/// <summary>Every plane can leave the runway, and damaged stored choices still give a playable scene.</summary>
public class GameplaySceneTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EveryPlaneReachesTakeOffSpeedOnTheRunwayWithinTenSeconds(int plane)
    {
        using var driver = new GameplayDriver(level: 0, plane: plane);
        driver.StartFlying();
        AirplaneControl control = driver.Plane;
        RectTransform slider = control.slider!.GetComponent<RectTransform>()!;
        driver.Press(slider, new Vector2(0f, slider.Rect.YMax));
        driver.Release();
        float startX = control.Transform.Position.X;
        Assert.True(driver.StepUntil(() => control.normalizedSpeed >= 0.6f, 50 * 10),
            $"{PlaneDesign.All[plane].Name} reached only {control.normalizedSpeed}");
        // The engine loop plays and rises in pitch with speed; the dial's number agrees with its arc.
        Assert.NotNull(control.myAudio!.Clip);
        Assert.True(control.myAudio.IsPlaying, "the engine is silent");
        Assert.Equal(1f + 0.5f * control.normalizedSpeed, control.myAudio.Pitch, 3);
        Text readout = driver.UI.gameplayPanel!.Transform.Find("Speedometer/SpeedValue")!.Object.GetComponent<Text>()!;
        Assert.Equal(MathF.Round(control.normalizedSpeed * control.maxSpeed * 3.6f).ToString(System.Globalization.CultureInfo.InvariantCulture), readout.Content);
        float roll = MathF.Abs(control.Transform.Position.X - startX);
        Assert.True(roll < IslandBuilder.RunwayLength - 80f, $"{PlaneDesign.All[plane].Name} needed {roll} m of runway");
        Assert.False(control.flying);
    }

    [Theory]
    [InlineData(9, 0, 0, 0, 1)]
    [InlineData(-1, 0, 0, 0, 1)]
    [InlineData(2, -1, 2, 0, 1)]
    [InlineData(2, 12, 2, 0, 1)]
    [InlineData(7, 10, 0, 0, 2)]
    [InlineData(5, 9, 5, 9, 0)]
    public void The_stored_choice_is_checked_once_and_out_of_range_values_fall_back_to_the_first(int plane, int level, int flyingPlane, int flyingLevel, int warnings)
    {
        using var driver = new GameplayDriver(level: level, plane: plane);
        driver.ExpectWarning("is outside");
        driver.Step(2);
        GameManager game = driver.Game;
        Assert.Equal(new GameChoice(flyingLevel, flyingPlane), game.Choice);
        for (int i = 0; i < 6; i++) Assert.Equal(i == flyingPlane, game.mainPlane[i]!.ActiveSelf);
        for (int i = 0; i < 10; i++) Assert.Equal(i == flyingLevel, LevelManager.instance!.gameLevel[i]!.ActiveSelf);
        // Every reader takes the one resolved choice, so each bad value is reported once, not once per reader.
        Assert.Equal(warnings, driver.Engine.Captured.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("outside", StringComparison.Ordinal)));
        // The stored value is left as it was: a fallback never rewrites the player's data.
        Assert.Equal(plane, driver.Engine.Store.GetInt("SelectedPlane"));
        Assert.Equal(level, driver.Engine.Store.GetInt("CurrentLevel"));

        // A change to the store during the level does not move the scene to another plane or level.
        driver.Engine.Store.SetInt("SelectedPlane", (flyingPlane + 1) % 6);
        driver.Engine.Store.SetInt("CurrentLevel", (flyingLevel + 1) % 10);
        driver.StartFlying();
        Assert.Same(game.mainPlane[flyingPlane], driver.Plane.Object);
        Assert.Same(game.cameraTarget[flyingPlane], game.mainCamera!.GetComponent<CameraScript>()!.Target);
        Assert.Equal(new GameChoice(flyingLevel, flyingPlane), GameManager.CurrentChoice);
    }
}
