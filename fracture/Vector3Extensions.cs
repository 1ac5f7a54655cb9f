using System.Numerics;
using System.Runtime.CompilerServices;

namespace Contrail.Fracture;

/// <summary>Which side of a plane a point is on.</summary>
public static class Vector3Extensions
{
    /// <summary>
    /// True when p is on the side the normal n points to, or on the plane through o itself;
    /// a result that is not a number counts as below.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsAbovePlane(this Vector3 p, Vector3 n, Vector3 o) => Vector3.Dot(n, p - o) >= 0f;
}
