using System.Numerics;
using Contrail.Game.Flight;
using Contrail.Platform.Mathematics;

namespace Contrail.Game.Autopilot;

/// <summary>
/// What the automatic pilot sees of its plane each frame, as a player would from the screen: where it is,
/// how it moves (from one frame to the next), which way it points, the speed dial and the wheels.
/// </summary>
internal sealed class PlaneView
{
    private bool seen;
    private float lastHeading;
    private double lastStepTime;

    public Vector3 Position { get; private set; }
    /// <summary>Motion over the last frame, in units per second.</summary>
    public Vector3 Velocity { get; private set; }
    /// <summary>Compass heading of the nose: 0 along +z, 90 along +x.</summary>
    public float Heading { get; private set; }
    /// <summary>Heading of the motion over the ground; the nose's heading while nearly still.</summary>
    public float Track { get; private set; }
    /// <summary>Turn rate of the nose, degrees per second (positive turning right).</summary>
    public float YawRate { get; private set; }
    /// <summary>Turn rate of the motion over the ground, degrees per second, smoothed over a few steps.</summary>
    public float TrackRate { get; private set; }
    public float GroundSpeed { get; private set; }
    public float ClimbRate => Velocity.Y;
    /// <summary>The speed dial: forward speed as a share of the top speed.</summary>
    public float Dial { get; private set; }
    public bool Flying { get; private set; }
    public float TopSpeed { get; private set; }
    public float MaxPitch { get; private set; }
    public bool GearOpen { get; private set; }

    /// <summary>Compass heading of a direction on the ground plane.</summary>
    public static float HeadingOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    /// <summary>A unit direction on the ground plane for a compass heading.</summary>
    public static Vector3 DirectionOf(float heading)
    {
        float r = heading * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>Looks at the plane; <paramref name="stepTime"/> is the game time of the last physics step.</summary>
    public void Look(AirplaneControl plane, double stepTime)
    {
        Vector3 position = plane.Transform.Position;
        float heading = HeadingOf(plane.Transform.Forward);
        // The plane moves only in physics steps, and a frame may have none: measure motion between steps.
        double dt = stepTime - lastStepTime;
        if (seen && dt < 1e-6) return;
        if (seen)
        {
            Velocity = (position - Position) / (float)dt;
            YawRate = Maths.DeltaAngle(lastHeading, heading) / (float)dt;
        }
        else
        {
            Velocity = Vector3.Zero;
            YawRate = 0f;
        }
        seen = true;
        lastStepTime = stepTime;
        Position = position;
        Heading = heading;
        lastHeading = heading;
        var flat = new Vector2(Velocity.X, Velocity.Z);
        GroundSpeed = flat.Length();
        float track = GroundSpeed > 3f ? HeadingOf(new Vector3(flat.X, 0f, flat.Y)) : heading;
        float rate = dt > 1e-6 && dt < 1.0 ? Maths.DeltaAngle(Track, track) / (float)dt : 0f;
        TrackRate += (rate - TrackRate) * 0.3f;
        Track = track;
        Dial = plane.normalizedSpeed;
        Flying = plane.flying;
        TopSpeed = plane.maxSpeed;
        MaxPitch = plane.maxTakeOffAngle;
        GearOpen = plane.landingGearAnim == null || plane.landingGearAnim!.GetBool("Open");
    }

    /// <summary>Forgets the last frame, so a plane put somewhere else does not seem to have flown there.</summary>
    public void Forget()
    {
        seen = false;
        TrackRate = 0f;
    }
}
