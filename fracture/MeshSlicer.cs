using System.Numerics;
using System.Runtime.InteropServices;
using Contrail.Platform.Mathematics;
using System.Runtime.CompilerServices;

namespace Contrail.Fracture;

/// <summary>
/// Cuts a piece by a plane into the piece on the side the normal points to (top) and the piece on the
/// other side (bottom), splitting the triangles that cross the plane and closing both cut faces.
/// </summary>
public static class MeshSlicer
{
    /// <summary>
    /// Slices meshData by the plane through sliceOrigin with normal sliceNormal (not normalised here).
    /// The source is left unchanged; textureScale and textureOffset set the cut face's texture coordinates.
    /// </summary>
    // Optimised from the first call (as is the rest of the cutting code): fractures are rare, so tiered
    // compilation would otherwise leave this code unoptimised for most of them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Slice(FragmentData meshData, Vector3 sliceNormal, Vector3 sliceOrigin, Vector2 textureScale, Vector2 textureOffset,
        out FragmentData topSlice, out FragmentData bottomSlice)
    {
        ArgumentNullException.ThrowIfNull(meshData);
        int vertexCount = meshData.vertexCount;
        ReadOnlySpan<MeshVertex> vertices = CollectionsMarshal.AsSpan(meshData.Vertices);
        ReadOnlySpan<MeshVertex> cutVertices = CollectionsMarshal.AsSpan(meshData.CutVertices);

        var side = new bool[vertexCount];
        int aboveCount = 0;
        for (int i = 0; i < vertices.Length; i++)
        {
            side[i] = vertices[i].position.IsAbovePlane(sliceNormal, sliceOrigin);
            if (side[i]) aboveCount++;
        }
        for (int j = 0; j < cutVertices.Length; j++)
        {
            side[vertices.Length + j] = cutVertices[j].position.IsAbovePlane(sliceNormal, sliceOrigin);
            if (side[vertices.Length + j]) aboveCount++;
        }

        // Each piece gets room for what it can receive, not for the whole parent: its side's vertices, two
        // new vertices per crossing triangle, its share of the triangles, and the largest cut face those
        // crossing points can make.
        CountSides(meshData.Triangles[(int)SlicedMeshSubmesh.Default], side, out int top0, out int bottom0, out int crossing0);
        CountSides(meshData.Triangles[(int)SlicedMeshSubmesh.CutFace], side, out int top1, out int bottom1, out int crossing1);
        int newPoints = 2 * (crossing0 + crossing1);
        int faceIndices = 3 * Math.Max(0, 2 * newPoints - 5);
        topSlice = new FragmentData(vertexCount, aboveCount + newPoints, newPoints, top0, top1 + faceIndices);
        bottomSlice = new FragmentData(vertexCount, vertexCount - aboveCount + newPoints, newPoints, bottom0, bottom1 + faceIndices);

        for (int i = 0; i < vertices.Length; i++)
            (side[i] ? topSlice : bottomSlice).AddMappedVertex(vertices[i], i);

        // Old cut-face vertices become ordinary vertices of the new pieces.
        for (int j = 0; j < cutVertices.Length; j++)
        {
            int index = vertices.Length + j;
            (side[index] ? topSlice : bottomSlice).AddMappedVertex(cutVertices[j], index);
        }

        SplitTriangles(meshData, topSlice, bottomSlice, sliceNormal, sliceOrigin, side, SlicedMeshSubmesh.Default);
        SplitTriangles(meshData, topSlice, bottomSlice, sliceNormal, sliceOrigin, side, SlicedMeshSubmesh.CutFace);
        FillCutFaces(topSlice, bottomSlice, -sliceNormal, textureScale, textureOffset);
    }

    // The most indices each side can receive from one sub-mesh: a crossing triangle with two corners on a
    // side gives that side two triangles and the other side one.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CountSides(List<int> triangleList, bool[] side, out int top, out int bottom, out int crossing)
    {
        ReadOnlySpan<int> triangles = CollectionsMarshal.AsSpan(triangleList);
        top = bottom = crossing = 0;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int onTop = (side[triangles[i]] ? 1 : 0) + (side[triangles[i + 1]] ? 1 : 0) + (side[triangles[i + 2]] ? 1 : 0);
            if (onTop == 3) top += 3;
            else if (onTop == 0) bottom += 3;
            else
            {
                top += 3 * onTop;
                bottom += 3 * (3 - onTop);
                crossing++;
            }
        }
    }

    /// <summary>Copies the triangles of one sub-mesh to the side they lie on and splits those that cross the plane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SplitTriangles(FragmentData meshData, FragmentData topSlice, FragmentData bottomSlice,
        Vector3 sliceNormal, Vector3 sliceOrigin, bool[] side, SlicedMeshSubmesh subMesh)
    {
        ReadOnlySpan<int> triangles = CollectionsMarshal.AsSpan(meshData.Triangles[(int)subMesh]);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            bool sa = side[a], sb = side[b], sc = side[c];

            if (sa && sb && sc) topSlice.AddMappedTriangle(a, b, c, subMesh);
            else if (!sa && !sb && !sc) bottomSlice.AddMappedTriangle(a, b, c, subMesh);
            // The lone vertex goes last, keeping the winding.
            else if (sb == sc) SplitTriangle(b, c, a, sliceNormal, sliceOrigin, meshData, topSlice, bottomSlice, subMesh, !sa);
            else if (sa == sc) SplitTriangle(c, a, b, sliceNormal, sliceOrigin, meshData, topSlice, bottomSlice, subMesh, !sb);
            else SplitTriangle(a, b, c, sliceNormal, sliceOrigin, meshData, topSlice, bottomSlice, subMesh, !sc);
        }
    }

    /// <summary>
    /// Splits a triangle whose third vertex is alone on its side: adds the two edge points to both pieces as
    /// cut-face vertices, one triangle to the lone vertex's side, two to the other, and one outline edge to the top piece.
    /// A split that fails drops the triangle.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SplitTriangle(int v1_idx, int v2_idx, int v3_idx, Vector3 sliceNormal, Vector3 sliceOrigin,
        FragmentData meshData, FragmentData topSlice, FragmentData bottomSlice, SlicedMeshSubmesh subMesh, bool v3BelowCutPlane)
    {
        MeshVertex v1 = VertexAt(meshData, v1_idx);
        MeshVertex v2 = VertexAt(meshData, v2_idx);
        MeshVertex v3 = VertexAt(meshData, v3_idx);

        if (!MathUtils.LinePlaneIntersection(v1.position, v3.position, sliceNormal, sliceOrigin, out Vector3 x1, out float s1)) return;
        if (!MathUtils.LinePlaneIntersection(v2.position, v3.position, sliceNormal, sliceOrigin, out Vector3 x2, out float s2)) return;

        Vector3 n1 = (v1.normal + (v3.normal - v1.normal) * s1).NormalizedOrZero();
        Vector3 n2 = (v2.normal + (v3.normal - v2.normal) * s2).NormalizedOrZero();
        Vector2 uv1 = v1.uv + (v3.uv - v1.uv) * s1;
        Vector2 uv2 = v2.uv + (v3.uv - v2.uv) * s2;

        topSlice.AddCutFaceVertex(x1, n1, uv1);
        topSlice.AddCutFaceVertex(x2, n2, uv2);
        bottomSlice.AddCutFaceVertex(x1, n1, uv1);
        bottomSlice.AddCutFaceVertex(x2, n2, uv2);

        int topX1 = topSlice.Vertices.Count - 2, topX2 = topSlice.Vertices.Count - 1;
        int bottomX1 = bottomSlice.Vertices.Count - 2, bottomX2 = bottomSlice.Vertices.Count - 1;
        int cut = topSlice.CutVertices.Count;

        if (v3BelowCutPlane)
        {
            topSlice.AddTriangle(topX2, topX1, topSlice.IndexMap[v2_idx], subMesh);
            topSlice.AddTriangle(topX1, topSlice.IndexMap[v1_idx], topSlice.IndexMap[v2_idx], subMesh);
            bottomSlice.AddTriangle(bottomSlice.IndexMap[v3_idx], bottomX1, bottomX2, subMesh);
            topSlice.Constraints.Add(new EdgeConstraint(cut - 2, cut - 1));
        }
        else
        {
            topSlice.AddTriangle(topX1, topX2, topSlice.IndexMap[v3_idx], subMesh);
            bottomSlice.AddTriangle(bottomSlice.IndexMap[v1_idx], bottomSlice.IndexMap[v2_idx], bottomX1, subMesh);
            bottomSlice.AddTriangle(bottomSlice.IndexMap[v2_idx], bottomX2, bottomX1, subMesh);
            topSlice.Constraints.Add(new EdgeConstraint(cut - 1, cut - 2));
        }
    }

    /// <summary>
    /// Closes the cut: welds the top piece's cut points, triangulates them inside their outline and gives both
    /// pieces the face, facing n on the top piece and −n on the bottom one, textured by planar projection.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FillCutFaces(FragmentData topSlice, FragmentData bottomSlice, Vector3 sliceNormal, Vector2 textureScale, Vector2 textureOffset)
    {
        topSlice.WeldCutFaceVertices();
        int count = topSlice.CutVertices.Count;
        if (count < 3) return;

        var triangulator = new ConstrainedTriangulator(topSlice.CutVertices, topSlice.Constraints, sliceNormal);
        int[] triangles = triangulator.Triangulate();

        float scale = triangulator.normalizationScaleFactor;
        List<MeshVertex> topCut = topSlice.CutVertices;
        var bottomCut = new List<MeshVertex>(count);
        for (int k = 0; k < count; k++)
        {
            Vector2 uv = textureOffset + textureScale * (scale * triangulator.points[k].coords);
            Vector3 position = topCut[k].position;
            topCut[k] = new MeshVertex(position, sliceNormal, uv);
            bottomCut.Add(new MeshVertex(position, -sliceNormal, uv));
        }
        bottomSlice.CutVertices = bottomCut;

        int top = topSlice.Vertices.Count;
        int bottom = bottomSlice.Vertices.Count;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            topSlice.AddTriangle(top + a, top + b, top + c, SlicedMeshSubmesh.CutFace);
            bottomSlice.AddTriangle(bottom + a, bottom + c, bottom + b, SlicedMeshSubmesh.CutFace);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static MeshVertex VertexAt(FragmentData data, int index) =>
        index < data.Vertices.Count ? data.Vertices[index] : data.CutVertices[index - data.Vertices.Count];
}
