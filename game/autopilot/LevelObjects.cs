using System.Numerics;
using Contrail.Game.Core;
using Contrail.Game.Missions;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Autopilot;

/// <summary>
/// Finds what a level asks of the plane among its live objects: the checkpoint chain and the rings to
/// fly through, and where the level ends (a target, a boat, an airport or the landing area).
/// </summary>
internal static class LevelObjects
{
    public const string DestinationAirportTag = "Airport2";

    /// <summary>
    /// Adds the level's checkpoints in chain order from the one showing now, and its rings, each ring put
    /// where it lengthens the way least, so rings along the chain are flown as they come.
    /// </summary>
    public static void AddRoute(Engine engine, FlightPlan plan, Vector3 start, Vector3? end)
    {
        foreach (CheckPoint first in engine.FindComponents<CheckPoint>())
        {
            if (!first.IsActiveAndEnabled) continue;
            var seen = new HashSet<CheckPoint>();
            for (CheckPoint? c = first; c != null && seen.Add(c!); c = Next(c!))
                plan.Route.Add(CheckpointWaypoint(c!));
            break;
        }
        foreach (RingScript ring in engine.FindComponents<RingScript>())
        {
            if (!ring.IsActiveAndEnabled) continue;
            Insert(plan.Route, RingWaypoint(ring), start, end);
        }
    }

    private static CheckPoint? Next(CheckPoint c) =>
        c.nextCheckPoint == null ? null : c.nextCheckPoint!.GetComponent<CheckPoint>();

    private static Waypoint CheckpointWaypoint(CheckPoint c)
    {
        SceneObject o = c.Object;
        // A checkpoint switches itself off when passed; the next one shows only then, so one seen showing and now gone is behind.
        bool seenShowing = o.ActiveInHierarchy;
        // A gate is flown through along its axis.
        return new Waypoint(o, Centre(o), o.Transform.Forward, () =>
        {
            if (o.ActiveInHierarchy) { seenShowing = true; return false; }
            return seenShowing || !o;
        });
    }

    private static Waypoint RingWaypoint(RingScript ring)
    {
        SceneObject o = ring.Object;
        // A ring gives up its behaviour as soon as it counts: gone, it is passed.
        return new Waypoint(o, Centre(o), o.Transform.Forward, () => ring == null || !o);
    }

    /// <summary>Puts a waypoint where it adds the least distance to the way from the start, through the route, to the end.</summary>
    private static void Insert(List<Waypoint> route, Waypoint w, Vector3 start, Vector3? end)
    {
        int best = route.Count;
        float bestCost = float.PositiveInfinity;
        for (int i = 0; i <= route.Count; i++)
        {
            Vector3 a = i == 0 ? start : route[i - 1].Point;
            Vector3? b = i < route.Count ? route[i].Point : end;
            float cost = Vector3.Distance(a, w.Point) + (b is { } bb ? Vector3.Distance(w.Point, bb) - Vector3.Distance(a, bb) : 0f);
            if (cost < bestCost) { bestCost = cost; best = i; }
        }
        route.Insert(best, w);
    }

    /// <summary>
    /// Sets how the level ends: the target in a target level, the boat in a rescue, the destination airport,
    /// or the landing area. With the wheels up it lands where an airport will judge the touchdown.
    /// </summary>
    public static void AddFinish(Engine engine, FlightPlan plan, Vector3 start, bool gearUp)
    {
        // The gameplay scene's levels 1 to 9 are target levels; other scenes say what they want by their objects alone.
        bool targetLevel = engine.FindComponent<LevelManager>() is not null && !GameplayControl.IsPresent(engine) && GameManager.CurrentChoice.Level >= 1;
        if (targetLevel)
        {
            // A target level is won only by its target; its landing area is a crash like any other ground.
            List<SceneObject> enemies = engine.FindAllWithTag(FlightPlanner.EnemyTag);
            if (Nearest(enemies, start) is { } target)
            {
                plan.Finish = FlightFinish.Target;
                plan.Goal = target;
                // Aim at the middle of the whole structure, not at the foot of whichever block is nearest.
                plan.GoalOffset = StructureCentre(enemies, target) - Centre(target);
            }
            else
            {
                plan.Finish = FlightFinish.Loiter;
                plan.Lost = $"the level has no target tagged \"{FlightPlanner.EnemyTag}\" to fly into";
            }
            return;
        }
        foreach (BoatScript boat in engine.FindComponents<BoatScript>())
        {
            if (!boat.IsActiveAndEnabled) continue;
            plan.Finish = FlightFinish.Boat;
            plan.Goal = boat.Object;
            return;
        }
        LandingStrip? airport = Airport(engine, DestinationAirportTag, gearUp ? null : AreaStrip(engine));
        LandingStrip? strip = gearUp ? airport ?? AreaStrip(engine) : AreaStrip(engine) ?? airport;
        if (strip is not null)
        {
            plan.Finish = FlightFinish.Land;
            plan.Strip = strip;
            return;
        }
        plan.Finish = FlightFinish.Loiter;
    }

    /// <summary>The end point of the plan, if it has a fixed one: where the route should lead.</summary>
    public static Vector3? FinishPoint(FlightPlan plan) => plan.Finish switch
    {
        FlightFinish.Land => plan.Strip?.Centre,
        FlightFinish.Target or FlightFinish.Boat => plan.Goal?.Transform.Position,
        _ => null,
    };

    /// <summary>
    /// An airport to land at: the one over the landing area when there is one, else the destination, else
    /// any airport of the level.
    /// </summary>
    private static LandingStrip? Airport(Engine engine, string destinationTag, LandingStrip? area)
    {
        LandingStrip? destination = null, any = null, overArea = null;
        foreach (AirportDetection a in engine.FindComponents<AirportDetection>())
        {
            if (!a.IsActiveAndEnabled) continue;
            LandingStrip? s = LandingStrip.Of(a.Object);
            if (s is null) continue;
            any ??= s;
            if (a.Object.Tag == destinationTag) destination ??= s;
            if (area is not null && Vector3.Distance(s.Centre, area.Centre) < area.HalfLength + s.HalfLength) overArea ??= s;
        }
        return overArea ?? destination ?? any;
    }

    /// <summary>The landing area: the solid ground tagged for it, as one rectangle.</summary>
    private static LandingStrip? AreaStrip(Engine engine)
    {
        List<SceneObject> parts = engine.FindAllWithTag(FlightPlanner.LandingAreaTag);
        if (parts.Count == 0) return null;
        if (parts.Count == 1) return LandingStrip.Of(parts[0]);
        // The area may be built from many pieces of ground: take them together.
        bool any = false;
        Bounds all = default;
        foreach (SceneObject part in parts)
            foreach (Collider c in part.GetComponentsInChildren<Collider>())
            {
                if (c.IsTrigger) continue;
                Bounds b = c.Bounds;
                if (!any) { all = b; any = true; }
                else { all.Encapsulate(b.Min); all.Encapsulate(b.Max); }
            }
        return any ? LandingStrip.FromBounds(parts[0], all) : null;
    }

    private static Vector3 Centre(SceneObject o)
    {
        Collider? trigger = o.GetComponentInChildren<Collider>();
        return trigger is null ? o.Transform.Position : trigger.Bounds.Center;
    }

    /// <summary>How far the blocks of one target structure reach from each other.</summary>
    public const float StructureReach = 80f;

    /// <summary>The centre of the bounds of every target block within reach of one.</summary>
    private static Vector3 StructureCentre(List<SceneObject> enemies, SceneObject one)
    {
        Vector3 from = Centre(one);
        Bounds all = default;
        bool any = false;
        foreach (SceneObject o in enemies)
        {
            Collider? c = o.GetComponentInChildren<Collider>();
            if (c is null || Vector3.Distance(c.Bounds.Center, from) > StructureReach) continue;
            Bounds b = c.Bounds;
            if (!any) { all = b; any = true; }
            else { all.Encapsulate(b.Min); all.Encapsulate(b.Max); }
        }
        return any ? all.Center : from;
    }

    private static SceneObject? Nearest(List<SceneObject> objects, Vector3 from)
    {
        SceneObject? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (SceneObject o in objects)
        {
            if (o.GetComponentInChildren<Collider>() is null) continue;
            float d = Vector3.DistanceSquared(o.Transform.Position, from);
            if (d < bestDistance) { bestDistance = d; best = o; }
        }
        return best;
    }
}
