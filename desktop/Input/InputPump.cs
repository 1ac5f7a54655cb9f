using System.Numerics;
using Contrail.Platform.Input;
using Raylib_cs;
using RayPadAxis = Raylib_cs.GamepadAxis;
using PadAxis = Contrail.Platform.Input.GamepadAxis;

namespace Contrail.Desktop.Input;

/// <summary>
/// Copies what the window reports (keys, mouse, the first gamepad) into the engine's input state before
/// each frame. The mouse is the pointer the widgets see; losing focus lets go of everything held.
/// </summary>
internal sealed class InputPump
{
    private const int Pad = 0;
    private bool focused = true;
    private bool hadPad;

    public void Pump(InputState input)
    {
        bool nowFocused = Raylib.IsWindowFocused();
        if (focused && !nowFocused) input.ReleaseAll();
        focused = nowFocused;

        foreach (var (key, raylib) in KeyMap.Keys) input.SetKey(key, nowFocused && Raylib.IsKeyDown(raylib));

        input.SetPointer(Raylib.GetMousePosition());
        input.AddMouseMotion(Raylib.GetMouseDelta(), Raylib.GetMouseWheelMove());
        input.SetPointerButton(PointerButton.Left, nowFocused && Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetPointerButton(PointerButton.Right, nowFocused && Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetPointerButton(PointerButton.Middle, nowFocused && Raylib.IsMouseButtonDown(MouseButton.Middle));

        bool pad = Raylib.IsGamepadAvailable(Pad);
        if (pad != hadPad) input.SetGamepadConnected(pad);
        hadPad = pad;
        if (!pad) return;
        foreach (var (button, raylib) in KeyMap.PadButtons) input.SetGamepadButton(button, nowFocused && Raylib.IsGamepadButtonDown(Pad, raylib));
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
}
