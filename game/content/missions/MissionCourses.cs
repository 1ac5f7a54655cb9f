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

    // Boats at sea between the islands; the western ones lie out along the take-off run, for the races against the clock.
    private static readonly Vector3 BoatSouthEast = new(1500f, 0f, -1250f);
    private static readonly Vector3 BoatNorthWest = new(-1450f, 0f, 1350f);
    private static readonly Vector3 BoatSouthWest = new(-1500f, 0f, -1150f);
    private static readonly Vector3 BoatSouth = new(200f, 0f, -1350f);
    private static readonly Vector3 BoatWest = new(-1350f, 0f, 800f);
    private static readonly Vector3 BoatWestNear = new(-1350f, 0f, -650f);

    // Mission number → where it ends (a strip or a boat), how many rings or gates, and their swing off the line (m).
    // The untimed missions roam the archipelago; the stated times tighten along the table, and the courses with them.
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
        (Archipelago.West, null, 5, 200f),           // 9  checkpoints, 150 s
        (null, BoatNorthWest, 3, 120f),              // 10 checkpoints, rescue, 120 s
        (Archipelago.East, null, 0, 0f),             // 11 passengers, 120 s
        (null, BoatSouthWest, 3, 40f),              // 12 rings, rescue, 100 s
        (Archipelago.Reef, null, 4, 160f),           // 13 checkpoints, 100 s
        (null, BoatWest, 4, 40f),                    // 14 checkpoints, rescue, 100 s
        (Archipelago.Reef, null, 4, 120f),           // 15 checkpoints, 90 s
        (null, BoatWestNear, 3, 20f),                // 16 checkpoints, rescue, 90 s
        (Archipelago.Reef, null, 4, 100f),           // 17 checkpoints, 90 s
        (null, BoatWestNear, 3, 30f),                // 18 checkpoints, rescue, 90 s
        (null, BoatWestNear, 3, 20f),                // 19 checkpoints, boat, 90 s
        (Archipelago.Reef, null, 5, 90f),            // 20 checkpoints, 90 s
        (null, BoatWestNear, 3, 20f),                // 21 checkpoints, rescue, 75 s
        (Archipelago.Reef, null, 0, 0f),             // 22 passengers, 75 s
        (null, BoatSouthWest, 3, 30f),               // 23 rings, rescue, 75 s
        (Archipelago.Reef, null, 4, 60f),            // 24 checkpoints, 75 s
        (null, BoatWestNear, 3, 15f),                // 25 checkpoints, rescue, 75 s
        (Archipelago.Reef, null, 5, 50f),            // 26 checkpoints, 75 s
        (null, BoatWestNear, 3, 10f),                // 27 checkpoints, rescue, 60 s
        (Archipelago.Reef, null, 5, 40f),            // 28 checkpoints, 75 s
        (null, BoatWestNear, 3, 0f),                 // 29 checkpoints, rescue, 60 s
        (null, BoatWestNear, 3, 0f),                 // 30 checkpoints, rescue, 55 s
    };

    /// <summary>The course of mission 0 to 29.</summary>
    public static MissionCourse For(int number)
    {
        if (!MissionCatalogue.IsMission(number)) throw new ArgumentOutOfRangeException(nameof(number), number, "Missions are numbered 0 to 29.");
        var (strip, boat, count, swing) = table[number];
        MissionKind kind = MissionCatalogue.KindOf(number);
        bool gates = kind is MissionKind.CheckpointRace or MissionKind.CheckpointsThenRescue;
        Vector3 end = strip is { } s ? Approach(s) : boat!.Value + new Vector3(0f, 40f, 0f);
        // A race to a strip ends with gates down its glide path: the last of them lines the plane up to land.
        // The reef lies so close along the take-off run that its whole chain stands on the glide path.
        int onFinal = !gates || strip is null ? 0 : strip.Value.Name == Archipelago.Reef.Name ? count : Math.Min(count, 3);
        // Rings and gates alternate sides from mission to mission, so no two courses fly alike.
        // Before a boat the course ends a good way short of it, in line, so the pilot has room to come down to the deck.
        if (boat is { } b) end = ShortOf(AfterTakeOff, b, BoatRunIn) with { Y = 55f };
        Vector3[] points = Course(AfterTakeOff, end, count - onFinal, number % 2 == 0 ? swing : -swing, number == 5, boat is null ? 1f : 0f);
        if (onFinal > 0) points = [.. points, .. GlidePath(strip!.Value, onFinal)];
        return new MissionCourse(number, kind, MissionCatalogue.SecondsOf(number), strip,
            gates ? Array.Empty<Vector3>() : points, gates ? points : Array.Empty<Vector3>(), boat,
            kind == MissionKind.Passengers);
    }

    /// <summary>Slope of the glide path the final gates stand on, in degrees.</summary>
    private const float GlideDegrees = 3.5f;
    /// <summary>Farthest and nearest gate of a glide path from the touchdown point, in metres.</summary>
    private const float FinalFar = 1250f, FinalNear = 450f;

    // A strip is approached along its length from the side that faces the start.
    private static Vector3 Along(Archipelago.Strip s)
    {
        float rad = s.HeadingDegrees * MathF.PI / 180f;
        var along = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        return Vector3.Dot(s.Centre - AfterTakeOff, along) >= 0f ? along : -along;
    }

    // Where the wheels meet the strip: a little into it from the near end.
    private static Vector3 Touchdown(Archipelago.Strip s) => s.Centre - Along(s) * MathF.Min(s.Length * 0.3f, s.Length * 0.5f - 60f);

    private static Vector3 Approach(Archipelago.Strip s) => Touchdown(s) - Along(s) * 1400f + new Vector3(0f, 85f, 0f);

    /// <summary>Gates on the extended centre line, each at the height of the glide path there.</summary>
    private static Vector3[] GlidePath(Archipelago.Strip s, int count)
    {
        var points = new Vector3[count];
        Vector3 touchdown = Touchdown(s);
        float slope = MathF.Tan(GlideDegrees * MathF.PI / 180f);
        for (int i = 0; i < count; i++)
        {
            float d = count == 1 ? FinalNear : FinalFar + (FinalNear - FinalFar) * i / (count - 1f);
            Vector3 p = touchdown - Along(s) * d;
            p.Y = s.Centre.Y + 2f + d * slope;
            points[i] = p;
        }
        return points;
    }

    /// <summary>How far short of a boat its course's last ring or gate stands, in metres.</summary>
    private const float BoatRunIn = 450f;

    private static Vector3 ShortOf(Vector3 from, Vector3 to, float distance)
    {
        Vector3 flat = new(to.X - from.X, 0f, to.Z - from.Z);
        float length = flat.Length();
        return length <= distance * 1.5f ? Vector3.Lerp(from, to, 0.4f) : to - flat / length * distance;
    }

    /// <summary>
    /// Points spread between two ends along a bow that swings to one side; out and back over the sea for a return.
    /// With <paramref name="gap"/> 1 the last point stops short of the far end, with 0 it stands on it.
    /// </summary>
    private static Vector3[] Course(Vector3 from, Vector3 to, int count, float swing, bool outAndBack, float gap)
    {
        var points = new Vector3[count];
        if (count == 0) return points;
        Vector3 flat = new(to.X - from.X, 0f, to.Z - from.Z);
        Vector3 across = flat.LengthSquared() < 1f ? Vector3.UnitX : Vector3.Normalize(new Vector3(-flat.Z, 0f, flat.X));
        float bow = MathF.Sign(swing) * MathF.Min(MathF.Abs(swing), flat.Length() * 0.1f);
        for (int i = 0; i < count; i++)
        {
            float t = (i + 1f) / (count + gap);
            Vector3 p = Vector3.Lerp(from, to, t);
            if (outAndBack)
            {
                // A loop north over the sea and back to the field.
                float a = MathF.PI * t;
                p = new Vector3(from.X - 900f + 700f * MathF.Cos(a + MathF.PI), 0f, from.Z + 1300f * MathF.Sin(a));
            }
            // One smooth bow, never deeper than a tenth of the way: the turns from gate to gate stay wide enough to fly.
            else p += across * bow * MathF.Sin(MathF.PI * t);
            float ground = MathF.Max(0f, IslandTerrain.Height(p.X, p.Z));
            p.Y = MathF.Max(MathF.Max(80f + (to.Y - 80f) * t, 40f), ground + 60f);
            points[i] = p;
        }
        return points;
    }
}
