using Contrail.Platform.Rendering;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Cuts a sub-mesh of 32-bit indices into chunks the graphics library can hold (16-bit indices), keeping
/// only the vertices each chunk uses and reversing the triangle order for OpenGL.
/// </summary>
internal static class MeshChunker
{
    /// <summary>The chunks of one sub-mesh; empty when it has no triangles or the mesh no positions.</summary>
    public static List<MeshChunk> Build(Mesh mesh, int subMesh, int maxVertices = MeshChunk.MaxVertices)
    {
        var chunks = new List<MeshChunk>();
        ReadOnlySpan<int> indices = mesh.GetIndicesSpan(subMesh);
        var layout = new Layout(mesh);
        if (indices.Length < 3 || layout.Position < 0) return chunks;

        ReadOnlySpan<float> data = mesh.VertexData;
        var remap = new int[mesh.VertexCount];
        var used = new List<int>();
        var chunkIndices = new List<ushort>();
        Array.Fill(remap, -1);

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
        return chunks;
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
