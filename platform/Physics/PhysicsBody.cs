using System.Numerics;
using Contrail.Platform.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Contrail.Platform.Physics;

/// <summary>
/// One body of the physics library and the colliders that make up its shape: a rigid body's compound,
/// or a single static collider.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(JBody body, Transform anchor, Rigidbody? rigidbody)
    {
        Body = body;
        Anchor = anchor;
        Rigidbody = rigidbody;
    }

    public JBody Body { get; }
    /// <summary>The transform whose pose the body has: the rigid body's object, or the static collider's.</summary>
    public Transform Anchor { get; }
    /// <summary>Null for static scenery.</summary>
    public Rigidbody? Rigidbody { get; }
    /// <summary>Colliders of the compound, in registration order.</summary>
    public List<Collider> Colliders { get; } = new();
    public List<WheelCollider> Wheels { get; } = new();
    public bool ShapesDirty;
    public bool Removed;

    /// <summary>The pose last taken from or written to the anchor; a difference means a script moved it.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;
    public Vector3 SyncedScale;

    public void AddCollider(Collider c)
    {
        // Keep registration order so shapes and their masses come out the same every run.
        int i = Colliders.Count;
        while (i > 0 && Colliders[i - 1].id > c.id) i--;
        Colliders.Insert(i, c);
        if (c is WheelCollider w) Wheels.Add(w);
        ShapesDirty = true;
    }

    public void RemoveCollider(Collider c)
    {
        if (Colliders.Remove(c)) ShapesDirty = true;
        if (c is WheelCollider w) Wheels.Remove(w);
    }
}
