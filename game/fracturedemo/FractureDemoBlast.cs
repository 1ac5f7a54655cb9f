using System.Numerics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.FractureDemo;

/// <summary>
/// Makes the demo's ball whoosh as it is thrown and burst with a thud on its first impact: one step later (when whatever it hit has broken or come
/// loose) every body near the impact is pushed away from it, so pieces scatter instead of resting where they were.
/// </summary>
internal sealed class FractureDemoBlast : Behaviour
{
    /// <summary>Speed given to a body at the impact point, falling off to nothing at the radius.</summary>
    public float speedChange = 5f;
    public float radius = 1.4f;
    /// <summary>How far below the impact the push seems to come from, so pieces are lifted as well.</summary>
    public float lift = 0.4f;

    private bool spent;
    private Vector3? impact;

    // Copies of the ball are switched on as they are thrown; the template itself never is.
    protected override void OnEnabled() => FractureDemoSounds.PlayAt(Engine, FractureDemoSounds.Whoosh, Transform.Position, 0.6f);

    protected override void OnContact(Contact contact)
    {
        if (spent || contact.ContactCount == 0) return;
        spent = true;
        impact = contact.GetContact(0).Point;
        FractureDemoSounds.PlayAt(Engine, FractureDemoSounds.Thud, impact.Value);
    }

    protected override void OnFixedUpdate()
    {
        if (impact is not { } point) return;
        impact = null;
        Rigidbody? own = Object.GetComponent<Rigidbody>();
        var pushed = new List<Rigidbody>();
        foreach (Collider c in PhysicsWorld.Of(Engine).OverlapSphere(point, radius, triggers: TriggerQuery.Ignore))
        {
            Rigidbody? body = c.AttachedRigidbody;
            if (body == null || body == own || pushed.Contains(body)) continue;
            pushed.Add(body);
            body.AddExplosionForce(speedChange, point, radius, lift, ForceMode.VelocityChange);
        }
    }
}
