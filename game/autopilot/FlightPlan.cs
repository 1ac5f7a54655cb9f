using System.Numerics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Autopilot;

/// <summary>How a flight plan ends once its waypoints are flown.</summary>
internal enum FlightFinish
{
    /// <summary>Land on a strip (the landing area or the destination airport).</summary>
    Land,
    /// <summary>Fly into a target.</summary>
    Target,
    /// <summary>Fly to the boat with the person to rescue.</summary>
    Boat,
    /// <summary>Fly into the side of a hill.</summary>
    Hill,
    /// <summary>Come down on the water.</summary>
    Sea,
    /// <summary>Circle until the level ends by itself.</summary>
    Loiter,
}

/// <summary>A point to fly through: a checkpoint or a ring, with the way to pass it when the object has one.</summary>
internal sealed class Waypoint
{
    public Waypoint(SceneObject source, Vector3 point, Vector3? passDirection, Func<bool> passed)
    {
        Source = source;
        Point = point;
        PassDirection = passDirection;
        isPassed = passed;
    }

    private readonly Func<bool> isPassed;

    public SceneObject Source { get; }
    public Vector3 Point { get; }
    /// <summary>The direction to fly through it (a ring's axis); null when any direction will do.</summary>
    public Vector3? PassDirection { get; }
    public bool Passed => isPassed();
    /// <summary>Whether the object shows now and can be flown through (a checkpoint shows only once the one before is passed).</summary>
    public bool Showing => Source.ActiveInHierarchy;
}

/// <summary>What the automatic pilot will fly in this level: waypoints in order, then the finish.</summary>
internal sealed class FlightPlan
{
    public List<Waypoint> Route { get; } = new();
    public FlightFinish Finish { get; set; } = FlightFinish.Loiter;
    /// <summary>Where to land, for a landing finish.</summary>
    public LandingStrip? Strip { get; set; }
    /// <summary>The target or boat to reach.</summary>
    public SceneObject? Goal { get; set; }
    /// <summary>The point to fly at for a hill or sea finish.</summary>
    public Vector3 AimPoint { get; set; }
    /// <summary>From the goal's centre to the middle of the whole target it is part of (a building of many blocks).</summary>
    public Vector3 GoalOffset { get; set; }
    /// <summary>The direction to fly at the aim point from, for a hill finish; null when any will do.</summary>
    public float? AimHeading { get; set; }
    /// <summary>Keep the wheels up all the way down.</summary>
    public bool GearUp { get; set; }
    /// <summary>Why the level cannot be flown to its end as it asks (no target to fly into); null when it can.</summary>
    public string? Lost { get; set; }
    /// <summary>One line for the log: what the pilot found and what it will do.</summary>
    public string Summary { get; set; } = "";
}
