using System.Numerics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// Level 2, the residential building: four gates round the village and the western cape, then a block of
/// flats with a lower wing and red roofs west of the hills.
/// </summary>
internal static class ResidentialLevel
{
    public static readonly Vector3[] Route =
    {
        new(-150f, 60f, -150f),
        new(-700f, 80f, -160f),
        new(-820f, 110f, 150f),
        new(-560f, 110f, 300f),
    };

    public static readonly Vector2 TargetAt = new(-360f, 40f);

    public static void Build(Engine engine, Transform levelRoot, LevelObjectPalette look, TargetLook target)
    {
        TargetCourse.Chain(engine, levelRoot, look, Route);
        SceneObject site = TargetCourse.Site(engine, levelRoot, "ResidentialBuilding", TargetAt.X, TargetAt.Y, 30f);
        Transform t = site.Transform;
        BreakablePart.Box(engine, t, "FlatsBlock", new Vector3(0f, 14f, 0f), new Vector3(40f, 28f, 16f), target.Plaster, target.Inside, 12);
        BreakablePart.Wedge(engine, t, "FlatsRoof", new Vector3(0f, 31f, 0f), new Vector3(16f, 6f, 40f), 2f, target.Roof, target.Inside, 6, 90f);
        BreakablePart.Box(engine, t, "FlatsWing", new Vector3(-12f, 9f, 19f), new Vector3(16f, 18f, 22f), target.Brick, target.Inside, 8);
        BreakablePart.Wedge(engine, t, "WingRoof", new Vector3(-12f, 20.5f, 19f), new Vector3(16f, 5f, 22f), 2f, target.Roof, target.Inside, 4);
    }
}
