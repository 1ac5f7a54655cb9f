using System.Numerics;
using Contrail.Game.Missions;
using Contrail.Platform.MiniMap;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// What every target level shares: its checkpoint chain from the runway, each gate held well clear of the
/// ground below it, and the root of its target with a red mark on the mini-map.
/// </summary>
internal static class TargetCourse
{
    /// <summary>
    /// The tour round the island the two longest courses start with: the south, the west coast, the high north
    /// and the east; each then turns in to its own target.
    /// </summary>
    public static readonly Vector3[] RoundTheIsland =
    {
        new(-200f, 60f, -150f),
        new(-600f, 70f, -420f),
        new(-900f, 80f, 0f),
        new(-600f, 150f, 450f),
        new(0f, 230f, 600f),
        new(600f, 120f, 450f),
    };

    /// <summary>Least height of a gate's centre over the ground below it.</summary>
    public const float GateClearance = 45f;

    /// <summary>The checkpoint chain through the given points, in order from the start of the runway.</summary>
    public static List<CheckPoint> Chain(Engine engine, Transform levelRoot, LevelObjectPalette look, IReadOnlyList<Vector3> route)
    {
        var gates = new List<CheckPointBuilder.Gate>(route.Count);
        Vector3 from = IslandBuilder.StartPoint;
        foreach (Vector3 wanted in route)
        {
            float ground = MathF.Max(IslandBuilder.SeaLevel, IslandTerrain.Height(wanted.X, wanted.Z));
            Vector3 at = wanted with { Y = MathF.Max(wanted.Y, ground + GateClearance) };
            float heading = MathF.Atan2(at.X - from.X, at.Z - from.Z) * 180f / MathF.PI;
            gates.Add(new CheckPointBuilder.Gate(at, heading, ground));
            from = at;
        }
        return CheckPointBuilder.BuildChain(engine, levelRoot, look, gates);
    }

    /// <summary>
    /// An empty object standing on the ground at (x, z), facing <paramref name="yaw"/>, marked as the target on
    /// the mini-map: on the levelled pad laid there, or, where there is none, on the lowest ground within
    /// <paramref name="halfFootprint"/> of the middle, so the structure's foot never floats over a dip.
    /// </summary>
    public static SceneObject Site(Engine engine, Transform levelRoot, string name, float x, float z, float yaw = 0f, float halfFootprint = 25f)
    {
        SceneObject site = SceneParts.Node(engine, name, levelRoot, new Vector3(x, SiteHeight(x, z, halfFootprint), z), new Vector3(0f, yaw, 0f));
        site.AddComponent<MiniMapMarker>(m => m.Kind = MiniMapMarkerKind.Target);
        return site;
    }

    /// <summary>The height a structure at (x, z) stands at: its foot set into its pad, or, off the pads, the lowest ground under its footprint.</summary>
    public static float SiteHeight(float x, float z, float halfFootprint = 25f) => BuildingPads.FootAt(x, z) ?? Ground(x, z, halfFootprint);

    /// <summary>The lowest ground under a square footprint, so a building's foot never floats over a dip.</summary>
    public static float Ground(float x, float z, float half = 25f)
    {
        float low = float.PositiveInfinity;
        for (float dx = -half; dx <= half; dx += half)
            for (float dz = -half; dz <= half; dz += half)
                low = MathF.Min(low, IslandTerrain.Height(x + dx, z + dz));
        return low - 0.5f;
    }

    /// <summary>A missile launcher on the ground at (x, z).</summary>
    public static Missle Launcher(Engine engine, Transform levelRoot, LevelObjectPalette look, EffectMeshes meshes, float x, float z, string missileTag, float speed) =>
        MissileLauncherBuilder.Build(engine, levelRoot, look, meshes, new Vector3(x, Ground(x, z, 6f), z), missileTag, speed);
}
