using System.Numerics;
using Contrail.Platform.Rendering;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Cuts a sub-mesh of 32-bit indices into chunks the graphics library can hold (16-bit indices), keeping
/// only the vertices each chunk uses and reversing the triangle order for OpenGL. A large mesh can also be cut
/// into tiles of ground, so the parts of a whole island out of view are left out of the frame.
/// </summary>
internal static class MeshChunker
{
    /// <summary>The chunks of one sub-mesh; empty when it has no triangles or the mesh no positions.</summary>
    public static List<MeshChunk> Build(Mesh mesh, int subMesh, int maxVertices = MeshChunk.MaxVertices) =>
        Build(mesh, subMesh, mesh.GetIndicesSpan(subMesh), maxVertices);

    /// <summary>
    /// The chunks of one sub-mesh cut on a grid across its ground plane (x and z) into about one tile per
    /// <paramref name="tileVertices"/> triangle corners (at most <paramref name="maxTiles"/>), each triangle going to the tile of its
    /// centre; a mesh below two tiles' worth comes back as <see cref="Build(Mesh, int, int)"/> gives it.
    /// </summary>
    public static List<MeshChunk> BuildTiled(Mesh mesh, int subMesh, int tileVertices, int maxTiles)
    {
        ReadOnlySpan<int> indices = mesh.GetIndicesSpan(subMesh);
        var layout = new Layout(mesh);
        int tiles = Math.Min(maxTiles, indices.Length / Math.Max(tileVertices, 1));
        if (tiles < 2 || layout.Position < 0) return Build(mesh, subMesh, indices, MeshChunk.MaxVertices);

        ReadOnlySpan<float> data = mesh.VertexData;
        int side = (int)MathF.Ceiling(MathF.Sqrt(tiles));
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        int triangles = indices.Length / 3;
        var centres = new Vector2[triangles];
        for (int t = 0; t < triangles; t++)
        {
            Vector3 c = (At(data, layout, indices[t * 3]) + At(data, layout, indices[t * 3 + 1]) + At(data, layout, indices[t * 3 + 2])) / 3f;
            centres[t] = new Vector2(c.X, c.Z);
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }
        Vector2 low = new(min.X, min.Z), size = Vector2.Max(new Vector2(max.X, max.Z) - low, new Vector2(1e-6f));
        // Triangles grouped by tile, in their own order within each.
        var tileOf = new int[triangles];
        var counts = new int[side * side + 1];
        for (int t = 0; t < triangles; t++)
        {
            Vector2 f = (centres[t] - low) / size * side;
            int x = Math.Clamp((int)f.X, 0, side - 1), z = Math.Clamp((int)f.Y, 0, side - 1);
            tileOf[t] = z * side + x;
            counts[tileOf[t] + 1]++;
        }
        for (int i = 1; i < counts.Length; i++) counts[i] += counts[i - 1];
        var grouped = new int[triangles * 3];
        var next = (int[])counts.Clone();
        for (int t = 0; t < triangles; t++)
        {
            int at = next[tileOf[t]]++ * 3;
            grouped[at] = indices[t * 3]; grouped[at + 1] = indices[t * 3 + 1]; grouped[at + 2] = indices[t * 3 + 2];
        }
        var chunks = new List<MeshChunk>();
        for (int tile = 0; tile < side * side; tile++)
        {
            int from = counts[tile] * 3, to = counts[tile + 1] * 3;
            if (to > from) chunks.AddRange(Build(mesh, subMesh, grouped.AsSpan(from, to - from), MeshChunk.MaxVertices));
        }
        return chunks;
    }

    private static Vector3 At(ReadOnlySpan<float> data, in Layout layout, int vertex)
    {
        int b = vertex * layout.Stride + layout.Position;
        return new Vector3(data[b], layout.PositionDim > 1 ? data[b + 1] : 0f, layout.PositionDim > 2 ? data[b + 2] : 0f);
    }

    private static List<MeshChunk> Build(Mesh mesh, int subMesh, ReadOnlySpan<int> indices, int maxVertices)
    {
        var chunks = new List<MeshChunk>();
        var layout = new Layout(mesh);
        if (indices.Length < 3 || layout.Position < 0) return chunks;

        ReadOnlySpan<float> data = mesh.VertexData;
        // Working lists kept per thread (hundreds of fragments are cut in one frame, on several threads); every
        // entry of the map is -1 between calls.
        int[] remap = scratchRemap is { } r && r.Length >= mesh.VertexCount ? r : (scratchRemap = Unmapped(mesh.VertexCount));
        List<int> used = scratchUsed ??= new List<int>();
        List<ushort> chunkIndices = scratchIndices ??= new List<ushort>();
        used.Clear();
        chunkIndices.Clear();

        try
        {
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                int fresh = (remap[a] < 0 ? 1 : 0) + (remap[b] < 0 && b != a ? 1 : 0) + (remap[c] < 0 && c != a && c != b ? 1 : 0);
                if (used.Count + fresh > maxVertices)
                {
                    chunks.Add(Emit(data, layout, used, chunkIndices));
                    foreach (int v in used) remap[v] = -1;
                    used.Clear();
                    chunkIndices.Clear();
                }
                // a, c, b: the mirrored z turns clockwise into counter-clockwise.
                chunkIndices.Add(Slot(a, remap, used));
                chunkIndices.Add(Slot(c, remap, used));
                chunkIndices.Add(Slot(b, remap, used));
            }
            if (chunkIndices.Count > 0) chunks.Add(Emit(data, layout, used, chunkIndices));
        }
        finally
        {
            // Even when a mesh whose vertices shrank under its indices fails part way, the map is left clean.
            foreach (int v in used) remap[v] = -1;
            used.Clear();
            chunkIndices.Clear();
        }
        return chunks;
    }

    [ThreadStatic] private static int[]? scratchRemap;
    [ThreadStatic] private static List<int>? scratchUsed;
    [ThreadStatic] private static List<ushort>? scratchIndices;

    private static int[] Unmapped(int count)
    {
        var map = new int[Math.Max(count, 1024)];
        Array.Fill(map, -1);
        return map;
    }

    private static ushort Slot(int vertex, int[] remap, List<int> used)
    {
        if (remap[vertex] < 0) { remap[vertex] = used.Count; used.Add(vertex); }
        return (ushort)remap[vertex];
    }

    private static MeshChunk Emit(ReadOnlySpan<float> data, in Layout layout, List<int> used, List<ushort> chunkIndices)
    {
        int n = used.Count;
        var positions = new float[n * 3];
        var normals = new float[n * 3];
        var uvs = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            int b = used[i] * layout.Stride;
            Copy(data, b + layout.Position, layout.PositionDim, positions.AsSpan(i * 3, 3));
            if (layout.Normal >= 0) Copy(data, b + layout.Normal, layout.NormalDim, normals.AsSpan(i * 3, 3));
            if (layout.TexCoord >= 0) Copy(data, b + layout.TexCoord, layout.TexCoordDim, uvs.AsSpan(i * 2, 2));
        }
        return new MeshChunk(positions, normals, uvs, chunkIndices.ToArray());
    }

    private static void Copy(ReadOnlySpan<float> data, int start, int dimension, Span<float> destination)
    {
        for (int k = 0; k < destination.Length; k++) destination[k] = k < dimension ? data[start + k] : 0f;
    }

    /// <summary>Where each attribute sits inside a vertex, in floats; -1 when the mesh lacks it.</summary>
    private readonly struct Layout
    {
        public readonly int Stride, Position, PositionDim, Normal, NormalDim, TexCoord, TexCoordDim;

        public Layout(Mesh mesh)
        {
            Stride = mesh.Stride;
            Position = Normal = TexCoord = -1;
            PositionDim = NormalDim = TexCoordDim = 0;
            int offset = 0;
            foreach (VertexAttribute a in mesh.Layout)
            {
                switch (a.Kind)
                {
                    case VertexAttributeKind.Position when Position < 0: Position = offset; PositionDim = a.Dimension; break;
                    case VertexAttributeKind.Normal when Normal < 0: Normal = offset; NormalDim = a.Dimension; break;
                    case VertexAttributeKind.TexCoord0 when TexCoord < 0: TexCoord = offset; TexCoordDim = a.Dimension; break;
                }
                offset += a.Dimension;
            }
        }
    }
}
