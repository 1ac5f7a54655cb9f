using System.Numerics;
using Contrail.Desktop.Rendering;
using Contrail.Desktop.Showcase;
using Contrail.Platform.Rendering;

namespace Contrail.Desktop.Tests.Rendering;

/// <summary>The processor side of merging small meshes: placement in the world, culling, order and paging.</summary>
public sealed class MergedSurfacesTests
{
    private static readonly MeshChunk Cube = MeshChunker.Build(ShapeMeshes.Cube(), 0).Single();

    private static Vector3 At(ReadOnlySpan<float> xyz, int i) => new(xyz[i * 3], xyz[i * 3 + 1], xyz[i * 3 + 2]);

    /// <summary>The unit normals of the faces a page kept, from the mesh's own normals (not from the winding).</summary>
    private static HashSet<Vector3> KeptFaceNormals(MergedPage page)
    {
        var faces = new HashSet<Vector3>();
        ReadOnlySpan<ushort> indices = page.Indices;
        for (int t = 0; t < indices.Length; t += 3)
        {
            Vector3 n = Vector3.Normalize(At(page.Normals, indices[t]));
            faces.Add(new Vector3(MathF.Round(n.X), MathF.Round(n.Y), MathF.Round(n.Z)));
        }
        return faces;
    }

    public static TheoryData<Vector3, Vector3[]> Eyes => new()
    {
        { new Vector3(0f, 0f, -10f), new[] { -Vector3.UnitZ } },
        { new Vector3(0f, 10f, 0f), new[] { Vector3.UnitY } },
        { new Vector3(10f, -10f, 10f), new[] { Vector3.UnitX, -Vector3.UnitY, Vector3.UnitZ } },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void Only_the_faces_turned_to_the_eye_are_kept(Vector3 eye, Vector3[] visible)
    {
        using var merged = new MergedSurfaces();
        var material = new Material("Stone");
        merged.Add(material, Cube, Matrix4x4.Identity, 0f);
        merged.Build(eye);

        MergedPage page = merged.Materials.Single().Pages[0];
        Assert.Equal(visible.OrderBy(v => v.ToString()), KeptFaceNormals(page).OrderBy(v => v.ToString()));
        Assert.Equal(visible.Length * 6, page.IndexCount);
    }

    [Fact]
    public void Only_the_vertices_of_kept_faces_are_placed_and_they_are_in_the_world()
    {
        using var merged = new MergedSurfaces();
        Matrix4x4 turn = Matrix4x4.CreateRotationY(MathF.PI / 2f);
        Matrix4x4 model = Matrix4x4.CreateScale(2f, 1f, 1f) * turn * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        merged.Add(new Material("Stone"), Cube, model, 0f);
        merged.Build(new Vector3(100f, 100f, 100f));

        MergedPage page = merged.Materials.Single().Pages[0];
        Assert.Equal(3 * 4, page.VertexCount); // three faces seen, four corners each
        var expected = Enumerable.Range(0, Cube.VertexCount)
            .Select(i => (position: Vector3.Transform(At(Cube.Positions, i), model), normal: Vector3.Normalize(Vector3.TransformNormal(At(Cube.Normals, i), turn))))
            .ToList();
        for (int i = 0; i < page.VertexCount; i++)
        {
            // Each placed vertex is a corner of the stretched, turned cube with its face's turned normal.
            Vector3 position = At(page.Positions, i), normal = Vector3.Normalize(At(page.Normals, i));
            Assert.Contains(expected, e => Vector3.Distance(e.position, position) < 1e-4f && Vector3.Distance(e.normal, normal) < 1e-4f);
        }
        foreach (ushort index in page.Indices) Assert.True(index < page.VertexCount);
    }

    [Fact]
    public void Nearer_surfaces_come_first_whatever_order_they_were_added_in()
    {
        using var merged = new MergedSurfaces();
        var material = new Material("Stone");
        Vector3 eye = new(0f, 0f, -50f);
        foreach (float z in new[] { 30f, 0f, 10f })
        {
            Matrix4x4 model = Matrix4x4.CreateTranslation(0f, 0f, z);
            merged.Add(material, Cube, model, Vector3.DistanceSquared(new Vector3(0f, 0f, z), eye));
        }
        merged.Build(eye);

        MergedPage page = merged.Materials.Single().Pages[0];
        var order = new List<float>();
        for (int t = 0; t < page.IndexCount; t += 3)
        {
            float z = MathF.Round(At(page.Positions, page.Indices[t]).Z + 0.5f);
            if (order.Count == 0 || order[^1] != z) order.Add(z);
        }
        Assert.Equal(new[] { 0f, 10f, 30f }, order);
    }

    [Fact]
    public void Surfaces_beyond_16_bit_indices_go_to_further_pages_whose_indices_stay_inside_them()
    {
        using var merged = new MergedSurfaces();
        var material = new Material("Stone");
        int copies = MeshChunk.MaxVertices / Cube.VertexCount + 10;
        for (int i = 0; i < copies; i++) merged.Add(material, Cube, Matrix4x4.CreateTranslation(i * 2f, 0f, 0f), i);
        merged.Build(new Vector3(-5f, 3f, -7f));

        ReadOnlySpan<MergedPage> pages = merged.Materials.Single().Pages;
        Assert.Equal(2, pages.Length);
        // Every copy is seen from the same side: three faces of four corners each.
        Assert.Equal(copies * 3 * 4, pages[0].VertexCount + pages[1].VertexCount);
        foreach (MergedPage page in pages)
        {
            Assert.True(page.VertexCount <= MeshChunk.MaxVertices);
            foreach (ushort index in page.Indices) Assert.True(index < page.VertexCount);
            Assert.Equal(0, page.IndexCount % 3);
        }
        Assert.Equal(copies * 3 * 6, pages[0].IndexCount + pages[1].IndexCount);
    }

    [Fact]
    public void A_cleared_frame_starts_empty_and_materials_keep_their_first_seen_order()
    {
        using var merged = new MergedSurfaces();
        var near = new Material("Near");
        var far = new Material("Far");
        merged.Add(far, Cube, Matrix4x4.Identity, 100f);
        merged.Add(near, Cube, Matrix4x4.Identity, 1f);
        merged.Build(new Vector3(0f, 0f, -10f));
        Assert.Equal(new[] { "Near", "Far" }, merged.Materials.Select(m => m.Material.Name));

        merged.Clear();
        Assert.Empty(merged.Materials);
        Assert.Equal(0, merged.SurfaceCount);
        merged.Add(far, Cube, Matrix4x4.Identity, 1f);
        merged.Build(new Vector3(0f, 0f, -10f));
        Assert.Equal(6, merged.Materials.Single().Pages[0].IndexCount);
    }
}
