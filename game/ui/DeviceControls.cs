using System.Numerics;
using Contrail.Game.Flight;
using Contrail.Platform.Input;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.UI;

/// <summary>
/// Lets the keyboard and a gamepad operate the in-flight widgets exactly as a finger would: the stick is
/// pressed, dragged and released, the throttle slider is pressed at the new value, the hold buttons are
/// held, and the gear and pause buttons are clicked, all through the event system at the start of the
/// frame, so keys reach the plane in the same frame as the mouse. Nothing is driven before the level has
/// started or while a panel with buttons is up; the panels' buttons are reached through the focus instead.
/// </summary>
public sealed class DeviceControls : Behaviour, IWidgetDriver
{
    /// <summary>Throttle change per second while a throttle key or trigger is held.</summary>
    public const float ThrottleRate = 0.6f;

    private Slider? throttle;
    private RectTransform? stick, left, right, land, gear, pause;
    private bool stickHeld, leftHeld, rightHeld, landHeld;
    // A land key still held when the level starts (it confirmed the task) must be let go before it lands.
    private bool landWaitsForRelease, wasFlying;
    private Vector2 lastStick;

    /// <summary>Connects the widgets this behaviour drives.</summary>
    public void Wire(Slider throttleSlider, JoyStick joyStick, HoldButton turnLeft, HoldButton turnRight, HoldButton landButton, Button gearButton, Button pauseButton)
    {
        throttle = throttleSlider;
        stick = joyStick.GetComponent<RectTransform>();
        left = turnLeft.GetComponent<RectTransform>();
        right = turnRight.GetComponent<RectTransform>();
        land = landButton.GetComponent<RectTransform>();
        gear = gearButton.GetComponent<RectTransform>();
        pause = pauseButton.GetComponent<RectTransform>();
    }

    protected override void OnEnabled() => EventSystem.Of(Engine).AddDriver(this);

    protected override void OnDisabled()
    {
        EventSystem events = EventSystem.Of(Engine);
        events.RemoveDriver(this);
        LetGo(events);
    }

    public void DriveWidgets(EventSystem events, InputState input)
    {
        bool pauseKey = ControlBindings.Pause.Down(input);

        // The pause panel covers the flight controls, so a finger or the mouse cannot reach them: nor can the keys.
        if (Paused)
        {
            LetGo(events);
            if (pauseKey) TogglePause(events);
            return;
        }

        // Before the task is confirmed, and while any panel with buttons is up, only its buttons take keys.
        bool flying = LevelStarted && events.Focus.ActiveGroup is null;
        if (!flying)
        {
            LetGo(events);
            wasFlying = false;
            return;
        }
        if (!wasFlying && ControlBindings.Land.HeldNow(input)) landWaitsForRelease = true;
        wasFlying = true;

        DriveStick(events, StickDirection(input));
        DriveThrottle(events, input);
        Hold(events, left, ref leftHeld, ControlBindings.TurnLeft, input);
        Hold(events, right, ref rightHeld, ControlBindings.TurnRight, input);
        if (landWaitsForRelease && !ControlBindings.Land.HeldNow(input)) landWaitsForRelease = false;
        else if (!landWaitsForRelease) Hold(events, land, ref landHeld, ControlBindings.Land, input);

        if (ControlBindings.Gear.Down(input)) Click(events, gear);
        if (pauseKey) TogglePause(events);
    }

    private static bool LevelStarted
    {
        get
        {
            UIManager? ui = UIManager.instance;
            return ui.IsAlive() && ui.NowStartTheLevel;
        }
    }

    private static bool Paused
    {
        get
        {
            UIManager? ui = UIManager.instance;
            SceneObject? panel = ui.IsAlive() ? ui.pausePanel : null;
            return panel.IsAlive() && panel.ActiveInHierarchy;
        }
    }

    /// <summary>Releases whatever the keys hold, as lifting a finger would.</summary>
    private void LetGo(EventSystem events)
    {
        DriveStick(events, Vector2.Zero);
        Release(events, left, ref leftHeld);
        Release(events, right, ref rightHeld);
        Release(events, land, ref landHeld);
    }

    private static Vector2 StickDirection(InputState input)
    {
        var keys = new Vector2(
            (ControlBindings.StickRight.Held(input) ? 1f : 0f) - (ControlBindings.StickLeft.Held(input) ? 1f : 0f),
            (ControlBindings.StickUp.Held(input) ? 1f : 0f) - (ControlBindings.StickDown.Held(input) ? 1f : 0f));
        if (keys != Vector2.Zero) return keys;
        Vector2 pad = input.GamepadConnected ? input.LeftStick : Vector2.Zero;
        return pad.LengthSquared() > 0.15f * 0.15f ? pad : Vector2.Zero;
    }

    // The stick is pressed at its centre, as a thumb lands on it, and dragged to the point of the wanted
    // deflection: a full key press puts the knob on the ring's edge.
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
        Vector2 local = JoyStick.PointFor(direction, stick.Rect.Size);
        if (!stickHeld)
        {
            stickHeld = events.SimulatePress(stick);
            if (stickHeld) events.SimulateDrag(stick, local);
        }
        else if (direction != lastStick) events.SimulateDrag(stick, local);
        lastStick = direction;
    }

    private void DriveThrottle(EventSystem events, InputState input)
    {
        if (throttle is null || !throttle) return;
        float change = 0f;
        if (ControlBindings.ThrottleUp.Held(input)) change += 1f;
        if (ControlBindings.ThrottleDown.Held(input)) change -= 1f;
        if (input.GamepadConnected) change += input.GetGamepadAxis(GamepadAxis.RightTrigger) - input.GetGamepadAxis(GamepadAxis.LeftTrigger);
        if (MathF.Abs(change) < 0.05f) return;
        float target = Math.Clamp(throttle!.NormalizedValue + change * ThrottleRate * MathF.Max(Time.UnscaledDeltaTime, 1f / 60f), 0f, 1f);
        RectTransform? area = throttle.DragArea is not null && throttle.DragArea ? throttle.DragArea : throttle.GetComponent<RectTransform>();
        if (area is null) return;
        Rect r = area.Rect;
        var local = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * target);
        if (events.SimulatePress(area, local)) events.SimulateRelease(area);
    }

    /// <summary>Holds a button while its binding is held; a tap since the last frame presses and lets go at once.</summary>
    private static void Hold(EventSystem events, RectTransform? widget, ref bool held, InputBinding binding, InputState input)
    {
        if (widget is null || !widget) return;
        bool now = binding.HeldNow(input);
        if (now && !held) held = events.SimulatePress(widget);
        else if (!now && !held && binding.Down(input))
        {
            if (events.SimulatePress(widget)) events.SimulateRelease(widget);
        }
        else if (!now && held) Release(events, widget, ref held);
    }

    private static void Release(EventSystem events, RectTransform? widget, ref bool held)
    {
        if (!held) return;
        if (widget is not null && widget) events.SimulateRelease(widget);
        held = false;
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
            RectTransform? rect = resume.IsAlive() ? resume.GetComponent<RectTransform>() : null;
            Click(events, rect);
        }
        else if (PauseButtonResting) UIManager.instance!.OnPressPause();
        else Click(events, pause);
    }

    // A tutorial message rests the on-screen button so a stray touch cannot hide the message; the pause key
    // is a deliberate request, and a keyboard player has no other way to stop or leave the level.
    private bool PauseButtonResting
    {
        get
        {
            Button? button = pause is not null && pause ? pause.GetComponent<Button>() : null;
            return button.IsAlive() && button.Object.ActiveInHierarchy && !button.Interactable && UIManager.instance.IsAlive();
        }
    }
}
