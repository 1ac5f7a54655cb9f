using Contrail.Platform.Input;
using Raylib_cs;
using RayPadAxis = Raylib_cs.GamepadAxis;
using PadAxis = Contrail.Platform.Input.GamepadAxis;

namespace Contrail.Desktop.Input;

/// <summary>
/// Copies what the window reports (keys, mouse, the first gamepad) into the engine's input state before
/// each frame. The mouse is the pointer the widgets see; losing focus lets go of everything held. A key or
/// click that went down and up again between two frames is reported as both edges, in order.
/// </summary>
internal sealed class InputPump : IDisposable
{
    private const int Pad = 0;
    private bool focused = true;
    private bool hadPad;
    private readonly ClickWatcher? clicks = ClickWatcher.TryOpen();
    private readonly bool[] pressedBetweenFrames = new bool[Enum.GetValues<Key>().Length];

    public void Pump(InputState input)
    {
        bool nowFocused = Raylib.IsWindowFocused();
        if (focused && !nowFocused) input.ReleaseAll();
        focused = nowFocused;

        input.SetPointer(Raylib.GetMousePosition());
        input.AddMouseMotion(Raylib.GetMouseDelta(), Raylib.GetMouseWheelMove());
        PumpLeftButton(input);
        input.SetPointerButton(PointerButton.Right, nowFocused && Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetPointerButton(PointerButton.Middle, nowFocused && Raylib.IsMouseButtonDown(MouseButton.Middle));
        PumpKeys(input);
        PumpGamepad(input);
    }

    private void PumpLeftButton(InputState input)
    {
        bool down = focused && Raylib.IsMouseButtonDown(MouseButton.Left);
        bool wasDown = input.GetPointerButton(PointerButton.Left);
        (int presses, int releases) = clicks?.Take() ?? (0, 0);
        // The state did not change, yet the button went through a press and a release: a click between frames.
        if (focused && down == wasDown && presses > 0 && releases > 0 && Raylib.IsCursorOnScreen())
        {
            input.SetPointerButton(PointerButton.Left, !wasDown);
            input.SetPointerButton(PointerButton.Left, wasDown);
            return;
        }
        input.SetPointerButton(PointerButton.Left, down);
    }

    private void PumpKeys(InputState input)
    {
        // The window library queues every press of the frame; a queued key that is up again was tapped.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (!focused || !KeyMap.TryGetKey((KeyboardKey)code, out Key key) || pressedBetweenFrames[(int)key]) continue;
            pressedBetweenFrames[(int)key] = true;
            bool down = Raylib.IsKeyDown((KeyboardKey)code);
            if (input.GetKey(key)) input.SetKey(key, false);
            input.SetKey(key, true);
            input.SetKey(key, down);
        }
        foreach (var (key, raylib) in KeyMap.Keys)
        {
            if (pressedBetweenFrames[(int)key]) { pressedBetweenFrames[(int)key] = false; continue; }
            input.SetKey(key, focused && Raylib.IsKeyDown(raylib));
        }
    }

    private void PumpGamepad(InputState input)
    {
        bool pad = Raylib.IsGamepadAvailable(Pad);
        if (pad != hadPad) input.SetGamepadConnected(pad);
        hadPad = pad;
        if (!pad) return;
        foreach (var (button, raylib) in KeyMap.PadButtons) input.SetGamepadButton(button, focused && Raylib.IsGamepadButtonDown(Pad, raylib));
        input.SetGamepadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(Pad, RayPadAxis.LeftX));
        // The window library reports stick y downward; the engine's sticks are y up.
        input.SetGamepadAxis(PadAxis.LeftY, -Raylib.GetGamepadAxisMovement(Pad, RayPadAxis.LeftY));
        input.SetGamepadAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(Pad, RayPadAxis.RightX));
        input.SetGamepadAxis(PadAxis.RightY, -Raylib.GetGamepadAxisMovement(Pad, RayPadAxis.RightY));
        input.SetGamepadAxis(PadAxis.LeftTrigger, TriggerValue(Raylib.GetGamepadAxisMovement(Pad, RayPadAxis.LeftTrigger)));
        input.SetGamepadAxis(PadAxis.RightTrigger, TriggerValue(Raylib.GetGamepadAxisMovement(Pad, RayPadAxis.RightTrigger)));
    }

    /// <summary>Triggers rest at -1 and read 1 fully pulled; the engine wants 0 to 1.</summary>
    internal static float TriggerValue(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    public void Dispose() => clicks?.Dispose();
}
