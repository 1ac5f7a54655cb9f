using System.Numerics;
using System.Runtime.InteropServices;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;

namespace Contrail.Fracture;

/// <summary>
/// Keeps the fragment meshes of pre-fractured objects, so a scene loaded again (or another object of the same
/// mesh, options and seed) gets them without cutting again, exactly as a fresh fracture would make them.
/// Safe to share between threads; it keeps its own copies, so a change to a fragment in a scene never reaches it.
/// </summary>
public sealed class PrefractureCache
{
    /// <summary>The cache every <see cref="Prefracture"/> uses unless given another: it lives as long as the process.</summary>
    public static PrefractureCache Shared { get; } = new(256);

    private readonly LeastUsedCache<Key, Entry> entries;

    /// <summary>A cache that keeps the fragments of at most <paramref name="capacity"/> fractures.</summary>
    public PrefractureCache(int capacity) => entries = new LeastUsedCache<Key, Entry>(capacity, "fracture");

    /// <summary>The most fractures kept; the one used longest ago is forgotten to make room.</summary>
    public int Capacity => entries.Capacity;

    /// <summary>How many fractures are kept now.</summary>
    public int Count => entries.Count;

    /// <summary>How many look-ups found their fracture kept, and how many did not, since the cache was made or cleared.</summary>
    public int Hits => entries.Hits;
    public int Misses => entries.Misses;

    /// <summary>Forgets every kept fracture.</summary>
    public void Clear() => entries.Clear();

    /// <summary>Fresh copies of the fragments kept for this mesh, options and seed; false when none are kept.</summary>
    internal bool TryGet(Mesh source, FractureOptions options, int seed, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out List<FragmentShape>? shapes)
    {
        // The hash only picks the entry; the mesh itself is compared, so two meshes that hash alike never mix.
        if (!entries.TryGet(Key.Of(source, options, seed), source, static (e, mesh) => e.Source.Matches(mesh), out Entry? entry))
        {
            shapes = null;
            return false;
        }
        shapes = Copy(entry.Shapes);
        return true;
    }

    /// <summary>Keeps copies of the fragments made from this mesh, options and seed.</summary>
    internal void Add(Mesh source, FractureOptions options, int seed, List<FragmentShape> shapes)
    {
        entries.Add(Key.Of(source, options, seed), new Entry(SourceCopy.Of(source), Copy(shapes)));
    }

    private static List<FragmentShape> Copy(List<FragmentShape> shapes)
    {
        var copies = new List<FragmentShape>(shapes.Count);
        foreach (FragmentShape shape in shapes)
        {
            var meshes = new Mesh[shape.Meshes.Length];
            for (int i = 0; i < meshes.Length; i++) meshes[i] = CopyOf(shape.Meshes[i]);
            copies.Add(new FragmentShape(meshes, shape.Mass));
        }
        return copies;
    }

    /// <summary>A mesh with the same name, layout, vertices, sub-meshes, bounds and dynamic flag.</summary>
    private static Mesh CopyOf(Mesh mesh)
    {
        var copy = new Mesh(mesh.Name) { IsDynamic = mesh.IsDynamic };
        var layout = new VertexAttribute[mesh.Layout.Count];
        for (int i = 0; i < layout.Length; i++) layout[i] = mesh.Layout[i];
        copy.SetVertexBufferParams(mesh.VertexCount, layout);
        copy.SetVertexBufferData(mesh.VertexData);
        copy.SetSubMeshCount(mesh.SubMeshCount);
        for (int s = 0; s < mesh.SubMeshCount; s++) copy.SetIndices(mesh.GetIndicesSpan(s), s);
        copy.Bounds = mesh.Bounds;
        return copy;
    }

    /// <summary>
    /// What decides a fracture's fragments: the source mesh's content (by hash), every option that shapes the
    /// cuts or the pieces, and the seed of the object's generator.
    /// </summary>
    private readonly record struct Key(int MeshHash, int VertexCount, int Seed, int FragmentCount, bool X, bool Y, bool Z,
        bool Islands, Vector2 TextureScale, Vector2 TextureOffset)
    {
        public static Key Of(Mesh mesh, FractureOptions o, int seed) =>
            new(SourceCopy.Hash(mesh), mesh.VertexCount, seed, o.fragmentCount, o.xAxis, o.yAxis, o.zAxis,
                o.detectFloatingFragments, o.textureScale, o.textureOffset);
    }

    private sealed record Entry(SourceCopy Source, List<FragmentShape> Shapes);

    /// <summary>The parts of a source mesh a fracture reads: its layout, vertex data, sub-mesh indices and bounds.</summary>
    private sealed class SourceCopy
    {
        private readonly VertexAttribute[] layout;
        private readonly float[] vertices;
        private readonly int[][] subMeshes;
        private readonly Bounds bounds;

        private SourceCopy(VertexAttribute[] layout, float[] vertices, int[][] subMeshes, Bounds bounds)
        {
            this.layout = layout;
            this.vertices = vertices;
            this.subMeshes = subMeshes;
            this.bounds = bounds;
        }

        public static SourceCopy Of(Mesh mesh)
        {
            var layout = new VertexAttribute[mesh.Layout.Count];
            for (int i = 0; i < layout.Length; i++) layout[i] = mesh.Layout[i];
            var subMeshes = new int[mesh.SubMeshCount][];
            for (int s = 0; s < subMeshes.Length; s++) subMeshes[s] = mesh.GetIndices(s);
            return new SourceCopy(layout, mesh.VertexData.ToArray(), subMeshes, mesh.Bounds);
        }

        public bool Matches(Mesh mesh)
        {
            if (!mesh.Bounds.Equals(bounds) || mesh.Layout.Count != layout.Length || mesh.SubMeshCount != subMeshes.Length) return false;
            for (int i = 0; i < layout.Length; i++)
                if (mesh.Layout[i] != layout[i]) return false;
            // Compared bit for bit: a fracture of -0 or of a NaN is not the fracture of +0 or of another NaN.
            if (!MemoryMarshal.AsBytes(mesh.VertexData).SequenceEqual(MemoryMarshal.AsBytes(vertices.AsSpan()))) return false;
            for (int s = 0; s < subMeshes.Length; s++)
                if (!mesh.GetIndicesSpan(s).SequenceEqual(subMeshes[s])) return false;
            return true;
        }

        public static int Hash(Mesh mesh)
        {
            var hash = new HashCode();
            foreach (VertexAttribute a in mesh.Layout) hash.Add(a);
            hash.AddBytes(MemoryMarshal.AsBytes(mesh.VertexData));
            for (int s = 0; s < mesh.SubMeshCount; s++) hash.AddBytes(MemoryMarshal.AsBytes(mesh.GetIndicesSpan(s)));
            hash.Add(mesh.Bounds);
            return hash.ToHashCode();
        }
    }
}
