using System.Numerics;
using Contrail.Platform.Input;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Fracture;

/// <summary>What may fire a fracture or release fragments.</summary>
public sealed class TriggerOptions
{
    public TriggerType triggerType = TriggerType.Collision;

    /// <summary>The force a contact must exceed (strictly).</summary>
    public float minimumCollisionForce;

    /// <summary>Only objects with one of the allowed tags may fire.</summary>
    public bool filterCollisionsByTag;

    public List<string> triggerAllowedTags = new();

    /// <summary>The key for <see cref="TriggerType.Keyboard"/>; none never fires.</summary>
    public Key triggerKey = Key.None;

    /// <summary>Whether the allowed tags hold this tag exactly.</summary>
    public bool IsTagAllowed(string tag) => triggerAllowedTags.Contains(tag);

    /// <summary>
    /// Whether a contact fires: its force (impulse over the fixed step) exceeds the minimum and, with the
    /// filter on, the other object's tag is allowed.
    /// </summary>
    internal bool Qualifies(Contact contact, float fixedDeltaTime) =>
        Qualifies(contact.Impulse, contact.GetContact(0).OtherCollider.Object.Tag, fixedDeltaTime);

    /// <summary>The same test for a total impulse and the other object's tag.</summary>
    internal bool Qualifies(Vector3 impulse, string otherTag, float fixedDeltaTime)
    {
        float force = impulse.Length() / fixedDeltaTime;
        if (!(force > minimumCollisionForce)) return false;
        return !filterCollisionsByTag || IsTagAllowed(otherTag);
    }
}

/// <summary>Events fired around fractures and slices.</summary>
public sealed class CallbackOptions
{
    /// <summary>Fired before a run-time fracture: the collider that caused it (or none), the fractured object and the point.</summary>
    public Action<Collider?, SceneObject?, Vector3>? onFracture;

    /// <summary>Fired after fracturing or slicing, and when fragments are released.</summary>
    public Action? onCompleted;

    public void CallOnFracture(Collider? instigator, SceneObject? fracturedObject, Vector3 point) =>
        onFracture?.Invoke(instigator, fracturedObject, point);
}
