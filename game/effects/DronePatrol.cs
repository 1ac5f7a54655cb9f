using System.Numerics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Effects;

/// <summary>
/// Flies an enemy drone round a figure of eight (or a circle, with no cross-wave) about a centre, bobbing as
/// it hovers and turning to face where it goes.
/// </summary>
internal sealed class DronePatrol : Behaviour
{
    public Vector3 centre;
    public float radius = 120f;
    /// <summary>Speed along the path, metres per second.</summary>
    public float speed = 15f;
    /// <summary>0 flies a circle, 1 a full figure of eight.</summary>
    public float eight;
    public float bob = 3f;

    private float phase;
    private Rigidbody? body;

    protected override void OnStarted() => body = Object.GetComponent<Rigidbody>();

    protected override void OnFixedUpdate()
    {
        phase += speed / MathF.Max(radius, 1f) * Time.FixedDeltaTime;
        Vector3 at = PointAt(phase);
        Vector3 ahead = PointAt(phase + 0.05f) - at;
        float yaw = MathF.Atan2(ahead.X, ahead.Z);
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        if (body != null) { body.MovePosition(at); body.MoveRotation(turn); }
        else { Transform.Position = at; Transform.Rotation = turn; }
    }

    /// <summary>Where the path is at a phase (radians of the circle).</summary>
    public Vector3 PointAt(float p) => centre + new Vector3(
        MathF.Sin(p) * radius,
        MathF.Sin(p * 3f) * bob,
        MathF.Cos(p) * radius * (1f - eight) + MathF.Sin(2f * p) * radius * 0.5f * eight);
}
