using Contrail.Fracture.Demo;
using Contrail.Game.Content;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Scenes;

/// <summary>
/// A room to try the fracture library in: slice props with a cut plane, throw balls at them and at a brick
/// wall broken in advance. The scripted variant plays a fixed sequence of cuts and throws by itself.
/// </summary>
public static class FractureDemoScene
{
    public const string Name = "FractureDemo";
    public const string ScriptedName = "FractureDemoScripted";
    public const int BuildIndex = 50;
    public const int ScriptedBuildIndex = 51;

    public static void Build(Engine engine) => BuildRoom(engine);

    /// <summary>The same room, played by a script instead of a player.</summary>
    public static void BuildScripted(Engine engine)
    {
        SceneObject player = BuildRoom(engine);
        Transform eye = player.Transform.Find(FractureDemoPlayer.CameraName)!;
        var director = new SceneObject(engine, "Demo Script");
        director.AddComponent<FractureDemoScript>(s =>
        {
            s.player = player.Transform;
            s.eye = eye;
            s.plane = eye.Find(FractureDemoPlayer.PlaneName)!.Object.GetComponent<PlaneSlicer>();
            s.launcher = eye.Find(FractureDemoPlayer.LauncherName)!.Object.GetComponent<Projectile>();
        });
    }

    private static SceneObject BuildRoom(Engine engine)
    {
        var look = new FractureDemoLook();
        FractureDemoRoom.Build(engine, look);
        FractureDemoProps.Build(engine, look);
        SceneObject player = FractureDemoPlayer.Build(engine, look);
        FractureDemoHelp.Build(engine);
        return player;
    }
}
