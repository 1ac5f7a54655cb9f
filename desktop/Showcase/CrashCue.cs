using System.Numerics;
using Contrail.Game.Flight;
using Contrail.Platform.Mathematics;

namespace Contrail.Desktop.Showcase;

/// <summary>
/// Stages a crash for looking at the explosion: skips the cut-scene, confirms the task, then sets the plane flying
/// level at the control tower's shaft and lets the crash rules take it from there. Optionally freezes the scene a
/// few frames after the blast, so a picture taken later still shows it.
/// </summary>
public sealed class CrashCue : StagedRun
{
    /// <summary>Where the plane starts its run and how fast it flies at the tower.</summary>
    public Vector3 runStart = new(-80f, 15f, -110f);
    public float runSpeed = 60f;

    protected override string RunName => "Crash staged";

    // Level flight due south: the tower stands 140 m ahead.
    protected override void Launch(AirplaneControl plane)
    {
        Quaternion south = Rotations.Euler(0f, 180f, 0f);
        SetFlying(plane, runStart, south, Vector3.Transform(Vector3.UnitZ, south) * runSpeed);
        Log.Info("Crash staged: the plane flies at the control tower.");
    }
}
