using System.Numerics;
using Contrail.Game.Missions;
using Contrail.Platform.MiniMap;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// Builds an airport's touchdown trigger over a strip: a low volume the plane enters as it comes down, tagged with
/// the airport's name, with green edge lights along the strip and a map mark.
/// </summary>
internal static class AirportBuilder
{
    /// <summary>How high above the strip the trigger reaches: the plane enters it in the last moments of the descent.</summary>
    public const float TriggerHeight = 5f;

    public static AirportDetection Build(Engine engine, Transform parent, LevelObjectPalette look, string tag, Vector3 stripCentre, float headingDegrees, float length, float width)
    {
        SceneObject airport = SceneParts.Node(engine, "Airport_" + tag, parent, stripCentre, new Vector3(0f, headingDegrees, 0f));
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
}
