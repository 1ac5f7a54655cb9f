using System.Numerics;
using Contrail.Game.Flight;
using Contrail.Platform.Input;
using Contrail.Platform.UI;

namespace Contrail.Game.Tests;

/// <summary>The keyboard and gamepad reach the flight controls only when a finger could, and as soon as the mouse does.</summary>
public class DeviceGateTests
{
    [Fact]
    public void Keys_do_nothing_to_the_plane_while_the_task_panel_is_up()
    {
        using var driver = new GameplayDriver(level: 0, plane: 0);
        Assert.True(driver.StepUntil(() => driver.Game.planeParent!.ActiveSelf, 600), "the cut-scene never ended");
        Assert.True(driver.UI.taskPanel!.ActiveInHierarchy);
        Vector3 start = driver.Plane.Transform.Position;

        driver.Keys.UnionWith(new[] { Key.E, Key.S, Key.Z });
        driver.Pad.Add(GamepadButton.RightShoulder);
        driver.Step(60);
        driver.Keys.Clear();
        driver.Keys.Add(Key.P);
        driver.Step(1);
        driver.Keys.Clear();
        driver.Pad.Clear();
        driver.Step(1);

        Assert.Equal(0f, driver.Plane.slider!.Value);
        Assert.Equal(Vector2.Zero, JoyStick.inputVector);
        Assert.False(driver.UI.pausePanel!.ActiveSelf, "P opened the pause panel over the task panel");
        Assert.True(Vector3.Distance(start, driver.Plane.Transform.Position) < 0.5f, "the plane rolled behind the task panel");
        Assert.Equal(0, EventSystem.Of(driver.Engine).HeldSimulatedPresses);
    }

    public enum Device { Mouse, Keyboard, Gamepad }

    // The first fixed step after the press must already see it, whichever device pressed.
    [Theory]
    [InlineData(Device.Mouse)]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void The_stick_moves_in_the_frame_of_the_press_for_every_device(Device device)
    {
        using var driver = new GameplayDriver(level: 0, plane: 0);
        driver.StartFlying();
        driver.Step(2);
        Assert.Equal(Vector2.Zero, JoyStick.inputVector);
        RectTransform stick = driver.UI.joystick!.GetComponent<RectTransform>()!;
        var seen = new Platform.Scene.SceneObject(driver.Engine, "Probe").AddComponent<FixedStepProbe>();

        switch (device)
        {
            case Device.Mouse: driver.Press(stick, new Vector2(0f, -stick.Rect.Height / 2f)); break;
            case Device.Keyboard: driver.Keys.Add(Key.S); driver.Step(); break;
            case Device.Gamepad:
                driver.Pad.Add(GamepadButton.South); // connects the pad
                driver.Step();
                driver.Pad.Clear();
                driver.Input.SetGamepadAxis(GamepadAxis.LeftY, -1f);
                driver.Step();
                break;
        }
        Assert.Equal(-1f, seen.FirstSeen.Y, 3);
        Assert.Equal(driver.Engine.Time.FrameCount, seen.FrameSeen);
    }

    private sealed class FixedStepProbe : Platform.Scene.Behaviour
    {
        public Vector2 FirstSeen;
        public long FrameSeen = -1;

        protected override void OnFixedUpdate()
        {
            if (FrameSeen >= 0 || JoyStick.inputVector == Vector2.Zero) return;
            FirstSeen = JoyStick.inputVector;
            FrameSeen = Time.FrameCount;
        }
    }
}
