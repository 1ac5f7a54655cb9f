using System.Numerics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// Levels 7 and 8, the drone hunts. Level 7: three gates round the west, then `drone_0` circling slowly over
/// the rise east of the middle hills. Level 8: four gates out west and back over the hills, then `drone_1`
/// weaving a fast figure of eight over the east coast, a launcher beside its beat.
/// </summary>
internal static class DroneHuntLevel
{
    public static readonly Vector3[] RouteLevel7 =
    {
        new(-200f, 60f, -150f),
        new(-500f, 90f, 100f),
        new(-100f, 130f, 250f),
    };

    public static readonly Vector3[] RouteLevel8 =
    {
        new(-300f, 60f, -150f),
        new(-700f, 90f, 200f),
        new(-150f, 160f, 260f),
        new(420f, 150f, 300f),
    };

    public static readonly Vector3 Drone0Centre = new(300f, 150f, -40f);
    public static readonly Vector3 Drone1Centre = new(650f, 130f, -250f);

    public static SceneObject BuildLevel7(Engine engine, Transform levelRoot, LevelObjectPalette look, TargetLook target)
    {
        TargetCourse.Chain(engine, levelRoot, look, RouteLevel7);
        return DroneBuilder.Build(engine, levelRoot, target, "drone_0", Drone0Centre, 220f, 16f, 0f);
    }

    public static SceneObject BuildLevel8(Engine engine, Transform levelRoot, LevelObjectPalette look, TargetLook target, EffectMeshes meshes)
    {
        TargetCourse.Chain(engine, levelRoot, look, RouteLevel8);
        TargetCourse.Launcher(engine, levelRoot, look, meshes, Drone1Centre.X - 40f, Drone1Centre.Z + 170f, "Missile-1", 110f);
        return DroneBuilder.Build(engine, levelRoot, target, "drone_1", Drone1Centre, 320f, 26f, 1f);
    }
}
