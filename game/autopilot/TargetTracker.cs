using System.Numerics;

namespace Contrail.Game.Autopilot;

/// <summary>
/// Watches a target over time, as a player watches it on screen, and predicts where the plane can meet it:
/// the target's motion and its turning are read from where it was seen, and the meeting point is where the
/// target will be when the plane, flying straight at its speed, gets there.
/// </summary>
internal sealed class TargetTracker
{
    /// <summary>Below this speed a target counts as standing still.</summary>
    public const float MovingSpeed = 2f;
    /// <summary>The furthest ahead a meeting is predicted: the target's path bends beyond that.</summary>
    public const float MaxLeadSeconds = 6f;

    private bool seen;
    private double lastTime;
    private Vector3 lastPosition;

    public Vector3 Position { get; private set; }
    public Vector3 Velocity { get; private set; }
    public Vector3 Acceleration { get; private set; }
    public bool Moving => Velocity.Length() > MovingSpeed;

    /// <summary>Starts over with a new target.</summary>
    public void Forget()
    {
        seen = false;
        Velocity = Acceleration = Vector3.Zero;
    }

    /// <summary>Takes in where the target is at a time; a second look in the same step changes nothing.</summary>
    public void Observe(Vector3 position, double time)
    {
        Position = position;
        if (!seen)
        {
            seen = true;
            lastTime = time;
            lastPosition = position;
            return;
        }
        double dt = time - lastTime;
        if (dt < 1e-6) return;
        Vector3 velocity = (position - lastPosition) / (float)dt;
        // A target put somewhere else (a level restarted) is not seen to have flown there.
        if (dt > 1.0 || velocity.Length() > 400f) velocity = Velocity;
        Vector3 acceleration = (velocity - Velocity) / (float)dt;
        // Smoothed over a few steps: the motion of one step is rounded by the physics.
        const float share = 0.3f;
        Acceleration += (acceleration - Acceleration) * share * 0.5f;
        Velocity += (velocity - Velocity) * share;
        lastTime = time;
        lastPosition = position;
    }

    /// <summary>
    /// Where a plane at <paramref name="from"/> flying at <paramref name="speed"/> meets the target, and in
    /// how many seconds; the target's own place when it stands still.
    /// </summary>
    public Vector3 Meeting(Vector3 from, float speed, out float seconds)
    {
        seconds = 0f;
        if (!Moving || speed < 1f) return Position;
        Vector3 at = Position;
        // A few rounds of: time to get to where it will be, then where it will be by then.
        for (int i = 0; i < 4; i++)
        {
            seconds = MathF.Min(Vector3.Distance(from, at) / speed, MaxLeadSeconds);
            at = PredictAt(seconds);
        }
        return at;
    }

    /// <summary>Where the target will be in some seconds, keeping its motion and its turning.</summary>
    public Vector3 PredictAt(float seconds) => Position + Velocity * seconds + Acceleration * (0.5f * seconds * seconds);
}
