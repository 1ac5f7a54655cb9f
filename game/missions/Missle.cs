using System.Numerics;
using Contrail.Game.Core;
using Contrail.Platform.Audio;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Missions;

/// <summary>
/// A missile launcher: within range it turns its turret toward its target and flies its one missile at it;
/// a "Missile-3" chases the plane itself, any other missile is turned aside just before it arrives.
/// </summary>
public sealed class Missle : Behaviour
{
    /// <summary>Distance from which the launcher wakes.</summary>
    public const float Range = 1200f;

    public SceneObject? rotatorObject;
    public SceneObject? missile;
    public SceneObject? target;
    public AudioSource? missileSound;
    public float missileSpeed;
    private bool missileReached;
    private Vector3 missileDirection;
    private float distanceToTarget;
    private bool isPlayedSound;

    protected override void OnStarted()
    {
        GameManager? manager = GameManager.instance;
        if (manager != null)
        {
            if (missile.IsAlive() && missile.Tag == "Missile-3") target = manager!.FlyingPlane;
            else target = manager!.CameraTarget?.Object;
        }
        if (target == null) Log.Warning($"Missile launcher '{Name}' has no target; it waits.");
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
        if (!missileReached)
        {
            missileDirection = targetPosition - flying.Position;
            flying.Translate(missileDirection.NormalizedOrZero() * missileSpeed * dt, Space.World);
            flying.Rotation = Rotations.Slerp(flying.Rotation, Rotations.LookRotation(missileDirection), missileSpeed * dt);
            PlayTheMissileSound();
        }
        distanceToTarget = Vector3.Distance(flying.Position, targetPosition);
        if (distanceToTarget < 10f && missile.Tag != "Missile-3")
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
