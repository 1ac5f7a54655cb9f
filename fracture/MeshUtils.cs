using System.Numerics;
using System.Runtime.CompilerServices;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;

namespace Contrail.Fracture;

/// <summary>Mesh helpers of the library: the vertex layout every mesh it makes uses, and island separation.</summary>
public static partial class MeshUtils
{
    /// <summary>Position, normal and first texture coordinate, all 32-bit floats in stream 0, matching <see cref="MeshVertex"/>.</summary>
    public static readonly VertexAttribute[] layout =
    {
        new(VertexAttributeKind.Position, 3),
        new(VertexAttributeKind.Normal, 3),
        new(VertexAttributeKind.TexCoord0, 2),
    };

    /// <summary>
    /// The bounds the engine's bounds recalculation gives a mesh whose vertices are first then second: the box
    /// around the finite positions, or empty when there are none. Computed here in one optimised pass, since
    /// every fragment and island mesh needs them.
    /// </summary>
    internal static Bounds BoundsOf(ReadOnlySpan<MeshVertex> first, ReadOnlySpan<MeshVertex> second)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (MeshVertex v in first) Encapsulate(v.position, ref min, ref max);
        foreach (MeshVertex v in second) Encapsulate(v.position, ref min, ref max);
        return min.X <= max.X ? Bounds.FromMinMax(min, max) : default;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Encapsulate(Vector3 p, ref Vector3 min, ref Vector3 max)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return;
        min = Vector3.Min(min, p);
        max = Vector3.Max(max, p);
    }
}
