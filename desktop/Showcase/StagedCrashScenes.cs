using Contrail.Game.Scenes;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Desktop.Showcase;

/// <summary>The gameplay scene with a staged crash into the control tower: one that plays out, and one frozen just after the blast.</summary>
public static class StagedCrashScenes
{
    public const int CrashIndex = SceneIndex.GameplayCrash, FrozenIndex = SceneIndex.GameplayCrashFrozen;

    /// <summary>Frames after the blast at which the frozen variant stops the clock.</summary>
    public const int FreezeAfterFrames = 8;

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(CrashIndex, "GameplayCrash", e => Build(e, 0));
        engine.Scenes.Register(FrozenIndex, "GameplayCrashFrozen", e => Build(e, FreezeAfterFrames));
    }

    private static void Build(Engine engine, int freezeAfterFrames)
    {
        GameplayScene.Build(engine);
        new SceneObject(engine, "CrashCue").AddComponent<CrashCue>(c => c.freezeAfterFrames = freezeAfterFrames);
    }
}
