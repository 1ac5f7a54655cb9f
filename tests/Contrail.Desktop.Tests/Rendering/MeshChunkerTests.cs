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
    public void Each_cut_starts_afresh_when_the_one_before_used_the_same_vertices()
    {
        // A quad in two sub-meshes sharing corners 0 and 2; the working lists are reused from one cut to the next.
        Vector3[] corners = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 1f, 0f), new(0f, 1f, 0f)];
        var quad = new Mesh();
        quad.SetData(corners, Array.Empty<Vector3>(), Array.Empty<Vector2>(), [0, 1, 2], [0, 2, 3]);

        MeshChunk first = MeshChunker.Build(quad, 0).Single(), second = MeshChunker.Build(quad, 1).Single();

        // Corners in the order they are first met, a, c, b: 0, 2, 1 and then 0, 3, 2, each cut numbering its own from 0.
        Assert.Equal(new float[] { 0f, 0f, 0f, 1f, 1f, 0f, 1f, 0f, 0f }, first.Positions);
        Assert.Equal(new float[] { 0f, 0f, 0f, 0f, 1f, 0f, 1f, 1f, 0f }, second.Positions);
        Assert.Equal(new ushort[] { 0, 1, 2 }, second.Indices);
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

    /// <summary>A field of small separate triangles on a grid of 100 × 100 m, one every 2 m each way, so tiles can be told apart by where they lie.</summary>
    private static Mesh Field(int across)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        for (int x = 0; x < across; x++)
            for (int z = 0; z < across; z++)
            {
                var at = new Vector3(x * 2f, (x + z) % 5, z * 2f);
                indices.AddRange(new[] { positions.Count, positions.Count + 1, positions.Count + 2 });
                positions.AddRange(new[] { at, at + new Vector3(0.5f, 0f, 0f), at + new Vector3(0f, 0f, 0.5f) });
            }
        var mesh = new Mesh();
        mesh.SetData(positions.ToArray(), Array.Empty<Vector3>(), Array.Empty<Vector2>(), indices.ToArray());
        return mesh;
    }

    public static TheoryData<int, int, int, int> Tilings => new()
    {
        // triangles across, vertices per tile, most tiles, tiles expected
        { 50, 1000, 16, 9 },   // 7,500 vertices: 7 tiles asked, a 3 × 3 grid
        { 50, 100, 16, 16 },   // 75 asked, held to 16: a 4 × 4 grid
        { 10, 1000, 16, 1 },   // 300 vertices: too small to cut
    };

    [Theory]
    [MemberData(nameof(Tilings))]
    public void A_large_mesh_is_cut_into_tiles_of_ground_that_keep_every_triangle_and_bound_their_vertices(int across, int tileVertices, int maxTiles, int tiles)
    {
        Mesh mesh = Field(across);
        List<MeshChunk> chunks = MeshChunker.BuildTiled(mesh, 0, tileVertices, maxTiles);

        Assert.Equal(tiles, chunks.Count);
        var expected = TrianglesOf(MeshChunker.Build(mesh, 0)).OrderBy(t => t.ToString()).ToList();
        Assert.Equal(expected, TrianglesOf(chunks).OrderBy(t => t.ToString()).ToList());
        float side = (across - 1) * 2f / MathF.Ceiling(MathF.Sqrt(tiles));
        foreach (MeshChunk chunk in chunks)
        {
            float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
            for (int i = 0; i < chunk.VertexCount; i++)
            {
                var p = new Vector3(chunk.Positions[i * 3], chunk.Positions[i * 3 + 1], chunk.Positions[i * 3 + 2]);
                Assert.True(Vector3.Distance(p, chunk.Center) <= chunk.Radius + 1e-4f);
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            }
            // A tile spans one grid cell (plus the half-metre triangles poking over its edge), not the whole field.
            Assert.True(maxX - minX <= side + 2.5f && maxZ - minZ <= side + 2.5f, $"tile of {maxX - minX} × {maxZ - minZ} m, cells of {side} m");
        }
    }
}
