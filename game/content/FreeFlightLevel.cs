using System.Numerics;
using Contrail.Game.Missions;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// Level 0, free flight: a chain of checkpoints round the island from the runway, over the western cape, across
/// the hills and down the east coast, ending lined up with the landing field; the field's touchdown trigger; and
/// wind turbines west of the village and a radar turning on the control tower.
/// </summary>
internal static class FreeFlightLevel
{
    /// <summary>The destination airport's tag, recorded when the plane comes down on the field.</summary>
    public const string AirportTag = "Airport2";

    /// <summary>The gates in flying order (x, height, z).</summary>
    public static readonly Vector3[] Route =
    {
        new(-250f, 55f, -150f),
        new(-880f, 80f, 60f),
        new(-380f, 190f, 600f),
        new(480f, 190f, 520f),
        new(960f, 80f, -240f),
        new(540f, 60f, -690f),
        new(280f, 28f, -520f),
    };

    public static void Build(Engine engine, Transform levelRoot, LevelObjectPalette look)
    {
        var gates = new List<CheckPointBuilder.Gate>();
        Vector3 from = IslandBuilder.StartPoint;
        foreach (Vector3 at in Route)
        {
            float heading = MathF.Atan2(at.X - from.X, at.Z - from.Z) * 180f / MathF.PI;
            gates.Add(new CheckPointBuilder.Gate(at, heading, MathF.Max(IslandBuilder.SeaLevel, IslandTerrain.Height(at.X, at.Z))));
            from = at;
        }
        CheckPointBuilder.BuildChain(engine, levelRoot, look, gates);

        var strip = new Vector3(IslandTerrain.FieldCentre.X, IslandBuilder.FieldTop, IslandTerrain.FieldCentre.Y);
        AirportBuilder.Build(engine, levelRoot, look, AirportTag, strip, 90f, IslandBuilder.FieldStripLength + 20f, IslandTerrain.FieldHalf.Y * 2f);

        // West of the village, a good 200 m clear of every leg of the route.
        foreach (Vector2 at in new[] { new Vector2(-800f, -250f), new Vector2(-860f, -170f), new Vector2(-750f, -330f) })
            WindmillBuilder.Build(engine, levelRoot, look, new Vector3(at.X, IslandTerrain.Height(at.X, at.Y) - 0.5f, at.Y), 250f);
        RadarBuilder.Build(engine, levelRoot, look, IslandBuilder.TowerAt + new Vector3(0f, RadarBuilder.TowerRoof, 0f));
    }
}
