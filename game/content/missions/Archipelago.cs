using System.Numerics;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content.Missions;

/// <summary>
/// The world of the mission scenes: the main island with its runway and field, and five smaller islands out at
/// sea, each with a runway of its own, so flights can go from island to island.
/// </summary>
internal static class Archipelago
{
    /// <summary>Height of a small island's flat top; its runway lies just above.</summary>
    public const float IsleTop = 6f;
    public const float IsleRadius = 380f;
    public const float IsleRunwayLength = 520f, IsleRunwayWidth = 44f;

    /// <summary>A place to land: where its strip's centre lies, which way it runs, its length and width.</summary>
    public readonly record struct Strip(string Name, Vector3 Centre, float HeadingDegrees, float Length, float Width);

    /// <summary>The landing field of the main island, south of its runway.</summary>
    public static readonly Strip Field = new("Field",
        new Vector3(IslandTerrain.FieldCentre.X, IslandBuilder.FieldTop, IslandTerrain.FieldCentre.Y), 90f, IslandBuilder.FieldStripLength + 20f, IslandTerrain.FieldHalf.Y * 2f);

    public static readonly Strip East = Isle("EastIsle", new Vector2(2350f, -350f));
    public static readonly Strip North = Isle("NorthIsle", new Vector2(250f, 1950f));
    public static readonly Strip West = Isle("WestIsle", new Vector2(-2500f, 1150f));
    /// <summary>The reef off the main island's west cape, straight out along the take-off run: the quick hop of the races against the clock.</summary>
    public static readonly Strip Reef = Isle("ReefIsle", new Vector2(-1550f, -150f));

    /// <summary>The isle beyond the reef, in line with the main island's field: the far end of two short races.</summary>
    public static readonly Strip SouthWest = Isle("SouthWestIsle", new Vector2(-2550f, -500f));

    /// <summary>Every place to land, the main island's field first.</summary>
    public static readonly Strip[] Strips = { Field, East, North, West, Reef, SouthWest };

    private static Strip Isle(string name, Vector2 at) =>
        new(name, new Vector3(at.X, IsleTop + 0.1f, at.Y), 90f, IsleRunwayLength, IsleRunwayWidth);

    /// <summary>Builds the main island, the sea and the small islands; the main island's field is plain safe ground here, not a landing area.</summary>
    public static void Build(Engine engine, Palette palette)
    {
        SceneObject main = IslandBuilder.Build(engine, palette);
        // The field is flown to as an airport in the missions; touching it is neither a win nor a crash.
        foreach (Transform child in main.Transform.Children)
            if (child.Object.Tag == IslandBuilder.LandingAreaTag) child.Object.Tag = IslandBuilder.TakeOffAreaTag;
        var isles = new SceneObject(engine, "Isles");
        for (int i = 1; i < Strips.Length; i++) BuildIsle(engine, isles.Transform, palette, Strips[i]);
    }

    private static void BuildIsle(Engine engine, Transform parent, Palette palette, Strip strip)
    {
        var at = new Vector3(strip.Centre.X, 0f, strip.Centre.Z);
        var ground = new MeshBuilder(3);
        ground.Cylinder(new Vector3(0f, -30f, 0f), new Vector3(0f, 1.5f, 0f), IsleRadius + 70f, 40, 0, IsleRadius + 10f);
        ground.Cylinder(new Vector3(0f, 1.5f, 0f), new Vector3(0f, IsleTop, 0f), IsleRadius + 10f, 40, 1, IsleRadius);
        SceneObject isle = SceneParts.Model(engine, strip.Name, parent, ground.Build(strip.Name), new[] { palette.Sand, palette.Grass }, at);
        // The flat grass top is safe to roll on, as the main island's pad is: a landing a little short or long still stops.
        isle.Tag = IslandBuilder.TakeOffAreaTag;
        isle.AddComponent<MeshCollider>(m => m.SharedMesh = isle.GetComponent<Platform.Rendering.MeshFilter>()!.SharedMesh);

        // A rocky hill at the north end: the isle reads as land, not as a raft; it stands well clear of the strip and is solid.
        var hill = new MeshBuilder(1);
        hill.Cylinder(new Vector3(0f, -1f, 0f), new Vector3(0f, 38f, 0f), 90f, 16, 0, 20f);
        SceneObject rock = SceneParts.Model(engine, strip.Name + "Hill", parent, hill.Build(strip.Name + "Hill"), new[] { palette.Rock },
            at + new Vector3(0f, IsleTop, IsleRadius * 0.68f));
        rock.AddComponent<MeshCollider>(m => m.SharedMesh = rock.GetComponent<Platform.Rendering.MeshFilter>()!.SharedMesh);

        var b = new MeshBuilder(2);
        b.Box(new Vector3(0f, -0.2f, 0f), new Vector3(strip.Length, 0.4f, strip.Width), 0);
        for (float x = -strip.Length / 2f + 40f; x < strip.Length / 2f - 40f; x += 36f)
            b.Box(new Vector3(x + 9f, 0.02f, 0f), new Vector3(18f, 0.06f, 1.2f), 1);
        foreach (float end in new[] { -1f, 1f })
            for (int s = -3; s <= 3; s++)
                b.Box(new Vector3(end * (strip.Length / 2f - 14f), 0.02f, s * 5f), new Vector3(20f, 0.06f, 2.2f), 1);
        SceneObject runway = SceneParts.Model(engine, strip.Name + "Runway", parent, b.Build(strip.Name + "Runway"), new[] { palette.Asphalt, palette.Marking },
            strip.Centre, new Vector3(0f, strip.HeadingDegrees - 90f, 0f));
        runway.Tag = IslandBuilder.TakeOffAreaTag;
        // The whole apron round the strip is safe ground, so a plane that runs wide still rolls.
        SceneParts.Box(runway, new Vector3(0f, -2f, 0f), new Vector3(strip.Length + 120f, 4f, strip.Width + 60f));
    }
}
