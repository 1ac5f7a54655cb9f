using System.Numerics;

namespace Contrail.Fracture;

/// <summary>
/// The edge a cut point was made on, as its two end positions in a fixed order (one position twice when the
/// cut passed through that end), so that every copy made on the same edge carries the same key.
/// </summary>
internal readonly record struct CutPointKey(Vector3 Low, Vector3 High, bool Known)
{
    /// <summary>The key of a cut point whose edge is not known; it matches nothing.</summary>
    public static readonly CutPointKey Unknown = default;

    /// <summary>The key of a point on the edge a–b, whichever way round the edge was walked.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static CutPointKey OfEdge(Vector3 a, Vector3 b) => Before(b, a) ? new(b, a, true) : new(a, b, true);

    /// <summary>The key of a cut through a vertex at p.</summary>
    public static CutPointKey OfVertex(Vector3 p) => new(p, p, true);

    private static bool Before(Vector3 a, Vector3 b) =>
        a.X != b.X ? a.X < b.X : a.Y != b.Y ? a.Y < b.Y : a.Z < b.Z;
}
