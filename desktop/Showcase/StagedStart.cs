using Contrail.Game.Core;
using Contrail.Game.UI;
using Contrail.Platform.Scene;

namespace Contrail.Desktop.Showcase;

/// <summary>Brings a staged gameplay scene to play as a player would: skips the take-off cut-scene and confirms the task.</summary>
internal static class StagedStart
{
    /// <summary>True once the level has started; until then skips the cut-scene (once) and presses the task panel's OK.</summary>
    public static bool ReachPlay(ref bool cutsceneSkipped)
    {
        GameManager? game = GameManager.instance;
        UIManager? ui = UIManager.instance;
        if (game == null || ui == null) return false;
        if (!cutsceneSkipped && game!.takeOffCutscene is { } cutscene && cutscene.ActiveSelf)
        {
            cutsceneSkipped = true;
            game.StopTakeOffCutscene();
        }
        if (ui!.NowStartTheLevel) return true;
        if (ui.taskPanel.IsAlive() && ui.taskPanel.ActiveInHierarchy) ui.OnPressTaskOK();
        return false;
    }
}
