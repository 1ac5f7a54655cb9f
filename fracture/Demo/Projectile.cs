using System.Numerics;
using Contrail.Platform.Input;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Fracture.Demo;

/// <summary>Launches a copy of a projectile template along this object's forward direction when a key goes down; one projectile at a time.</summary>
public sealed class Projectile : Behaviour
{
    /// <summary>The tag every launched projectile carries; older ones are removed on each launch.</summary>
    public const string ProjectileTag = "Projectile";

    /// <summary>The template, kept inactive in the scene; it needs a rigid body to fly.</summary>
    public SceneObject? projectile;
    public float initialVelocity = 20f;
    public Key FireKey = Key.None;

    protected override void OnUpdate()
    {
        if (FireKey != Key.None && InputState.Of(Engine).GetKeyDown(FireKey)) Fire();
    }

    /// <summary>Removes the projectiles in flight and launches a new one; null when there is no template.</summary>
    public SceneObject? Fire()
    {
        if (projectile == null)
        {
            Log.Warning($"Projectile on '{Object.Name}' has no projectile template; nothing was fired.");
            return null;
        }
        foreach (SceneObject old in Engine.FindAllWithTag(ProjectileTag))
            if (old != projectile) Engine.Destroy(old);

        SceneObject shot = Engine.Copy(projectile, Transform.Position, Quaternion.Identity);
        // The template stays out of the scene; its copies join it.
        shot.SetActive(true);
        Rigidbody? body = shot.GetComponent<Rigidbody>();
        if (body != null) body.Velocity = initialVelocity * Transform.Forward;
        return shot;
    }
}
