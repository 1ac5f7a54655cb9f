using Contrail.Platform.Runtime;

namespace Contrail.Game.Scenes;

/// <summary>The game's scenes in the build list.</summary>
public static class GameScenes
{
    /// <summary>Build index of the gameplay scene; the menus before it arrive with their own scenes.</summary>
    public const int FirstScene = 4;

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(FirstScene, GameplayScene.Name, GameplayScene.Build);
        // TODO(lead): register "FractureDemo" through FractureDemoScene.Build once that scene exists.
    }
}
