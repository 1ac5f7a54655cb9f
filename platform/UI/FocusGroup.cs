using Contrail.Platform.Scene;

namespace Contrail.Platform.UI;

/// <summary>
/// Marks a panel whose buttons the arrow keys or the d-pad move a focus between while it is the topmost
/// panel that takes input; Enter, Space or gamepad A then press the focused one.
/// </summary>
public sealed class FocusGroup : Component
{
    internal int registration;

    /// <summary>The button focused when the panel comes up; the first one in the panel when none.</summary>
    public Selectable? FirstSelected { get; set; }

    /// <summary>
    /// Until this unscaled time a press of Enter, Space or A does not press the focused button: for a panel that
    /// came up by itself, so a key aimed at the screen before it does not land on it.
    /// </summary>
    public double SubmitHeldUntil { get; set; } = double.NegativeInfinity;

    /// <summary>When set, the left and right arrow keys leave the focus where it is: the screen uses them itself (to browse).</summary>
    public bool LeftRightKeysFree { get; set; }

    protected internal override void OnEnabled() => EventSystem.Of(Engine).Focus.Register(this);
    protected internal override void OnDisabled() => EventSystem.Of(Engine).Focus.Unregister(this);
}
