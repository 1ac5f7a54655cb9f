using Contrail.Platform.Input;

namespace Contrail.Platform.UI;

/// <summary>
/// Operates widgets from the keyboard or a gamepad through the event system's simulated presses. Drivers
/// run at the start of the frame right after the mouse, so every device reaches the widgets before the fixed steps.
/// </summary>
public interface IWidgetDriver
{
    void DriveWidgets(EventSystem events, InputState input);
}
