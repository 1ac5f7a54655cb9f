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
public sealed class ImpactCue : Behaviour
{
    public const string TargetTag = "Enemy";

    /// <summary>How far from the target's middle the run starts, and how fast the plane flies.</summary>
    public float runDistance = 240f;
    public float runSpeed = 60f;
    /// <summary>Height gained per metre back from the target: the run is a shallow dive.</summary>
    public const float DiveSlope = 0.25f;

    private bool skipped, launched, arrived;
    private Vector3 aim, heading;

    protected internal override void OnUpdate()
    {
        if (launched)
        {
            Hold();
            return;
        }
        if (!StagedStart.ReachPlay(ref skipped)) return;
        if (AirplaneControl.instance is not { } plane) return;
        launched = true;
        List<SceneObject> targets = Engine.FindAllWithTag(TargetTag);
        if (targets.Count == 0)
        {
            Log.Warning("Impact staged: this level has no target tagged \"Enemy\"; the plane flies on as it is.");
            return;
        }
        Vector3 sum = Vector3.Zero;
        foreach (SceneObject t in targets) sum += t.Transform.Position;
        Launch(plane, sum / targets.Count);
    }

    // From the side the plane starts on, in a shallow dive at the target's middle, clear of the ground before it.
    private void Launch(AirplaneControl plane, Vector3 target)
    {
        Vector3 away = plane.Transform.Position - target;
        away.Y = 0f;
        away = away.LengthSquared() > 1f ? Vector3.Normalize(away) : Vector3.UnitZ;
        Vector3 start = target + away * runDistance + Vector3.UnitY * (runDistance * DiveSlope);
        plane.Transform.Position = start;
        plane.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(target - start), Vector3.UnitY);
        plane.flying = true;
        aim = target;
        heading = Vector3.Normalize(target - start);
        if (plane.rigBody is { } body)
        {
            body.UseGravity = false;
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            body.Velocity = heading * runSpeed;
        }
        Log.Info($"Impact staged: the plane flies at the target from {runDistance:F0} m.");
    }

    // The flight model would slow an idling plane on the way; the run keeps its speed until it reaches the target.
    private void Hold()
    {
        if (arrived || AirplaneControl.instance is not { } plane || plane.rigBody is not { } body) return;
        if (plane.isBlasting || Vector3.Dot(aim - plane.Transform.Position, heading) < 0f) { arrived = true; return; }
        body.Velocity = heading * runSpeed;
    }
}
