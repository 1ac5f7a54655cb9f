using System.Buffers;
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

    // Cached once: each call passes the behaviour and the other side as state instead of capturing them.
    private static readonly Action<(Behaviour b, Collider other)> EnterCall = static s => s.b.OnTriggerEnter(s.other);
    private static readonly Action<(Behaviour b, Collider other)> StayCall = static s => s.b.OnTriggerStay(s.other);
    private static readonly Action<(Behaviour b, Collider other)> ExitCall = static s => s.b.OnTriggerExit(s.other);
    private static readonly Action<(Behaviour b, Contact contact)> ContactCall = static s => s.b.OnContact(s.contact);

    private static void SendTrigger(SceneObject target, Collider other, TriggerPhase phase)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        Action<(Behaviour, Collider)> call = phase switch { TriggerPhase.Enter => EnterCall, TriggerPhase.Stay => StayCall, _ => ExitCall };
        // A snapshot of the components, as a handler may add or remove some; the buffer is pooled, as triggers stay every step.
        int count = Snapshot(target, out Component[] components);
        try
        {
            for (int i = 0; i < count; i++)
            {
                // An earlier handler may have switched this one off or removed the other side.
                if (components[i] is not Behaviour b || !b.IsActiveAndEnabled || other.IsDestroyed) continue;
                b.Engine.Guard(b, (b, other), call);
            }
        }
        finally { Release(components, count); }
    }

    private static void SendContact(SceneObject target, Contact contact)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        int count = Snapshot(target, out Component[] components);
        try
        {
            for (int i = 0; i < count; i++)
                if (components[i] is Behaviour b && b.IsActiveAndEnabled) b.Engine.Guard(b, (b, contact), ContactCall);
        }
        finally { Release(components, count); }
    }

    private static int Snapshot(SceneObject target, out Component[] buffer)
    {
        IReadOnlyList<Component> list = target.Components;
        int count = list.Count;
        buffer = ArrayPool<Component>.Shared.Rent(Math.Max(count, 1));
        for (int i = 0; i < count; i++) buffer[i] = list[i];
        return count;
    }

    private static void Release(Component[] buffer, int count)
    {
        Array.Clear(buffer, 0, count);
        ArrayPool<Component>.Shared.Return(buffer);
    }
}
