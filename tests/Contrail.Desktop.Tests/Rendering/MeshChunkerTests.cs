using System.Numerics;
using Contrail.Desktop.Rendering;
using Contrail.Desktop.Showcase;
using Contrail.Platform.Rendering;

namespace Contrail.Desktop.Tests.Rendering;

public sealed class MeshChunkerTests
{
    /// <summary>A strip of separate triangles, each with its own three vertices at distinct positions.</summary>
    private static Mesh Triangles(int count)
    {
        var positions = new Vector3[count * 3];
        var indices = new int[count * 3];
        for (int i = 0; i < positions.Length; i++) { positions[i] = new Vector3(i, i % 3, -i); indices[i] = i; }
        var mesh = new Mesh();
        mesh.SetData(positions, Array.Empty<Vector3>(), Array.Empty<Vector2>(), indices);
        return mesh;
    }

    private static List<(Vector3, Vector3, Vector3)> TrianglesOf(IEnumerable<MeshChunk> chunks)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        foreach (MeshChunk c in chunks)
        {
            Vector3 P(int i) => new(c.Positions[i * 3], c.Positions[i * 3 + 1], c.Positions[i * 3 + 2]);
            for (int t = 0; t < c.Indices.Length; t += 3) list.Add((P(c.Indices[t]), P(c.Indices[t + 1]), P(c.Indices[t + 2])));
        }
        return list;
    }

    [Fact]
    public void A_mesh_beyond_16_bit_indices_is_split_into_chunks_that_keep_every_triangle()
    {
        Mesh mesh = Triangles(30_000); // 90,000 vertices
        List<MeshChunk> chunks = MeshChunker.Build(mesh, 0);
        Assert.True(chunks.Count >= 2);
        Assert.All(chunks, c => Assert.True(c.VertexCount <= MeshChunk.MaxVertices));
        Assert.Equal(30_000, chunks.Sum(c => c.TriangleCount));

        // Same triangles, each with its corners in reversed order (a, c, b).
        Vector3[] p = mesh.GetPositions();
        int[] idx = mesh.GetIndices();
        var expected = new List<(Vector3, Vector3, Vector3)>();
        for (int t = 0; t < idx.Length; t += 3) expected.Add((p[idx[t]], p[idx[t + 2]], p[idx[t + 1]]));
        Assert.Equal(expected, TrianglesOf(chunks));
    }

    [Fact]
    public void Shared_vertices_are_uploaded_once_per_chunk_and_only_the_sub_mesh_s_own()
    {
        Mesh cube = ShapeMeshes.Cube();
        // Sub-mesh 1 holds only the last face.
        int[] all = cube.GetIndices();
        cube.SetIndices(all.AsSpan(0, 30), 0);
        cube.SetIndices(all.AsSpan(30, 6), 1);
        Assert.Equal(20, MeshChunker.Build(cube, 0).Single().VertexCount);
        Assert.Equal(4, MeshChunker.Build(cube, 1).Single().VertexCount);
    }

    [Fact]
    public void Attributes_are_found_in_any_layout()
    {
        var mesh = new Mesh();
        mesh.SetVertexBufferParams(3,
            new VertexAttribute(VertexAttributeKind.Color, 4), new VertexAttribute(VertexAttributeKind.TexCoord0, 2),
            new VertexAttribute(VertexAttributeKind.Position, 3), new VertexAttribute(VertexAttributeKind.Normal, 3));
        float[] data = new float[3 * 12];
        for (int v = 0; v < 3; v++)
        {
            int b = v * 12;
            data[b + 4] = 0.25f * v; data[b + 5] = 0.5f;           // uv
            data[b + 6] = v; data[b + 7] = 10 + v; data[b + 8] = 20 + v; // position
            data[b + 11] = 1f;                                     // normal z
        }
        mesh.SetVertexBufferData<float>(data);
        mesh.SetIndices(new[] { 0, 1, 2 });
        MeshChunk chunk = MeshChunker.Build(mesh, 0).Single();
        // Upload order is a, c, b: vertex 0, then 2, then 1.
        Assert.Equal(new float[] { 0, 10, 20, 2, 12, 22, 1, 11, 21 }, chunk.Positions);
        Assert.Equal(new float[] { 0, 0.5f, 0.5f, 0.5f, 0.25f, 0.5f }, chunk.TexCoords);
        Assert.Equal(new float[] { 0, 0, 1, 0, 0, 1, 0, 0, 1 }, chunk.Normals);
    }

    [Fact]
    public void A_mesh_without_positions_or_triangles_gives_nothing_to_draw()
    {
        var noPositions = new Mesh();
        noPositions.SetVertexBufferParams(3, new VertexAttribute(VertexAttributeKind.Normal, 3));
        noPositions.SetIndices(new[] { 0, 1, 2 });
        Assert.Empty(MeshChunker.Build(noPositions, 0));
        Assert.Empty(MeshChunker.Build(new Mesh(), 0));
    }
}
