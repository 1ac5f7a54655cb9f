using System.Numerics;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Physics;

/// <summary>Where a ray or a swept shape met a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider; Point = point; Normal = normal; Distance = distance;
    }

    public Collider Collider { get; }
    /// <summary>World point of the hit (for a sweep, on the collider that was hit).</summary>
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    /// <summary>Distance travelled along the direction before the hit; 0 when the query started inside.</summary>
    public float Distance { get; }
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
