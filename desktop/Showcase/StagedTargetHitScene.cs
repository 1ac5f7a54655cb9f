using Contrail.Game.Scenes;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Desktop.Showcase;

/// <summary>The gameplay scene with a staged hit on the chosen level's target, frozen a moment after the hit.</summary>
public static class StagedTargetHitScene
{
    public const int Index = SceneIndex.GameplayTargetHit;

    /// <summary>Frames after the hit at which the scene stops: a second of the break-up.</summary>
    public const int FreezeAfterFrames = 60;

    public static void Register(Engine engine) =>
        engine.Scenes.Register(Index, "GameplayTargetHit", e =>
        {
            GameplayScene.Build(e);
            new SceneObject(e, "TargetHitCue").AddComponent<TargetHitCue>(c => c.freezeAfterFrames = FreezeAfterFrames);
        });
}
