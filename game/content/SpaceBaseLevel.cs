using System.Numerics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// Level 5, the space base: six gates right round the island over both hill ranges, then a launch gantry
/// with its rocket, a fuel tank and an assembly hall on the south coast, two launchers guarding it.
/// </summary>
internal static class SpaceBaseLevel
{
    public static readonly Vector3[] Route =
    {
        new(-200f, 60f, -150f),
        new(-620f, 90f, 40f),
        new(-320f, 170f, 240f),
        new(200f, 210f, 250f),
        new(700f, 100f, -100f),
        new(650f, 80f, -440f),
    };

    public static readonly Vector2 TargetAt = new(300f, -520f);

    public static void Build(Engine engine, Transform levelRoot, LevelObjectPalette look, TargetLook target, EffectMeshes meshes)
    {
        TargetCourse.Chain(engine, levelRoot, look, Route);
        SceneObject site = TargetCourse.Site(engine, levelRoot, "SpaceBase", TargetAt.X, TargetAt.Y);
        Transform t = site.Transform;
        BreakablePart.Box(engine, t, "AssemblyHall", new Vector3(-24f, 11f, 0f), new Vector3(22f, 22f, 34f), target.Metal, target.Inside, 10);
        BreakablePart.Box(engine, t, "Gantry", new Vector3(8f, 24f, 0f), new Vector3(6f, 48f, 6f), target.Warning, target.Inside, 8);
        BreakablePart.Round(engine, t, "Rocket", new Vector3(16f, 0f, 0f), 3.5f, 40f, 3.5f, 12, target.Metal, target.Inside, 8);
        BreakablePart.Round(engine, t, "RocketNose", new Vector3(16f, 40f, 0f), 3.5f, 9f, 0f, 12, target.Warning, target.Inside, 3);
        BreakablePart.Round(engine, t, "FuelTank", new Vector3(-2f, 0f, 26f), 7f, 12f, 7f, 12, target.Metal, target.Inside, 6);
        TargetCourse.Launcher(engine, levelRoot, look, meshes, TargetAt.X + 150f, TargetAt.Y + 40f, "Missile-1", 100f);
        TargetCourse.Launcher(engine, levelRoot, look, meshes, TargetAt.X - 160f, TargetAt.Y + 120f, "Missile-2", 100f);
    }
}
