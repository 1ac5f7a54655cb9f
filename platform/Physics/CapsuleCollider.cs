using System.Numerics;
using Contrail.Platform.Mathematics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Contrail.Platform.Physics;

/// <summary>Axis of a capsule in the object's own axes.</summary>
public enum CapsuleDirection { X, Y, Z }

/// <summary>A capsule collider: a cylinder with half-sphere ends, its height measured end to end.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;

    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { WarnInvalid("radius", value.ToString(System.Globalization.CultureInfo.InvariantCulture)); return; }
            radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Length from end to end, including both half-spheres.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { WarnInvalid("height", value.ToString(System.Globalization.CultureInfo.InvariantCulture)); return; }
            height = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction { get => direction; set { direction = value; ShapeChanged(); } }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        Vector3 a = Vector3.Abs(scale);
        (float along, float across) = direction switch
        {
            CapsuleDirection.X => (a.X, MathF.Max(a.Y, a.Z)),
            CapsuleDirection.Z => (a.Z, MathF.Max(a.X, a.Y)),
            _ => (a.Y, MathF.Max(a.X, a.Z)),
        };
        float r = MathF.Max(radius * across, 1e-3f);
        float length = MathF.Max(height * along - 2f * r, 0f);
        var capsule = new CapsuleShape(r, length);
        if (direction == CapsuleDirection.Y) return capsule;
        // The library's capsule runs along y; turn it onto the chosen axis.
        Quaternion turn = direction == CapsuleDirection.X
            ? Rotations.AngleAxis(90f, Vector3.UnitZ)
            : Rotations.AngleAxis(90f, Vector3.UnitX);
        return new TransformedShape(capsule, JVector.Zero, JMatrix.CreateFromQuaternion(turn.ToJ()));
    }
}
