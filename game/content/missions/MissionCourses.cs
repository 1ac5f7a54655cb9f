using System.Numerics;
using Contrail.Game.Missions;

namespace Contrail.Game.Content.Missions;

/// <summary>One mission's placement in the archipelago: where it ends, its rings, its checkpoint chain and its boat.</summary>
internal sealed record MissionCourse(
    int Number,
    MissionKind Kind,
    int Seconds,
    Archipelago.Strip? Destination,
    Vector3[] Rings,
    Vector3[] Gates,
    Vector3? Boat,
    bool Passengers);

/// <summary>
/// The thirty courses, from one table: where each mission ends, how many rings or gates it has, and how far they
/// swing off the straight line. Later missions have more gates, tighter swings and shorter stated times.
/// </summary>
internal static class MissionCourses
{
    /// <summary>Where the climb-out leaves the plane: west of the start runway, at cruising height.</summary>
    public static readonly Vector3 AfterTakeOff = new(-300f, 90f, -150f);

    // Boats at sea between the islands.
    private static readonly Vector3 BoatSouthEast = new(1500f, 0f, -1250f);
    private static readonly Vector3 BoatNorthEast = new(1500f, 0f, 950f);
    private static readonly Vector3 BoatNorthWest = new(-1450f, 0f, 1350f);
    private static readonly Vector3 BoatSouthWest = new(-1500f, 0f, -1150f);
    private static readonly Vector3 BoatSouth = new(200f, 0f, -1350f);

    // Mission number → where it ends (a strip or a boat), how many rings or gates, and their swing off the line (m).
    private static readonly (Archipelago.Strip? strip, Vector3? boat, int count, float swing)[] table =
    {
        (Archipelago.Field, null, 0, 0f),            // 1  training
        (Archipelago.Field, null, 0, 0f),            // 2  training
        (Archipelago.East, null, 3, 120f),           // 3  rings, the other airport
        (Archipelago.East, null, 0, 0f),             // 4  passengers
        (null, BoatSouth, 0, 0f),                    // 5  rescue
        (Archipelago.Field, null, 4, 500f),          // 6  rings out to sea and back
        (null, BoatNorthWest, 3, 150f),              // 7  rings, rescue
        (null, BoatSouthWest, 0, 0f),                // 8  rescue, 90 s
        (Archipelago.North, null, 4, 200f),          // 9  checkpoints, 150 s
        (null, BoatNorthEast, 3, 150f),              // 10 checkpoints, rescue, 120 s
        (Archipelago.East, null, 0, 0f),             // 11 passengers, 120 s
        (null, BoatSouthEast, 3, 180f),              // 12 rings, rescue, 100 s
        (Archipelago.West, null, 4, 200f),           // 13 checkpoints, 100 s
        (null, BoatNorthWest, 4, 150f),              // 14 checkpoints, rescue, 100 s
        (Archipelago.East, null, 4, 180f),           // 15 checkpoints, 90 s
        (null, BoatSouthWest, 4, 180f),              // 16 checkpoints, rescue, 90 s
        (Archipelago.North, null, 4, 220f),          // 17 checkpoints, 90 s
        (null, BoatNorthEast, 4, 200f),              // 18 checkpoints, rescue, 90 s
        (null, BoatSouthEast, 4, 220f),              // 19 checkpoints, boat, 90 s
        (Archipelago.West, null, 5, 200f),           // 20 checkpoints, 90 s
        (null, BoatSouth, 4, 200f),                  // 21 checkpoints, rescue, 75 s
        (Archipelago.North, null, 0, 0f),            // 22 passengers, 75 s
        (null, BoatSouthWest, 4, 160f),              // 23 rings, rescue, 75 s
        (Archipelago.East, null, 5, 160f),           // 24 checkpoints, 75 s
        (null, BoatNorthWest, 5, 180f),              // 25 checkpoints, rescue, 75 s
        (Archipelago.North, null, 5, 180f),          // 26 checkpoints, 75 s
        (null, BoatSouthWest, 5, 150f),              // 27 checkpoints, rescue, 60 s
        (Archipelago.West, null, 5, 150f),           // 28 checkpoints, 75 s
        (null, BoatSouth, 5, 140f),                  // 29 checkpoints, rescue, 60 s
        (null, BoatSouthWest, 6, 120f),              // 30 checkpoints, rescue, 55 s
    };

    /// <summary>The course of mission 0 to 29.</summary>
    public static MissionCourse For(int number)
    {
        if (!MissionCatalogue.IsMission(number)) throw new ArgumentOutOfRangeException(nameof(number), number, "Missions are numbered 0 to 29.");
        var (strip, boat, count, swing) = table[number];
        MissionKind kind = MissionCatalogue.KindOf(number);
        Vector3 end = strip is { } s ? Approach(s) : boat!.Value + new Vector3(0f, 40f, 0f);
        // Rings and gates alternate sides from mission to mission, so no two courses fly alike.
        Vector3[] points = Course(AfterTakeOff, end, count, number % 2 == 0 ? swing : -swing, number == 5);
        bool gates = kind is MissionKind.CheckpointRace or MissionKind.CheckpointsThenRescue;
        return new MissionCourse(number, kind, MissionCatalogue.SecondsOf(number), strip,
            gates ? Array.Empty<Vector3>() : points, gates ? points : Array.Empty<Vector3>(), boat,
            kind == MissionKind.Passengers);
    }

    // A strip is approached along its length, so the last gate sits well out on the extended centre line.
    private static Vector3 Approach(Archipelago.Strip s)
    {
        float rad = s.HeadingDegrees * MathF.PI / 180f;
        var along = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        Vector3 fromStart = s.Centre - AfterTakeOff;
        // Come in from the side that faces the start.
        float side = Vector3.Dot(fromStart, along) >= 0f ? -1f : 1f;
        return s.Centre + along * side * 900f + new Vector3(0f, 70f, 0f);
    }

    /// <summary>Points spread between two ends along a bow that swings to one side; out and back over the sea for a return.</summary>
    private static Vector3[] Course(Vector3 from, Vector3 to, int count, float swing, bool outAndBack)
    {
        var points = new Vector3[count];
        if (count == 0) return points;
        Vector3 flat = new(to.X - from.X, 0f, to.Z - from.Z);
        Vector3 across = flat.LengthSquared() < 1f ? Vector3.UnitX : Vector3.Normalize(new Vector3(-flat.Z, 0f, flat.X));
        for (int i = 0; i < count; i++)
        {
            float t = (i + 1f) / (count + 1f);
            Vector3 p = Vector3.Lerp(from, to, t);
            if (outAndBack)
            {
                // A loop north over the sea and back to the field.
                float a = MathF.PI * t;
                p = new Vector3(from.X - 900f + 700f * MathF.Cos(a + MathF.PI), 0f, from.Z + 1300f * MathF.Sin(a));
            }
            else p += across * swing * MathF.Sin(MathF.PI * t) * (i % 2 == 0 ? 1f : 0.6f);
            float ground = MathF.Max(0f, IslandTerrain.Height(p.X, p.Z));
            p.Y = MathF.Max(80f, ground + 60f);
            points[i] = p;
        }
        return points;
    }
}
