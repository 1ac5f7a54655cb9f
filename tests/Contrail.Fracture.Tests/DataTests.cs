/*
 * Pins down the value rules that cutting relies on: how vertices and edges compare, how a piece is
 * copied from a mesh and back, how cut-face vertices are welded, and how the geometry tests treat
 * borderline input. Most cases build a small piece or a few points by hand and check exact
 * results. The last test recycles pieces of other sizes through a PieceStorage and then asks it
 * for a new one.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Contrail.Fracture;
using Contrail.Fracture.Demo;
using Contrail.Platform.Rendering;

namespace Contrail.Fracture.Tests;

/// <summary>The mesh vertex, edge and piece records, and the geometry routines they share.</summary>
public class DataTests
{
    [Fact]
    public void MeshVertexIsThe32ByteLayoutAndComparesPositionsOnly()
    {
        // Three floats of position, three of normal and two of texture coordinate make 8 * 4 = 32
        // bytes; padding or an extra field would break this.
        Assert.Equal(32, Unsafe.SizeOf<MeshVertex>());
        var a = new MeshVertex(new Vector3(1, 2, 3), Vector3.UnitX, new Vector2(0.5f, 0));
        var b = new MeshVertex(new Vector3(1, 2, 3), Vector3.UnitY, Vector2.One);
        Assert.True(a == b);
        Assert.True(a.Equals((object)b));
        // Equal vertices need equal hashes, so the normal and texture coordinate must stay out of
        // the hash too.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.True(a != new MeshVertex(new Vector3(1, 2, 3.0001f)));
        Assert.False(a.Equals("not a vertex"));
        Assert.Equal(new MeshVertex(new Vector3(1, 2, 3), Vector3.Zero, Vector2.Zero).normal, new MeshVertex(new Vector3(1, 2, 3)).normal);
        Assert.Equal("Position = (1.00, 2.00, 3.00), Normal = (1.00, 0.00, 0.00), UV = (0.50, 0.00)", a.ToString());
    }

    [Theory]
    [InlineData(3, 5, 5, 3, true)]
    [InlineData(3, 5, 3, 5, true)]
    [InlineData(3, 5, 3, 6, false)]
    public void EdgeConstraintsAreEqualInEitherDirection(int a1, int a2, int b1, int b2, bool equal)
    {
        var a = new EdgeConstraint(a1, a2);
        // The triangle and edge numbers given here differ from the defaults in a, so they must
        // take no part in equality.
        var b = new EdgeConstraint(b1, b2, 7, 8, 4);
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        Assert.Equal(equal, a.Equals((object)b));
        // The hash must not depend on direction, or a hashed lookup would miss an edge stored the
        // other way round.
        if (equal) Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.Equal((-1, -1, 0), (a.t1, a.t2, a.t1Edge));
        Assert.Equal($"Edge: T7->T8 (V{b1}->V{b2})", b.ToString());
    }

    [Fact]
    public void PieceFromAOneSubMeshMeshHasAnEmptyCutFaceAndMakesTwoSubMeshes()
    {
        Mesh box = DemoMeshes.Box(new Vector3(2, 4, 6));
        var piece = new FragmentData(box);

        Assert.Equal(box.VertexCount, piece.Vertices.Count);
        Assert.Empty(piece.Triangles[1]);
        Assert.Equal(box.GetIndices(0), piece.Triangles[0]);
        Assert.Equal(new Vector3(2, 4, 6), piece.Bounds.Size);
        Assert.Equal(Vector3.Zero, piece.Bounds.Center);

        Mesh back = piece.ToMesh();
        // The cut face keeps its own sub-mesh even when empty, so index 1 refers to it whether or
        // not anything was cut.
        Assert.Equal(2, back.SubMeshCount);
        Assert.Equal(0, back.IndexCount(1));
        Assert.Equal(box.GetPositions(), back.GetPositions());
        Assert.Equal(box.GetNormals(), back.GetNormals());
        Assert.Equal(box.GetUVs(), back.GetUVs());
        Assert.Equal(new Vector3(2, 4, 6), back.Bounds.Size);
    }

    [Fact]
    public void PieceKeepsOnlyTheFirstTwoSubMeshesAndCountsIndices()
    {
        var mesh = new Mesh();
        Vector3[] p = { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        // Three sub-meshes of 6, 3 and 3 indices go in; the third is dropped.
        mesh.SetData(p, new Vector3[4], new Vector2[4], new[] { 0, 1, 2, 0, 2, 3 }, new[] { 1, 2, 3 }, new[] { 0, 3, 1 });
        var piece = new FragmentData(mesh);

        Assert.Equal(new[] { 1, 2, 3 }, piece.Triangles[1]);
        Assert.Equal(2, piece.Triangles.Length);
        // Despite its name this counts indices: 6 + 3 = 9 for three triangles.
        Assert.Equal(9, piece.triangleCount);
        Assert.Equal(new[] { 1, 2, 3 }, piece.GetTriangles(1));

        // The cut-face vertices come after the ordinary ones, so indices into them stay valid in the mesh.
        piece.AddCutFaceVertex(new Vector3(5, 5, 5), Vector3.UnitY, Vector2.One);
        // One call adds the vertex twice, once among the ordinary vertices and once among the
        // cut-face ones: 4 + 2 = 6. In the mesh the copies sit at 4 and 5.
        Assert.Equal(6, piece.vertexCount);
        Mesh back = piece.ToMesh();
        Assert.Equal(new Vector3(5, 5, 5), back.GetPositions()[5]);
        Assert.Equal(new Vector3(5, 5, 5), back.GetPositions()[4]);
    }

    [Fact]
    public void EmptyPieceHasBoundsAtTheOrigin()
    {
        // The first argument sizes the index map, but the piece still has no vertices, so the
        // bounds have nothing to enclose.
        var piece = new FragmentData(10, 30);
        piece.CalculateBounds();
        Assert.Equal(Vector3.Zero, piece.Bounds.Center);
        Assert.Equal(10, piece.IndexMap.Length);
    }

    // A coordinate that is not a number leaves its axis's bounds alone; an infinite one is the bound. The other two
    // coordinates of that vertex still count.
    [Fact]
    public void BoundsPassOverCoordinatesThatAreNotNumbers()
    {
        // The normals hold large and invalid values on purpose: none of them may leak into the
        // bounds.
        var piece = new FragmentData(3, 0);
        piece.Vertices.Add(new MeshVertex(new Vector3(1, 2, 3), new Vector3(float.NaN), Vector2.Zero));
        piece.Vertices.Add(new MeshVertex(new Vector3(float.NaN, -5, 0), new Vector3(-100, 0, 0), Vector2.Zero));
        piece.Vertices.Add(new MeshVertex(new Vector3(-1, 2, float.PositiveInfinity), new Vector3(100, 0, 0), Vector2.Zero));

        piece.CalculateBounds();

        // X uses 1 and -1, giving centre 0 and size 2. Y runs from -5 to 2, giving centre -1.5 and
        // size 7. Z runs from 0 to infinity, so its centre and size are both infinite.
        Assert.Equal(new Vector3(0, -1.5f, float.PositiveInfinity), piece.Bounds.Center);
        Assert.Equal(2f, piece.Bounds.Size.X);
        Assert.Equal(7f, piece.Bounds.Size.Y);
        Assert.Equal(float.PositiveInfinity, piece.Bounds.Size.Z);
    }

    [Fact]
    public void MeshWithoutNormalsOrTextureCoordinatesCannotBeCopied()
    {
        var mesh = new Mesh();
        mesh.SetVertexBufferParams(3, new VertexAttribute(VertexAttributeKind.Position, 3));
        mesh.SetIndices(new[] { 0, 1, 2 });
        Assert.False(FragmentData.CanCopy(mesh));
        Assert.False(FragmentData.CanCopy(null));
        // CanCopy is the question to ask first: it answers false, even for null, where the
        // constructor throws.
        Assert.Throws<ArgumentException>(() => new FragmentData(mesh));
        Assert.True(FragmentData.CanCopy(DemoMeshes.Box(Vector3.One)));
    }

    // At one unit from the origin, points of a unit-sized piece are one below 1e-5 apart; a piece only 5e-6 across
    // there keeps them apart down to 16 float steps (about 2e-6), or its distinct points would merge.
    [Theory]
    [InlineData(0.000005f, true, 1)]
    [InlineData(0.00002f, true, 2)]
    [InlineData(0.000005f, false, 2)]
    [InlineData(0.000001f, false, 1)]
    public void CutVerticesWithinTheToleranceAreWelded(float apart, bool unitPiece, int expected)
    {
        var piece = new FragmentData(4, 0);
        // This vertex at the origin stretches the piece to unit size and so selects the coarser
        // tolerance; without it the piece is no wider than the gap between the two points.
        if (unitPiece) piece.AddMappedVertex(new MeshVertex(Vector3.Zero, Vector3.UnitZ, Vector2.Zero), 0);
        piece.AddCutFaceVertex(new Vector3(1, 1, 1), Vector3.UnitX, Vector2.Zero);
        piece.AddCutFaceVertex(new Vector3(1 + apart, 1, 1), Vector3.UnitY, Vector2.One);
        piece.WeldCutFaceVertices();
        Assert.Equal(expected, piece.CutVertices.Count);
        // The first vertex of a welded group survives with its own normal; the later one's
        // attributes are dropped.
        Assert.Equal(Vector3.UnitX, piece.CutVertices[0].normal);
    }

    [Fact]
    public void WeldingRenumbersConstraintsToTheFirstOccurrence()
    {
        var piece = new FragmentData(8, 0);
        Vector3[] points =
        {
            new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(1, 0, 0), new(0, 0, 0), new(2, 0, 0), new(9, 0, 0),
        };
        foreach (Vector3 p in points) piece.AddCutFaceVertex(p, Vector3.Zero, Vector2.Zero);
        // Points 4, 5 and 6 repeat 1, 0 and 2, so the point at 7 moves down to 4 and the edge (4,
        // 7) becomes (1, 4).
        var edge = new EdgeConstraint(4, 7);
        piece.Constraints.Add(edge);
        piece.WeldCutFaceVertices();

        Assert.Equal(5, piece.CutVertices.Count);
        // The constraint is renumbered in place, so whoever already holds it sees the new indices.
        Assert.Same(edge, piece.Constraints[0]);
        Assert.Equal((1, 4), (edge.v1, edge.v2));
        Assert.Equal(new Vector3(9, 0, 0), piece.CutVertices[4].position);
    }

    [Theory]
    [InlineData(0, 0, 1, 1, 1, 1, 2, 0, false, true)] // shared end point
    [InlineData(0, 0, 2, 0, 1, 0, 3, 0, true, true)] // collinear overlap
    [InlineData(0, 0, 2, 2, 0, 2, 2, 0, true, true)] // proper crossing
    [InlineData(0, 0, 1, 0, 0, 1, 1, 1, false, false)] // parallel apart
    [InlineData(0, 0, 2, 0, 1, 0, 1, 1, true, true)] // one touches the other
    public void SegmentIntersection(float a1x, float a1y, float a2x, float a2y, float b1x, float b1y, float b2x, float b2y, bool intersect, bool convex)
    {
        Vector2 a1 = new(a1x, a1y), a2 = new(a2x, a2y), b1 = new(b1x, b1y), b2 = new(b2x, b2y);
        // The two answers differ just for the shared end point: it is no intersection, yet the
        // quad passes as convex. An end point touching the inside of the other segment does
        // intersect.
        Assert.Equal(intersect, MathUtils.LinesIntersect(a1, a2, b1, b2));
        Assert.Equal(convex, MathUtils.IsQuadConvex(a1, a2, b1, b2));
    }

    [Fact]
    public void SidesOfLinesAndPlanes()
    {
        Assert.True(MathUtils.IsPointOnRightSideOfLine(Vector2.Zero, Vector2.UnitY, Vector2.UnitX));
        // A point on the line itself counts as being on the right.
        Assert.True(MathUtils.IsPointOnRightSideOfLine(Vector2.Zero, Vector2.UnitY, new Vector2(0, 5)));
        Assert.False(MathUtils.IsPointOnRightSideOfLine(Vector2.Zero, Vector2.UnitY, -Vector2.UnitX));

        // A point in the plane counts as above it. A coordinate that is not a number fails the
        // comparison and so counts as below.
        Assert.True(new Vector3(0, 1, 0).IsAbovePlane(Vector3.UnitY, Vector3.One));
        Assert.False(new Vector3(0, 0.5f, 0).IsAbovePlane(Vector3.UnitY, Vector3.One));
        Assert.False(new Vector3(float.NaN, 0, 0).IsAbovePlane(Vector3.UnitX, Vector3.Zero));
    }

    [Fact]
    public void LinePlaneIntersection()
    {
        // The segment climbs 4 and meets the plane at height 1, so s = 1 / 4. The sevens do not
        // matter, because just the part along the normal counts.
        Assert.True(MathUtils.LinePlaneIntersection(Vector3.Zero, new Vector3(0, 4, 0), Vector3.UnitY, new Vector3(7, 1, 7), out Vector3 x, out float s));
        Assert.Equal(new Vector3(0, 1, 0), x);
        Assert.Equal(0.25f, s);

        // Parallel to the plane: s is not a number or infinite, the test fails, x stays zero.
        Assert.False(MathUtils.LinePlaneIntersection(new Vector3(0, 2, 0), new Vector3(1, 2, 0), Vector3.UnitY, Vector3.Zero, out x, out s));
        Assert.Equal(Vector3.Zero, x);
        Assert.False(float.IsFinite(s));

        // Beyond the segment: fails but reports s.
        Assert.False(MathUtils.LinePlaneIntersection(Vector3.Zero, Vector3.UnitY, Vector3.UnitY, new Vector3(0, 2, 0), out _, out s));
        Assert.Equal(2f, s);

        // A zero normal or a segment of no length leaves a zero divisor, and both must fail.
        Assert.False(MathUtils.LinePlaneIntersection(Vector3.Zero, Vector3.UnitY, Vector3.Zero, Vector3.Zero, out _, out _));
        Assert.False(MathUtils.LinePlaneIntersection(Vector3.One, Vector3.One, Vector3.UnitY, Vector3.Zero, out _, out _));
    }

    [Fact]
    public void ToleranceIsTheFloatJustBelowOneTenBillionth()
    {
        // For a positive float, one less in the bit pattern is the next smaller value, so this
        // checks the constant to the last bit.
        Assert.Equal(BitConverter.SingleToInt32Bits(1e-10f) - 1, BitConverter.SingleToInt32Bits(MathUtils.PositionTolerance));
    }

    // Recycled storage must have room for what the next piece asks: an index map shorter than its parent's vertex
    // count would be written past its end. Lengths on both sides of powers of two, taken after pieces of other sizes.
    [Theory]
    [InlineData(new[] { 4 }, 5)]
    [InlineData(new[] { 7 }, 8)]
    [InlineData(new[] { 8, 16 }, 9)]
    [InlineData(new[] { 1000, 3 }, 1000)]
    [InlineData(new[] { 1023, 1025 }, 1024)]
    [InlineData(new[] { 64 }, 1)]
    public void RecycledStorageHasRoomForWhatIsAskedAndComesEmpty(int[] earlier, int asked)
    {
        var storage = new PieceStorage();
        foreach (int size in earlier)
        {
            var piece = new FragmentData(size, size, size, 3 * size, 3 * size, withEdgeKeys: true, storage);
            // The piece is filled before it is recycled, so anything left behind would show up in
            // the next one.
            for (int i = 0; i < size; i++) piece.Vertices.Add(new MeshVertex(new Vector3(i, 0, 0)));
            piece.Triangles[0].Add(1);
            piece.Triangles[1].Add(2);
            storage.Recycle(piece);
        }

        var next = new FragmentData(asked, asked, asked, 3 * asked, 3 * asked, withEdgeKeys: true, storage);

        // Recycled storage may be longer than asked, so code using the map must not take its
        // length for the vertex count. After sizes 1023 and 1025, a request for 1024 must not be
        // given the map that is one short.
        Assert.True(next.IndexMap.Length >= asked, $"index map of {next.IndexMap.Length} for {asked} vertices");
        Assert.True(next.Vertices.Capacity >= asked && next.CutVertices.Capacity >= asked);
        Assert.True(next.Triangles[0].Capacity >= 3 * asked && next.Triangles[1].Capacity >= 3 * asked);
        Assert.Empty(next.Vertices);
        Assert.Empty(next.Triangles[0]);
        Assert.Empty(next.Triangles[1]);
    }
}
