using Contrail.Game.Ads;
using Contrail.Platform.Input;
using Contrail.Platform.Scene;

namespace Contrail.Game.UI;

/// <summary>Escape or the gamepad's B goes back one screen: the handler given by the screen's builder runs.</summary>
public sealed class BackKey : Behaviour
{
    public Action? onBack;

    protected override void OnUpdate()
    {
        // An advert on screen takes the key itself, to close.
        if (onBack is null || MobAdsNetwork.IsShowingFullScreen) return;
        InputState input = InputState.Of(Engine);
        if (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East)) onBack();
    }
}
