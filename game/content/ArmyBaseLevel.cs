using System.Numerics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// Level 6, the army base: seven gates round the south, the west coast, the high north and the east, then
/// the base in the middle of the island, two launchers firing at the plane as it comes in.
/// </summary>
internal static class ArmyBaseLevel
{
    public static readonly Vector3[] Route = [.. TargetCourse.RoundTheIsland, new(500f, 90f, 100f)];

    public static void Build(Engine engine, Transform levelRoot, LevelObjectPalette look, TargetLook target, EffectMeshes meshes)
    {
        TargetCourse.Chain(engine, levelRoot, look, Route);
        SceneObject site = TargetCourse.Site(engine, levelRoot, "ArmyBase", ArmyBase.Site.X, ArmyBase.Site.Y);
        ArmyBase.Buildings(engine, site.Transform, target, asTarget: true);
        TargetCourse.Launcher(engine, levelRoot, look, meshes, ArmyBase.Site.X + 130f, ArmyBase.Site.Y - 90f, "Missile-1", 110f);
        TargetCourse.Launcher(engine, levelRoot, look, meshes, ArmyBase.Site.X - 120f, ArmyBase.Site.Y + 110f, "Missile-2", 110f);
    }
}
