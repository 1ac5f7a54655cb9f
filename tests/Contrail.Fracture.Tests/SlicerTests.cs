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
