/*
 * Pairs the engine's keys and gamepad buttons with the window library's codes. Build makes the key
 * table once, when the type is first used, and a dictionary for lookups the other way is then
 * derived from it. InputPump walks both public tables each frame to poll held state, and calls
 * TryGetKey to translate the codes it takes from the press queue. A key absent from the table is
 * neither polled nor recognised in the queue.
 */
using Contrail.Platform.Input;
using Raylib_cs;
using PadButton = Contrail.Platform.Input.GamepadButton;
using RayPadButton = Raylib_cs.GamepadButton;

namespace Contrail.Desktop.Input;

/// <summary>Which window-library key and gamepad button stands for each of the engine's own.</summary>
internal static class KeyMap
{
    public static readonly (Key key, KeyboardKey raylib)[] Keys = Build();

    /// <summary>
    /// Field initialisers run in textual order, so this must stay below Keys; above it, Keys would
    /// still be null. ToDictionary throws on a repeated KeyboardKey, so a window-library key may
    /// appear in the table only once.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = Keys.ToDictionary(k => k.raylib, k => k.key);

    /// <summary>The engine's key for a window-library key code, if it has one.</summary>
    public static bool TryGetKey(KeyboardKey raylib, out Key key) => ByRaylib.TryGetValue(raylib, out key);

    /// <summary>
    /// Face buttons are matched by position, not by printed label: South is the lowest of the
    /// right-hand group. The analogue triggers are not here, because InputPump reads them as axes.
    /// </summary>
    public static readonly (PadButton button, RayPadButton raylib)[] PadButtons =
    {
        (PadButton.South, RayPadButton.RightFaceDown), (PadButton.East, RayPadButton.RightFaceRight),
        (PadButton.West, RayPadButton.RightFaceLeft), (PadButton.North, RayPadButton.RightFaceUp),
        (PadButton.LeftShoulder, RayPadButton.LeftTrigger1), (PadButton.RightShoulder, RayPadButton.RightTrigger1),
        (PadButton.LeftStick, RayPadButton.LeftThumb), (PadButton.RightStick, RayPadButton.RightThumb),
        (PadButton.Start, RayPadButton.MiddleRight), (PadButton.Select, RayPadButton.MiddleLeft),
        (PadButton.DPadUp, RayPadButton.LeftFaceUp), (PadButton.DPadDown, RayPadButton.LeftFaceDown),
        (PadButton.DPadLeft, RayPadButton.LeftFaceLeft), (PadButton.DPadRight, RayPadButton.LeftFaceRight),
    };

    private static (Key, KeyboardKey)[] Build()
    {
        var map = new List<(Key, KeyboardKey)>();
        // These four loops count up both enums in step, so each run must be consecutive and in the
        // same order on both sides. For instance, i = 11 in the third loop pairs Key.F1 + 11 with
        // KeyboardKey.F12.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        map.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
            (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
            (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract), (Key.KeypadEnter, KeyboardKey.KpEnter),
        });
        return map.ToArray();
    }
}
