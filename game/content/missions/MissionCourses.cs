using System.Numerics;
using Contrail.Game.Missions;
using Contrail.Game.Scenes;

namespace Contrail.Game.Content.Missions;

/// <summary>
/// One mission's placement in the archipelago: the runway it starts from, where the climb-out leaves the plane,
/// where it ends, its rings, its checkpoint chain, its boat and whether it carries passengers.
/// </summary>
internal sealed record MissionCourse(
    int Number,
    MissionKind Kind,
    int Seconds,
    GameplayScene.RunwayStart Start,
    Archipelago.Strip? StartAirport,
    Vector3 AfterTakeOff,
    Archipelago.Strip? Destination,
    Vector3[] Rings,
    Vector3[] Gates,
    Vector3? Boat,
    bool Passengers);

/// <summary>
/// The thirty courses, from one table: the runway each mission starts from, where it ends, how many rings or
/// gates it has, and how they swing off the straight line and rise and fall. Later missions have more gates that
/// rise and fall further, and the rescues start from the other islands; their stated times are shorter.
/// </summary>
internal static class MissionCourses
{
    /// <summary>How far down the take-off run the climb-out leaves the plane, in metres, and at what height above the runway.</summary>
    private const float ClimbOutRun = 650f, ClimbOutHeight = 85f;

    // Boats at sea between the islands.
    private static readonly Vector3 BoatSouthEast = new(1500f, 0f, -1250f);
    private static readonly Vector3 BoatNorthWest = new(-1450f, 0f, 1350f);
    private static readonly Vector3 BoatSouthWest = new(-1500f, 0f, -1150f);
    private static readonly Vector3 BoatSouth = new(200f, 0f, -1350f);
    private static readonly Vector3 BoatWest = new(-1350f, 0f, 800f);
    private static readonly Vector3 BoatWestNear = new(-1350f, 0f, -650f);

    private static readonly Archipelago.Strip? Main = null;

    // Mission number → the runway it starts from (none: the main island's), where it ends (a strip or a boat), how
    // many rings or gates, their bow off the line, how far they rise and fall in turn (m), and whether the chain bows
    // or sweeps onto the strip's final.
    // The untimed missions roam the archipelago; along the timed ones the clock tightens while the chains get
    // longer and rise and fall harder, and most rescues start from the other islands.
    private static readonly (Archipelago.Strip? start, Archipelago.Strip? strip, Vector3? boat, int count, float swing, float weave, Shape shape)[] table =
    {
        (Main, Archipelago.Field, null, 0, 0f, 0f, Shape.Bow),                    // 1  training
        (Archipelago.North, Archipelago.Field, null, 0, 0f, 0f, Shape.Bow),       // 2  training, from the north isle to the main island's field
        (Main, Archipelago.East, null, 3, 120f, 0f, Shape.Bow),                   // 3  rings, the other airport
        (Main, Archipelago.North, null, 0, 0f, 0f, Shape.Bow),                    // 4  passengers
        (Archipelago.East, null, BoatSouthEast, 0, 0f, 0f, Shape.Bow),            // 5  rescue
        (Main, Archipelago.Field, null, 4, 500f, 0f, Shape.Bow),                  // 6  rings out to sea and back
        (Main, null, BoatNorthWest, 3, 150f, 0f, Shape.Bow),                      // 7  rings, rescue
        (Archipelago.Reef, null, BoatSouthWest, 0, 0f, 0f, Shape.Bow),            // 8  rescue, 90 s
        (Main, Archipelago.West, null, 5, 200f, 0f, Shape.Bow),                   // 9  checkpoints, 150 s
        (Archipelago.West, null, BoatSouthWest, 3, 120f, 0f, Shape.Bow),          // 10 checkpoints, rescue, 120 s
        (Main, Archipelago.East, null, 0, 0f, 0f, Shape.Bow),                     // 11 passengers, 120 s
        (Archipelago.Reef, null, BoatSouth, 3, 60f, 0f, Shape.Bow),               // 12 rings, rescue, 100 s
        (Archipelago.East, Archipelago.Field, null, 3, 160f, 0f, Shape.Bow),      // 13 checkpoints, 100 s
        (Archipelago.North, null, BoatWest, 4, 60f, 0f, Shape.Bow),               // 14 checkpoints, rescue, 100 s
        (Archipelago.West, Archipelago.North, null, 3, 0f, 0f, Shape.Sweep),      // 15 checkpoints, 90 s, across the sea from the west isle to the north isle
        (Archipelago.East, null, BoatSouth, 4, 80f, 20f, Shape.Bow),              // 16 checkpoints, rescue, 90 s
        (Archipelago.East, Archipelago.Field, null, 2, 0f, 0f, Shape.Bow),        // 17 checkpoints, 90 s, from the east isle to the field
        (Main, null, BoatSouthWest, 4, 60f, 25f, Shape.Bow),                      // 18 checkpoints, rescue, 90 s
        (Archipelago.Reef, null, BoatSouth, 4, 80f, 25f, Shape.Bow),              // 19 checkpoints, boat, 90 s
        (Archipelago.North, Archipelago.West, null, 4, 0f, 0f, Shape.Sweep),      // 20 checkpoints, 90 s, back from the north isle to the west isle
        (Archipelago.East, null, BoatSouth, 4, 60f, 25f, Shape.Bow),              // 21 checkpoints, rescue, 75 s
        (Main, Archipelago.Reef, null, 0, 0f, 0f, Shape.Bow),                     // 22 passengers, 75 s
        (Archipelago.Reef, null, BoatSouth, 4, 40f, 0f, Shape.Bow),               // 23 rings, rescue, 75 s
        (Archipelago.Field, Archipelago.East, null, 5, 0f, 0f, Shape.Sweep),      // 24 checkpoints, 75 s, from the field out east to the east isle
        (Archipelago.East, null, BoatSouth, 4, 40f, 35f, Shape.Bow),              // 25 checkpoints, rescue, 75 s
        (Archipelago.Field, Archipelago.SouthWest, null, 6, 0f, 0f, Shape.Sweep), // 26 checkpoints, 75 s, from the field west to the south-west isle
        (Archipelago.North, null, BoatNorthWest, 4, 0f, 35f, Shape.Bow),          // 27 checkpoints, rescue, 60 s, from the north isle
        (Main, Archipelago.SouthWest, null, 7, 0f, 0f, Shape.Sweep),              // 28 checkpoints, 75 s, past the reef to the south-west isle
        (Archipelago.Reef, null, BoatSouth, 4, -90f, 30f, Shape.Bow),             // 29 checkpoints, rescue, 60 s, bowed the other way
        (Archipelago.Reef, null, BoatSouth, 4, 0f, 45f, Shape.Bow),               // 30 checkpoints, rescue, 55 s, straight, rising and falling hardest
    };

    /// <summary>The course of mission 0 to 29.</summary>
    public static MissionCourse For(int number)
    {
        if (!MissionCatalogue.IsMission(number)) throw new ArgumentOutOfRangeException(nameof(number), number, "Missions are numbered 0 to 29.");
        var (startStrip, strip, boat, count, swing, weave, shape) = table[number];
        MissionKind kind = MissionCatalogue.KindOf(number);
        bool gates = kind is MissionKind.CheckpointRace or MissionKind.CheckpointsThenRescue;
        Vector3 goal = strip is { } g ? g.Centre : boat!.Value;
        GameplayScene.RunwayStart start = StartFrom(startStrip, goal);
        Vector3 afterTakeOff = AfterTakeOffFrom(start);
        Vector3 end = strip is { } s ? Approach(s, afterTakeOff) : boat!.Value + new Vector3(0f, 40f, 0f);
        // A race to a strip ends with gates down its glide path: the last of them lines the plane up to land.
        // Where the strip lies so close ahead that its approach starts behind the climb-out (the reef from the main
        // runway), the whole chain stands on the glide path and has no bow or rise of its own.
        bool close = strip is { } near && Vector3.Distance(afterTakeOff, Approach(near, afterTakeOff)) < 1000f;
        int onFinal = !gates || strip is null ? 0 : close ? count : Math.Min(count, 3);
        // Rings and gates alternate sides from mission to mission, so no two courses fly alike.
        // Before a boat the course ends a good way short of it, in line, so the pilot has room to come down to the deck.
        if (boat is { } b) end = ShortOf(afterTakeOff, b, BoatRunIn) with { Y = 55f };
        Vector3[] points;
        if (shape == Shape.Sweep && gates && strip is { } landing && count >= 2) points = Sweep(landing, start, afterTakeOff, count);
        else
        {
            points = Course(afterTakeOff, end, count - onFinal, number % 2 == 0 ? swing : -swing, weave, number == 5, boat is null ? 1f : 0f);
            if (onFinal > 0) points = [.. points, .. GlidePath(strip!.Value, afterTakeOff, onFinal)];
        }
        return new MissionCourse(number, kind, MissionCatalogue.SecondsOf(number), start, startStrip, afterTakeOff, strip,
            gates ? Array.Empty<Vector3>() : points, gates ? points : Array.Empty<Vector3>(), boat,
            kind == MissionKind.Passengers);
    }

    /// <summary>How far in from a strip's end the planes line up, in metres.</summary>
    private const float LineUpIn = 40f;

    /// <summary>
    /// Where the planes line up: the main island's runway, or the end of an island strip from which the take-off
    /// run points towards the mission's goal.
    /// </summary>
    private static GameplayScene.RunwayStart StartFrom(Archipelago.Strip? strip, Vector3 goal)
    {
        if (strip is not { } s) return GameplayScene.MainRunway;
        float rad = s.HeadingDegrees * MathF.PI / 180f;
        var along = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        if (Vector3.Dot(goal - s.Centre, along) < 0f) along = -along;
        Vector3 point = s.Centre - along * (s.Length / 2f - LineUpIn);
        return new GameplayScene.RunwayStart(point, PlaneHeading(along));
    }

    private static float PlaneHeading(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    private static Vector3 AfterTakeOffFrom(GameplayScene.RunwayStart start)
    {
        float rad = start.HeadingDegrees * MathF.PI / 180f;
        var along = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        return start.Point + along * ClimbOutRun + new Vector3(0f, ClimbOutHeight, 0f);
    }

    /// <summary>Slope of the glide path the final gates stand on, in degrees.</summary>
    private const float GlideDegrees = 3.5f;
    /// <summary>Farthest and nearest gate of a glide path from the touchdown point, in metres.</summary>
    private const float FinalFar = 1250f, FinalNear = 450f;

    // A strip is approached along its length from the side that faces the start.
    private static Vector3 Along(Archipelago.Strip s, Vector3 from)
    {
        float rad = s.HeadingDegrees * MathF.PI / 180f;
        var along = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        return Vector3.Dot(s.Centre - from, along) >= 0f ? along : -along;
    }

    // Where the wheels meet the strip: a little into it from the near end.
    private static Vector3 Touchdown(Archipelago.Strip s, Vector3 from) => s.Centre - Along(s, from) * MathF.Min(s.Length * 0.3f, s.Length * 0.5f - 60f);

    private static Vector3 Approach(Archipelago.Strip s, Vector3 from) => Touchdown(s, from) - Along(s, from) * 1400f + new Vector3(0f, 85f, 0f);

    /// <summary>Gates on the extended centre line, each at the height of the glide path there.</summary>
    private static Vector3[] GlidePath(Archipelago.Strip s, Vector3 from, int count)
    {
        var points = new Vector3[count];
        Vector3 touchdown = Touchdown(s, from);
        float slope = MathF.Tan(GlideDegrees * MathF.PI / 180f);
        for (int i = 0; i < count; i++)
        {
            float d = count == 1 ? FinalNear : FinalFar + (FinalNear - FinalFar) * i / (count - 1f);
            Vector3 p = touchdown - Along(s, from) * d;
            p.Y = s.Centre.Y + 2f + d * slope;
            points[i] = p;
        }
        return points;
    }

    /// <summary>How a chain runs from the climb-out to where it ends.</summary>
    private enum Shape
    {
        /// <summary>Along one bow off the straight line, a race to a strip ending with gates down its glide path.</summary>
        Bow,
        /// <summary>One smooth curve from the take-off run onto the strip's extended centre line, then down the glide path.</summary>
        Sweep,
    }

    /// <summary>Where a sweep meets the extended centre line, in metres before the touchdown point: far enough out to settle on it.</summary>
    private const float SweepJoin = 1400f;
    /// <summary>The least distance between two gates on a sweep's curve, in metres: room to swing from one line onto the next.</summary>
    private const float SweepSpacing = 400f;
    /// <summary>How far past the join the next gate stands, in metres: the run to settle on the centre line after the last turn.</summary>
    private const float SweepSettle = 600f;
    private const int SweepSamples = 64;

    /// <summary>
    /// Gates along one curve that leaves the climb-out straight ahead along the take-off run and meets the landing
    /// strip's extended centre line well out, heading along it, then down the glide path: the curve's gates stand
    /// far enough apart to swing from one onto the next, the rest line the final, so the turn onto it is flown
    /// with a long straight still ahead.
    /// </summary>
    private static Vector3[] Sweep(Archipelago.Strip s, GameplayScene.RunwayStart start, Vector3 from, int count)
    {
        Vector3 axis = Along(s, from), touchdown = Touchdown(s, from);
        float slope = MathF.Tan(GlideDegrees * MathF.PI / 180f);
        Vector3 join = (touchdown - axis * SweepJoin) with { Y = s.Centre.Y + 2f + SweepJoin * slope };
        float rad = start.HeadingDegrees * MathF.PI / 180f;
        var outward = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        float reach = new Vector2(join.X - from.X, join.Z - from.Z).Length() / 3f;
        Vector3 c1 = from + outward * reach, c2 = join - axis * reach;

        // The curve's length sampled, so the gates stand at even steps along it.
        Span<Vector3> curve = stackalloc Vector3[SweepSamples + 1];
        Span<float> length = stackalloc float[SweepSamples + 1];
        for (int k = 0; k <= SweepSamples; k++)
        {
            float t = k / (float)SweepSamples, u = 1f - t;
            curve[k] = u * u * u * from + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * join;
            length[k] = k == 0 ? 0f : length[k - 1] + Vector3.Distance(curve[k - 1] with { Y = 0f }, curve[k] with { Y = 0f });
        }
        var points = new Vector3[count];
        int onCurve = Math.Clamp((int)(length[SweepSamples] / SweepSpacing), 1, count - 1), at = 0;
        for (int i = 0; i < onCurve; i++)
        {
            float wanted = length[SweepSamples] * (i + 1f) / onCurve;
            while (at < SweepSamples && length[at + 1] < wanted) at++;
            int next = Math.Min(at + 1, SweepSamples);
            float span = length[next] - length[at];
            Vector3 p = Vector3.Lerp(curve[at], curve[next], span > 0f ? Math.Clamp((wanted - length[at]) / span, 0f, 1f) : 0f);
            // Down from the climb-out's height to the glide path's at the join, never low over the ground on the way.
            float share = wanted / length[SweepSamples];
            p.Y = MathF.Max(from.Y + (join.Y - from.Y) * share, MathF.Max(0f, IslandTerrain.Height(p.X, p.Z)) + 60f);
            points[i] = p;
        }
        // The rest down the glide path, the first of them a settling run past the join, then evenly to the last gate.
        int onFinal = count - onCurve;
        float first = onFinal == 1 ? FinalNear : SweepJoin - SweepSettle;
        for (int k = 1; k <= onFinal; k++)
        {
            float d = onFinal == 1 ? FinalNear : first + (FinalNear - first) * (k - 1) / (onFinal - 1f);
            points[onCurve + k - 1] = (touchdown - axis * d) with { Y = s.Centre.Y + 2f + d * slope };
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
    /// With <paramref name="gap"/> 1 the last point stops short of the far end, with 0 it stands on it. A weave
    /// lifts and drops the points in turn, so each gate asks for a climb or a dive.
    /// </summary>
    private static Vector3[] Course(Vector3 from, Vector3 to, int count, float swing, float weave, bool outAndBack, float gap)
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
            float lift = (i % 2 == 0 ? 0.5f : -0.5f) * weave;
            p.Y = MathF.Max(MathF.Max(80f + (to.Y - 80f) * t + lift, 40f), ground + 60f);
            points[i] = p;
        }
        return points;
    }
}
