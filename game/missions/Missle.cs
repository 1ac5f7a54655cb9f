using System.Numerics;
using Contrail.Game.Core;
using Contrail.Platform.Audio;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Missions;

/// <summary>
/// A missile launcher: within range it turns its turret toward the plane and flies its one missile: a
/// "Missile-3" chases the plane itself; any other missile flies at a point beside the plane, off the side the
/// plane is leaving, and is turned aside just before it gets there, so it streaks past and never hits.
/// </summary>
public sealed class Missle : Behaviour
{
    /// <summary>Distance from which the launcher wakes.</summary>
    public const float Range = 1200f;
    /// <summary>How far beside the plane a missile that is meant to miss passes it.</summary>
    public const float NearMissOffset = 20f;

    public SceneObject? rotatorObject;
    public SceneObject? missile;
    public SceneObject? target;
    public AudioSource? missileSound;
    public float missileSpeed;
    private bool missileReached;
    private Vector3 missileDirection;
    private float distanceToTarget;
    private bool isPlayedSound;
    // Which side of the plane a near miss passes: +1 to the left of the missile's flight, -1 to the right; 0 until chosen.
    private float nearMissSide;
    private Vector3 nearMissAcross;
    private Rigidbody? targetBody;

    protected override void OnStarted()
    {
        GameManager? manager = GameManager.instance;
        if (manager != null)
        {
            // Both kinds fly by the plane itself: the camera's point trails the plane, so a missile sent at it from
            // ahead would fly through the plane on its way.
            target = manager!.FlyingPlane;
        }
        if (target == null) Log.Warning($"Missile launcher '{Name}' has no target; it waits.");
        else targetBody = target!.GetComponent<Rigidbody>();
        if (missile == null) Log.Warning($"Missile launcher '{Name}' has no missile; it only turns its turret.");
    }

    protected override void OnUpdate()
    {
        // No target, or a plane that has sunk and is gone: the launcher waits.
        if (target == null) return;
        Vector3 targetPosition = target!.Transform.Position;
        if (Vector3.Distance(targetPosition, Transform.Position) >= Range) return;
        float dt = Time.DeltaTime;
        if (rotatorObject != null)
        {
            Transform turret = rotatorObject!.Transform;
            Vector3 look = new(targetPosition.X - turret.Position.X, 0f, targetPosition.Z - turret.Position.Z);
            turret.Rotation = Rotations.RotateTowards(turret.Rotation, Rotations.LookRotation(look), 50f * dt);
        }
        if (missile == null) return;
        Transform flying = missile!.Transform;
        bool homing = missile.Tag == "Missile-3";
        if (!homing) targetPosition = NearMissPoint(flying.Position, targetPosition, targetBody != null ? targetBody.Velocity : Vector3.Zero);
        if (!missileReached)
        {
            missileDirection = targetPosition - flying.Position;
            flying.Translate(missileDirection.NormalizedOrZero() * missileSpeed * dt, Space.World);
            flying.Rotation = Rotations.Slerp(flying.Rotation, Rotations.LookRotation(missileDirection), missileSpeed * dt);
            PlayTheMissileSound();
        }
        distanceToTarget = Vector3.Distance(flying.Position, targetPosition);
        if (distanceToTarget < 10f && !homing)
        {
            // A scripted near miss: swerve to the left of the flight path and vanish.
            Vector3 offset = Rotations.AngleAxis(-90f, Vector3.UnitY).Rotate(missileDirection.NormalizedOrZero()) * 100f;
            flying.Position = Vectors.MoveTowards(flying.Position, targetPosition + offset, missileSpeed * Time.TimeScale);
            missileReached = true;
            Engine.Destroy(missile);
            return;
        }
        if (distanceToTarget < 1f) Engine.Destroy(missile);
        if (missileReached) Engine.Destroy(missile);
    }

    /// <summary>
    /// The point a missile meant to miss flies at: beside the plane, across the missile's line to it. The side
    /// is chosen once, as the one the plane is moving away from, so the plane never flies into the missile's
    /// path; close in, the offset is held as it was, so the missile closes on the point rather than circling it.
    /// </summary>
    private Vector3 NearMissPoint(Vector3 from, Vector3 plane, Vector3 planeMotion)
    {
        Vector3 toPlane = plane - from;
        if (nearMissSide != 0f && toPlane.Length() < NearMissOffset * 3f) return plane + nearMissAcross;
        Quaternion quarterLeft = Rotations.AngleAxis(-90f, Vector3.UnitY);
        Vector3 left = quarterLeft.Rotate(new Vector3(toPlane.X, 0f, toPlane.Z)).NormalizedOrZero();
        // Straight above or below the plane there is no across: pass it on its own left.
        if (left == Vector3.Zero) left = quarterLeft.Rotate(target!.Transform.Forward with { Y = 0f }).NormalizedOrZero();
        if (nearMissSide == 0f)
        {
            Vector3 motion = new Vector3(planeMotion.X, 0f, planeMotion.Z).NormalizedOrZero();
            nearMissSide = Vector3.Dot(left, motion) > 0.2f ? -1f : 1f;
        }
        nearMissAcross = left * (nearMissSide * NearMissOffset);
        return plane + nearMissAcross;
    }

    protected override void OnContact(Contact contact)
    {
        SceneObject other = contact.Object;
        if (other.Tag == "Body" && missile != null) Engine.Destroy(missile);
        Log.Info(other.Tag);
        Log.Info(other.Name);
    }

    /// <summary>Plays the launch sound the first time it is asked, when sound effects are on; never again after.</summary>
    public void PlayTheMissileSound()
    {
        if (isPlayedSound) return;
        if (Data.SFX == 0) missileSound?.Play();
        isPlayedSound = true;
    }
}
