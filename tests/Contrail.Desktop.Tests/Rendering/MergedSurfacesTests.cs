/*
 * Drives MergedSurfaces, which gathers placed mesh chunks and turns them into pages of world-space
 * vertices and 16-bit indices, grouped by material. A frame is a cycle: Add for the surfaces,
 * Build with the eye position, reading Materials and their pages, then Clear before the next
 * frame's surfaces. The first class mostly looks at what a single build holds. The second carries
 * one instance through several frames, compares it with a newly made one, and reads Reused and
 * PlacedFromCopies to learn how the result was reached.
 */
using System.Numerics;
using Contrail.Desktop.Rendering;
using Contrail.Desktop.Showcase;
using Contrail.Platform.Rendering;

namespace Contrail.Desktop.Tests.Rendering;

/// <summary>The processor side of merging small meshes: placement in the world, culling, order and paging.</summary>
public sealed class MergedSurfacesTests
{
    private static readonly MeshChunk Cube = MeshChunker.Build(ShapeMeshes.Cube(), 0).Single();

    /// <summary>
    /// Vertex i occupies three consecutive floats from i * 3, so vertex 2 is read from elements 6,
    /// 7 and 8.
    /// </summary>
    private static Vector3 At(ReadOnlySpan<float> xyz, int i) => new(xyz[i * 3], xyz[i * 3 + 1], xyz[i * 3 + 2]);

    /// <summary>The unit normals of the faces a page kept, from the mesh's own normals (not from the winding).</summary>
    private static HashSet<Vector3> KeptFaceNormals(MergedPage page)
    {
        var faces = new HashSet<Vector3>();
        ReadOnlySpan<ushort> indices = page.Indices;
        for (int t = 0; t < indices.Length; t += 3)
        {
            // One corner speaks for the whole triangle, because the corners of a cube face share
            // one normal.
            Vector3 n = Vector3.Normalize(At(page.Normals, indices[t]));
            // Rounding removes float noise so that both triangles of a face fall on one set entry;
            // it suits only cubes whose faces lie along the axes.
            faces.Add(new Vector3(MathF.Round(n.X), MathF.Round(n.Y), MathF.Round(n.Z)));
        }
        return faces;
    }

    /// <summary>
    /// An eye on an axis sees one face, since it lies behind the planes of the four sides; the eye
    /// off all three axes sees three.
    /// </summary>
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
        // A set has no order of its own, so both sides are sorted by their text before they are
        // compared.
        Assert.Equal(visible.OrderBy(v => v.ToString()), KeptFaceNormals(page).OrderBy(v => v.ToString()));
        // Two triangles make six indices a face: 6 for the eyes on an axis, 18 for the diagonal
        // one.
        Assert.Equal(visible.Length * 6, page.IndexCount);
    }

    [Fact]
    public void Only_the_vertices_of_kept_faces_are_placed_and_they_are_in_the_world()
    {
        using var merged = new MergedSurfaces();
        Matrix4x4 turn = Matrix4x4.CreateRotationY(MathF.PI / 2f);
        // With row vectors the leftmost matrix acts first: the cube is stretched along its own X,
        // then turned so that its length lies along Z, then moved.
        Matrix4x4 model = Matrix4x4.CreateScale(2f, 1f, 1f) * turn * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        merged.Add(new Material("Stone"), Cube, model, 0f);
        merged.Build(new Vector3(100f, 100f, 100f));

        MergedPage page = merged.Materials.Single().Pages[0];
        Assert.Equal(3 * 4, page.VertexCount); // three faces seen, four corners each
        // The expected normals go through the turn alone, since stretching along X does not tilt
        // normals that lie along the axes.
        var expected = Enumerable.Range(0, Cube.VertexCount)
            .Select(i => (position: Vector3.Transform(At(Cube.Positions, i), model), normal: Vector3.Normalize(Vector3.TransformNormal(At(Cube.Normals, i), turn))))
            .ToList();
        for (int i = 0; i < page.VertexCount; i++)
        {
            // Each placed vertex is a corner of the stretched, turned cube with its face's turned normal.
            Vector3 position = At(page.Positions, i), normal = Vector3.Normalize(At(page.Normals, i));
            // Position and normal must match on the same entry, because three faces meet at each
            // cube corner and only the normal tells them apart.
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
            // Squared distances from the eye are 6400, 2500 and 3600 in the order added, so
            // sorting by them gives z = 0, 10, 30.
            merged.Add(material, Cube, model, Vector3.DistanceSquared(new Vector3(0f, 0f, z), eye));
        }
        merged.Build(eye);

        MergedPage page = merged.Materials.Single().Pages[0];
        var order = new List<float>();
        for (int t = 0; t < page.IndexCount; t += 3)
        {
            // Only the face towards the eye is kept, half a unit in front of the cube's centre;
            // adding 0.5 recovers the centre, as 9.5 becomes 10.
            float z = MathF.Round(At(page.Positions, page.Indices[t]).Z + 0.5f);
            // A value is noted only when it changes, so a cube whose triangles were split into
            // separate runs would appear twice and fail the comparison.
            if (order.Count == 0 || order[^1] != z) order.Add(z);
        }
        Assert.Equal(new[] { 0f, 10f, 30f }, order);
    }

    [Fact]
    public void Surfaces_beyond_16_bit_indices_go_to_further_pages_whose_indices_stay_inside_them()
    {
        using var merged = new MergedSurfaces();
        var material = new Material("Stone");
        // Counted with all their vertices, these copies go past one page's limit by up to ten
        // cubes. The vertices kept after culling are only half of that, yet two pages are
        // expected, so a page has to be closed by the whole chunk's count and not by the kept one.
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
            // Whole triangles only: none may have its corners divided between two pages.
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
        // Far was added first but comes second: materials are met in order of distance, 1 before
        // 100, not in order of adding.
        Assert.Equal(new[] { "Near", "Far" }, merged.Materials.Select(m => m.Material.Name));

        merged.Clear();
        Assert.Empty(merged.Materials);
        Assert.Equal(0, merged.SurfaceCount);
        merged.Add(far, Cube, Matrix4x4.Identity, 1f);
        merged.Build(new Vector3(0f, 0f, -10f));
        // One face is six indices; a surface left over from before Clear would raise the count or
        // bring back a second material.
        Assert.Equal(6, merged.Materials.Single().Pages[0].IndexCount);
    }
}

/// <summary>Buffers kept across frames: what is reused must always be what a fresh build would hold.</summary>
public sealed class MergedSurfacesReuseTests
{
    /// <summary>
    /// Chunk and materials are static so that a kept instance is given the very same objects frame
    /// after frame, as with a scene that stands still.
    /// </summary>
    private static readonly MeshChunk Cube = MeshChunker.Build(ShapeMeshes.Cube(), 0).Single();
    private static readonly Material Stone = new("Stone");
    private static readonly Material Brick = new("Brick");

    private static readonly Matrix4x4 Home = Matrix4x4.CreateTranslation(0f, 0f, 5f);
    private static readonly Matrix4x4 Moved = Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3f, 1f, 5f);
    private static readonly Matrix4x4 Other = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateTranslation(-4f, 0f, 8f);
    private static readonly Vector3 EyeA = new(0f, 2f, -10f);
    private static readonly Vector3 EyeB = new(6f, 9f, 20f);

    /// <summary>One frame: the first surface's placement, whether a second one (another material) is drawn, and the eye.</summary>
    public sealed record Frame(string First, bool Second, string Eye, bool Reused);

    /// <summary>
    /// Names other than "home" and "moved" fall through to Other, which is also where the second
    /// surface stands.
    /// </summary>
    private static Matrix4x4 Placement(string name) => name switch { "home" => Home, "moved" => Moved, _ => Other };
    private static Vector3 Eye(string name) => name == "A" ? EyeA : EyeB;

    /// <summary>
    /// Leaves Clear to the caller, who still has to read the pages and counters of the frame just
    /// built.
    /// </summary>
    private static void Fill(MergedSurfaces merged, Frame f)
    {
        Vector3 eye = Eye(f.Eye);
        Matrix4x4 first = Placement(f.First);
        merged.Add(Stone, Cube, first, Vector3.DistanceSquared(first.Translation, eye));
        if (f.Second) merged.Add(Brick, Cube, Other, Vector3.DistanceSquared(Other.Translation, eye));
        merged.Build(eye);
    }

    /// <summary>
    /// Takes array copies in material and page order, so a difference in order counts as a
    /// difference in content.
    /// </summary>
    private static List<(string material, float[] positions, float[] normals, ushort[] indices)> Contents(MergedSurfaces merged)
    {
        var pages = new List<(string, float[], float[], ushort[])>();
        foreach (MergedMaterial m in merged.Materials)
            foreach (MergedPage page in m.Pages)
                pages.Add((m.Material.Name, page.Positions.ToArray(), page.Normals.ToArray(), page.Indices.ToArray()));
        return pages;
    }

    /// <summary>
    /// Reuse is expected only when surfaces, placements and eye all equal those of the frame just
    /// before. In the first sequence the last frame repeats the first one's values but follows one
    /// seen from B, so it is not reused.
    /// </summary>
    public static TheoryData<Frame[]> Sequences => new()
    {
        // Still pieces, still eye: kept as they are; then the eye moves and they are re-culled from their copies.
        new[] { new Frame("home", true, "A", false), new Frame("home", true, "A", true), new Frame("home", true, "B", false), new Frame("home", true, "B", true), new Frame("home", true, "A", false) },
        // A piece that was still starts moving, stops, and moves back: never drawn where it was.
        new[] { new Frame("home", false, "A", false), new Frame("home", false, "B", false), new Frame("home", false, "A", false), new Frame("moved", false, "A", false), new Frame("moved", false, "B", false), new Frame("moved", false, "A", false), new Frame("home", false, "A", false) },
        // Surfaces come and go while the eye stays.
        new[] { new Frame("home", true, "A", false), new Frame("home", false, "A", false), new Frame("home", false, "A", true), new Frame("home", true, "A", false) },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Every_frame_holds_what_a_fresh_build_of_it_would(Frame[] frames)
    {
        using var kept = new MergedSurfaces();
        foreach (Frame f in frames)
        {
            Fill(kept, f);
            // Made anew for each frame, so the reference can carry nothing over from earlier ones.
            using var fresh = new MergedSurfaces();
            Fill(fresh, f);

            Assert.Equal(f.Reused, kept.Reused);
            AssertSameContents(fresh, kept);
            // Must follow the comparison, since clearing empties the materials that it reads.
            kept.Clear();
        }
    }

    private static void AssertSameContents(MergedSurfaces fresh, MergedSurfaces kept)
    {
        var expected = Contents(fresh);
        var actual = Contents(kept);
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].material, actual[i].material);
            // Floats are compared without tolerance: vertices taken from a world copy must equal
            // newly placed ones exactly.
            Assert.Equal(expected[i].positions, actual[i].positions);
            Assert.Equal(expected[i].normals, actual[i].normals);
            Assert.Equal(expected[i].indices, actual[i].indices);
        }
    }

    [Fact]
    public void Copies_filled_ahead_give_the_next_frame_what_a_fresh_build_of_it_would()
    {
        using var kept = new MergedSurfaces();
        Fill(kept, new Frame("home", true, "A", false));
        // Called between Build and Clear, while the frame's surfaces are still held; the next
        // frame then sees them from another eye.
        kept.FillCopies();
        kept.Clear();
        Fill(kept, new Frame("home", true, "B", false));
        Assert.Equal(2, kept.PlacedFromCopies);

        using var fresh = new MergedSurfaces();
        Fill(fresh, new Frame("home", true, "B", false));
        AssertSameContents(fresh, kept);
    }

    [Fact]
    public void Surfaces_at_one_distance_come_out_in_one_order_so_a_still_frame_added_in_another_order_keeps_its_buffers()
    {
        // A piece's outside and its cut faces (sub-meshes 0 and 1) lie at one distance; the scene may list them either way round.
        using var merged = new MergedSurfaces();
        // Both surfaces lie at distance 4, so the sub-mesh number decides: Brick with 0 precedes
        // Stone with 1 although it is added later.
        merged.Add(Stone, Cube, Home, 4f, subMesh: 1);
        merged.Add(Brick, Cube, Home, 4f, subMesh: 0);
        merged.Build(EyeA);
        Assert.Equal(new[] { "Brick", "Stone" }, merged.Materials.Select(m => m.Material.Name));
        merged.Clear();

        merged.Add(Brick, Cube, Home, 4f, subMesh: 0);
        merged.Add(Stone, Cube, Home, 4f, subMesh: 1);
        merged.Build(EyeA);
        // Reuse depends on the sorted order being the same as before; without the tie-break, the
        // swapped Add calls would look like a changed frame.
        Assert.True(merged.Reused);
        Assert.Equal(new[] { "Brick", "Stone" }, merged.Materials.Select(m => m.Material.Name));
    }

    [Fact]
    public void A_piece_still_since_the_frame_before_is_culled_from_its_world_copy_and_a_moving_one_is_placed_again()
    {
        using var merged = new MergedSurfaces();
        Fill(merged, new Frame("home", true, "A", false));
        // Nothing came before the first frame, so there is no copy to place from.
        Assert.Equal(0, merged.PlacedFromCopies);
        merged.Clear();
        Fill(merged, new Frame("home", true, "B", false));
        // The moved eye rules out reusing the pages, but both surfaces stayed where they were, so
        // both come from copies.
        Assert.Equal(2, merged.PlacedFromCopies);
        merged.Clear();
        Fill(merged, new Frame("moved", true, "A", false));
        // Only the second surface is still in place; the first has gone from Home to Moved and has
        // to be transformed again.
        Assert.Equal(1, merged.PlacedFromCopies);
    }

    [Fact]
    public void The_same_mesh_drawn_twice_in_a_frame_is_placed_at_both_places()
    {
        using var merged = new MergedSurfaces();
        // The frames use eyes A, B and A, so the pair is placed afresh once and then culled again
        // from two changed viewpoints.
        for (int frame = 0; frame < 3; frame++)
        {
            merged.Add(Stone, Cube, Home, 1f);
            // Same chunk and same material as the line before: anything remembered by these alone
            // would mix up the two placements.
            merged.Add(Stone, Cube, Moved, 2f);
            merged.Build(frame == 1 ? EyeB : EyeA);
            MergedPage page = merged.Materials.Single().Pages[0];
            var centres = new HashSet<(float, float)>();
            for (int i = 0; i < page.VertexCount; i++)
                centres.Add((MathF.Round(page.Positions[i * 3]), MathF.Round(page.Positions[i * 3 + 2])));
            // Corners of the cube at home lie around x = 0, those of the moved one around x = 3.
            Assert.Contains(centres, c => c.Item1 <= 1f);
            // The cube at Home has corners at x = -0.5 and 0.5, which round to 0; the turned one
            // spans about 2.3 to 3.7, rounding to 2 up to 4. Neither cube can satisfy the other's
            // check.
            Assert.Contains(centres, c => c.Item1 >= 2f);
            merged.Clear();
        }
    }
}
