using System.Numerics;
using Contrail.Game.Missions;
using Contrail.Platform.MiniMap;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// Builds an airport's touchdown trigger over a strip: a low volume the plane enters as it comes down, tagged with
/// the airport's name, with green edge lights along the strip and a map mark; on open ground it can lay the strip
/// itself (asphalt, centre line and threshold bars, solid and safe to roll on).
/// </summary>
internal static class AirportBuilder
{
    /// <summary>How high above the strip the trigger reaches: the plane enters it in the last moments of the descent.</summary>
    public const float TriggerHeight = 5f;

    public static AirportDetection Build(Engine engine, Transform parent, LevelObjectPalette look, string tag, Vector3 stripCentre, float headingDegrees, float length, float width, bool layStrip = false)
    {
        SceneObject airport = SceneParts.Node(engine, "Airport_" + tag, parent, stripCentre, new Vector3(0f, headingDegrees, 0f));
        if (layStrip) LayStrip(engine, airport.Transform, look, length, width);
        airport.Tag = tag;
        SceneParts.Box(airport, new Vector3(0f, TriggerHeight / 2f, 0f), new Vector3(width, TriggerHeight, length), trigger: true);
        airport.AddComponent<MiniMapMarker>(m => m.Kind = MiniMapMarkerKind.Airport);

        var lights = new MeshBuilder(1);
        for (float z = -length / 2f; z <= length / 2f + 0.01f; z += 30f)
            foreach (float side in new[] { -1f, 1f })
                lights.Box(new Vector3(side * (width / 2f + 1.5f), 0.4f, z), new Vector3(0.8f, 0.8f, 0.8f), 0);
        SceneParts.Model(engine, "EdgeLights", airport.Transform, lights.Build("EdgeLights"), new[] { look.Airport });
        return airport.AddComponent<AirportDetection>();
    }

    /// <summary>The tag of a surface planes may roll on without harm.</summary>
    public const string RunwayTag = "TakeOffArea";

    // The strip's top is the airport's own height; the slab under it is 2 m deep, so it covers uneven ground.
    private static void LayStrip(Engine engine, Transform airport, LevelObjectPalette look, float length, float width)
    {
        var b = new MeshBuilder(2);
        b.Box(new Vector3(0f, -1f, 0f), new Vector3(width, 2f, length), 0);
        for (float z = -length / 2f + 50f; z < length / 2f - 50f; z += 36f)
            b.Box(new Vector3(0f, 0.02f, z + 9f), new Vector3(1f, 0.04f, 18f), 1);
        foreach (float end in new[] { -1f, 1f })
            for (int s = -3; s <= 3; s++)
                b.Box(new Vector3(s * width / 8f, 0.02f, end * (length / 2f - 14f)), new Vector3(width / 14f, 0.04f, 20f), 1);
        SceneObject strip = SceneParts.Model(engine, "Strip", airport, b.Build("AirportStrip"), new[] { look.Asphalt, look.Marking });
        strip.Tag = RunwayTag;
        SceneParts.Box(strip, new Vector3(0f, -1f, 0f), new Vector3(width, 2f, length));
    }
}
