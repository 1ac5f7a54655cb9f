using System.Numerics;
using Contrail.Game.Flight;
using Contrail.Game.UI;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Desktop.Showcase;

/// <summary>
/// A staged flight into something: brings the level to play as a player would, then launches the plane once
/// on a straight run and, when asked, freezes the scene a number of frames after the plane blows up.
/// </summary>
public abstract class StagedRun : Behaviour
{
    /// <summary>Frames after the blast at which the scene is frozen; 0 lets it play out.</summary>
    public int freezeAfterFrames;

    private bool skipped, launched;
    private int framesSinceBlast = -1;

    /// <summary>What the log calls this run ("Crash staged", ...).</summary>
    protected abstract string RunName { get; }

    /// <summary>Puts the plane on its run; called once, on the first frame of play.</summary>
    protected abstract void Launch(AirplaneControl plane);

    /// <summary>Called every frame of play after the launch, before the blast is counted.</summary>
    protected virtual void Fly(AirplaneControl plane) { }

    /// <summary>Called on the frame the plane blows up.</summary>
    protected virtual void OnBlast() { }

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
        Fly(plane!);
        if (plane!.isBlasting && framesSinceBlast < 0)
        {
            framesSinceBlast = 0;
            OnBlast();
        }
        if (framesSinceBlast < 0) return;
        framesSinceBlast++;
        if (freezeAfterFrames > 0 && framesSinceBlast == freezeAfterFrames)
        {
            Log.Info($"{RunName}: the scene freezes {freezeAfterFrames} frames after the blast.");
            Time.TimeScale = 1e-7f;
        }
    }

    /// <summary>
    /// Sets the plane flying from a place at a steady velocity, without gravity or turning, and takes the
    /// take-off hints away: the plane is in the air without the player having taken off.
    /// </summary>
    protected static void SetFlying(AirplaneControl plane, Vector3 position, Quaternion rotation, Vector3 velocity)
    {
        plane.Transform.Position = position;
        plane.Transform.Rotation = rotation;
        plane.flying = true;
        if (plane.rigBody is { } body)
        {
            body.UseGravity = false;
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            body.Velocity = velocity;
        }
        UIManager.instance?.HideTakeOffHints();
    }
}
