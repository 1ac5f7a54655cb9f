using System.Numerics;
using Contrail.Game.Flight;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Desktop.Showcase;

/// <summary>
/// Stages the moment a level's target is hit, for measuring the frames of the impact: skips the cut-scene,
/// confirms the task, then sets the plane flying level at the middle of the objects tagged "Enemy" from
/// <see cref="runDistance"/> away, so it strikes them a few seconds into the run.
/// </summary>
public sealed class ImpactCue : StagedRun
{
    public const string TargetTag = "Enemy";

    /// <summary>How far from the target's middle the run starts, and how fast the plane flies.</summary>
    public float runDistance = 240f;
    public float runSpeed = 60f;
    /// <summary>Height gained per metre back from the target: the run is a shallow dive.</summary>
    public const float DiveSlope = 0.25f;

    private bool arrived;
    private Vector3 aim, heading;

    protected override string RunName => "Impact staged";

    protected override void Launch(AirplaneControl plane)
    {
        List<SceneObject> targets = Engine.FindAllWithTag(TargetTag);
        if (targets.Count == 0)
        {
            Log.Warning("Impact staged: this level has no target tagged \"Enemy\"; the plane flies on as it is.");
            return;
        }
        Vector3 sum = Vector3.Zero;
        foreach (SceneObject t in targets) sum += t.Transform.Position;
        LaunchAt(plane, sum / targets.Count);
    }

    // From the side the plane starts on, in a shallow dive at the target's middle, clear of the ground before it.
    private void LaunchAt(AirplaneControl plane, Vector3 target)
    {
        Vector3 away = plane.Transform.Position - target;
        away.Y = 0f;
        away = away.LengthSquared() > 1f ? Vector3.Normalize(away) : Vector3.UnitZ;
        Vector3 start = target + away * runDistance + Vector3.UnitY * (runDistance * DiveSlope);
        aim = target;
        heading = Vector3.Normalize(target - start);
        SetFlying(plane, start, Rotations.LookRotation(heading, Vector3.UnitY), heading * runSpeed);
        Log.Info($"Impact staged: the plane flies at the target from {runDistance:F0} m.");
    }

    // The flight model would slow an idling plane on the way; the run keeps its speed until it reaches the target.
    protected override void Fly(AirplaneControl plane) => Hold(plane);

    private void Hold(AirplaneControl plane)
    {
        if (arrived || heading == Vector3.Zero || plane.rigBody is not { } body) return;
        if (plane.isBlasting || Vector3.Dot(aim - plane.Transform.Position, heading) < 0f) { arrived = true; return; }
        body.Velocity = heading * runSpeed;
    }
}
