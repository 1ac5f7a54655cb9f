using Contrail.Game.Scenes;
using Contrail.Platform.Device;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Desktop.Showcase;

/// <summary>The gameplay scene played to a staged ending, so the result panels and the advert overlay can be looked at and checked.</summary>
public static class StagedEndingScenes
{
    public const int WonIndex = SceneIndex.GameplayWon, FailedIndex = SceneIndex.GameplayFailed, ContinuedIndex = SceneIndex.GameplayContinued,
        PauseCycleIndex = SceneIndex.GameplayPauseCycle;

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(WonIndex, "GameplayWon", e => Build(e, StagedEnding.Won));
        engine.Scenes.Register(FailedIndex, "GameplayFailed", e => Build(e, StagedEnding.Failed));
        engine.Scenes.Register(ContinuedIndex, "GameplayContinued", e => Build(e, StagedEnding.Continued));
        engine.Scenes.Register(PauseCycleIndex, "GameplayPauseCycle", e => Build(e, StagedEnding.PauseCycle));
    }

    private static void Build(Engine engine, StagedEnding ending)
    {
        // The continue needs a connection for its advert; the local provider serves it without one.
        if (ending == StagedEnding.Continued) Reachability.Of(engine).Mode = ReachabilityMode.AlwaysOnline;
        // The pause cycle rides along the demo pilot's flight, so the panel opens over a plane in the air.
        if (ending == StagedEnding.PauseCycle) GameplayScene.BuildDemo(engine); else GameplayScene.Build(engine);
        new SceneObject(engine, "ResultCue").AddComponent<ResultCue>(c => c.ending = ending);
    }
}
