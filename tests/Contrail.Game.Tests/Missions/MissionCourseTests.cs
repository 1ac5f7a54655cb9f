using System.Numerics;
using Contrail.Game.Content.Missions;
using Contrail.Game.Missions;

namespace Contrail.Game.Tests.Missions;

/// <summary>The thirty courses over the archipelago: each mission flies a way of its own.</summary>
public class MissionCourseTests
{
    private static string Ends(MissionCourse c) =>
        $"{c.StartAirport?.Name ?? "main runway"} to {c.Destination?.Name ?? "boat at " + c.Boat}";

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
}
