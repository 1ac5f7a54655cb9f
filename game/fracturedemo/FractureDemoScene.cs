using Contrail.Fracture.Demo;
using Contrail.Game.Content;
using Contrail.Game.Scenes;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.FractureDemo;

/// <summary>
/// A room to try the fracture library in: slice props with a cut plane, throw balls at them and at a brick
/// wall broken in advance. The scripted variant plays a fixed sequence of cuts and throws by itself.
/// </summary>
public static class FractureDemoScene
{
    public const string Name = "FractureDemo";
    public const string ScriptedName = "FractureDemoScripted";
    public const int BuildIndex = SceneIndex.FractureDemo;
    public const int ScriptedBuildIndex = SceneIndex.FractureDemoScripted;
    /// <summary>The room with hundreds of fragments raining down on it, for measuring frame rates.</summary>
    public const string RainName = "FractureDemoRain";
    public const int RainBuildIndex = SceneIndex.FractureDemoRain;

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

    /// <summary>The room, with a block above it that breaks into hundreds of free pieces as the scene starts.</summary>
    public static void BuildRain(Engine engine)
    {
        var look = new FractureDemoLook();
        BuildRoom(engine, look);
        FractureDemoRain.Build(engine, look);
    }

    private static SceneObject BuildRoom(Engine engine) => BuildRoom(engine, new FractureDemoLook());

    private static SceneObject BuildRoom(Engine engine, FractureDemoLook look)
    {
        FractureDemoRoom.Build(engine, look);
        FractureDemoProps.Build(engine, look);
        SceneObject player = FractureDemoPlayer.Build(engine, look);
        SceneObject help = FractureDemoHelp.Build(engine);
        Transform eye = player.Transform.Find(FractureDemoPlayer.CameraName)!;
        player.AddComponent<FractureDemoGamepad>(g =>
        {
            g.eye = eye;
            g.plane = eye.Find(FractureDemoPlayer.PlaneName)!.Object.GetComponent<PlaneSlicer>();
            g.launcher = eye.Find(FractureDemoPlayer.LauncherName)!.Object.GetComponent<Projectile>();
            g.help = help;
        });
        return player;
    }
}
