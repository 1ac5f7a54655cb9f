using System.Numerics;
using Contrail.Game.Effects;
using Contrail.Game.Missions;
using Contrail.Platform.MiniMap;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// Builds a boat with a person to rescue: a hull, a cabin, a waving figure in a life jacket, an orange distress
/// beam that shows the boat from across the sea, and a wide trigger around it.
/// </summary>
internal static class BoatBuilder
{
    /// <summary>How high the distress beam climbs above the boat: a boat of a few metres is lost on the sea from a kilometre out without it.</summary>
    public const float FlareHeight = 220f;

    /// <summary>Half the width of the rescue trigger: the plane only has to pass close over the boat.</summary>
    public const float ReachRadius = 22f;

    public static BoatScript Build(Engine engine, Transform parent, LevelObjectPalette look, Vector3 onWater, float headingDegrees, float size = 1f)
    {
        SceneObject boat = SceneParts.Node(engine, "Boat", parent, onWater, new Vector3(0f, headingDegrees, 0f));
        boat.Transform.LocalScale = Vector3.One * size;

        var hull = new MeshBuilder(5);
        hull.Taper(new Vector2(0f, 0.6f), -5f, 3.4f, 1.8f, 3f, 3.6f, 2f, 0);
        hull.Taper(new Vector2(0f, 0.9f), 3f, 3.6f, 1.4f, 6.2f, 0.3f, 0.6f, 0, 0.5f);
        hull.Box(new Vector3(0f, 1.1f, 0f), new Vector3(3.7f, 0.35f, 8.2f), 1);
        hull.Box(new Vector3(0f, 1.55f, -0.5f), new Vector3(3.2f, 0.1f, 8f), 2);
        hull.Box(new Vector3(0f, 2.6f, -2.6f), new Vector3(2.6f, 2f, 2.6f), 0);
        hull.Box(new Vector3(0f, 3.7f, -2.6f), new Vector3(2.9f, 0.2f, 2.9f), 1);
        hull.Box(new Vector3(0f, 2.9f, -1.28f), new Vector3(2.2f, 0.8f, 0.05f), 3);
        SceneParts.Model(engine, "Hull", boat.Transform, hull.Build("BoatHull"), new[] { look.Hull, look.HullStripe, look.Deck, look.DarkMetal, look.Skin });
        SceneParts.Box(boat, new Vector3(0f, 1.2f, 0.5f), new Vector3(3.6f, 2.4f, 11f));

        // The person on the foredeck, one arm up and waving.
        SceneObject person = SceneParts.Node(engine, "Person", boat.Transform, new Vector3(0f, 1.6f, 1.8f));
        var figure = new MeshBuilder(3);
        figure.Box(new Vector3(-0.18f, 0.45f, 0f), new Vector3(0.28f, 0.9f, 0.3f), 2);
        figure.Box(new Vector3(0.18f, 0.45f, 0f), new Vector3(0.28f, 0.9f, 0.3f), 2);
        figure.Box(new Vector3(0f, 1.25f, 0f), new Vector3(0.75f, 0.75f, 0.45f), 1);
        figure.Ball(new Vector3(0f, 1.88f, 0f), new Vector3(0.25f, 0.28f, 0.25f), 4, 8, 0);
        figure.Box(new Vector3(-0.48f, 1.05f, 0f), new Vector3(0.18f, 0.7f, 0.2f), 1);
        SceneParts.Model(engine, "Figure", person.Transform, figure.Build("Person"), new[] { look.Skin, look.LifeJacket, look.Trousers });
        SceneObject arm = SceneParts.Node(engine, "WavingArm", person.Transform, new Vector3(0.42f, 1.55f, 0f));
        var armMesh = new MeshBuilder(2);
        armMesh.Box(new Vector3(0f, 0.35f, 0f), new Vector3(0.18f, 0.7f, 0.2f), 1);
        armMesh.Ball(new Vector3(0f, 0.75f, 0f), new Vector3(0.11f, 0.11f, 0.11f), 3, 6, 0);
        SceneParts.Model(engine, "Arm", arm.Transform, armMesh.Build("Arm"), new[] { look.Skin, look.LifeJacket });
        arm.AddComponent<Waving>();

        // The distress beam stands at the stern, clear of the person; it has no collider, so it cannot be hit.
        var beam = new MeshBuilder(1);
        beam.Cylinder(new Vector3(0f, 2f, 0f), new Vector3(0f, FlareHeight, 0f), 3.5f, 10, 0, 1.5f);
        SceneParts.Model(engine, "DistressBeam", boat.Transform, beam.Build("DistressBeam"), new[] { look.Flare }, new Vector3(0f, 0f, -4.5f));

        SceneObject reach = SceneParts.Node(engine, "RescueReach", boat.Transform, Vector3.Zero);
        SceneParts.Box(reach, new Vector3(0f, 8f, 0f), new Vector3(ReachRadius * 2f, 24f, ReachRadius * 2f), trigger: true);
        reach.AddComponent<MiniMapMarker>(m => { m.Kind = MiniMapMarkerKind.Target; m.Color = look.LifeJacket.Color; });
        return reach.AddComponent<BoatScript>();
    }
}
