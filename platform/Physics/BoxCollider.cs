using System.Numerics;
using Contrail.Platform.Mathematics;
using Jitter2.Collision.Shapes;

namespace Contrail.Platform.Physics;

/// <summary>A box-shaped collider, sized in the object's own axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full edge lengths before the object's scale.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!value.IsFinite() || value.X < 0f || value.Y < 0f || value.Z < 0f) { WarnInvalid("size", Vectors.Format(value)); return; }
            size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(size * scale);
        // A flat box still collides; the library needs some thickness for mass and contacts.
        s = Vector3.Max(s, new Vector3(1e-3f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
