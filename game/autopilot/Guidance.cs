using Contrail.Platform.Mathematics;

namespace Contrail.Game.Autopilot;

/// <summary>
/// Turns wanted headings and heights into stick deflections. The plane answers the stick through a
/// one-second smoothing of its angles, so each command leads the answer a little to keep the flight
/// smooth rather than wobbling round the target.
/// </summary>
internal static class Guidance
{
    /// <summary>Turn rate asked for per degree of heading still to turn, per second.</summary>
    public const float TurnGain = 0.8f;
    /// <summary>Climb rate asked for per unit of height still to gain, per second.</summary>
    public const float HeightGain = 0.22f;
    /// <summary>Extra nose-up degrees per unit per second of climb rate still missing.</summary>
    public const float ClimbRateGain = 0.8f;
    /// <summary>How far each command runs ahead of the plane's smoothed answer.</summary>
    public const float Lead = 1f;
    /// <summary>Share of a track error turned into extra heading: the motion swings round after the nose.</summary>
    public const float TrackGain = 1.0f;
    /// <summary>The most the nose is turned away from the motion to bring the motion round.</summary>
    public const float MaxCrab = 50f;
    /// <summary>Rate, per second, at which the plane closes on a line it follows.</summary>
    public const float LineCloseRate = 0.18f;

    /// <summary>
    /// The heading to point the nose at so the motion over the ground swings onto a wanted track: the
    /// motion follows the nose seconds later, so the nose leads it by a share of the gap.
    /// </summary>
    public static float HeadingForTrack(float track, float wantedTrack) =>
        track + Maths.Clamp(Maths.DeltaAngle(track, wantedTrack) * TrackGain, -MaxCrab, MaxCrab);

    /// <summary>
    /// The track that brings the plane onto a line and along it: straight along the line when on it,
    /// cutting in at up to the intercept angle when off to one side (across: positive right of the line).
    /// </summary>
    public static float TrackForLine(float lineHeading, float across, float speed, float maxIntercept)
    {
        float perMetre = LineCloseRate / MathF.Max(speed, 10f) * 180f / MathF.PI;
        return lineHeading - Maths.Clamp(across * perMetre, -maxIntercept, maxIntercept);
    }

    /// <summary>
    /// Stick x that turns the nose onto a heading, given how fast it turns now and at full stick; the
    /// heading itself may be moving (following the motion round a turn) at <paramref name="headingRate"/>.
    /// </summary>
    public static float SteerFor(float headingError, float yawRate, float fullRate, float headingRate = 0f, float limit = 1f)
    {
        float wanted = Maths.Clamp(headingRate + headingError * TurnGain, -fullRate * limit, fullRate * limit) / fullRate;
        float now = yawRate / fullRate;
        return Maths.Clamp(wanted + (wanted - now) * Lead, -limit, limit);
    }

    /// <summary>Climb rate wanted to close a height gap, within the rates allowed up and down.</summary>
    public static float ClimbFor(float heightError, float maxUp, float maxDown) =>
        Maths.Clamp(heightError * HeightGain, -maxDown, maxUp);

    /// <summary>
    /// Stick y that gives a climb rate: the nose angle that holds the rate at this speed, plus a share of the
    /// rate still missing; negative y raises the nose.
    /// </summary>
    public static float PitchFor(float wantedClimb, float climbRate, float speed, float noseUpNow, float maxPitch)
    {
        float holding = speed > 1f ? MathF.Asin(Maths.Clamp(wantedClimb / speed, -0.9f, 0.9f)) * 180f / MathF.PI : 0f;
        float noseUp = Maths.Clamp(holding + (wantedClimb - climbRate) * ClimbRateGain, -maxPitch, maxPitch);
        float wanted = noseUp / maxPitch, now = noseUpNow / maxPitch;
        return -Maths.Clamp(wanted + (wanted - now) * Lead, -1f, 1f);
    }
}
