/*
 * Fills level roots 1 to 9 in one pass, sharing one set of target materials among all the level
 * builders and one set of effect meshes among those that take it.
 */
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>Builds the nine target levels under their roots; gives back the two drones, which the task panel wakes.</summary>
internal static class TargetLevels
{
    public static (SceneObject drone0, SceneObject drone1) Build(Engine engine, IReadOnlyList<Transform> roots, LevelObjectPalette look)
    {
        var target = new TargetLook();
        var meshes = new EffectMeshes();
        TowerLevel.Build(engine, roots[1], look, target);
        ResidentialLevel.Build(engine, roots[2], look, target);
        AbandonedLevel.Build(engine, roots[3], look, target);
        CastleLevel.Build(engine, roots[4], look, target, meshes);
        SpaceBaseLevel.Build(engine, roots[5], look, target, meshes);
        ArmyBaseLevel.Build(engine, roots[6], look, target, meshes);
        // The index into roots is the level number, so the list needs at least ten entries and
        // roots[0] stays untouched; drone0 thus belongs to level 7 and drone1 to level 8.
        SceneObject drone0 = DroneHuntLevel.BuildLevel7(engine, roots[7], look, target);
        SceneObject drone1 = DroneHuntLevel.BuildLevel8(engine, roots[8], look, target, meshes);
        MissileLevel.Build(engine, roots[9], look, target, meshes);
        return (drone0, drone1);
    }
}
