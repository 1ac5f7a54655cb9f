using Contrail.Game.Scenes;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Desktop.Showcase;

/// <summary>The gameplay scene of the stored level with the plane staged to fly straight into the level's target.</summary>
public static class StagedImpactScene
{
    public const int BuildIndex = SceneIndex.GameplayImpact;
    public const string Name = "GameplayImpact";

    public static void Register(Engine engine) => engine.Scenes.Register(BuildIndex, Name, Build);

    private static void Build(Engine engine)
    {
        GameplayScene.Build(engine);
        new SceneObject(engine, "ImpactCue").AddComponent<ImpactCue>();
    }
}
