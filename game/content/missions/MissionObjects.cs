using System.Numerics;
using Contrail.Game.Core;
using Contrail.Game.Missions;
using Contrail.Game.Scenes;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content.Missions;

/// <summary>Places one mission's objects in the archipelago: the airports, the rings, the checkpoint chain, the boat and the passengers.</summary>
internal static class MissionObjects
{
    /// <summary>How many passengers a transport mission carries.</summary>
    public const int PassengerCount = 6;

    /// <summary>
    /// Builds the mission's objects under a root; returns the destination airport, if the mission lands, and the
    /// passengers' two groups (waiting at the start, arrived at the destination), if it carries any.
    /// </summary>
    public static AirportDetection? Build(Engine engine, Transform root, MissionCourse course, LevelObjectPalette look, out (SceneObject waiting, SceneObject arrived)? passengers)
    {
        passengers = null;
        AirportDetection? destination = null;
        // Every strip is an airport; only the mission's destination carries the tag a landing clear accepts.
        int other = 0;
        foreach (Archipelago.Strip strip in Archipelago.Strips)
        {
            bool isDestination = course.Destination is { } d && d.Name == strip.Name;
            string tag = isDestination ? GameplayControl.DestinationAirport : OtherTags[other++];
            AirportDetection airport = AirportBuilder.Build(engine, root, look, tag, strip.Centre, strip.HeadingDegrees, strip.Length, strip.Width);
            if (isDestination) destination = airport;
        }

        Vector3 from = course.AfterTakeOff;
        foreach (Vector3 at in course.Rings)
        {
            RingBuilder.Build(engine, root, look, at, HeadingFrom(from, at), 16f);
            from = at;
        }

        if (course.Gates.Length > 0)
        {
            var gates = new List<CheckPointBuilder.Gate>();
            from = course.AfterTakeOff;
            foreach (Vector3 at in course.Gates)
            {
                gates.Add(new CheckPointBuilder.Gate(at, HeadingFrom(from, at), MathF.Max(IslandBuilder.SeaLevel, IslandTerrain.Height(at.X, at.Z))));
                from = at;
            }
            CheckPointBuilder.BuildChain(engine, root, look, gates);
        }

        if (course.Boat is { } boat) BoatBuilder.Build(engine, root, look, boat, HeadingFrom(from, boat) + 35f);
        if (course.Passengers && course.Destination is { } to)
        {
            SceneObject waiting = Passengers(engine, root, look, "PassengersWaiting", course.Start);
            // They step out on the apron beside the far end of the destination strip, where the plane rolls to a stop.
            float rad = to.HeadingDegrees * MathF.PI / 180f;
            var along = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
            if (Vector3.Dot(to.Centre - course.AfterTakeOff, along) < 0f) along = -along;
            var arrival = new GameplayScene.RunwayStart(to.Centre + along * (to.Length / 2f - 60f), PlaneHeadingOf(-along));
            SceneObject arrived = Passengers(engine, root, look, "PassengersArrived", arrival);
            passengers = (waiting, arrived);
        }
        return destination;
    }

    private static readonly string[] OtherTags = { "Airport1", "Airport3", "Airport4", "Airport5", "Airport6", "Airport7" };

    private static float HeadingFrom(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;

    private static float PlaneHeadingOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    // A group of passengers on the apron beside a runway point, 40 m down the runway and 34 m to its left, luggage at their feet.
    private static SceneObject Passengers(Engine engine, Transform root, LevelObjectPalette look, string name, GameplayScene.RunwayStart start)
    {
        var b = new MeshBuilder(3);
        for (int i = 0; i < PassengerCount; i++)
        {
            float x = i * 2.2f, z = (i % 2) * 1.4f;
            b.Box(new Vector3(x, 0.45f, z), new Vector3(0.5f, 0.9f, 0.35f), 2);
            b.Box(new Vector3(x, 1.25f, z), new Vector3(0.7f, 0.75f, 0.42f), 1);
            b.Ball(new Vector3(x, 1.88f, z), new Vector3(0.24f, 0.27f, 0.24f), 4, 8, 0);
            b.Box(new Vector3(x + 0.6f, 0.3f, z + 0.3f), new Vector3(0.5f, 0.6f, 0.3f), 2);
        }
        Quaternion facing = Rotations.Euler(0f, start.HeadingDegrees, 0f);
        Vector3 at = start.Point + facing.Rotate(new Vector3(-34f, 0f, 40f));
        return SceneParts.Model(engine, name, root, b.Build(name), new[] { look.Skin, look.LifeJacket, look.Trousers }, at, new Vector3(0f, start.HeadingDegrees + 90f, 0f));
    }
}
