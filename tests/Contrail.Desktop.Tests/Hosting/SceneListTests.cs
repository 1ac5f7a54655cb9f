/*
 * Checks how the text given for a scene is turned into an entry of the build list, by index or by
 * name, and what the user is told when nothing matches. Each test registers all scenes in a new
 * engine and asks SceneList to resolve against that engine's list.
 */
using Contrail.Desktop.Hosting;
using Contrail.Desktop.Showcase;
using Contrail.Platform.Runtime;

namespace Contrail.Desktop.Tests.Hosting;

public sealed class SceneListTests
{
    /// <summary>
    /// The caller owns the engine and has to dispose it.
    /// </summary>
    private static Engine EngineWithScenes()
    {
        var engine = new Engine(new EngineOptions { Seed = 1 });
        SceneList.RegisterAll(engine);
        return engine;
    }

    [Theory]
    [InlineData("100", 100)]
    [InlineData("Showcase", 100)]
    [InlineData(" showcase ", 100)]
    [InlineData("DrawBench", 101)]
    [InlineData("102", 102)]
    public void Scenes_are_found_by_index_or_name(string asked, int index)
    {
        using Engine engine = EngineWithScenes();
        // The cases show that blanks around a name and its letter case do not matter.
        Assert.Equal(index, SceneList.Resolve(engine.Scenes, asked)!.BuildIndex);
    }

    [Fact]
    public void Without_a_choice_the_scene_with_the_lowest_build_index_starts()
    {
        using Engine engine = EngineWithScenes();
        // Taken from the list itself, so adding a scene with a lower index does not break the
        // test.
        int lowest = engine.Scenes.BuildList.Min(e => e.BuildIndex);
        Assert.Equal(lowest, SceneList.Resolve(engine.Scenes, null)!.BuildIndex);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("99999")]
    [InlineData("-1")]
    public void Unknown_scenes_are_not_found_and_the_message_lists_the_valid_ones(string asked)
    {
        using Engine engine = EngineWithScenes();
        // "99999" and "-1" are numbers but no scene's index; like an unknown name they give null,
        // not an exception.
        Assert.Null(SceneList.Resolve(engine.Scenes, asked));
        string message = SceneList.UnknownSceneMessage(engine.Scenes, asked);
        Assert.StartsWith($"Unknown scene '{asked}'", message, StringComparison.Ordinal);
        foreach (SceneEntry e in engine.Scenes.BuildList) Assert.Contains($"{e.BuildIndex}  {e.Name}", message, StringComparison.Ordinal);
    }
}
