using Contrail.Platform.Input;
using Contrail.Platform.Scene;

namespace Contrail.Fracture.Demo;

/// <summary>Shows or hides a text object each time a key goes down.</summary>
public sealed class ToggleText : Behaviour
{
    public Key toggleKey = Key.None;
    public SceneObject? textObject;

    protected override void OnUpdate()
    {
        if (toggleKey == Key.None || textObject == null) return;
        if (InputState.Of(Engine).GetKeyDown(toggleKey)) textObject.SetActive(!textObject.ActiveSelf);
    }
}
