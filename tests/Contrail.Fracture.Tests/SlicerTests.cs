using System.Numerics;
using Contrail.Fracture;
using Contrail.Fracture.Demo;
using Contrail.Platform.Rendering;
using FsCheck.Xunit;

namespace Contrail.Fracture.Tests;

/// <summary>Plane slicing: closed pieces, conserved volume, cut faces on the plane and facing out.</summary>
public class SlicerTests
{
    private static readonly Mesh[] Shapes =
    {
        DemoMeshes.Box(new Vector3(2, 1, 3)),
        DemoMeshes.UvSphere(1f, 16, 12),
        DemoMeshes.Torus(1f, 0.35f, 16, 10),
        DemoMeshes.LPrism(1f, 1f),
    };

    // Seeds that once failed: a cut point on a torus quad's diagonal dropped from the triangulation (800),
    // a cut through a box face's diagonal (937), a cut face sliver of rounding-noise normal (664).
    [Theory]
    [InlineData(664)]
    [InlineData(800)]
    [InlineData(937)]
    public void SlicesThatOnceFailed(int seed) => SlicingAClosedMeshGivesTwoClosedPiecesWithTheSameVolume(seed);

    [Property(MaxTest = 300)]
    public void SlicingAClosedMeshGivesTwoClosedPiecesWithTheSameVolume(int seed)
    {
        var random = new Random(seed);
        Mesh shape = Shapes[random.Next(Shapes.Length)];
        var source = new FragmentData(shape);
        Vector3 normal = RandomDirection(random) * (0.2f + (float)random.NextDouble() * 3f);
        Vector3 origin = source.Bounds.Min + source.Bounds.Size * new Vector3((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble());

        MeshSlicer.Slice(source, normal, origin, Vector2.One, Vector2.Zero, out FragmentData top, out FragmentData bottom);

        string where = $"{shape.Name}, normal {normal}, origin {origin}";
        Assert.True(MeshChecks.OpenEdges(MeshChecks.Triangles(top)).Count == 0, "top open: " + where);
        Assert.True(MeshChecks.OpenEdges(MeshChecks.Triangles(bottom)).Count == 0, "bottom open: " + where);

        double whole = MeshChecks.Volume(MeshChecks.Triangles(source));
        double parts = MeshChecks.Volume(MeshChecks.Triangles(top)) + MeshChecks.Volume(MeshChecks.Triangles(bottom));
        Assert.True(Math.Abs(parts - whole) <= 1e-4 * whole, $"volume {parts} of {whole}: {where}");

        Vector3 unit = Vector3.Normalize(normal);
        foreach ((FragmentData piece, Vector3 facing) in new[] { (top, -normal), (bottom, normal) })
        {
            foreach (MeshVertex v in piece.CutVertices)
            {
                Assert.True(MathF.Abs(Vector3.Dot(unit, v.position - origin)) < 1e-4f, "off the plane: " + where);
                Assert.Equal(facing, v.normal);
            }
            // Slivers along the outline may have a normal of rounding noise; any real turned triangle also opens an edge.
            foreach (MeshChecks.Tri t in MeshChecks.Triangles(piece, SlicedMeshSubmesh.CutFace))
                Assert.True(Vector3.Dot(t.Normal, Vector3.Normalize(facing)) >= -1e-6f, $"cut face turned inward ({t.Normal}): " + where);
        }
    }

    public enum Hard
    {
        /// <summary>A normal a millionth long.</summary>
        ShortNormal,
        /// <summary>An axis plane that holds a face of the box, through its corner, an edge's middle or its centre.</summary>
        FacePlaneThroughCorner,
        FacePlaneThroughEdgeMiddle,
        FacePlaneThroughCentre,
        /// <summary>Both halves cut again by the very same plane, or by it flipped.</summary>
        SamePlaneAgain,
        SamePlaneFlipped,
        /// <summary>Every triangle of the source twice.</summary>
        DoubledTriangles,
        /// <summary>Boxes 200 and 1,000 units across, by planes through their centres.</summary>
        Box200,
        Box1000,
        /// <summary>A unit sphere 10,000 units from its origin.</summary>
        SphereFarAway,
        /// <summary>
        /// Tori 10 and 1,000 units across cut through the hole by planes nearly along the tube seam, whose two sides
        /// (closed by sin 2π, which is not 0 in floats) the plane crosses far apart: the hole's outline stayed open and
        /// the face filled it.
        /// </summary>
        Torus10ThroughTheHole,
        Torus1000ThroughTheHole,
    }

    [Theory]
    [InlineData(Hard.ShortNormal)]
    [InlineData(Hard.FacePlaneThroughCorner)]
    [InlineData(Hard.FacePlaneThroughEdgeMiddle)]
    [InlineData(Hard.FacePlaneThroughCentre)]
    [InlineData(Hard.SamePlaneAgain)]
    [InlineData(Hard.SamePlaneFlipped)]
    [InlineData(Hard.DoubledTriangles)]
    [InlineData(Hard.Box200)]
    [InlineData(Hard.Box1000)]
    [InlineData(Hard.SphereFarAway)]
    [InlineData(Hard.Torus10ThroughTheHole)]
    [InlineData(Hard.Torus1000ThroughTheHole)]
    public void HardSlicesGiveClosedPiecesThatAddUp(Hard hard)
    {
        var random = new Random((int)hard + 1);
        int planes = hard is Hard.Box200 or Hard.Box1000 or Hard.SphereFarAway ? 20 : 1;
        for (int k = 0; k < planes; k++)
        {
            Mesh mesh;
            Vector3 normal, origin;
            switch (hard)
            {
                case Hard.ShortNormal:
                    mesh = DemoMeshes.UvSphere(1f, 16, 12);
                    normal = new Vector3(0.1f, 1f, 0.05f) * 1e-6f;
                    origin = new Vector3(0.1f, 0.2f, 0f);
                    break;
                case Hard.FacePlaneThroughCorner or Hard.FacePlaneThroughEdgeMiddle or Hard.FacePlaneThroughCentre:
                    mesh = DemoMeshes.Box(new Vector3(2, 1, 3));
                    normal = -Vector3.UnitY;
                    origin = hard switch
                    {
                        Hard.FacePlaneThroughCorner => new Vector3(1, 0.5f, 1.5f),
                        Hard.FacePlaneThroughEdgeMiddle => new Vector3(1, 0.5f, 0),
                        _ => new Vector3(0, 0.5f, 0),
                    };
                    break;
                case Hard.DoubledTriangles:
                    mesh = Doubled(DemoMeshes.Torus(1f, 0.35f, 16, 10));
                    normal = new Vector3(0.3f, 1f, -0.2f);
                    origin = new Vector3(0.2f, 0.05f, 0f);
                    break;
                case Hard.Box200 or Hard.Box1000:
                    mesh = DemoMeshes.Box(new Vector3(hard == Hard.Box200 ? 200 : 1000));
                    normal = RandomDirection(random);
                    origin = Vector3.Zero;
                    break;
                case Hard.SphereFarAway:
                    mesh = Moved(DemoMeshes.UvSphere(1f, 16, 12), new Vector3(10_000, 0, 0));
                    normal = RandomDirection(random);
                    origin = new Vector3(10_000, 0, 0) + RandomDirection(random) * 0.5f;
                    break;
                case Hard.Torus10ThroughTheHole:
                    mesh = Moved(DemoMeshes.Torus(1f, 0.35f, 16, 10), Vector3.Zero, 10f);
                    normal = new Vector3(0.0074f, 0.19f, 0.98f);
                    origin = Vector3.Zero;
                    break;
                case Hard.Torus1000ThroughTheHole:
                    mesh = Moved(DemoMeshes.Torus(1f, 0.35f, 16, 10), Vector3.Zero, 1000f);
                    normal = new Vector3(36.801105f, 23.837032f, 89.87477f);
                    origin = new Vector3(-605.98395f, 200.6212f, 459.43f);
                    break;
                default:
                    mesh = DemoMeshes.UvSphere(1f, 16, 12);
                    normal = new Vector3(0.4f, 1f, 0.3f);
                    origin = new Vector3(0f, 0.1f, 0f);
                    break;
            }

            var source = new FragmentData(mesh);
            MeshSlicer.Slice(source, normal, origin, Vector2.One, Vector2.Zero, out FragmentData top, out FragmentData bottom);
            var pieces = new List<FragmentData> { top, bottom };
            if (hard is Hard.SamePlaneAgain or Hard.SamePlaneFlipped)
            {
                Vector3 again = hard == Hard.SamePlaneAgain ? normal : -normal;
                pieces.Clear();
                foreach (FragmentData half in new[] { top, bottom })
                {
                    MeshSlicer.Slice(half, again, origin, Vector2.One, Vector2.Zero, out FragmentData a, out FragmentData b);
                    pieces.Add(a);
                    pieces.Add(b);
                }
            }
            AssertClosedAndAddingUp(source, pieces, $"{hard}, normal {normal}, origin {origin}");
        }
    }

    [Fact]
    public void AVertexWithinRoundingOfThePlaneKeepsItsTriangle()
    {
        var normal = new Vector3(0.1f, 1f, 0.05f);
        var piece = Piece(new Vector3(-1, 0.046875f, 0.75f), new Vector3(-1, 0.046875f, 0.765625f), new Vector3(-1, 0.0625f, 0.75f));
        MeshSlicer.Slice(piece, normal, Vector3.Zero, Vector2.One, Vector2.Zero, out FragmentData top, out FragmentData bottom);

        // The third corner is on the plane (0.1 · -1 + 0.0625 + 0.05 · 0.75 = 0): the whole triangle stays below,
        // with a zero-area one beside it, and the top gets a zero-area one.
        double whole = Area(MeshChecks.Triangles(piece));
        Assert.Equal(whole, Area(MeshChecks.Triangles(bottom)), 12);
        Assert.Equal(2, MeshChecks.Triangles(bottom).Count);
        Assert.Equal(0.0, Area(MeshChecks.Triangles(top)), 12);
        Assert.Single(MeshChecks.Triangles(top));
    }

    [Fact]
    public void AFinelyTessellatedBoxLosesNoTriangleToAPlaneThroughItsVertices()
    {
        // 128 × 128 quads a face, vertices on a 1/64 grid: the plane passes exactly through many of them.
        var source = new FragmentData(GridBox(128));
        MeshSlicer.Slice(source, new Vector3(0.1f, 1f, 0.05f), Vector3.Zero, Vector2.One, Vector2.Zero, out FragmentData top, out FragmentData bottom);

        double surface = Area(MeshChecks.Triangles(top, SlicedMeshSubmesh.Default)) + Area(MeshChecks.Triangles(bottom, SlicedMeshSubmesh.Default));
        Assert.Equal(24.0, surface, 4);
        Assert.Equal(8.0, MeshChecks.Volume(MeshChecks.Triangles(top)) + MeshChecks.Volume(MeshChecks.Triangles(bottom)), 4);
        double face = Area(MeshChecks.Triangles(top, SlicedMeshSubmesh.CutFace));
        Assert.Equal(face, Area(MeshChecks.Triangles(bottom, SlicedMeshSubmesh.CutFace)), 6);
        // The cross-section of the box by this plane: 2 × 2 in x and z, stretched by |n| / |n_y|.
        Assert.Equal(4.0 * Math.Sqrt(0.01 + 1 + 0.0025), face, 3);
    }

    // A fixed sample of 200 slices, so that the suite gives the same answer on every run; the fuzz harness in
    // bench/ runs many more and reports what is left.
    [Fact]
    public void SlicesAtEveryScaleAndPlaceAreClosedAndAddUp()
    {
        for (int seed = 1; seed <= 200; seed++) SliceAtARandomScaleAndPlace(seed);
    }

    private static void SliceAtARandomScaleAndPlace(int seed)
    {
        var random = new Random(seed);
        float scale = MathF.Pow(10f, -3f + 6f * (float)random.NextDouble());
        // Floats hold about seven digits, so a mesh keeps its shape up to ten thousand of its sizes away.
        float distance = MathF.Min(1e4f, 1e4f * scale) * (float)random.NextDouble();
        Vector3 offset = RandomDirection(random) * distance;
        Mesh shape = Shapes[random.Next(Shapes.Length)];
        var source = new FragmentData(Moved(shape, offset, scale));
        Vector3 normal = RandomDirection(random) * MathF.Pow(10f, -3f + 6f * (float)random.NextDouble());
        Vector3 origin = source.Bounds.Center + source.Bounds.Size * 0.4f * new Vector3(Next(random), Next(random), Next(random));

        MeshSlicer.Slice(source, normal, origin, Vector2.One, Vector2.Zero, out FragmentData top, out FragmentData bottom);
        AssertClosedAndAddingUp(source, new List<FragmentData> { top, bottom }, $"seed {seed}: {shape.Name} × {scale} at {offset}, normal {normal}, origin {origin}");
    }

    // Pieces of L-prisms fractured far from their origin, each saved by the fuzz harness just before the cut that
    // opened it:
    // - 0.01 across, 100 units out: two vertices of an earlier cut, a few float steps either side of the plane and
    //   0.0001 apart along an edge that crosses it steeply, both counted as on the plane; the outline ran through both
    //   and, laid in the plane, folded over itself, so the face filled the fold the wrong way round;
    // - 200 across, 1,000 units out: the plane crosses a sliver triangle, and the two copies of the cut point on one of
    //   its edges, rounded apart, lay either side of the weld distance from the point on its other edge: one copy
    //   joined that point and the other did not, and the outline broke between them;
    // and a torus 27 across at its origin, cut close to its seam (the ring's ends, closed by sin 2π, which is not 0 in
    // floats): the copy of a cut point on one side of the seam joined a neighbour by distance before its twin on the
    // other side was looked for, and the outline broke there;
    // and a box 0.2 across, 1,000 units out, and a torus 2.7 across, 10,000 units out, each cut along a ridge of an
    // earlier cut lying in the plane within rounding: the outline ran out along the ridge and back through a point of
    // the other side lying on it, a loop of no area that the fill took for a face and spilled over;
    // and two spheres (10 across at the origin, 100 across 1,000 units out) whose cut face has a few outline points
    // close together and nearly in line, where the triangulator once turned a triangle over and left the face unfilled;
    // and two tori 0.027 across, 100 units out (one cut once, one a piece of a fracture), where a vertex lies four float
    // steps off the plane: the points where its edges cross lie a few float steps from it and from each other, and must
    // stay points of their own, joined to it by the side triangles, not be taken for copies of it;
    // and a box 0.002 across at its origin and a torus 0.027 across, 100 units out, cut along a ridge lying in the plane
    // within rounding, where the way back along the ridge passes points a few float steps off the line of the way out:
    // on the box a loop of three edges, on the torus a loop of four crossing itself and joining two parts of the outline.
    // The fill took each for a face and spilled over. The same on two L-prisms 0.001 across, 10 units out, fractured by
    // planes that all contain the x axis, so that the ridges of earlier cuts often lie in the next plane.
    [Theory]
    [InlineData("lprism-far-cut-folding-over.txt")]
    [InlineData("lprism-far-cut-across-a-sliver.txt")]
    [InlineData("torus-cut-near-its-seam.txt")]
    [InlineData("box-far-cut-along-a-ridge.txt")]
    [InlineData("torus-far-cut-along-a-ridge.txt")]
    [InlineData("sphere-cut-through-a-nearly-straight-run.txt")]
    [InlineData("sphere-far-cut-through-a-point-cluster.txt")]
    [InlineData("torus-far-vertex-steps-off-the-plane.txt")]
    [InlineData("torus-far-fractured-vertex-steps-off-the-plane.txt")]
    [InlineData("box-tiny-cut-along-a-ridge.txt")]
    [InlineData("torus-far-cut-along-a-ridge-joining-two-parts.txt")]
    [InlineData("lprism-far-cut-along-a-ridge-crossing-itself.txt")]
    [InlineData("lprism-far-cut-along-ridges-of-parallel-cuts.txt")]
    public void SavedCutsThatOnceOpenedAPieceGiveClosedPieces(string fixture)
    {
        FragmentData piece = PieceFixtures.Load(fixture, out Vector3 normal, out Vector3 origin);
        AssertClosedAndAddingUp(piece, new List<FragmentData> { piece }, fixture + ", as saved");

        MeshSlicer.Slice(piece, normal, origin, Vector2.One, Vector2.Zero, out FragmentData top, out FragmentData bottom);

        AssertClosedAndAddingUp(piece, new List<FragmentData> { top, bottom }, fixture, roundingOfFarPieces: true);
    }

    public static TheoryData<string, int[]> BrokenIndexLists => new()
    {
        { "an index past the vertices", new[] { 0, 1, 3 } },
        { "a negative index", new[] { 0, -1, 2 } },
        { "indices that are not whole triangles", new[] { 0, 1, 2, 0 } },
    };

    [Theory]
    [MemberData(nameof(BrokenIndexLists))]
    public void ABrokenIndexListIsRefusedWithAClearError(string what, int[] indices)
    {
        var piece = Piece(new Vector3(0, 1, 0), new Vector3(1, -1, 0), new Vector3(-1, -1, 0));
        piece.Triangles[0] = indices.ToList();
        var error = Assert.Throws<ArgumentException>(() =>
            MeshSlicer.Slice(piece, Vector3.UnitY, Vector3.Zero, Vector2.One, Vector2.Zero, out _, out _));
        Assert.Equal("meshData", error.ParamName);
        Assert.Contains("sub-mesh 0", error.Message);
        Assert.Equal(indices, piece.Triangles[0]);
        _ = what;
    }

    private static void AssertClosedAndAddingUp(FragmentData source, List<FragmentData> pieces, string where, bool roundingOfFarPieces = false)
    {
        Vector3 far = Vector3.Max(Vector3.Abs(source.Bounds.Min), Vector3.Abs(source.Bounds.Max));
        float magnitude = MathF.Max(far.X, MathF.Max(far.Y, far.Z));
        // Four float steps (float32's epsilon, 1.19e-7, times the size of the coordinates): as far apart as the sides
        // of a mesh's own seams (a ring closed by sin 2π) lie. Pieces must meet at least as tightly as their source.
        float weld = 4f * 1.2e-7f * magnitude;
        double whole = MeshChecks.VolumeAbout(MeshChecks.Triangles(source), source.Bounds.Center);
        double parts = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            List<MeshChecks.Tri> triangles = MeshChecks.Triangles(pieces[i]);
            List<string> open = MeshChecks.OpenEdges(triangles, weld);
            Assert.True(open.Count == 0, $"piece {i} open ({open.Count} edges, first {open.FirstOrDefault()}): {where}");
            parts += MeshChecks.VolumeAbout(triangles, source.Bounds.Center);
        }
        // A small piece far from its origin holds few float steps across: every cut point may be a float step from where
        // it belongs, which moves the cut face by that much over its whole area.
        double slack = roundingOfFarPieces ? Area(MeshChecks.Triangles(source)) * 1.2e-7 * magnitude : 0;
        Assert.True(Math.Abs(parts - whole) <= 1e-4 * Math.Abs(whole) + slack, $"volume {parts} of {whole}: {where}");
    }

    private static double Area(List<MeshChecks.Tri> triangles) => triangles.Sum(t => (double)t.Normal.Length() / 2);

    private static Mesh Moved(Mesh mesh, Vector3 offset, float scale = 1f)
    {
        var result = new Mesh(mesh.Name);
        result.SetData(mesh.GetPositions().Select(p => p * scale + offset).ToArray(), mesh.GetNormals(), mesh.GetUVs(), mesh.GetIndices(0));
        return result;
    }

    private static Mesh Doubled(Mesh mesh)
    {
        var result = new Mesh(mesh.Name);
        int[] indices = mesh.GetIndices(0);
        result.SetData(mesh.GetPositions(), mesh.GetNormals(), mesh.GetUVs(), indices.Concat(indices).ToArray());
        return result;
    }

    // The box from -1 to 1 on every axis, each face a grid of cells × cells quads, wound outward.
    private static Mesh GridBox(int cells)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        foreach (Vector3 n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            int first = positions.Count;
            for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
                positions.Add(n + u * (-1f + 2f * i / cells) + v * (-1f + 2f * j / cells));
            for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int a = first + j * (cells + 1) + i, b = a + 1, c = a + cells + 1, d = c + 1;
                // Clockwise seen from outside, as the library's meshes are.
                indices.AddRange(new[] { a, b, c, b, d, c });
            }
        }
        var mesh = new Mesh("GridBox");
        mesh.SetData(positions.ToArray(), new Vector3[positions.Count], new Vector2[positions.Count], indices.ToArray());
        return mesh;
    }

    private static float Next(Random random) => (float)(random.NextDouble() * 2 - 1);

    [Fact]
    public void VertexOnThePlaneCountsAsTop()
    {
        // One vertex on the plane y = 0, two below it.
        var piece = Piece(new Vector3(0, 0, 0), new Vector3(1, -1, 0), new Vector3(-1, -1, 0));
        MeshSlicer.Slice(piece, Vector3.UnitY, Vector3.Zero, Vector2.One, Vector2.Zero, out FragmentData top, out FragmentData bottom);

        List<MeshChecks.Tri> topTriangles = MeshChecks.Triangles(top);
        Assert.Single(topTriangles);
        Assert.Equal(Vector3.Zero, topTriangles[0].Normal);

        List<MeshChecks.Tri> bottomTriangles = MeshChecks.Triangles(bottom);
        Assert.Equal(2, bottomTriangles.Count);
        Assert.Contains(bottomTriangles, t => t.Normal == MeshChecks.Triangles(piece)[0].Normal);
        Assert.Contains(bottomTriangles, t => t.Normal == Vector3.Zero);

        EdgeConstraint edge = Assert.Single(top.Constraints);
        Assert.Equal(edge.v1, edge.v2);
    }

    [Fact]
    public void ZeroNormalLeavesEverythingOnTop()
    {
        var source = new FragmentData(DemoMeshes.Box(Vector3.One));
        MeshSlicer.Slice(source, Vector3.Zero, Vector3.Zero, Vector2.One, Vector2.Zero, out FragmentData top, out FragmentData bottom);

        Assert.Equal(source.Triangles[0], top.Triangles[0]);
        Assert.Equal(source.Vertices, top.Vertices);
        Assert.Equal(0, bottom.triangleCount);
        Assert.Empty(bottom.Vertices);
    }

    [Fact]
    public void TrianglesOnOneSideAreCopiedUnchanged()
    {
        var source = new FragmentData(DemoMeshes.Box(Vector3.One));
        MeshSlicer.Slice(source, Vector3.UnitY, new Vector3(0, -5, 0), Vector2.One, Vector2.Zero, out FragmentData top, out FragmentData bottom);

        Assert.Equal(source.Triangles[0], top.Triangles[0]);
        Assert.Empty(top.Triangles[1]);
        Assert.Empty(top.CutVertices);
        Assert.Equal(0, bottom.triangleCount);
    }

    [Fact]
    public void ReslicingKeepsOldCutFacesAndAddsTheNewOne()
    {
        var box = new FragmentData(DemoMeshes.Box(new Vector3(2, 2, 2)));
        MeshSlicer.Slice(box, Vector3.UnitY, Vector3.Zero, Vector2.One, Vector2.Zero, out FragmentData upper, out _);
        int firstCutIndices = upper.Triangles[1].Count;
        MeshSlicer.Slice(upper, Vector3.UnitX, Vector3.Zero, Vector2.One, Vector2.Zero, out FragmentData corner, out _);

        List<MeshChecks.Tri> cutFace = MeshChecks.Triangles(corner, SlicedMeshSubmesh.CutFace);
        Assert.Contains(cutFace, t => Vector3.Normalize(t.Normal) == -Vector3.UnitY);
        Assert.Contains(cutFace, t => Vector3.Normalize(t.Normal) == -Vector3.UnitX);
        Assert.True(firstCutIndices > 0);
        Assert.Empty(MeshChecks.OpenEdges(MeshChecks.Triangles(corner)));
        Assert.Equal(2.0, MeshChecks.Volume(MeshChecks.Triangles(corner)), 4);
        // The previous cut's face vertices are now ordinary vertices with their downward normals.
        Assert.Contains(corner.Vertices, v => v.normal == -Vector3.UnitY);
    }

    [Fact]
    public void CutFaceTextureIsAPlanarProjectionFromTheCornerOfTheFace()
    {
        var scale = new Vector2(2, 2);
        var offset = new Vector2(0.5f, 0);
        var source = new FragmentData(DemoMeshes.Box(new Vector3(2, 2, 2)));
        MeshSlicer.Slice(source, new Vector3(0, 2, 0), new Vector3(0, 0.25f, 0), scale, offset, out FragmentData top, out FragmentData bottom);

        // The projection axes: along the first two cut points, and across them in the plane.
        List<MeshVertex> cut = top.CutVertices;
        Vector3 e1 = Vector3.Normalize(cut[0].position - cut[1].position);
        Vector3 e2 = Vector3.Normalize(Vector3.Cross(e1, -Vector3.UnitY));
        var projected = cut.Select(v => new Vector2(Vector3.Dot(e1, v.position), Vector3.Dot(e2, v.position))).ToList();
        var min = new Vector2(projected.Min(p => p.X), projected.Min(p => p.Y));

        Assert.Equal(cut.Count, bottom.CutVertices.Count);
        for (int k = 0; k < cut.Count; k++)
        {
            Vector2 expected = offset + scale * (projected[k] - min);
            Assert.True(Vector2.Distance(expected, cut[k].uv) < 1e-4f, $"uv {cut[k].uv}, expected {expected}");
            Assert.Equal(cut[k].uv, bottom.CutVertices[k].uv);
            Assert.Equal(cut[k].position, bottom.CutVertices[k].position);
        }
        Assert.Contains(cut, v => Vector2.Distance(v.uv, offset) < 1e-4f || v.uv.X >= offset.X);
    }

    [Fact]
    public void DegenerateMeshesNeverThrow()
    {
        // All points on one line, a not-a-number position and a zero-area triangle.
        var line = Piece(new Vector3(0, -1, 0), new Vector3(0, 0, 0), new Vector3(0, 1, 0));
        MeshSlicer.Slice(line, Vector3.UnitY, new Vector3(0, 0.5f, 0), Vector2.One, Vector2.Zero, out FragmentData top, out FragmentData bottom);
        Assert.Equal(0, top.Triangles[1].Count + bottom.Triangles[1].Count);

        var broken = Piece(new Vector3(float.NaN, 0, 0), new Vector3(1, -1, 0), new Vector3(-1, 1, 0));
        MeshSlicer.Slice(broken, Vector3.UnitY, Vector3.Zero, Vector2.One, Vector2.Zero, out top, out bottom);
        Assert.True(top.triangleCount + bottom.triangleCount <= 9);
    }

    private static FragmentData Piece(params Vector3[] corners)
    {
        var mesh = new Mesh();
        mesh.SetData(corners, new Vector3[corners.Length], new Vector2[corners.Length], Enumerable.Range(0, corners.Length).ToArray());
        return new FragmentData(mesh);
    }

    private static Vector3 RandomDirection(Random random)
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            if (v.LengthSquared() is > 0.01f and <= 1f) return Vector3.Normalize(v);
        }
    }
}
