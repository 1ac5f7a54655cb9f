using System.Numerics;
using Contrail.Game.Flight;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Scene;

namespace Contrail.Desktop.Showcase;

/// <summary>
/// Stages the hit on the chosen level's target, for looking at the break-up (the impact scene measures the
/// frames from the chase camera instead): skips the cut-scene, confirms the task, then sets the plane flying level at the middle of the target from a little way off and lets the crash
/// rules and the fragments take it from there, watched by a camera standing to the side. Optionally freezes
/// the scene a number of frames after the hit.
/// </summary>
public sealed class TargetHitCue : StagedRun
{
    /// <summary>How far from the target the run starts, and how fast the plane flies it.</summary>
    public float runLength = 110f;
    public float runSpeed = 60f;

    /// <summary>How far to the side of the target the camera watches the break-up from, clear of the explosion's smoke.</summary>
    public float watchDistance = 110f;

    private Vector3 aimed, cameFrom;

    protected override string RunName => "Target hit staged";

    protected override void OnBlast() => Log.Info($"Target hit staged: the plane has hit the target at frame {Time.FrameCount}.");

    /// <summary>
    /// Puts the camera off the chase, out to the side of the run and a little above, looking at the target, and
    /// keeps it there: from behind the plane the explosion would fill the view and hide the pieces.
    /// </summary>
    private void WatchFromTheSide()
    {
        Camera? camera = Engine.FindComponent<Camera>();
        if (camera == null) return;
        if (camera!.GetComponent<Contrail.Game.Flight.CameraScript>() is { } follow) follow.Enabled = false;
        Vector3 side = new(cameFrom.Z, 0f, -cameFrom.X);
        Vector3 eye = aimed + Vector3.Normalize(side * 0.8f + cameFrom * 0.6f) * watchDistance + new Vector3(0f, 12f, 0f);
        camera.Transform.Position = eye;
        camera.Transform.Rotation = Rotations.LookRotation(aimed + new Vector3(0f, 8f, 0f) - eye);
    }

    /// <summary>A direction to come from along which the ground stays well below the run, so the plane meets only the target.</summary>
    private Vector3 ClearRun(Vector3 aim, Bounds target)
    {
        PhysicsWorld physics = PhysicsWorld.Of(Engine);
        float reach = MathF.Max(target.Extents.X, target.Extents.Z) + 5f;
        for (int k = 0; k < 16; k++)
        {
            float a = MathF.PI * 1.25f + k * MathF.Tau / 16f;
            var from = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            bool clear = true;
            for (float s = reach; s <= runLength + 20f && clear; s += 10f)
            {
                Vector3 over = aim + from * s;
                if (physics.Raycast(over with { Y = 1000f }, -Vector3.UnitY, out RaycastHit hit, 2000f, triggers: TriggerQuery.Ignore) && hit.Point.Y > aim.Y - 20f) clear = false;
            }
            if (clear) return from;
        }
        return Vector3.Normalize(new Vector3(-1f, 0f, -0.6f));
    }

    // Level flight from a clear side at the middle of the target's blocks, at three fifths of their height (the plane sinks a little on the way).
    protected override void Launch(AirplaneControl plane)
    {
        if (!TargetBounds(out Bounds target))
        {
            Log.Warning("Target hit staged: the level has no target to fly at.");
            return;
        }
        Vector3 aim = new(target.Center.X, target.Min.Y + target.Size.Y * 0.6f, target.Center.Z);
        Vector3 from = ClearRun(aim, target);
        aimed = aim;
        cameFrom = from;
        SetFlying(plane, aim + from * runLength, Rotations.LookRotation(-from), -from * runSpeed);
        WatchFromTheSide();
        Log.Info($"Target hit staged: the plane flies at the target from frame {Time.FrameCount}.");
    }

    /// <summary>The bounds of the solid parts tagged "Enemy" in the level being flown.</summary>
    private bool TargetBounds(out Bounds all)
    {
        all = default;
        bool any = false;
        foreach (SceneObject o in Engine.FindAllWithTag("Enemy"))
        {
            if (!o.ActiveInHierarchy) continue;
            Collider? c = o.GetComponent<Collider>();
            if (c == null || c.IsTrigger) continue;
            if (!any) { all = c.Bounds; any = true; }
            else { all.Encapsulate(c.Bounds.Min); all.Encapsulate(c.Bounds.Max); }
        }
        return any;
    }
}
