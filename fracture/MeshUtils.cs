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

    /// <summary>Whether a mesh's vertex data is laid out as <see cref="layout"/>: one <see cref="MeshVertex"/> per vertex.</summary>
    internal static bool HasLibraryLayout(Mesh mesh)
    {
        IReadOnlyList<VertexAttribute> attributes = mesh.Layout;
        if (attributes.Count != layout.Length || mesh.Stride != 8) return false;
        for (int i = 0; i < layout.Length; i++)
            if (attributes[i] != layout[i]) return false;
        return true;
    }

    /// <summary>
    /// The bounds the engine's bounds recalculation gives a mesh whose vertices are first then second: the box
    /// around the finite positions, or empty when there are none. Computed here in one optimised pass, since
    /// every fragment and island mesh needs them.
    /// </summary>
    internal static Bounds BoundsOf(ReadOnlySpan<MeshVertex> first, ReadOnlySpan<MeshVertex> second)
    {
        var box = BoxOfPositions.Empty;
        foreach (MeshVertex v in first) box.Include(v.position);
        foreach (MeshVertex v in second) box.Include(v.position);
        return box.Bounds;
    }

    /// <summary>The box around finite positions as they are taken in, for bounds gathered along another pass.</summary>
    internal struct BoxOfPositions
    {
        private Vector3 min, max;

        public static BoxOfPositions Empty => new() { min = new Vector3(float.PositiveInfinity), max = new Vector3(float.NegativeInfinity) };

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Include(Vector3 p)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        /// <summary>Takes in every position another box has taken in.</summary>
        public void Include(in BoxOfPositions other)
        {
            min = Vector3.Min(min, other.min);
            max = Vector3.Max(max, other.max);
        }

        /// <summary>The largest side of the box, 0 when it is empty (as <see cref="PointHash.ExtentOf(ReadOnlySpan{MeshVertex})"/>).</summary>
        public readonly float LargestSide => PointHash.LargestSide(min, max);

        /// <summary>The bounds of the positions taken in, or empty bounds when none was finite.</summary>
        public readonly Bounds Bounds => min.X <= max.X ? Bounds.FromMinMax(min, max) : default;
    }
}
