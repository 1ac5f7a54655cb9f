using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.InteropServices;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;

namespace Contrail.Platform.Physics;

/// <summary>
/// Keeps the convex shapes built for mesh colliders, keyed by what decides them (the mesh's positions and
/// triangles, the scale, and whether a body needs their mass), so a scene loaded again, whose meshes hold the
/// same vertices as last time, gets its colliders' shapes without building them again. Safe to share between
/// threads and worlds: no body is ever given a kept shape itself, only a copy, and what the copies share (the
/// points and the mass figures) is never changed.
/// </summary>
internal sealed class HullShapeCache
{
    /// <summary>The cache every mesh collider uses: it lives as long as the process.</summary>
    public static HullShapeCache Shared { get; } = new(16384);

    private readonly LeastUsedCache<Key, Entry> entries;

    /// <summary>A cache that keeps at most <paramref name="capacity"/> shapes.</summary>
    public HullShapeCache(int capacity) => entries = new LeastUsedCache<Key, Entry>(capacity, "shape");

    /// <summary>The most shapes kept; the one used longest ago is forgotten to make room.</summary>
    public int Capacity => entries.Capacity;

    /// <summary>How many shapes are kept now.</summary>
    public int Count => entries.Count;

    /// <summary>How many look-ups found their shape kept, and how many did not, since the cache was made or cleared.</summary>
    public int Hits => entries.Hits;
    public int Misses => entries.Misses;

    /// <summary>Forgets every kept shape.</summary>
    public void Clear() => entries.Clear();

    /// <summary>
    /// The shape kept for this mesh, scale and use; false when none is kept. The shape
    /// is shared: give a body only a copy of it.
    /// </summary>
    public bool TryGet(Mesh mesh, Vector3 scale, bool forBody, [NotNullWhen(true)] out HullShape? shape)
    {
        shape = null;
        if (!Positions.TryFind(mesh, out int offset)) return false;
        // The hash only picks the entry; the content itself is compared, so two meshes that hash alike never mix.
        if (!entries.TryGet(Key.Of(mesh, offset, scale, forBody), (mesh, offset), static (e, m) => e.Matches(m.mesh, m.offset), out Entry? entry)) return false;
        shape = entry.Shape;
        return true;
    }

    /// <summary>Keeps the shape built for this mesh, scale and use; it must never be given to a body itself.</summary>
    public void Add(Mesh mesh, Vector3 scale, bool forBody, HullShape shape)
    {
        if (!Positions.TryFind(mesh, out int offset)) return;
        var triangles = new int[mesh.SubMeshCount][];
        for (int s = 0; s < triangles.Length; s++) triangles[s] = mesh.GetIndices(s);
        entries.Add(Key.Of(mesh, offset, scale, forBody), new Entry(mesh.GetPositions(), triangles, shape));
    }

    private readonly record struct Key(int Hash, int VertexCount, Vector3 Scale, bool ForBody)
    {
        public static Key Of(Mesh mesh, int offset, Vector3 scale, bool forBody)
        {
            // A plain multiply-and-rotate mix over the bits: the content is compared in full on a match, so the
            // hash need only spread meshes apart, and it is taken for every collider of a load.
            const ulong mix = 0x9E3779B97F4A7C15UL;
            ReadOnlySpan<float> data = mesh.VertexData;
            int stride = mesh.Stride;
            ulong h = (ulong)mesh.VertexCount * mix;
            for (int b = offset; b < data.Length; b += stride)
            {
                h = (BitOperations.RotateLeft(h, 23) ^ (BitConverter.SingleToUInt32Bits(data[b]) | (ulong)BitConverter.SingleToUInt32Bits(data[b + 1]) << 32)) * mix;
                h = (BitOperations.RotateLeft(h, 23) ^ BitConverter.SingleToUInt32Bits(data[b + 2])) * mix;
            }
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                ReadOnlySpan<int> indices = mesh.GetIndicesSpan(s);
                h = (BitOperations.RotateLeft(h, 23) ^ (ulong)indices.Length) * mix;
                foreach (ulong pair in MemoryMarshal.Cast<int, ulong>(indices)) h = (BitOperations.RotateLeft(h, 23) ^ pair) * mix;
                if ((indices.Length & 1) != 0) h = (BitOperations.RotateLeft(h, 23) ^ (uint)indices[^1]) * mix;
            }
            return new Key((int)(h ^ h >> 32), mesh.VertexCount, scale, forBody);
        }
    }

    private sealed record Entry(Vector3[] Positions, int[][] Triangles, HullShape Shape)
    {
        public bool Matches(Mesh mesh, int offset)
        {
            if (mesh.SubMeshCount != Triangles.Length || mesh.VertexCount != Positions.Length) return false;
            // Bit for bit: a hull of -0 or of a NaN is not the hull of +0 or of another NaN.
            ReadOnlySpan<float> data = mesh.VertexData;
            int stride = mesh.Stride;
            for (int v = 0, b = offset; v < Positions.Length; v++, b += stride)
            {
                Vector3 p = Positions[v];
                if (BitConverter.SingleToUInt32Bits(data[b]) != BitConverter.SingleToUInt32Bits(p.X)
                    || BitConverter.SingleToUInt32Bits(data[b + 1]) != BitConverter.SingleToUInt32Bits(p.Y)
                    || BitConverter.SingleToUInt32Bits(data[b + 2]) != BitConverter.SingleToUInt32Bits(p.Z)) return false;
            }
            for (int s = 0; s < Triangles.Length; s++)
                if (!mesh.GetIndicesSpan(s).SequenceEqual(Triangles[s])) return false;
            return true;
        }
    }

    /// <summary>Where a vertex's position starts among its floats; only meshes with three-float positions are kept.</summary>
    private static class Positions
    {
        public static bool TryFind(Mesh mesh, out int offset)
        {
            offset = 0;
            foreach (VertexAttribute a in mesh.Layout)
            {
                if (a.Kind == VertexAttributeKind.Position) return a.Dimension == 3;
                offset += a.Dimension;
            }
            return false;
        }
    }
}
