/*
 * Pins the numbers and rules behind the player's controls, the following camera and the result
 * panels. Most tests put one component into a bare Engine and step it with a chosen frame length,
 * so that the expected values can be worked out by hand. The two tests about keys use
 * GameplayDriver instead, where a key stays held for as long as it is in Keys.
 * JoyStick.inputVector is static and outlives an engine, so a test that writes it has to set it
 * back to zero.
 */
using System.Numerics;
using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Game.UI;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Tests;

/// <summary>The stick's mapping, the camera rig's smoothing, the result reports and the flight controller's rules.</summary>
public class ControlsTests
{
    // Offsets from the ring's centre as fractions of its size: the edge (half the size) is full deflection.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0f)]
    [InlineData(0f, -0.5f, 0f, -1f)]
    [InlineData(0.15f, -0.15f, 0.3f, -0.3f)]
    [InlineData(0f, -0.3f, 0f, -0.6f)]
    [InlineData(2f, 0f, 1f, 0f)]
    [InlineData(2f, 2f, 0.70711f, 0.70711f)]
    public void StickDeflectionIsFullAtTheRingsEdgeAndCappedAtOne(float fx, float fy, float ex, float ey)
    {
        // The sides differ so that mixing up the axes shows: for 0.15 and -0.15 the pointer is at
        // (45, -30), and dividing by the half sizes 150 and 100 gives 0.3 and -0.3.
        var size = new Vector2(300f, 200f);
        var pointer = new Vector2(fx * size.X, fy * size.Y);
        Vector2 v = JoyStick.MapToDeflection(pointer, size);
        Assert.Equal(ex, v.X, 4);
        Assert.Equal(ey, v.Y, 4);
        // Inside the ring the knob sits under the pointer.
        if (v.Length() < 0.999f) Assert.Equal(pointer, JoyStick.PointFor(v, size));
    }

    [Fact]
    public void CameraHoldsStillWhileRetuningThenFollowsThreeTimesFaster()
    {
        using var engine = new Engine();
        var target = new SceneObject(engine, "Target");
        target.Transform.Position = new Vector3(100f, 0f, 0f);
        var rig = new SceneObject(engine, "Rig").AddComponent<CameraTarget>(c => c.targetTransform = target.Transform);
        engine.Frame(0.02f);
        float x1 = rig.Transform.Position.X;
        // One step of 0.02 s covers 12 of the 100 units, which is 12 % of the gap.
        Assert.Equal(12f, x1, 3);

        rig.IncreaseLerpSpeed();
        int still = 0;
        // While the rate is more than 0.1 away from 3 the rig must not move at all; the cap of
        // 1,000 steps keeps a rate that never arrives from looping forever.
        while (MathF.Abs(3f - rig.CurrentLerpSpeed) > 0.1f && still < 1000)
        {
            engine.Frame(0.02f);
            Assert.Equal(x1, rig.Transform.Position.X);
            still++;
        }
        Assert.True(still > 100, $"re-tuned in {still} steps");
        engine.Frame(0.02f);
        float gap = 100f - x1;
        // Now 36 % of the gap, three times the first step: 12 + 88 × 0.36 = 43.68. A rate left at
        // 2.95 would give about 43.15, so it has to settle on 3 itself.
        Assert.Equal(x1 + gap * 0.36f, rig.Transform.Position.X, 2);

        rig.DecreaseLerpSpeed();
        // Read before another frame runs: the call alone does not change the current rate.
        Assert.Equal(3f, rig.CurrentLerpSpeed);
        using var slow = new Engine();
        var t2 = new SceneObject(slow, "T") { };
        t2.Transform.Position = new Vector3(0f, 0f, 50f);
        var snap = new SceneObject(slow, "Rig").AddComponent<CameraTarget>(c => c.targetTransform = t2.Transform);
        // Makes the physics step as long as the frame. At 12 % per 0.02 s, a step of 0.2 s would
        // cover 120 % of the gap, so the rig must stop on the target at 50 and not overshoot to
        // 60.
        slow.Time.FixedDeltaTime = 0.2f;
        slow.Frame(0.2f);
        Assert.Equal(50f, snap.Transform.Position.Z, 3);
    }

    [Fact]
    public void ResultReportsScheduleEachEndStepOnceAndAWinKeepsTheFailPanelShut()
    {
        using var engine = new Engine();
        var ui = new SceneObject(engine, "UI").AddComponent<UIManager>();
        ui.failPanel = new SceneObject(engine, "Fail");
        ui.failPanel.SetActive(false);
        ui.winPanel = new SceneObject(engine, "Win");
        ui.winPanel.SetActive(false);
        engine.Frame(0.1f);
        ui.OnLevelFail();
        // The repeated report must change nothing, as with the second win report further down.
        ui.OnLevelFail();
        Assert.True(ui.isLevelFail && !ui.isLevelWin);
        engine.Run(6, 0.1f);
        Assert.True(ui.failPanel.ActiveSelf);
        Assert.Equal(0, Data.Coins);

        // A crash into the target is reported as a win too: the fail panel closes and the win panel follows.
        ui.OnLevelWin();
        ui.OnLevelWin();
        engine.Frame(0.1f);
        Assert.False(ui.failPanel.ActiveSelf);
        engine.Run(30, 0.1f);
        Assert.True(ui.winPanel.ActiveSelf);
        Assert.False(ui.failPanel.ActiveSelf);
        // 200 and not 400, so the second win report paid nothing.
        Assert.Equal(200, Data.Coins);

        // A failure after the win is still registered once it is cleared, but never shows its panel over the win.
        ui.isLevelFail = false;
        ui.OnLevelFail();
        engine.Run(10, 0.1f);
        Assert.False(ui.failPanel.ActiveSelf);
        Assert.Equal(200, Data.Coins);
    }

    [Fact]
    public void TurnButtonsExcludeEachOtherAndReleaseReturnsThreeTimesFaster()
    {
        using var engine = new Engine();
        var plane = new SceneObject(engine, "Plane").AddComponent<AirplaneControl>(c => { c.maxTurnAngle = 30f; c.maxSteerAngle = 20f; });
        engine.Frame(0.02f);
        plane.flying = true;
        plane.RotateRight();
        plane.RotateLeft();
        // Right was pressed first and is still held, so the press on left is ignored.
        Assert.True(plane.right && !plane.left);
        engine.Run(200, 0.02f);
        // The turn closes in on its 30 degree limit without passing it. Closing 2 % of the gap per
        // frame would give 30 × (1 - 0.98^200), about 29.5, after these 200 frames.
        Assert.InRange(plane.turnAngle, 29f, 30f);
        plane.StopRotation(true);
        float before = plane.turnAngle;
        engine.Frame(0.02f);
        // A single frame of 0.02 s takes off 6 % of the angle, which is a rate of 3 per second.
        Assert.Equal(before * (1f - 0.06f), plane.turnAngle, 3);
        Assert.Equal(0f, plane.normalizedSpeed);
    }

    [Fact]
    public void KeysOperateTheStickThrottleAndTurnButtonsThroughTheWidgets()
    {
        using var driver = new GameplayDriver(level: 0, plane: 0, tutorial: 0);
        driver.StartFlying();
        AirplaneControl plane = driver.Plane;
        driver.Keys.Add(Platform.Input.Key.E);
        driver.Step(60);
        driver.Keys.Clear();
        // Holding the key moves the throttle gradually, so 60 steps leave it part of the way up
        // and not at its end.
        Assert.InRange(plane.slider!.Value, 0.5f, 0.8f);
        driver.Keys.Add(Platform.Input.Key.S);
        driver.Keys.Add(Platform.Input.Key.Z);
        driver.Step(2);
        Assert.True(JoyStick.inputVector.Y <= -0.99f);
        // The driver started with this value at 0.
        Assert.Equal(1, Data.IsTutorial);
        Assert.True(plane.left);
        driver.Keys.Clear();
        driver.Step(2);
        Assert.Equal(Vector2.Zero, JoyStick.inputVector);
        Assert.False(plane.left);
    }

    [Fact]
    public void WhilePausedTheKeysReachOnlyThePauseKey()
    {
        using var driver = new GameplayDriver(level: 0, plane: 0, tutorial: 0);
        driver.StartFlying();
        driver.UI.joystick!.SetActive(true); // as the hint step does once the throttle is up
        AirplaneControl plane = driver.Plane;
        driver.Keys.Add(Platform.Input.Key.S);
        driver.Keys.Add(Platform.Input.Key.Z);
        driver.Step(2);
        // Makes sure that both controls are really held, or the zeros checked during the pause
        // would prove nothing.
        Assert.True(plane.left && JoyStick.inputVector != Vector2.Zero);

        driver.Keys.Add(Platform.Input.Key.P);
        driver.Step(1);
        driver.Keys.Remove(Platform.Input.Key.P);
        Assert.True(driver.UI.pausePanel!.ActiveInHierarchy);
        float throttle = plane.slider!.Value;
        // S and Z are still held here as well, so the checks below show that keys kept down during
        // a pause have no effect.
        driver.Keys.Add(Platform.Input.Key.E);
        driver.Step(30);
        // What the keys held is let go, and nothing else moves.
        Assert.Equal(throttle, plane.slider.Value);
        Assert.False(plane.left);
        Assert.Equal(Vector2.Zero, JoyStick.inputVector);

        driver.Keys.Add(Platform.Input.Key.P);
        driver.Step(1);
        driver.Keys.Remove(Platform.Input.Key.P);
        Assert.False(driver.UI.pausePanel.ActiveInHierarchy);
        // E was never let go, so the throttle must rise again without a fresh press.
        driver.Step(30);
        Assert.True(plane.slider.Value > throttle, "the throttle key works again after resuming");
    }

    /// <summary>
    /// The stick asks for stickX × 20 degrees. 0.04 and 0.05 ask for 0.8 and 1.0, within one degree
    /// of straight, and are reached in one frame. Full stick asks for 20, and one frame of 0.02 s
    /// covers 2 % of that, 0.4 degrees.
    /// </summary>
    [Theory]
    [InlineData(0.04f, 0.8f)]
    [InlineData(0.05f, 1.0f)]
    [InlineData(1.0f, 0.4f)]
    public void GroundSteeringSnapsWithinOneDegreeAndSmoothsBeyond(float stickX, float expected)
    {
        using var engine = new Engine();
        var plane = new SceneObject(engine, "Plane").AddComponent<AirplaneControl>(c => c.maxSteerAngle = 20f);
        engine.Frame(0.02f);
        JoyStick.inputVector = new Vector2(stickX, 0f);
        engine.Frame(0.02f);
        // Cleared before the assertion, so that a failure here cannot leave a deflected stick for
        // the next test.
        JoyStick.inputVector = Vector2.Zero;
        Assert.Equal(expected, plane.steerAngle, 3);
    }
}
