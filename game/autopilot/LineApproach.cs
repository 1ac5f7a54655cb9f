using System.Numerics;
using Contrail.Platform.Mathematics;

namespace Contrail.Game.Autopilot;

/// <summary>
/// Brings the plane onto a line that ends at a point (a runway's centre line, the run in to a hillside),
/// from far enough out to settle on it: when the plane is ahead of the line's start it first flies out
/// beside the line, then turns round and cuts in, as a pilot flies a circuit.
/// </summary>
internal sealed class LineApproach
{
    /// <summary>How far beside the line the outbound leg runs, in turn radii.</summary>
    public const float OutboundOffset = 3f;

    private bool turningIn;

    /// <summary>Starts over, for another approach.</summary>
    public void Reset() => turningIn = false;

    /// <summary>
    /// The track to fly now; <paramref name="established"/> once the plane is on the line, heading along it,
    /// at least the line's length out.
    /// </summary>
    public float Track(PlaneView view, Vector3 end, float lineHeading, float length, float turnRadius, out bool established)
    {
        Offsets(view.Position, end, lineHeading, out float along, out float across);
        // Already on the line and heading along it, however close: nothing to fly round for.
        established = along < -60f && MathF.Abs(across) < 40f && MathF.Abs(Maths.DeltaAngle(view.Track, lineHeading)) < 20f;
        if (established) return Guidance.TrackForLine(lineHeading, across, view.GroundSpeed, 30f);
        if (along < -length - turnRadius || CanCutIn(view, along, across, lineHeading, turnRadius)) turningIn = true;
        if (turningIn)
        {
            if (MathF.Abs(across) < 40f && MathF.Abs(Maths.DeltaAngle(view.Track, lineHeading)) < 20f) established = true;
            // Swung in too close to settle on the line: back out beside it.
            if (along > -length * 0.5f) turningIn = false;
            return Guidance.TrackForLine(lineHeading, across, view.GroundSpeed, 90f);
        }
        // Out beside the line on the side the plane is on, past the line's start; along it the plane's right is the line's left.
        float side = across >= 0f ? 1f : -1f;
        float offset = across - side * turnRadius * OutboundOffset;
        return Guidance.TrackForLine(lineHeading + 180f, -offset, view.GroundSpeed, 90f);
    }

    /// <summary>
    /// Whether the plane is far enough before the end, and pointing near enough along the line, to turn
    /// onto it directly rather than fly out and round first.
    /// </summary>
    private static bool CanCutIn(PlaneView view, float along, float across, float lineHeading, float turnRadius)
    {
        float turn = MathF.Abs(Maths.DeltaAngle(view.Track, lineHeading));
        if (turn > 60f) return false;
        float needed = turnRadius * (0.5f + 1.5f * turn / 90f) + MathF.Abs(across) * 1.2f + 250f;
        return -along > needed;
    }

    /// <summary>Where a point is from the end of a line: how far along it (negative before the end) and how far to its right.</summary>
    public static void Offsets(Vector3 position, Vector3 end, float lineHeading, out float along, out float across)
    {
        Vector3 d = PlaneView.DirectionOf(lineHeading), right = PlaneView.DirectionOf(lineHeading + 90f);
        Vector3 off = position - end;
        along = off.X * d.X + off.Z * d.Z;
        across = off.X * right.X + off.Z * right.Z;
    }
}
