using System.Numerics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// The army base in the middle of the island: two hangars, a barracks, a watch tower and a radar mast, all
/// breakable. Level 6 flies into the base itself; level 9 puts a missile on its pad.
/// </summary>
internal static class ArmyBase
{
    public static readonly Vector2 Site = new(0f, 150f);

    /// <summary>The base's buildings under <paramref name="site"/>; they are the target when <paramref name="asTarget"/>, solid scenery otherwise.</summary>
    public static void Buildings(Engine engine, Transform site, TargetLook target, bool asTarget)
    {
        var parts = new List<Platform.Scene.SceneObject>
        {
            BreakablePart.Wedge(engine, site, "HangarEast", new Vector3(26f, 6f, -10f), new Vector3(20f, 12f, 30f), 8f, target.Camouflage, target.Inside, 8),
            BreakablePart.Wedge(engine, site, "HangarWest", new Vector3(-26f, 6f, -10f), new Vector3(20f, 12f, 30f), 8f, target.Camouflage, target.Inside, 8),
            BreakablePart.Box(engine, site, "Barracks", new Vector3(0f, 4f, -34f), new Vector3(40f, 8f, 10f), target.Concrete, target.Inside, 8),
            BreakablePart.Box(engine, site, "WatchTower", new Vector3(-40f, 10f, 22f), new Vector3(5f, 20f, 5f), target.Rust, target.Inside, 5),
            BreakablePart.Box(engine, site, "WatchCabin", new Vector3(-40f, 22.5f, 22f), new Vector3(8f, 5f, 8f), target.Camouflage, target.Inside, 4),
        };
        if (asTarget) return;
        // Scenery of another level: still breakable to look at, but flying into it is a crash.
        foreach (SceneObject part in parts) part.Tag = "Untagged";
    }
}
