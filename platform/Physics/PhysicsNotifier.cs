using Contrail.Platform.Scene;

namespace Contrail.Platform.Physics;

/// <summary>Delivers trigger and contact notifications to the live behaviours of an object.</summary>
internal static class PhysicsNotifier
{
    public enum TriggerPhase { Enter, Stay, Exit }

    /// <summary>Notifies the collider's object and, when it differs, the object of its body.</summary>
    public static void Trigger(Collider receiver, Collider other, TriggerPhase phase)
    {
        if (receiver.IsDestroyed || other.IsDestroyed) return;
        SceneObject own = receiver.Object;
        SendTrigger(own, other, phase);
        SceneObject? bodyObject = receiver.binding?.Rigidbody?.Object;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, own)) SendTrigger(bodyObject, other, phase);
    }

    public static void Contact(Contact contact)
    {
        Collider receiver = contact.ThisCollider;
        if (receiver.IsDestroyed) return;
        SceneObject own = receiver.Object;
        SendContact(own, contact);
        SceneObject? bodyObject = receiver.binding?.Rigidbody?.Object;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, own)) SendContact(bodyObject, contact);
    }

    private static void SendTrigger(SceneObject target, Collider other, TriggerPhase phase)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        Component[] components = [.. target.Components];
        foreach (Component c in components)
        {
            // An earlier handler may have switched this one off or removed the other side.
            if (c is not Behaviour b || !b.IsActiveAndEnabled || other.IsDestroyed) continue;
            switch (phase)
            {
                case TriggerPhase.Enter: b.Engine.Guard(b, () => b.OnTriggerEnter(other)); break;
                case TriggerPhase.Stay: b.Engine.Guard(b, () => b.OnTriggerStay(other)); break;
                default: b.Engine.Guard(b, () => b.OnTriggerExit(other)); break;
            }
        }
    }

    private static void SendContact(SceneObject target, Contact contact)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        Component[] components = [.. target.Components];
        foreach (Component c in components)
            if (c is Behaviour b && b.IsActiveAndEnabled) b.Engine.Guard(b, () => b.OnContact(contact));
    }
}
