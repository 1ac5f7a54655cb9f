using Contrail.Game.Core;
using Contrail.Platform.Scene;

namespace Contrail.Game.Missions;

/// <summary>Opens the mission scene's level-clear or game-over panel once the level controller has ended the level and frozen time.</summary>
public sealed class MissionPanels : Behaviour
{
    public GameplayControl? control;

    private bool shown;

    protected override void OnUpdate()
    {
        if (shown || control == null) return;
        GameplayControl c = control!;
        if (!c.IsLevelClear && !c.IsGameOver) return;
        // The end routines freeze time when their wait is over: the panel follows then.
        if (Time.TimeScale > 0.01f) return;
        shown = true;
        var panel = c.IsLevelClear ? c.levelClearPanel : c.gameOverPanel;
        if (panel == null) return;
        panel!.Open();
    }
}
