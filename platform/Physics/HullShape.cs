using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Contrail.Platform.Physics;

/// <summary>
/// The convex hull of a set of points, as a mesh collider's shape. Its mass figures are handed to it (those of
/// the solid its mesh bounds) instead of being sampled from the surface when the shape is made; a shape without
/// them estimates them from the hull the first time a body asks.
/// </summary>
internal sealed class HullShape : RigidBodyShape
{
    private readonly JVector[] points;
    private readonly JVector inside;
    private JVector contactCenter;
    private bool massKnown;
    // Set when the figures are the library's estimate, which it gives about the shape's origin.
    private bool estimated;
    private JSymmetricMatrix estimateAboutOrigin;
    private float mass;
    private Vector3 center;
    private JSymmetricMatrix centralInertia;

    /// <summary>
    /// A hull of at least one point with its unit-density mass, the mass's centre and the inertia about that
    /// centre; centerInside says the centre lies inside the hull (the solid of a mesh whose vertices these are).
    /// </summary>
    public HullShape(JVector[] points, float mass, Vector3 center, in JSymmetricMatrix centralInertia, bool centerInside)
        : this(points)
    {
        this.mass = mass;
        this.center = center;
        this.centralInertia = centralInertia;
        massKnown = true;
        if (centerInside) contactCenter = center.ToJ();
    }

    /// <summary>A hull whose mass figures are estimated from its surface when first needed.</summary>
    public HullShape(JVector[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A hull needs at least one point.", nameof(points));
        this.points = points;
        JVector sum = JVector.Zero;
        foreach (JVector p in points) sum += p;
        inside = sum * (1f / points.Length);
        contactCenter = inside;
    }

    private HullShape(HullShape other)
    {
        points = other.points;
        inside = other.inside;
        contactCenter = other.contactCenter;
        massKnown = other.massKnown;
        estimated = other.estimated;
        estimateAboutOrigin = other.estimateAboutOrigin;
        mass = other.mass;
        center = other.center;
        centralInertia = other.centralInertia;
    }

    /// <summary>A new shape over the same points and mass figures (a shape belongs to one body at a time).</summary>
    public HullShape Copy() => new(this);

    /// <summary>The points whose hull this is.</summary>
    public ReadOnlySpan<JVector> Points => points;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void SupportMap(in JVector direction, out JVector result)
    {
        JVector[] p = points;
        float dx = direction.X, dy = direction.Y, dz = direction.Z;
        int best = 0;
        float bestDot = p[0].X * dx + p[0].Y * dy + p[0].Z * dz;
        for (int i = 1; i < p.Length; i++)
        {
            float d = p[i].X * dx + p[i].Y * dy + p[i].Z * dz;
            if (d >= bestDot) { bestDot = d; best = i; }
        }
        result = p[best];
    }

    /// <summary>
    /// A point inside the hull for the contact test to start from: the centre of mass where it is known to lie
    /// inside, as a solid's centre does within the hull of its vertices, else the mean of the points. (Pieces cut
    /// from one block touch face to face, and a start point on a line of symmetry of such a pair can make the
    /// test miss the touch; the centre of mass is rarely on one.)
    /// </summary>
    public override void GetCenter(out JVector point) => point = contactCenter;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        JMatrix turn = JMatrix.CreateFromQuaternion(orientation);
        JVector first = JVector.Transform(points[0], turn);
        JVector min = first, max = first;
        for (int i = 1; i < points.Length; i++)
        {
            JVector q = JVector.Transform(points[i], turn);
            min = JVector.Min(min, q);
            max = JVector.Max(max, q);
        }
        box = new JBoundingBox(min + position, max + position);
        if (room == JVector.Zero) return;
        box.Min += JVector.Min(room, JVector.Zero) - new JVector(RoomMargin);
        box.Max += JVector.Max(room, JVector.Zero) + new JVector(RoomMargin);
    }

    /// <summary>All-round room added to <see cref="Room"/>, so rounding alone never takes a shape out of its box.</summary>
    private const float RoomMargin = 0.01f;

    private JVector room;

    /// <summary>
    /// While set, the box this shape reports is stretched by this displacement (and a centimetre all round): the
    /// box the library's tree files it with when it is added is then the one it will move through in its first
    /// steps, instead of its bare box, which it leaves in its first move and is filed again for.
    /// </summary>
    public JVector Room { get => room; set => room = value; }

    /// <summary>The figures in the library's terms: inertia about the shape's origin, not its centre.</summary>
    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        GetMass(out mass, out Vector3 c, out JSymmetricMatrix central);
        com = c.ToJ();
        inertia = estimated ? estimateAboutOrigin : central + mass * (JSymmetricMatrix.Identity * c.LengthSquared() - JSymmetricMatrix.Outer(com));
    }

    /// <summary>True when the figures are about their own centre (handed in, or the box fallback), not the library's estimate.</summary>
    public bool HasSolidMass => massKnown && !estimated;

    /// <summary>Unit-density mass, its centre and the inertia about that centre, in the shape's axes.</summary>
    public void GetMass(out float unitMass, out Vector3 massCenter, out JSymmetricMatrix inertiaAboutCenter)
    {
        if (!massKnown) EstimateFromHull();
        unitMass = mass;
        massCenter = center;
        inertiaAboutCenter = centralInertia;
    }

    /// <summary>
    /// The physics library's estimate from samples of the hull's surface (what it would work out for a shape of
    /// these points); a hull it cannot measure is given the solid box around its points.
    /// </summary>
    private void EstimateFromHull()
    {
        massKnown = true;
        try
        {
            new PointCloudShape(points).CalculateMassInertia(out JSymmetricMatrix aboutOrigin, out JVector com, out float m);
            if (float.IsFinite(m) && m > 0f && float.IsFinite(com.X) && float.IsFinite(com.Y) && float.IsFinite(com.Z))
            {
                mass = m;
                center = com.ToNumerics();
                contactCenter = com;
                estimated = true;
                estimateAboutOrigin = aboutOrigin;
                centralInertia = aboutOrigin - m * (JSymmetricMatrix.Identity * com.LengthSquared() - JSymmetricMatrix.Outer(com));
                if (centralInertia.M11 > 0f && centralInertia.M22 > 0f && centralInertia.M33 > 0f) return;
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Falls through to the box.
        }
        BoxOf(points, out mass, out center, out centralInertia);
    }

    /// <summary>The solid box around the points: its volume, centre and inertia, never zero in any axis.</summary>
    internal static void BoxOf(ReadOnlySpan<JVector> points, out float volume, out Vector3 boxCenter, out JSymmetricMatrix inertia)
    {
        JVector min = points[0], max = points[0];
        foreach (JVector p in points) { min = JVector.Min(min, p); max = JVector.Max(max, p); }
        Vector3 size = (max - min).ToNumerics();
        // A box flat in some axis is given a thousandth of its largest side there, so it still turns sanely.
        float floor = Math.Max(1e-3f * Math.Max(size.X, Math.Max(size.Y, size.Z)), 1e-6f);
        size = Vector3.Max(size, new Vector3(floor));
        volume = size.X * size.Y * size.Z;
        boxCenter = ((min + max) * 0.5f).ToNumerics();
        float k = volume / 12f;
        inertia = new JSymmetricMatrix(k * (size.Y * size.Y + size.Z * size.Z), 0f, 0f, k * (size.X * size.X + size.Z * size.Z), 0f, k * (size.X * size.X + size.Y * size.Y));
    }
}
