/*
 * Fills the engine's scene table, pairing each build index with a scene name and the callback that
 * builds the scene. Registering builds nothing: the engine keeps the callbacks, and only
 * MissionScene.Builder is called here, to get one callback per mission.
 */
using Contrail.Platform.Runtime;
using Contrail.Game.FractureDemo;

namespace Contrail.Game.Scenes;

/// <summary>The game's scenes in the build list.</summary>
public static class GameScenes
{
    /// <summary>Build index of the gameplay scene.</summary>
    public const int FirstScene = SceneIndex.Gameplay;

    /// <summary>Build index of the hands-off demo flight of the gameplay scene.</summary>
    public const int DemoScene = SceneIndex.GameplayDemo;

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneIndex.Splash, SplashScreen.Name, SplashScreen.Build);
        // The main menu alone passes a fourth callback. Prepare renders the menu music ahead of
        // Build, which then finds the clip ready in MenuMusic.
        engine.Scenes.Register(SceneIndex.MainMenu, MainMenuScene.Name, MainMenuScene.Build, MainMenuScene.Prepare);
        engine.Scenes.Register(SceneIndex.PlaneSelection, PlaneSelectionScene.Name, PlaneSelectionScene.Build);
        engine.Scenes.Register(SceneIndex.LevelSelection, LevelSelectionScene.Name, LevelSelectionScene.Build);
        engine.Scenes.Register(FirstScene, GameplayScene.Name, GameplayScene.Build);
        engine.Scenes.Register(DemoScene, GameplayScene.Name + "Demo", GameplayScene.BuildDemo);
        engine.Scenes.Register(SceneIndex.MissionMenu, MissionMenuScene.Name, MissionMenuScene.Build);
        // Mission n takes index FirstMission + n, so the missions fill an unbroken run of Count
        // indices. Another scene's index must stay outside that run, which grows with the
        // catalogue.
        for (int n = 0; n < Missions.MissionCatalogue.Count; n++)
            engine.Scenes.Register(SceneIndex.FirstMission + n, Missions.MissionCatalogue.SceneName(n), MissionScene.Builder(n));
        engine.Scenes.Register(FractureDemoScene.BuildIndex, FractureDemoScene.Name, FractureDemoScene.Build);
        engine.Scenes.Register(FractureDemoScene.ScriptedBuildIndex, FractureDemoScene.ScriptedName, FractureDemoScene.BuildScripted);
        engine.Scenes.Register(FractureDemoScene.RainBuildIndex, FractureDemoScene.RainName, FractureDemoScene.BuildRain);
    }
}
