using System.Numerics;
using Contrail.Fracture;

namespace Contrail.Fracture.Tests;

/// <summary>Splitting single triangles one call at a time, as a caller building pieces by hand does.</summary>
public class SplitTriangleTests
{
    // A above and B above the plane y = 0, C below it: the plane crosses A–C at the origin and B–C half way.
    private static readonly Vector3 A = new(0, 1, 0), B = new(1, 1, 0), C = new(0, -1, 0);

    [Fact]
    public void EachSplitAddsItsTwoCutPointsAfterThoseOfTheSplitBefore()
    {
        var parent = new FragmentData(3, 3);
        parent.Vertices.AddRange(new[] { new MeshVertex(A, Vector3.UnitZ, Vector2.Zero), new MeshVertex(B, Vector3.UnitZ, Vector2.UnitX),
            new MeshVertex(C, Vector3.UnitZ, Vector2.UnitY) });
        parent.Triangles[0].AddRange(new[] { 0, 1, 2 });
        var top = new FragmentData(3, 12);
        var bottom = new FragmentData(3, 12);
        top.AddMappedVertex(parent.Vertices[0], 0);
        top.AddMappedVertex(parent.Vertices[1], 1);
        bottom.AddMappedVertex(parent.Vertices[2], 2);

        for (int split = 0; split < 2; split++)
            MeshSlicer.SplitTriangle(0, 1, 2, Vector3.UnitY, Vector3.Zero, parent, top, bottom, SlicedMeshSubmesh.Default, v3BelowCutPlane: true);

        // Top: A, B, then the two cut points of each split, which are also its cut-face vertices.
        Vector3[] cutPoints = { Vector3.Zero, new(0.5f, 0, 0), Vector3.Zero, new(0.5f, 0, 0) };
        Assert.Equal(new[] { A, B }.Concat(cutPoints), top.Vertices.Select(v => v.position));
        Assert.Equal(cutPoints, top.CutVertices.Select(v => v.position));
        Assert.Equal(new[] { 3, 2, 1, 2, 0, 1, 5, 4, 1, 4, 0, 1 }, top.Triangles[0]);
        Assert.Equal(new[] { (0, 1), (2, 3) }, top.Constraints.Select(e => (e.v1, e.v2)));
        // Bottom: C, then the same cut points, and the lone corner's triangle each time.
        Assert.Equal(new[] { C }.Concat(cutPoints), bottom.Vertices.Select(v => v.position));
        Assert.Equal(new[] { 0, 1, 2, 0, 3, 4 }, bottom.Triangles[0]);
        Assert.Empty(bottom.Constraints);
        // The cut points take the texture coordinate along their edge.
        Assert.Equal(new Vector2(0.5f, 0.5f), top.CutVertices[1].uv);
    }
}
