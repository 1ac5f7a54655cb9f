using System.Numerics;
using System.Runtime.CompilerServices;

namespace Contrail.Fracture;

/// <summary>The small geometry routines the slicer and the triangulator share.</summary>
public static class MathUtils
{
    /// <summary>
    /// Two positions are the same point when their squared distance is strictly below this
    /// (the float just below the float nearest to 1e-10).
    /// </summary>
    public const float PositionTolerance = 9.99999944e-11f;

    /// <summary>Whether two positions count as the same point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool SamePoint(Vector3 a, Vector3 b) => (a - b).LengthSquared() < PositionTolerance;

    /// <summary>Whether two 2D points count as the same point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool SamePoint(Vector2 a, Vector2 b) => (a - b).LengthSquared() < PositionTolerance;

    /// <summary>
    /// Where the segment a–b crosses the plane with normal n through p0. s is the parameter along the
    /// segment and is returned even when the test fails; x stays zero on failure.
    /// </summary>
    public static bool LinePlaneIntersection(Vector3 a, Vector3 b, Vector3 n, Vector3 p0, out Vector3 x, out float s)
    {
        s = 0f;
        x = Vector3.Zero;
        if (SamePoint(a, b)) return false;
        if (n.LengthSquared() < PositionTolerance) return false;

        s = Vector3.Dot(n, p0 - a) / Vector3.Dot(n, b - a);
        if (s < 0f || s > 1f || float.IsNaN(s)) return false;

        x = a + (b - a) * s;
        return true;
    }

    /// <summary>
    /// Where the edge a–b crosses the plane with normal n through p0, for an edge the side test has already
    /// found crossing (a and b on different sides). The parameter is kept within [0, 1], as the side test
    /// promises, and a crossing at an end is that end exactly; false only when the input is not a number.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool EdgeCrossing(Vector3 a, Vector3 b, Vector3 n, Vector3 p0, out Vector3 x, out float s)
    {
        s = Vector3.Dot(n, p0 - a) / Vector3.Dot(n, b - a);
        if (float.IsNaN(s))
        {
            x = Vector3.Zero;
            return false;
        }
        if (s <= 0f) { s = 0f; x = a; }
        else if (s >= 1f) { s = 1f; x = b; }
        else x = a + (b - a) * s;
        return true;
    }

    /// <summary>
    /// The squared distance below which two positions count as one point, for points whose coordinates are at
    /// most <paramref name="magnitude"/> in size. Between 0.1 and about 20 it is the fixed <see cref="PositionTolerance"/>;
    /// below, it shrinks with the mesh so that distinct points of a small mesh stay apart; above, it grows with the
    /// spacing of floats so that the copies of one point still meet. It is never less than four float steps of
    /// the coordinates: a mesh's own seams (a ring closed by sin 2π, which is not 0 in floats) are that far apart.
    /// </summary>
    public static float PositionToleranceFor(float magnitude)
    {
        if (!float.IsFinite(magnitude) || magnitude <= 0f) return PositionTolerance;
        double steps = 4.0 * FloatStep * magnitude;
        if (magnitude >= 0.1f && magnitude <= 100f && steps <= 1e-5) return PositionTolerance;
        double distance = magnitude < 0.1f ? 1e-4 * magnitude : magnitude <= 100f ? 1e-5 : 1e-5 + 1e-6 * (magnitude - 100f);
        distance = Math.Max(distance, steps);
        return (float)(distance * distance);
    }

    /// <summary>
    /// The squared distance below which two points of one piece count as one point: the tolerance for their
    /// coordinates' size, but never more than a ten-thousandth of the piece's largest side (extent), so that a
    /// piece much smaller than its distance from the origin keeps its distinct points apart. The cap never falls
    /// below 16 float steps of the coordinates, where rounding alone moves copies of one point apart.
    /// </summary>
    public static float PositionToleranceFor(float magnitude, float extent)
    {
        float tolerance = PositionToleranceFor(magnitude);
        if (!float.IsFinite(extent) || extent <= 0f || !float.IsFinite(magnitude)) return tolerance;
        float relative = MathF.Max(1e-4f * extent, 16f * FloatStep * magnitude);
        return MathF.Min(tolerance, relative * relative);
    }

    // The spacing of floats relative to their size (the machine epsilon of float, rounded up).
    private const float FloatStep = 1.2e-7f;

    /// <summary>The largest finite coordinate, in size, of the given positions; 0 when there is none.</summary>
    public static float Magnitude(ReadOnlySpan<MeshVertex> vertices)
    {
        float largest = 0f;
        foreach (MeshVertex v in vertices) largest = LargerFiniteMagnitude(largest, v.position);
        return largest;
    }

    /// <summary>The larger of largest and the finite coordinates of p in size.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float LargerFiniteMagnitude(float largest, Vector3 position)
    {
        Vector3 p = Vector3.Abs(position);
        if (float.IsFinite(p.X) && p.X > largest) largest = p.X;
        if (float.IsFinite(p.Y) && p.Y > largest) largest = p.Y;
        if (float.IsFinite(p.Z) && p.Z > largest) largest = p.Z;
        return largest;
    }

    /// <summary>Whether 2D segments a1–a2 and b1–b2 intersect; a shared end point does not count.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool LinesIntersect(Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2) =>
        LinesIntersectInternal(a1, a2, b1, b2, false);

    /// <summary>Whether the diagonals a1–a2 and b1–b2 of a quadrilateral cross; a shared end point counts.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsQuadConvex(Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2) =>
        LinesIntersectInternal(a1, a2, b1, b2, true);

    /// <summary>
    /// Segment intersection in 2D. Touching and collinear overlapping segments count as intersecting;
    /// segments that share an end point give <paramref name="includeSharedEndpoints"/>.
    /// </summary>
    public static bool LinesIntersectInternal(Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2, bool includeSharedEndpoints)
    {
        if (SamePoint(a1, b1) || SamePoint(a1, b2) || SamePoint(a2, b1) || SamePoint(a2, b2))
            return includeSharedEndpoints;

        float d1 = (a1.X - b1.X) * (b2.Y - b1.Y) - (a1.Y - b1.Y) * (b2.X - b1.X);
        float d2 = (a2.X - b1.X) * (b2.Y - b1.Y) - (a2.Y - b1.Y) * (b2.X - b1.X);
        if (!((d1 >= 0f && d2 <= 0f) || (d1 <= 0f && d2 >= 0f))) return false;

        float e1 = (a2.Y - a1.Y) * (b1.X - a1.X) - (a2.X - a1.X) * (b1.Y - a1.Y);
        float e2 = (a2.Y - a1.Y) * (b2.X - a1.X) - (a2.X - a1.X) * (b2.Y - a1.Y);
        return (e1 >= 0f && e2 <= 0f) || (e1 <= 0f && e2 >= 0f);
    }

    /// <summary>Whether c is on the right of the line a→b, or on it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsPointOnRightSideOfLine(Vector2 a, Vector2 b, Vector2 c) =>
        (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) <= 0f;
}
