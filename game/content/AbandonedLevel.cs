using System.Numerics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// Level 3, the abandoned building: four gates west, over the middle hills and down the north-east slope,
/// then a derelict rusting factory hall with its chimney and a fallen wing east of the runway.
/// </summary>
internal static class AbandonedLevel
{
    public static readonly Vector3[] Route =
    {
        new(-100f, 60f, -150f),
        new(0f, 130f, 220f),
        new(430f, 140f, 320f),
        new(820f, 80f, 60f),
    };

    public static readonly Vector2 TargetAt = new(660f, -170f);

    public static void Build(Engine engine, Transform levelRoot, LevelObjectPalette look, TargetLook target)
    {
        TargetCourse.Chain(engine, levelRoot, look, Route);
        SceneObject site = TargetCourse.Site(engine, levelRoot, "AbandonedBuilding", TargetAt.X, TargetAt.Y, -20f);
        Transform t = site.Transform;
        BreakablePart.Box(engine, t, "FactoryHall", new Vector3(0f, 8f, 0f), new Vector3(36f, 16f, 24f), target.Concrete, target.Inside, 12);
        BreakablePart.Wedge(engine, t, "FactoryRoof", new Vector3(0f, 18f, 0f), new Vector3(24f, 4f, 36f), 6f, target.Rust, target.Inside, 6, 90f);
        BreakablePart.Round(engine, t, "FactoryChimney", new Vector3(14f, 0f, 15f), 3f, 38f, 2.2f, 10, target.Brick, target.Inside, 8);
        // The east wing has half fallen: a lower block, tilted.
        BreakablePart.Box(engine, t, "FallenWing", new Vector3(-24f, 4f, 0f), new Vector3(12f, 8f, 18f), target.Rust, target.Inside, 6, 12f);
    }
}
