/*
 * Reads the courses from MissionCourses.For and checks their geometry alone, with no engine or
 * flight. The courses must differ from one another, leave room after a sharp turn, and, for the
 * listed races, have a pair of ends that no other mission shares. Ends puts a course's start and
 * goal into one string, which serves both for comparing and for the failure messages.
 */
using System.Numerics;
using Contrail.Game.Content.Missions;
using Contrail.Game.Missions;

namespace Contrail.Game.Tests.Missions;

/// <summary>The thirty courses over the archipelago: each mission flies a way of its own.</summary>
public class MissionCourseTests
{
    /// <summary>
    /// No start airport means the main runway, and no destination means the goal is a boat. The
    /// boat's position is part of the string, so boats at different places count as different ends.
    /// </summary>
    private static string Ends(MissionCourse c) =>
        $"{c.StartAirport?.Name ?? "main runway"} to {c.Destination?.Name ?? "boat at " + c.Boat}";

    /// <summary>
    /// Points are compared in order, and a gap of up to 1 unit still counts as the same. Two empty
    /// arrays are the same, so missions without gates are told apart by their rings or ends.
    /// </summary>
    private static bool SamePoints(Vector3[] a, Vector3[] b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++) if (Vector3.Distance(a[i], b[i]) > 1f) return false;
        return true;
    }

    [Fact]
    public void NoTwoMissionsFlyTheSameCourse()
    {
        var courses = new MissionCourse[MissionCatalogue.Count];
        for (int n = 0; n < courses.Length; n++) courses[n] = MissionCourses.For(n);
        for (int a = 0; a < courses.Length; a++)
            for (int b = a + 1; b < courses.Length; b++)
            {
                MissionCourse x = courses[a], y = courses[b];
                bool sameEnds = Ends(x) == Ends(y);
                Assert.False(sameEnds && SamePoints(x.Gates, y.Gates) && SamePoints(x.Rings, y.Rings),
                    $"missions {a + 1} and {b + 1} fly the same course, {Ends(x)}");
            }
    }

    [Fact]
    public void AfterEveryMarkedTurnTheNextGateOrRingStandsFarEnoughOnToLineUpForIt()
    {
        // Where a chain bends by more than 15 degrees, the plane has to swing onto the new line and settle on it
        // before the next gate: about four turn radii of a trainer at cruise, 400 m.
        for (int n = 0; n < MissionCatalogue.Count; n++)
        {
            MissionCourse c = MissionCourses.For(n);
            // The gates are the chain to follow; rings are used only when a course has no gates.
            Vector3[] chain = c.Gates.Length > 0 ? c.Gates : c.Rings;
            Vector3 previous = c.AfterTakeOff;
            // Null until the first leg is known, since the leg from the take-off point has nothing
            // before it to turn from.
            Vector3? incoming = null;
            foreach (Vector3 point in chain)
            {
                Vector3 leg = (point - previous) with { Y = 0f };
                if (incoming is { } before)
                {
                    // Height was dropped from the legs, so this is the turn on the map: legs at
                    // right angles have a dot product of 0 and give 90 degrees. The clamp matters
                    // because rounding can push the product just past 1, where Acos gives NaN, and
                    // NaN > 15 is false.
                    float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(before), Vector3.Normalize(leg)), -1f, 1f)) * 180f / MathF.PI;
                    Assert.False(turn > 15f && leg.Length() < 400f,
                        $"mission {n + 1} ({Ends(c)}) turns {turn:F0} degrees with only {leg.Length():F0} m to its next gate");
                }
                incoming = leg;
                previous = point;
            }
        }
    }

    [Theory]
    [InlineData(15)]
    [InlineData(20)]
    [InlineData(24)]
    [InlineData(26)]
    [InlineData(28)]
    public void TheLaterRacesToAStripEachFlyBetweenAPairOfAirportsOfTheirOwn(int mission)
    {
        // The rows use scene numbers from 1 while For counts from 0, so row 15 reads For(14).
        MissionCourse race = MissionCourses.For(mission - 1);
        for (int n = 0; n < MissionCatalogue.Count; n++)
            if (n != mission - 1)
                Assert.NotEqual(Ends(race), Ends(MissionCourses.For(n)));
    }
}
