using System.Numerics;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Physics;

/// <summary>One point where two colliders touch.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float impulse, Collider thisCollider, Collider otherCollider)
    {
        Point = point; Normal = normal; Impulse = impulse; ThisCollider = thisCollider; OtherCollider = otherCollider;
    }

    /// <summary>World position of the contact.</summary>
    public Vector3 Point { get; }
    /// <summary>Unit normal pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; }
    /// <summary>Normal impulse at this point over the contact's first step, in newton-seconds.</summary>
    public float Impulse { get; }
    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }
}

/// <summary>What a behaviour learns about the first step of a contact: the points, the other side and the impulse.</summary>
public sealed class Contact
{
    private readonly ContactPoint[] points;

    internal Contact(Collider thisCollider, Collider other, ContactPoint[] points, Vector3 impulse, Vector3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = other;
        this.points = points;
        Impulse = impulse;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider on the receiving side.</summary>
    public Collider ThisCollider { get; }
    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    /// <summary>The other collider's object.</summary>
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
    /// <summary>The tag of the other collider's object.</summary>
    public string OtherTag => Collider.Object.Tag;
    /// <summary>The body the other collider belongs to, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public IReadOnlyList<ContactPoint> Points => points;
    public int ContactCount => points.Length;
    public ContactPoint GetContact(int index) => points[index];
    /// <summary>Total impulse that pushed this side during the contact's first step (sum over its points).</summary>
    public Vector3 Impulse { get; }
    /// <summary>Velocity of the other side relative to this one when the contact began.</summary>
    public Vector3 RelativeVelocity { get; }
}
