using System.Numerics;
using Contrail.Game.Flight;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Desktop.Showcase;

/// <summary>
/// Stages a crash for looking at the explosion: skips the cut-scene, confirms the task, then sets the plane flying
/// level at the control tower's shaft and lets the crash rules take it from there. Optionally freezes the scene a
/// few frames after the blast, so a picture taken later still shows it.
/// </summary>
public sealed class CrashCue : Behaviour
{
    /// <summary>Where the plane starts its run and how fast it flies at the tower.</summary>
    public Vector3 runStart = new(-80f, 15f, -110f);
    public float runSpeed = 60f;
    /// <summary>Frames after the blast at which the scene is frozen; 0 lets the explosion play out.</summary>
    public int freezeAfterFrames;

    private bool skipped, launched;
    private int framesSinceBlast = -1;

    protected internal override void OnUpdate()
    {
        if (!StagedStart.ReachPlay(ref skipped)) return;
        AirplaneControl? plane = AirplaneControl.instance;
        if (plane == null) return;
        if (!launched)
        {
            launched = true;
            Launch(plane!);
        }
        if (plane!.isBlasting && framesSinceBlast < 0) framesSinceBlast = 0;
        if (framesSinceBlast < 0) return;
        framesSinceBlast++;
        if (freezeAfterFrames > 0 && framesSinceBlast == freezeAfterFrames)
        {
            Log.Info($"Crash staged: the scene freezes {freezeAfterFrames} frames after the blast.");
            Time.TimeScale = 1e-7f;
        }
    }

    // Level flight due south: the tower stands 140 m ahead.
    private void Launch(AirplaneControl plane)
    {
        plane.Transform.Position = runStart;
        plane.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        plane.flying = true;
        if (plane.rigBody is { } body)
        {
            body.UseGravity = false;
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            body.Velocity = plane.Transform.Forward * runSpeed;
        }
        Log.Info("Crash staged: the plane flies at the control tower.");
    }
}
