using Contrail.Game.UI;
using Contrail.Platform.Scene;

namespace Contrail.Game.Missions;

/// <summary>Switches the tutorial on once the flight controls are in the player's hands, so no message freezes the take-off cut-scene.</summary>
public sealed class TutorialGate : Behaviour
{
    public SceneObject? tutorial;

    protected override void OnUpdate()
    {
        UIManager? ui = UIManager.instance;
        if (ui == null || !ui!.NowStartTheLevel) return;
        tutorial?.SetActive(true);
        Enabled = false;
    }
}
