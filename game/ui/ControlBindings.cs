using System.Text;
using Contrail.Platform.Input;

namespace Contrail.Game.UI;

/// <summary>A set of keys and gamepad buttons that do one thing.</summary>
public sealed class InputBinding(Key[] keys, GamepadButton[] buttons)
{
    public IReadOnlyList<Key> Keys { get; } = keys;
    public IReadOnlyList<GamepadButton> Buttons { get; } = buttons;

    /// <summary>Held now, or tapped (pressed and let go) since the last frame.</summary>
    public bool Held(InputState input)
    {
        foreach (Key k in keys) if (input.GetKey(k) || input.GetKeyDown(k)) return true;
        if (input.GamepadConnected)
            foreach (GamepadButton b in buttons) if (input.GetGamepadButton(b) || input.GetGamepadButtonDown(b)) return true;
        return false;
    }

    /// <summary>Held down at the end of the frame.</summary>
    public bool HeldNow(InputState input)
    {
        foreach (Key k in keys) if (input.GetKey(k)) return true;
        if (input.GamepadConnected)
            foreach (GamepadButton b in buttons) if (input.GetGamepadButton(b)) return true;
        return false;
    }

    /// <summary>Went down since the last frame.</summary>
    public bool Down(InputState input)
    {
        foreach (Key k in keys) if (input.GetKeyDown(k)) return true;
        if (input.GamepadConnected)
            foreach (GamepadButton b in buttons) if (input.GetGamepadButtonDown(b)) return true;
        return false;
    }
}

/// <summary>One line of the controls table: what it does, which widget, and how the keyboard and gamepad do it.</summary>
public sealed record ControlRow(string Action, string Widget, string Keyboard, string Gamepad, IReadOnlyList<InputBinding> Bindings);

/// <summary>
/// The in-flight key and gamepad bindings, described once: the device controls read their keys here, and
/// the pause panel's help and the controls document are written from these rows.
/// </summary>
public static class ControlBindings
{
    public static readonly InputBinding StickUp = new([Key.Up, Key.W], []);
    public static readonly InputBinding StickDown = new([Key.Down, Key.S], []);
    public static readonly InputBinding StickLeft = new([Key.Left, Key.A], []);
    public static readonly InputBinding StickRight = new([Key.Right, Key.D], []);
    public static readonly InputBinding ThrottleUp = new([Key.E, Key.LeftShift, Key.RightShift], []);
    public static readonly InputBinding ThrottleDown = new([Key.Q, Key.LeftControl, Key.RightControl], []);
    public static readonly InputBinding TurnLeft = new([Key.Z], [GamepadButton.LeftShoulder]);
    public static readonly InputBinding TurnRight = new([Key.X], [GamepadButton.RightShoulder]);
    public static readonly InputBinding Land = new([Key.Space], [GamepadButton.South]);
    public static readonly InputBinding Gear = new([Key.G], [GamepadButton.North]);
    public static readonly InputBinding Pause = new([Key.P, Key.Escape], [GamepadButton.Start]);
    public static readonly InputBinding MoveFocus = new([Key.Up, Key.Down, Key.Left, Key.Right],
        [GamepadButton.DPadUp, GamepadButton.DPadDown, GamepadButton.DPadLeft, GamepadButton.DPadRight]);
    public static readonly InputBinding PressFocused = new([.. Platform.UI.FocusNavigator.SubmitKeys], [Platform.UI.FocusNavigator.SubmitButton]);

    public static readonly IReadOnlyList<ControlRow> Rows =
    [
        new("Pitch and steer (stick down pulls the nose up; held down at take-off speed lifts off)", "joystick, bottom right",
            "arrow keys or W A S D", "left stick", [StickUp, StickDown, StickLeft, StickRight]),
        new("Throttle up / down", "throttle lever, bottom left (its grip sits at the current setting)",
            "E or Shift / Q or Ctrl", "right trigger / left trigger", [ThrottleUp, ThrottleDown]),
        new("Turn left / right (hold)", "arrow buttons, bottom centre", "Z / X", "left / right shoulder", [TurnLeft, TurnRight]),
        new("Land: descend in the air, brake on the ground (hold)", "LAND button, beside the throttle", "Space", "A (south)", [Land]),
        new("Landing gear (retractable gear: trainer, jet, cargo, stunt; usable only in the air)", "GEAR button, above LAND", "G", "Y (north)", [Gear]),
        new("Pause / resume", "pause button, top right beside the mini-map; RESUME on the pause panel", "P or Escape", "Start", [Pause]),
        new("Move between the buttons of a panel (task, pause, results)", "the focused button has a white ring", "arrow keys", "d-pad", [MoveFocus]),
        new("Press the focused button (FLY! on the task panel)", "the focused button", "Enter or Space", "A (south)", [PressFocused]),
    ];

    /// <summary>The line under the task panel's button.</summary>
    public const string StartKeysText = "Press Enter or Space, or gamepad A";

    /// <summary>The help on the pause panel: one line per row.</summary>
    public static string HelpText()
    {
        var text = new StringBuilder();
        foreach (ControlRow row in Rows)
        {
            if (text.Length > 0) text.Append('\n');
            text.Append(ShortAction(row.Action)).Append(": ").Append(row.Keyboard).Append("; gamepad ").Append(row.Gamepad);
        }
        return text.ToString();
    }

    /// <summary>The rows as the Markdown table of the controls document.</summary>
    public static string MarkdownTable()
    {
        var text = new StringBuilder();
        text.Append("| Action | Widget | Keyboard | Gamepad |\n|---|---|---|---|\n");
        foreach (ControlRow row in Rows)
            text.Append("| ").Append(row.Action).Append(" | ").Append(row.Widget).Append(" | ").Append(row.Keyboard).Append(" | ").Append(row.Gamepad).Append(" |\n");
        return text.ToString();
    }

    /// <summary>How the help and the document name a key.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Up or Key.Down or Key.Left or Key.Right => "arrow keys",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.KeypadEnter => "Enter",
        _ => key.ToString(),
    };

    private static string ShortAction(string action)
    {
        int cut = action.IndexOfAny(['(', ':']);
        return (cut > 0 ? action[..cut] : action).Trim();
    }
}
