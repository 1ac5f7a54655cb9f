using System.Numerics;
using Contrail.Game.Flight;
using Contrail.Platform.Input;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.UI;

/// <summary>
/// Lets the keyboard and a gamepad operate the in-flight widgets exactly as a finger would: the stick is
/// pressed, dragged and released, the throttle slider is pressed at the new value, the hold buttons are
/// held, and the gear, pause and task buttons are clicked, all through the event system.
/// </summary>
public sealed class DeviceControls : Behaviour
{
    /// <summary>Throttle change per second while a throttle key or trigger is held.</summary>
    public const float ThrottleRate = 0.6f;

    /// <summary>The bindings, as the pause panel and the controls document list them.</summary>
    public const string BindingsText =
        "Stick: arrow keys or W A S D, gamepad left stick (down / S pulls up)\n" +
        "Throttle: E or Shift up, Q or Ctrl down; gamepad right / left trigger\n" +
        "Turn left / right: Z / X, gamepad left / right shoulder\n" +
        "Land (hold): Space, gamepad A\n" +
        "Landing gear: G, gamepad Y\n" +
        "Pause / resume: P or Escape, gamepad Start\n" +
        "Start the level: Enter or Space, gamepad A";

    /// <summary>The line under the task panel's button.</summary>
    public const string StartKeysText = "Press Enter or Space, or gamepad A";

    private Slider? throttle;
    private RectTransform? stick, left, right, land, gear, pause, taskOk;
    private bool stickHeld, leftHeld, rightHeld, landHeld;
    // The key that confirmed the task must be let go before it works the land button.
    private bool landWaitsForRelease;
    private Vector2 lastStick;

    /// <summary>Connects the widgets this behaviour drives.</summary>
    public void Wire(Slider throttleSlider, JoyStick joyStick, HoldButton turnLeft, HoldButton turnRight, HoldButton landButton, Button gearButton, Button pauseButton, Button taskButton)
    {
        throttle = throttleSlider;
        stick = joyStick.GetComponent<RectTransform>();
        left = turnLeft.GetComponent<RectTransform>();
        right = turnRight.GetComponent<RectTransform>();
        land = landButton.GetComponent<RectTransform>();
        gear = gearButton.GetComponent<RectTransform>();
        pause = pauseButton.GetComponent<RectTransform>();
        taskOk = taskButton.GetComponent<RectTransform>();
    }

    protected override void OnUpdate()
    {
        InputState input = InputState.Of(Engine);
        EventSystem events = EventSystem.Of(Engine);
        bool pauseKey = input.GetKeyDown(Key.P) || input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.Start);

        // The pause panel covers the flight controls, so a finger or the mouse cannot reach them: nor can the keys.
        if (Paused)
        {
            LetGo(events);
            if (pauseKey) TogglePause(events);
            return;
        }

        DriveStick(events, StickDirection(input));
        DriveThrottle(events, input);
        Hold(events, left, ref leftHeld, input.GetKey(Key.Z) || input.GetGamepadButton(GamepadButton.LeftShoulder));
        Hold(events, right, ref rightHeld, input.GetKey(Key.X) || input.GetGamepadButton(GamepadButton.RightShoulder));

        bool taskShown = taskOk is not null && taskOk && taskOk.Object.ActiveInHierarchy;
        bool landKey = input.GetKey(Key.Space) || input.GetGamepadButton(GamepadButton.South);
        if (taskShown)
        {
            Hold(events, land, ref landHeld, false);
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.South))
            {
                events.SimulateClick(taskOk!);
                landWaitsForRelease = true;
            }
        }
        else
        {
            if (landWaitsForRelease && !landKey) landWaitsForRelease = false;
            Hold(events, land, ref landHeld, landKey && !landWaitsForRelease);
        }

        if (input.GetKeyDown(Key.G) || input.GetGamepadButtonDown(GamepadButton.North)) Click(events, gear);
        if (pauseKey) TogglePause(events);
    }

    private static bool Paused
    {
        get
        {
            UIManager? ui = UIManager.instance;
            SceneObject? panel = ui == null ? null : ui!.pausePanel;
            return panel != null && panel!.ActiveInHierarchy;
        }
    }

    /// <summary>Releases whatever the keys hold, as lifting a finger would.</summary>
    private void LetGo(EventSystem events)
    {
        DriveStick(events, Vector2.Zero);
        Hold(events, left, ref leftHeld, false);
        Hold(events, right, ref rightHeld, false);
        Hold(events, land, ref landHeld, false);
    }

    private static Vector2 StickDirection(InputState input)
    {
        var keys = new Vector2(
            (input.GetKey(Key.Right) || input.GetKey(Key.D) ? 1f : 0f) - (input.GetKey(Key.Left) || input.GetKey(Key.A) ? 1f : 0f),
            (input.GetKey(Key.Up) || input.GetKey(Key.W) ? 1f : 0f) - (input.GetKey(Key.Down) || input.GetKey(Key.S) ? 1f : 0f));
        if (keys != Vector2.Zero) return keys;
        Vector2 pad = input.GamepadConnected ? input.LeftStick : Vector2.Zero;
        return pad.LengthSquared() > 0.15f * 0.15f ? pad : Vector2.Zero;
    }

    // A full key press deflects the stick fully: the point lies 1/gain of the background away from its pivot.
    private void DriveStick(EventSystem events, Vector2 direction)
    {
        if (stick is null || !stick) return;
        if (direction == Vector2.Zero)
        {
            if (stickHeld) events.SimulateRelease(stick);
            stickHeld = false;
            lastStick = Vector2.Zero;
            return;
        }
        Rect r = stick.Rect;
        var local = new Vector2(direction.X * r.Width, direction.Y * r.Height) / JoyStick.Gain;
        if (!stickHeld) stickHeld = events.SimulatePress(stick, local);
        else if (direction != lastStick) events.SimulateDrag(stick, local);
        lastStick = direction;
    }

    private void DriveThrottle(EventSystem events, InputState input)
    {
        if (throttle is null || !throttle) return;
        float change = 0f;
        if (input.GetKey(Key.E) || input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift)) change += 1f;
        if (input.GetKey(Key.Q) || input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl)) change -= 1f;
        if (input.GamepadConnected) change += input.GetGamepadAxis(GamepadAxis.RightTrigger) - input.GetGamepadAxis(GamepadAxis.LeftTrigger);
        if (MathF.Abs(change) < 0.05f) return;
        float target = Math.Clamp(throttle!.NormalizedValue + change * ThrottleRate * Time.UnscaledDeltaTime, 0f, 1f);
        RectTransform? area = throttle.DragArea is not null && throttle.DragArea ? throttle.DragArea : throttle.GetComponent<RectTransform>();
        if (area is null) return;
        Rect r = area.Rect;
        var local = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * target);
        if (events.SimulatePress(area, local)) events.SimulateRelease(area);
    }

    private static void Hold(EventSystem events, RectTransform? widget, ref bool held, bool want)
    {
        if (widget is null || !widget) return;
        if (want && !held) held = events.SimulatePress(widget);
        else if (!want && held)
        {
            events.SimulateRelease(widget);
            held = false;
        }
    }

    private static void Click(EventSystem events, RectTransform? widget)
    {
        if (widget is not null && widget && widget.Object.ActiveInHierarchy) events.SimulateClick(widget);
    }

    private void TogglePause(EventSystem events)
    {
        if (Paused)
        {
            Button? resume = UIManager.instance!.pausePanel!.GetComponentInChildren<Button>();
            RectTransform? rect = resume == null ? null : resume!.GetComponent<RectTransform>();
            Click(events, rect);
        }
        else Click(events, pause);
    }
}
