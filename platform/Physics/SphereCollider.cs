/*
 * Holds a checked radius and combines it with the scale passed to CreateShape to build the physics
 * library's sphere.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Contrail.Platform.Physics;

/// <summary>A sphere-shaped collider; the largest axis of the object's scale sets its size.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            // A rejected value keeps the old radius and skips ShapeChanged; zero is accepted.
            if (!float.IsFinite(value) || value < 0f) { WarnInvalid("radius", value.ToString(System.Globalization.CultureInfo.InvariantCulture)); return; }
            radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        // Abs makes mirrored axes count by size: radius 0.5 at scale (1, -3, 2) gives 1.5.
        Vector3 a = Vector3.Abs(scale);
        return new SphereShape(MathF.Max(radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 1e-3f));
    }
}
