using System.Numerics;
using Contrail.Platform.Mathematics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Contrail.Platform.Physics;

/// <summary>
/// The unit-density mass of one solid shape of a body: how much there is, where its centre is and its inertia
/// about that centre, all in the body's axes.
/// </summary>
internal readonly struct MassPart
{
    public MassPart(float mass, Vector3 center, JSymmetricMatrix inertia)
    {
        Mass = mass;
        Center = center;
        Inertia = inertia;
    }

    public float Mass { get; }
    public Vector3 Center { get; }
    /// <summary>Inertia about <see cref="Center"/>.</summary>
    public JSymmetricMatrix Inertia { get; }

    /// <summary>
    /// The figures of a shape built in its collider's axes, then turned by rotation and moved by offset into the
    /// body's axes; false when the shape has no usable volume.
    /// </summary>
    public static bool TryFrom(RigidBodyShape shape, Vector3 offset, Quaternion rotation, out MassPart part)
    {
        part = default;
        float mass;
        Vector3 com;
        JSymmetricMatrix own;
        if (shape is HullShape { HasSolidMass: true } hull)
        {
            // A mesh's hull carries its figures about its own centre: no sampling, and no round trip through
            // the origin that a mesh far from it would lose its precision in.
            hull.GetMass(out mass, out com, out own);
            if (!float.IsFinite(mass) || mass <= 0f) return false;
        }
        else
        {
            // The library gives the inertia about the shape's own origin; move it to the shape's centre first.
            shape.CalculateMassInertia(out JSymmetricMatrix aboutOrigin, out JVector origin, out mass);
            if (!float.IsFinite(mass) || mass <= 0f) return false;
            com = origin.ToNumerics();
            own = aboutOrigin - Steiner(mass, com);
        }
        JSymmetricMatrix turned = JSymmetricMatrix.Transform(own, JMatrix.CreateFromQuaternion(rotation.ToJ()));
        Vector3 center = offset + Vector3.Transform(com, rotation);
        if (!center.IsFinite() || !IsFinite(turned)) return false;
        part = new MassPart(mass, center, turned);
        return true;
    }

    /// <summary>The volume-weighted centre of the parts; zero when there are none.</summary>
    public static Vector3 CenterOf(List<MassPart> parts)
    {
        float total = 0f;
        Vector3 sum = Vector3.Zero;
        foreach (MassPart p in parts) { sum += p.Center * p.Mass; total += p.Mass; }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    /// <summary>The parts' inertia about a point (body axes), and their total unit-density mass.</summary>
    public static JSymmetricMatrix InertiaAbout(List<MassPart> parts, Vector3 point, out float total)
    {
        total = 0f;
        JSymmetricMatrix sum = JSymmetricMatrix.Zero;
        foreach (MassPart p in parts)
        {
            sum += p.Inertia + Steiner(p.Mass, p.Center - point);
            total += p.Mass;
        }
        return sum;
    }

    /// <summary>Parallel axes: what a mass at offset d from a point adds to the inertia about it, m (|d|² E − d dᵀ).</summary>
    private static JSymmetricMatrix Steiner(float mass, Vector3 d)
    {
        JVector v = d.ToJ();
        return mass * (JSymmetricMatrix.Identity * d.LengthSquared() - JSymmetricMatrix.Outer(v));
    }

    private static bool IsFinite(in JSymmetricMatrix m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) &&
        float.IsFinite(m.M22) && float.IsFinite(m.M23) && float.IsFinite(m.M33);
}
