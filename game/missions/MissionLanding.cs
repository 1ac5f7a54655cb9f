using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Platform.Scene;

namespace Contrail.Game.Missions;

/// <summary>
/// Asks the level controller for the clear of a landing mission once the plane has touched down at the
/// destination airport and rolled nearly to a stop there: the airport itself only records that it was reached.
/// </summary>
public sealed class MissionLanding : Behaviour
{
    /// <summary>Ground speed (m/s) below which the plane counts as stopped on the strip.</summary>
    public const float StoppedSpeed = 12f;
    /// <summary>Seconds the plane has to stay that slow before the clear is asked for.</summary>
    public const float HoldSeconds = 0.5f;

    private float slowFor;
    private bool asked;

    protected override void OnFixedUpdate()
    {
        AirplaneControl? plane = AirplaneControl.instance;
        if (plane == null || plane!.isBlasting || plane.IsSinking || plane.flying)
        {
            // Back in the air, the plane may land again: a clear refused with rings left can be earned later.
            if (plane != null && plane!.flying) asked = false;
            slowFor = 0f;
            return;
        }
        if (asked || GameplayControl.airportID != GameplayControl.DestinationAirport) return;
        float speed = plane.rigBody == null ? 0f : plane.rigBody!.Velocity.Length();
        slowFor = speed < StoppedSpeed ? slowFor + Time.FixedDeltaTime : 0f;
        if (slowFor < HoldSeconds) return;
        asked = true;
        AirplaneControl.RaiseLevelClear(0f);
    }
}
