using System.Globalization;
using System.Numerics;
using Contrail.Game.Core;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Autopilot;

/// <summary>
/// Reads the running level from its objects and makes the flight plan for a goal: the checkpoint chain
/// and the rings in order, then where the level ends (the landing area, the target, the boat), or the
/// hill or stretch of sea to lose on.
/// </summary>
internal static class FlightPlanner
{
    public const string LandingAreaTag = "LandingArea";
    public const string EnemyTag = "Enemy";
    public const string WaterTag = "Water";

    public static FlightPlan Plan(Engine engine, AutopilotGoal goal, Vector3 start, GroundProbe ground)
    {
        var plan = new FlightPlan();

        switch (goal)
        {
            case AutopilotGoal.Hill:
                plan.Finish = FlightFinish.Hill;
                (plan.AimPoint, plan.AimHeading) = HillSide(ground, start);
                break;
            case AutopilotGoal.Sea:
                plan.Finish = FlightFinish.Sea;
                plan.AimPoint = OpenWater(ground, start);
                break;
            case AutopilotGoal.Timeout:
                plan.Finish = FlightFinish.Loiter;
                break;
            default:
                plan.GearUp = goal == AutopilotGoal.GearUp;
                LevelObjects.AddFinish(engine, plan, start, plan.GearUp);
                LevelObjects.AddRoute(engine, plan, start, LevelObjects.FinishPoint(plan));
                break;
        }
        plan.Summary = Describe(plan, goal);
        return plan;
    }

    private static string Describe(FlightPlan plan, AutopilotGoal goal)
    {
        string finish = plan.Finish switch
        {
            FlightFinish.Land => "land on " + (plan.Strip?.Source.Name ?? "?") + (plan.GearUp ? " with the wheels up" : ""),
            FlightFinish.Target => "fly into " + (plan.Goal?.Name ?? "?"),
            FlightFinish.Boat => "reach " + (plan.Goal?.Name ?? "the boat"),
            FlightFinish.Hill => string.Create(CultureInfo.InvariantCulture, $"fly into the hill at ({plan.AimPoint.X:F0}, {plan.AimPoint.Z:F0})"),
            FlightFinish.Sea => string.Create(CultureInfo.InvariantCulture, $"come down on the sea at ({plan.AimPoint.X:F0}, {plan.AimPoint.Z:F0})"),
            _ => goal == AutopilotGoal.Timeout ? "circle until the level ends" : "circle until the level ends: it has nothing here to land on or fly into",
        };
        return string.Create(CultureInfo.InvariantCulture,
            $"goal {AutopilotGoals.NameOf(goal)}: {plan.Route.Count} waypoints, then {finish}");
    }

    /// <summary>
    /// Where to fly into the highest hill around: a height about halfway up, and a direction from which the
    /// ground stays well below that height until the slope, so the plane meets the hillside nose first in
    /// level flight rather than settling onto it.
    /// </summary>
    private static (Vector3 impact, float heading) HillSide(GroundProbe ground, Vector3 start)
    {
        Vector3 top = start;
        float best = float.NegativeInfinity;
        for (float x = start.X - 2000f; x <= start.X + 2000f; x += 50f)
            for (float z = start.Z - 2000f; z <= start.Z + 2000f; z += 50f)
            {
                float h = ground.HeightAt(x, z);
                if (h > best) { best = h; top = new Vector3(x, h, z); }
            }
        Vector3 impact = top;
        float heading = PlaneView.HeadingOf(top - start), steepest = float.NegativeInfinity;
        for (int i = 0; i < 24; i++)
        {
            float towards = i * 15f;
            Vector3 back = -PlaneView.DirectionOf(towards);
            foreach (float share in HillLevels)
            {
                float level = start.Y + (top.Y - start.Y) * share;
                if (level - start.Y < 25f) continue;
                // Walk out from the top to where the ground falls below the level: the slope is met there.
                float s = 0f;
                while (s < 1500f && ground.HeightAt(top.X + back.X * s, top.Z + back.Z * s) >= level) s += 10f;
                if (s >= 1500f) continue;
                Vector3 meet = top + back * s;
                float slope = (ground.HeightAt(meet.X - back.X * 15f, meet.Z - back.Z * 15f) - ground.HeightAt(meet.X + back.X * 15f, meet.Z + back.Z * 15f)) / 30f;
                if (slope < 0.35f || !ClearBelow(ground, meet, back, level - 20f, 800f)) continue;
                if (slope > steepest) { steepest = slope; impact = meet with { Y = level }; heading = towards; }
            }
        }
        return (impact, heading);
    }

    private static readonly float[] HillLevels = { 0.5f, 0.4f, 0.6f, 0.3f };

    /// <summary>Whether the ground stays below a height along a straight run out from a point.</summary>
    private static bool ClearBelow(GroundProbe ground, Vector3 from, Vector3 direction, float height, float length)
    {
        for (float s = 20f; s <= length; s += 20f)
            if (ground.HeightAt(from.X + direction.X * s, from.Z + direction.Z * s) > height) return false;
        return true;
    }

    /// <summary>The nearest point well out over water, past the coast in the direction where it comes soonest.</summary>
    private static Vector3 OpenWater(GroundProbe ground, Vector3 start)
    {
        Vector3 best = start + new Vector3(0f, 0f, 3000f);
        float nearest = float.PositiveInfinity, level = 0f;
        for (int i = 0; i < 24; i++)
        {
            Vector3 d = PlaneView.DirectionOf(i * 15f);
            for (float r = 100f; r < 4000f && r < nearest; r += 50f)
            {
                Vector3 p = start + d * r;
                if (!ground.IsOpenWater(p.X, p.Z, WaterTag, out float surface)) continue;
                // Well out, so the shore is behind the plane when it comes down.
                nearest = r;
                level = surface;
                best = start + d * (r + 300f);
                break;
            }
        }
        return best with { Y = level - 6f };
    }
}
