using Contrail.Game.UI;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Missions;

/// <summary>Shows the objective of the loaded mission scene, chosen from the scene's name when the object starts.</summary>
public sealed class MissionScript : Behaviour
{
    public Text? objectiveText;

    private bool handedOver;

    protected override void OnStarted()
    {
        if (objectiveText != null) objectiveText!.Content = MissionCatalogue.TextForScene(Engine.Scenes.ActiveName);
    }

    // The in-level interface types its task panel and fills its pause panel when it starts; once everything has
    // started, it is given the mission's text instead of a gameplay level's.
    protected override void OnUpdate()
    {
        if (handedOver) return;
        handedOver = true;
        UIManager? ui = UIManager.instance;
        if (ui == null) return;
        string text = MissionCatalogue.TextForScene(Engine.Scenes.ActiveName);
        ui!.FullText = text;
        if (ui.pauseText != null) ui.pauseText!.Content = text;
    }
}
