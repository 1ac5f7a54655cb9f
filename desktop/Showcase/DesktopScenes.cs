/*
 * Hands the showcase and the two drawing benchmarks to the engine's scene registry, each with a
 * build index, a name and a builder method, and calls the staged scenes' own Register methods for
 * the rest.
 */
using Contrail.Platform.Runtime;

namespace Contrail.Desktop.Showcase;

/// <summary>The desktop's own scenes, at build indices above the game's.</summary>
public static class DesktopScenes
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(ShowcaseScene.BuildIndex, ShowcaseScene.Name, ShowcaseScene.Build);
        engine.Scenes.Register(DrawBenchScene.SharedIndex, DrawBenchScene.SharedName, DrawBenchScene.BuildShared);
        engine.Scenes.Register(DrawBenchScene.UniqueIndex, DrawBenchScene.UniqueName, DrawBenchScene.BuildUnique);
        StagedEndingScenes.Register(engine);
        StagedCrashScenes.Register(engine);
        StagedImpactScene.Register(engine);
        StagedTargetHitScene.Register(engine);
    }
}
