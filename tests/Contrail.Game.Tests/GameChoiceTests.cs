using Contrail.Game.Core;
using Contrail.Platform.Logging;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Tests;

/// <summary>The level and plane read where no gameplay manager runs (the mission scenes).</summary>
public class GameChoiceTests
{
    [Fact]
    public void Without_a_manager_the_stored_choice_is_read_once_per_scene_load()
    {
        using var engine = new Engine();
        engine.Scenes.Register(10, "Mission", e => new SceneObject(e, "Plane"));
        engine.Store.SetInt("CurrentLevel", 12);
        engine.Store.SetInt("SelectedPlane", 4);
        engine.Scenes.Load("Mission");

        // Read every fixed step by the flight rules: a bad stored value is reported once, not every step.
        for (int i = 0; i < 100; i++) Assert.Equal(new GameChoice(0, 4), GameManager.CurrentChoice);
        Assert.Single(engine.Captured.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("CurrentLevel 12", StringComparison.Ordinal));

        engine.Store.SetInt("CurrentLevel", 3);
        Assert.Equal(0, GameManager.CurrentChoice.Level);
        engine.Scenes.Load("Mission");
        Assert.Equal(new GameChoice(3, 4), GameManager.CurrentChoice);
    }
}
