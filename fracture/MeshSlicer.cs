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
    /// Slices meshData by the plane through sliceOrigin with normal sliceNormal (any length but zero; a zero
    /// normal leaves everything on top). The source is left unchanged; textureScale and textureOffset set the cut
    /// face's texture coordinates. An index that points outside the piece's vertices is refused.
    /// </summary>
    public static void Slice(FragmentData meshData, Vector3 sliceNormal, Vector3 sliceOrigin, Vector2 textureScale, Vector2 textureOffset,
        out FragmentData topSlice, out FragmentData bottomSlice) =>
        Slice(meshData, sliceNormal, sliceOrigin, textureScale, textureOffset, null, false, out topSlice, out bottomSlice);

    /// <summary>
    /// The same slice, with the two pieces made from recycled storage where there is some. A piece the library made
    /// itself (a copy of a mesh, whose indices the mesh has checked, or a piece of an earlier slice) is sound, and
    /// its indices are not checked again. verticesBox is the <see cref="PlaneBox"/> of the piece's
    /// <see cref="FragmentData.Vertices"/> when the caller has just measured it.
    /// </summary>
    internal static void Slice(FragmentData meshData, Vector3 sliceNormal, Vector3 sliceOrigin, Vector2 textureScale, Vector2 textureOffset,
        PieceStorage? storage, bool madeByLibrary, out FragmentData topSlice, out FragmentData bottomSlice, PlaneBox? verticesBox = null)
    {
        ArgumentNullException.ThrowIfNull(meshData);
        if (!madeByLibrary) ValidateIndices(meshData, nameof(meshData));
        Vector3 faceNormal = -sliceNormal;
        sliceNormal = ToUnitOrder(sliceNormal);
        int vertexCount = meshData.vertexCount;
        ReadOnlySpan<MeshVertex> vertices = CollectionsMarshal.AsSpan(meshData.Vertices);
        ReadOnlySpan<MeshVertex> cutVertices = CollectionsMarshal.AsSpan(meshData.CutVertices);

        // Points within rounding of the plane are on it: the cut points of an earlier cut by the same plane, or
        // a vertex the plane passes through, land a float step or two to either side, and calling them apart
        // would split the faces between them into slivers that do not meet. On the plane counts as top.
        float band = PlaneBand(vertices, cutVertices, sliceOrigin, sliceNormal, verticesBox);
        SideScratch.ForThisThread(vertexCount, out bool[] side, out bool[] on);
        int aboveCount = 0;
        // The box around the top piece's vertices from the parent, for its weld.
        var topBox = MeshUtils.BoxOfPositions.Empty;
        for (int i = 0; i < vertexCount; i++)
        {
            Vector3 p = i < vertices.Length ? vertices[i].position : cutVertices[i - vertices.Length].position;
            float d = Vector3.Dot(sliceNormal, p - sliceOrigin);
            bool onPlane = MathF.Abs(d) <= band;
            on[i] = onPlane;
            bool top = d >= 0f || onPlane;
            side[i] = top;
            if (!top) continue;
            aboveCount++;
            topBox.Include(p);
        }

        // Each piece gets room for what it can receive, not for the whole parent: its side's vertices, two
        // new vertices per crossing triangle, its share of the triangles, and the largest cut face those
        // crossing points can make.
        CountSides(meshData.Triangles[(int)SlicedMeshSubmesh.Default], side, out int top0, out int bottom0, out int crossing0);
        CountSides(meshData.Triangles[(int)SlicedMeshSubmesh.CutFace], side, out int top1, out int bottom1, out int crossing1);
        int newPoints = 2 * (crossing0 + crossing1);
        // Every cut point is made by the two triangles beside its edge, so a face of one simple outline has about
        // half as many points, and two fewer triangles; FillCutFaces makes room for any more it turns out to need.
        int faceIndices = 3 * Math.Max(0, newPoints / 2 - 2);
        topSlice = new FragmentData(vertexCount, aboveCount + newPoints, newPoints, top0, top1 + faceIndices, withEdgeKeys: true, storage);
        bottomSlice = new FragmentData(vertexCount, vertexCount - aboveCount + newPoints, newPoints, bottom0, bottom1 + faceIndices, withEdgeKeys: false, storage);

        FragmentData.AddMappedVertices(topSlice, bottomSlice, vertices, cutVertices, side, aboveCount, vertexCount - aboveCount);

        topSlice.StartMeasuring(topBox);
        var topRoom = new CutPointRoom(topSlice, newPoints, keyed: true);
        var bottomRoom = new CutPointRoom(bottomSlice, newPoints, keyed: false);
        var topSide = new TriangleRoom(topSlice.Triangles[(int)SlicedMeshSubmesh.Default], top0, topSlice.IndexMap);
        var bottomSide = new TriangleRoom(bottomSlice.Triangles[(int)SlicedMeshSubmesh.Default], bottom0, bottomSlice.IndexMap);
        SplitTriangles(meshData, vertices, cutVertices, ref topRoom, ref bottomRoom, ref topSide, ref bottomSide, sliceNormal, sliceOrigin, side, on,
            SlicedMeshSubmesh.Default);
        topSide.Close();
        bottomSide.Close();
        var topFaces = new TriangleRoom(topSlice.Triangles[(int)SlicedMeshSubmesh.CutFace], top1, topSlice.IndexMap);
        var bottomFaces = new TriangleRoom(bottomSlice.Triangles[(int)SlicedMeshSubmesh.CutFace], bottom1, bottomSlice.IndexMap);
        SplitTriangles(meshData, vertices, cutVertices, ref topRoom, ref bottomRoom, ref topFaces, ref bottomFaces, sliceNormal, sliceOrigin, side, on,
            SlicedMeshSubmesh.CutFace);
        topFaces.Close();
        bottomFaces.Close();
        topRoom.Close();
        bottomRoom.Close();
        FillCutFaces(topSlice, bottomSlice, -sliceNormal, faceNormal, textureScale, textureOffset);
    }

    /// <summary>
    /// How far from the plane, in units of a normal scaled by <see cref="ToUnitOrder"/>, a point still lies on it:
    /// what rounding can put a point of the plane off it, and never more than a millionth of the largest coordinate.
    /// </summary>
    private static float PlaneBand(ReadOnlySpan<MeshVertex> vertices, ReadOnlySpan<MeshVertex> cutVertices, Vector3 origin, Vector3 normal,
        PlaneBox? verticesBox)
    {
        PlaneBox box = verticesBox ?? PlaneBox.Of(vertices);
        Vector3 min = box.Min, max = box.Max;
        foreach (MeshVertex v in cutVertices) PlaneBox.Include(v.position, ref min, ref max);
        if (min.X > max.X) return 0f;
        Vector3 size = max - min;
        float extent = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        Vector3 far = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max));
        float magnitude = MathF.Max(far.X, MathF.Max(far.Y, far.Z));
        Vector3 o = Vector3.Abs(origin);
        if (float.IsFinite(o.X + o.Y + o.Z)) magnitude = MathF.Max(magnitude, MathF.Max(o.X, MathF.Max(o.Y, o.Z)));
        // A cut point of an earlier cut by the same plane is off it by half a float step of its coordinates, and the
        // side test's own sums add a few float steps of the piece's size, each weighted by the normal's components.
        // Wider than that, two distinct points of a small piece far from its origin, on either side of the plane, would
        // both count as on it: the outline would then run through both, folding over itself in the plane.
        float weights = MathF.Abs(normal.X) + MathF.Abs(normal.Y) + MathF.Abs(normal.Z);
        float rounding = weights * FloatStep * (magnitude + 8f * extent);
        return MathF.Min(PlaneBandPerUnit * magnitude, rounding);
    }

    /// <summary>
    /// The box the plane band is measured on: around the positions whose coordinates add up to a finite number. The
    /// fracture measures it for a piece's vertices on the pass that finds the piece's bounds.
    /// </summary>
    internal readonly record struct PlaneBox(Vector3 Min, Vector3 Max)
    {
        public static PlaneBox Empty => new(new Vector3(float.MaxValue), new Vector3(-float.MaxValue));

        public static PlaneBox Of(ReadOnlySpan<MeshVertex> vertices)
        {
            Vector3 min = Empty.Min, max = Empty.Max;
            foreach (MeshVertex v in vertices) Include(v.position, ref min, ref max);
            return new PlaneBox(min, max);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Include(Vector3 p, ref Vector3 min, ref Vector3 max)
        {
            if (!float.IsFinite(p.X + p.Y + p.Z)) return;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }

    // The spacing of floats relative to their size (the machine epsilon of float, rounded up).
    private const float FloatStep = 1.2e-7f;

    private const float PlaneBandPerUnit = 1e-6f;

    /// <summary>
    /// The normal scaled by the power of two that brings its largest component to between 1 and 2. The scale is
    /// exact, so every side test and crossing comes out as with the given normal, but a very short or very long
    /// normal no longer falls below or above what the geometry tests can take. Zero and non-finite normals stay.
    /// </summary>
    internal static Vector3 ToUnitOrder(Vector3 n)
    {
        float largest = MathF.Max(MathF.Abs(n.X), MathF.Max(MathF.Abs(n.Y), MathF.Abs(n.Z)));
        if (!float.IsFinite(largest) || largest == 0f) return n;
        int exponent = -MathF.ILogB(largest);
        return new Vector3(MathF.ScaleB(n.X, exponent), MathF.ScaleB(n.Y, exponent), MathF.ScaleB(n.Z, exponent));
    }

    /// <summary>Refuses a piece whose index lists do not hold whole triangles of its own vertices.</summary>
    internal static void ValidateIndices(FragmentData piece, string parameter)
    {
        int count = piece.vertexCount;
        for (int s = 0; s < piece.Triangles.Length; s++)
        {
            List<int>? list = piece.Triangles[s];
            if (list is null) throw new ArgumentException($"The piece has no index list for sub-mesh {s}.", parameter);
            if (list.Count % 3 != 0)
                throw new ArgumentException($"The index list of sub-mesh {s} has {list.Count} indices, not whole triangles.", parameter);
            ReadOnlySpan<int> indices = CollectionsMarshal.AsSpan(list);
            for (int i = 0; i < indices.Length; i++)
                if ((uint)indices[i] >= (uint)count)
                    throw new ArgumentException(
                        $"Index {indices[i]} at position {i} of sub-mesh {s} is outside the piece's {count} vertices.", parameter);
        }
    }

    // The most indices each side can receive from one sub-mesh: a crossing triangle with two corners on a
    // side gives that side two triangles and the other side one.
    private static void CountSides(List<int> triangleList, bool[] side, out int top, out int bottom, out int crossing)
    {
        ReadOnlySpan<int> triangles = CollectionsMarshal.AsSpan(triangleList);
        // Per triangle, t of its corners on top: all three give top 3 indices, none give bottom 3, and a crossing one gives
        // top 3t and bottom 3(3 - t). Summed without a branch over n triangles, c0 and c3 of them wholly on one side:
        // top = 3 Σt - 6 c3, bottom = 9n - 6 c0 - 3 Σt, crossing = n - c0 - c3.
        int n = 0, sum = 0, none = 0, all = 0;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int t = (side[triangles[i]] ? 1 : 0) + (side[triangles[i + 1]] ? 1 : 0) + (side[triangles[i + 2]] ? 1 : 0);
            sum += t;
            none += t == 0 ? 1 : 0;
            all += t == 3 ? 1 : 0;
            n++;
        }
        top = 3 * sum - 6 * all;
        bottom = 9 * n - 6 * none - 3 * sum;
        crossing = n - none - all;
    }

    /// <summary>Copies the triangles of one sub-mesh to the side they lie on and splits those that cross the plane.</summary>
    public static void SplitTriangles(FragmentData meshData, FragmentData topSlice, FragmentData bottomSlice,
        Vector3 sliceNormal, Vector3 sliceOrigin, bool[] side, SlicedMeshSubmesh subMesh)
    {
        int most = 2 * (meshData.Triangles[(int)subMesh].Count / 3);
        var topRoom = new CutPointRoom(topSlice, most, keyed: true);
        var bottomRoom = new CutPointRoom(bottomSlice, most, keyed: false);
        // A triangle gives one side at most two.
        var topTriangles = new TriangleRoom(topSlice.Triangles[(int)subMesh], 3 * most, topSlice.IndexMap);
        var bottomTriangles = new TriangleRoom(bottomSlice.Triangles[(int)subMesh], 3 * most, bottomSlice.IndexMap);
        SplitTriangles(meshData, CollectionsMarshal.AsSpan(meshData.Vertices), CollectionsMarshal.AsSpan(meshData.CutVertices),
            ref topRoom, ref bottomRoom, ref topTriangles, ref bottomTriangles, sliceNormal, sliceOrigin, side, null, subMesh);
        topRoom.Close();
        bottomRoom.Close();
        topTriangles.Close();
        bottomTriangles.Close();
    }

    // vertices and cutVertices are meshData's; on marks the vertices that lie on the plane: an edge from one of them
    // crosses exactly there. The cut points and triangles go into the rooms made at the ends of the pieces' lists.
    private static void SplitTriangles(FragmentData meshData, ReadOnlySpan<MeshVertex> vertices, ReadOnlySpan<MeshVertex> cutVertices,
        ref CutPointRoom topRoom, ref CutPointRoom bottomRoom, ref TriangleRoom topTriangles, ref TriangleRoom bottomTriangles,
        Vector3 sliceNormal, Vector3 sliceOrigin, bool[] side, bool[]? on, SlicedMeshSubmesh subMesh)
    {
        ReadOnlySpan<int> triangles = CollectionsMarshal.AsSpan(meshData.Triangles[(int)subMesh]);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            bool sa = side[a], sb = side[b], sc = side[c];

            if (sa && sb && sc) topTriangles.AddMapped(a, b, c);
            else if (!sa && !sb && !sc) bottomTriangles.AddMapped(a, b, c);
            // The lone vertex goes last, keeping the winding.
            else if (sb == sc)
                SplitTriangle(b, c, a, sliceNormal, sliceOrigin, vertices, cutVertices, ref topRoom, ref bottomRoom, ref topTriangles, ref bottomTriangles, !sa, on);
            else if (sa == sc)
                SplitTriangle(c, a, b, sliceNormal, sliceOrigin, vertices, cutVertices, ref topRoom, ref bottomRoom, ref topTriangles, ref bottomTriangles, !sb, on);
            else
                SplitTriangle(a, b, c, sliceNormal, sliceOrigin, vertices, cutVertices, ref topRoom, ref bottomRoom, ref topTriangles, ref bottomTriangles, !sc, on);
        }
    }

    /// <summary>
    /// Splits a triangle whose third vertex is alone on its side: adds the two edge points to both pieces as
    /// cut-face vertices, one triangle to the lone vertex's side, two to the other, and one outline edge to the top piece.
    /// A split that fails drops the triangle.
    /// </summary>
    public static void SplitTriangle(int v1_idx, int v2_idx, int v3_idx, Vector3 sliceNormal, Vector3 sliceOrigin,
        FragmentData meshData, FragmentData topSlice, FragmentData bottomSlice, SlicedMeshSubmesh subMesh, bool v3BelowCutPlane)
    {
        var topRoom = new CutPointRoom(topSlice, 2, keyed: true);
        var bottomRoom = new CutPointRoom(bottomSlice, 2, keyed: false);
        var topTriangles = new TriangleRoom(topSlice.Triangles[(int)subMesh], 6, topSlice.IndexMap);
        var bottomTriangles = new TriangleRoom(bottomSlice.Triangles[(int)subMesh], 6, bottomSlice.IndexMap);
        SplitTriangle(v1_idx, v2_idx, v3_idx, sliceNormal, sliceOrigin, CollectionsMarshal.AsSpan(meshData.Vertices), CollectionsMarshal.AsSpan(meshData.CutVertices),
            ref topRoom, ref bottomRoom, ref topTriangles, ref bottomTriangles, v3BelowCutPlane, null);
        topRoom.Close();
        bottomRoom.Close();
        topTriangles.Close();
        bottomTriangles.Close();
    }

    private static void SplitTriangle(int v1_idx, int v2_idx, int v3_idx, Vector3 sliceNormal, Vector3 sliceOrigin,
        ReadOnlySpan<MeshVertex> vertices, ReadOnlySpan<MeshVertex> cutVertices, ref CutPointRoom topRoom, ref CutPointRoom bottomRoom,
        ref TriangleRoom topTriangles, ref TriangleRoom bottomTriangles, bool v3BelowCutPlane, bool[]? on)
    {
        MeshVertex v1 = VertexAt(vertices, cutVertices, v1_idx);
        MeshVertex v2 = VertexAt(vertices, cutVertices, v2_idx);
        MeshVertex v3 = VertexAt(vertices, cutVertices, v3_idx);

        // The side test has found both edges crossing, so each has a crossing point; only input that is not a
        // number has none, and its triangle is dropped.
        if (!Crossing(v1.position, v3.position, on, v1_idx, v3_idx, sliceNormal, sliceOrigin, out Vector3 x1, out float s1)) return;
        if (!Crossing(v2.position, v3.position, on, v2_idx, v3_idx, sliceNormal, sliceOrigin, out Vector3 x2, out float s2)) return;
        CutPointKey k1 = KeyOf(v1.position, v3.position, s1);
        CutPointKey k2 = KeyOf(v2.position, v3.position, s2);

        Vector3 n1 = (v1.normal + (v3.normal - v1.normal) * s1).NormalizedOrZero();
        Vector3 n2 = (v2.normal + (v3.normal - v2.normal) * s2).NormalizedOrZero();
        Vector2 uv1 = v1.uv + (v3.uv - v1.uv) * s1;
        Vector2 uv2 = v2.uv + (v3.uv - v2.uv) * s2;

        int topX1 = topRoom.NextVertex, topX2 = topX1 + 1;
        int bottomX1 = bottomRoom.NextVertex, bottomX2 = bottomX1 + 1;
        int cut1 = topRoom.NextCutVertex, cut2 = cut1 + 1;
        topRoom.Add(x1, n1, uv1, k1);
        topRoom.Add(x2, n2, uv2, k2);
        // Only the top piece's cut face is welded; the bottom one takes the result.
        bottomRoom.Add(x1, n1, uv1, default);
        bottomRoom.Add(x2, n2, uv2, default);

        int[] topMap = topRoom.Piece.IndexMap, bottomMap = bottomRoom.Piece.IndexMap;
        if (v3BelowCutPlane)
        {
            topTriangles.Add(topX2, topX1, topMap[v2_idx]);
            topTriangles.Add(topX1, topMap[v1_idx], topMap[v2_idx]);
            bottomTriangles.Add(bottomMap[v3_idx], bottomX1, bottomX2);
            topRoom.Piece.AddOutlineEdge(cut1, cut2);
        }
        else
        {
            topTriangles.Add(topX1, topX2, topMap[v3_idx]);
            bottomTriangles.Add(bottomMap[v1_idx], bottomMap[v2_idx], bottomX1);
            bottomTriangles.Add(bottomMap[v2_idx], bottomX2, bottomX1);
            topRoom.Piece.AddOutlineEdge(cut2, cut1);
        }
    }

    // Where the edge a–b crosses: at an end that lies on the plane, or where the side test says it must.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Crossing(Vector3 a, Vector3 b, bool[]? on, int ia, int ib, Vector3 n, Vector3 o, out Vector3 x, out float s)
    {
        if (on is not null)
        {
            if (on[ia]) { x = a; s = 0f; return true; }
            if (on[ib]) { x = b; s = 1f; return true; }
        }
        return MathUtils.EdgeCrossing(a, b, n, o, out x, out s);
    }

    // The edge a cut point was made on; a cut through an end is that end, whichever edge reached it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static CutPointKey KeyOf(Vector3 a, Vector3 b, float s) =>
        s == 0f ? CutPointKey.OfVertex(a) : s == 1f ? CutPointKey.OfVertex(b) : CutPointKey.OfEdge(a, b);

    /// <summary>
    /// Closes the cut: welds the top piece's cut points, triangulates them inside their outline and gives both
    /// pieces the face, facing n on the top piece and −n on the bottom one, textured by planar projection.
    /// </summary>
    public static void FillCutFaces(FragmentData topSlice, FragmentData bottomSlice, Vector3 sliceNormal, Vector2 textureScale, Vector2 textureOffset) =>
        FillCutFaces(topSlice, bottomSlice, ToUnitOrder(sliceNormal), sliceNormal, textureScale, textureOffset);

    // planeNormal (of a workable length) orients the triangulation; faceNormal is what the cut-face vertices carry.
    private static void FillCutFaces(FragmentData topSlice, FragmentData bottomSlice, Vector3 planeNormal, Vector3 sliceNormal,
        Vector2 textureScale, Vector2 textureOffset)
    {
        ReadOnlySpan<int> remap = topSlice.Weld();
        // Every copy of a point the weld joined becomes that one point on the sides too, so that the side triangles
        // meet the cut face exactly and the next cut finds the same point on both sides of each edge.
        ReadOnlySpan<MeshVertex> keptPoints = CollectionsMarshal.AsSpan(topSlice.CutVertices);
        topSlice.MoveCopiesOfCutVertices(remap, keptPoints);
        bottomSlice.MoveCopiesOfCutVertices(remap, keptPoints);
        topSlice.ForgetCutOrigins();
        bottomSlice.ForgetCutOrigins();
        int count = topSlice.CutVertices.Count;
        if (count < 3) return;

        List<EdgeConstraint> outline = OutlineHairs.Without(topSlice.Constraints, topSlice.CutVertices, out int[] fans, out int fanIndices);
        var triangulator = new CutFaceTriangulator(topSlice.CutVertices, outline, planeNormal);
        int[] triangles = triangulator.Triangulate();
        // A face whose every outline edge lies in flat loops is closed by their fans alone: with no outline edge
        // left, the fill would cover the points' whole hull on top of them.
        if (outline.Count == 0 && fanIndices > 0) triangles = Array.Empty<int>();

        float scale = triangulator.normalizationScaleFactor;
        Span<MeshVertex> topCut = CollectionsMarshal.AsSpan(topSlice.CutVertices);
        // The bottom piece's own list of cut points (as many or more, before the weld) is refilled with the top's.
        CollectionsMarshal.SetCount(bottomSlice.CutVertices, count);
        Span<MeshVertex> bottomCut = CollectionsMarshal.AsSpan(bottomSlice.CutVertices);
        for (int k = 0; k < count; k++)
        {
            Vector2 uv = textureOffset + textureScale * (scale * triangulator.PointCoordinates(k));
            Vector3 position = topCut[k].position;
            topCut[k] = new MeshVertex(position, sliceNormal, uv);
            bottomCut[k] = new MeshVertex(position, -sliceNormal, uv);
        }

        int top = topSlice.Vertices.Count;
        int bottom = bottomSlice.Vertices.Count;
        int layers = OutlineLayers(outline, count);
        int faceIndices = layers * (triangles.Length / 3 * 3) + fanIndices;
        var topFace = new TriangleRoom(topSlice.Triangles[(int)SlicedMeshSubmesh.CutFace], faceIndices, topSlice.IndexMap);
        var bottomFace = new TriangleRoom(bottomSlice.Triangles[(int)SlicedMeshSubmesh.CutFace], faceIndices, bottomSlice.IndexMap);
        for (int layer = 0; layer < layers; layer++)
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            topFace.Add(top + a, top + b, top + c);
            bottomFace.Add(bottom + a, bottom + c, bottom + b);
        }
        // The flat loops left out of the fill are closed by their own fans.
        for (int i = 0; i + 2 < fanIndices; i += 3)
        {
            int a = fans[i], b = fans[i + 1], c = fans[i + 2];
            topFace.Add(top + a, top + b, top + c);
            bottomFace.Add(bottom + a, bottom + c, bottom + b);
        }
        topFace.Close();
        bottomFace.Close();
    }


    /// <summary>The side flags of one slice, kept per thread: every slice sets all of those it reads.</summary>
    private static class SideScratch
    {
        [ThreadStatic] private static bool[]? side;
        [ThreadStatic] private static bool[]? on;

        public static void ForThisThread(int count, out bool[] sideFlags, out bool[] onFlags)
        {
            if (side is null || side.Length < count)
            {
                side = new bool[Math.Max(count, 2 * (side?.Length ?? 0))];
                on = new bool[side.Length];
            }
            sideFlags = side;
            onFlags = on!;
        }
    }

    /// <summary>
    /// How many times over the outline runs: a surface whose triangles are all there twice (or more) cuts to an
    /// outline whose every edge is there as often, and its pieces close only with the face as often. Once unless
    /// every outline edge, less any copy running back along it, is there the same number of times.
    /// </summary>
    private static int OutlineLayers(List<EdgeConstraint> outline, int points)
    {
        // A simple outline has one edge leaving each of its points; only more edges than points can repeat.
        if (outline.Count <= points) return 1;
        var net = new Dictionary<(int, int), int>(outline.Count);
        foreach (EdgeConstraint e in outline)
        {
            if (e.v1 == e.v2) continue;
            if (net.TryGetValue((e.v2, e.v1), out int back) && back > 0) net[(e.v2, e.v1)] = back - 1;
            else net[(e.v1, e.v2)] = net.GetValueOrDefault((e.v1, e.v2)) + 1;
        }
        int layers = 0;
        foreach (int count in net.Values)
        {
            if (count == 0) continue;
            if (layers == 0) layers = count;
            else if (count != layers) return 1;
        }
        return Math.Max(1, layers);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static MeshVertex VertexAt(ReadOnlySpan<MeshVertex> vertices, ReadOnlySpan<MeshVertex> cutVertices, int index) =>
        index < vertices.Length ? vertices[index] : cutVertices[index - vertices.Length];
}
