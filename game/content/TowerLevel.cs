using System.Numerics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// Level 1, the tower: three gates west, north over the low hills and back east, then a tall stone watch
/// tower with a red cabin on the rise east of the runway, standing alone so it shows from the last gate.
/// </summary>
internal static class TowerLevel
{
    public static readonly Vector3[] Route =
    {
        new(-200f, 60f, -150f),
        new(-150f, 120f, 150f),
        new(200f, 110f, 30f),
    };

    public static readonly Vector2 TargetAt = new(480f, 160f);

    public static void Build(Engine engine, Transform levelRoot, LevelObjectPalette look, TargetLook target)
    {
        TargetCourse.Chain(engine, levelRoot, look, Route);
        SceneObject site = TargetCourse.Site(engine, levelRoot, "Tower", TargetAt.X, TargetAt.Y, halfFootprint: 8f);
        Transform t = site.Transform;
        BreakablePart.Box(engine, t, "TowerFoot", new Vector3(0f, 9f, 0f), new Vector3(14f, 18f, 14f), target.Stone, target.Inside, 8);
        BreakablePart.Box(engine, t, "TowerShaft", new Vector3(0f, 33f, 0f), new Vector3(10f, 30f, 10f), target.Stone, target.Inside, 10);
        BreakablePart.Box(engine, t, "TowerCabin", new Vector3(0f, 52f, 0f), new Vector3(15f, 8f, 15f), target.Brick, target.Inside, 8);
        BreakablePart.Wedge(engine, t, "TowerRoof", new Vector3(0f, 61f, 0f), new Vector3(16f, 10f, 16f), 1f, target.Roof, target.Inside, 6);
    }
}
