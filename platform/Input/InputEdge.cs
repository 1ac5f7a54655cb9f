using System.Numerics;

namespace Contrail.Platform.Input;

/// <summary>Which kind of device an input edge came from.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>
/// One button going down or up, in the order the devices reported it within a frame: a pointer button
/// (with the pointer's position at that moment), a key or a gamepad button.
/// </summary>
public readonly record struct InputEdge(InputDevice Device, int Code, bool Pressed, Vector2 Position)
{
    public bool IsPointer(PointerButton button) => Device == InputDevice.Pointer && Code == (int)button;
}
