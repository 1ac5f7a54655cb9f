using System.Numerics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// Level 4, the castle: five gates past the village, round the western cape and over the north-west hills,
/// then back south to a keep with four corner towers on the open ground west of the runway. One launcher
/// north of the keep sends a missile streaking past the plane on the way in.
/// </summary>
internal static class CastleLevel
{
    public static readonly Vector3[] Route =
    {
        new(-150f, 60f, -150f),
        new(-700f, 80f, -160f),
        new(-880f, 90f, 60f),
        new(-700f, 120f, 350f),
        new(-380f, 140f, 480f),
    };

    public static readonly Vector2 TargetAt = new(-560f, -20f);

    public static void Build(Engine engine, Transform levelRoot, LevelObjectPalette look, TargetLook target, EffectMeshes meshes)
    {
        TargetCourse.Chain(engine, levelRoot, look, Route);
        SceneObject site = TargetCourse.Site(engine, levelRoot, "Castle", TargetAt.X, TargetAt.Y);
        Transform t = site.Transform;
        BreakablePart.Box(engine, t, "Keep", new Vector3(0f, 13f, 0f), new Vector3(18f, 26f, 18f), target.Stone, target.Inside, 10);
        BreakablePart.Box(engine, t, "Battlement", new Vector3(0f, 27.5f, 0f), new Vector3(20f, 3f, 20f), target.Stone, target.Inside, 6);
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -17f : 17f, z = (i & 2) == 0 ? -17f : 17f;
            BreakablePart.Round(engine, t, "CornerTower" + (i + 1), new Vector3(x, 0f, z), 4.5f, 22f, 4.5f, 8, target.Stone, target.Inside, 5);
            BreakablePart.Round(engine, t, "TowerCap" + (i + 1), new Vector3(x, 22f, z), 5.2f, 7f, 0f, 8, target.Roof, target.Inside, 3);
        }
        BreakablePart.Box(engine, t, "WallNorth", new Vector3(0f, 5f, 17f), new Vector3(30f, 10f, 3f), target.Stone, target.Inside, 5);
        BreakablePart.Box(engine, t, "WallSouth", new Vector3(0f, 5f, -17f), new Vector3(30f, 10f, 3f), target.Stone, target.Inside, 5);
        TargetCourse.Launcher(engine, levelRoot, look, meshes, TargetAt.X + 60f, TargetAt.Y + 160f, "Missile-1", 100f);
    }
}
