using System.Numerics;
using System.Runtime.InteropServices;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Contrail.Fracture;

/// <summary>
/// An editable copy of a mesh while it is being cut: its vertices, the vertices of the latest cut face,
/// one index list per sub-mesh, the outline of the cut face and a bounding box.
/// Index i means Vertices[i] below the count of Vertices and CutVertices[i - that count] above it.
/// </summary>
public sealed class FragmentData
{
    /// <summary>Every vertex of the piece that is not a cut-face vertex of the latest cut, in mesh order.</summary>
    public List<MeshVertex> Vertices;

    /// <summary>Vertices of the cut faces made by the most recent cut.</summary>
    public List<MeshVertex> CutVertices;

    /// <summary>One index list per <see cref="SlicedMeshSubmesh"/>, three indices per triangle.</summary>
    public List<int>[] Triangles;

    /// <summary>Outline edges of the current cut faces, as indices into <see cref="CutVertices"/>.</summary>
    public List<EdgeConstraint> Constraints;

    /// <summary>While a parent piece is copied in: parent vertex index to index in <see cref="Vertices"/>.</summary>
    public int[] IndexMap;

    /// <summary>The box around <see cref="Vertices"/> as of the last <see cref="CalculateBounds"/>.</summary>
    public Bounds Bounds;

    // Beside each cut-face vertex while a cut is being made: the edge it came from, and where its copy in
    // Vertices is. Copies of one cut point made from the same edge are one point, however far rounding has
    // moved them apart, and the weld moves the side copies onto the point it keeps.
    private readonly List<CutPointKey> cutKeys;
    private readonly List<int> cutCopies;

    // While the slicer fills a piece: the box around its vertices and the box and size of its cut-face vertices,
    // kept up as they are added, so that the weld need not pass over them again. measuredVertices is how many of
    // Vertices the box holds (-1 when it is not kept); the weld measures afresh unless the counts match.
    // Where the piece's storage came from, and its outline edges come from; null for a piece made on its own.
    private readonly PieceStorage? storage;

    private MeshUtils.BoxOfPositions vertexBox, cutBox;
    private float cutMagnitude;
    private int measuredVertices = -1, measuredCut;

    /// <summary>An empty piece sized for a parent with that many vertices and indices.</summary>
    public FragmentData(int vertexCount, int triangleCount)
    {
        Vertices = new List<MeshVertex>(vertexCount);
        CutVertices = new List<MeshVertex>(vertexCount / 10);
        Triangles = new[] { new List<int>(triangleCount), new List<int>(triangleCount / 10) };
        Constraints = new List<EdgeConstraint>();
        IndexMap = new int[vertexCount];
        Bounds = default;
        cutKeys = new List<CutPointKey>();
        cutCopies = new List<int>();
    }

    /// <summary>
    /// An empty piece with room for the given numbers of vertices, cut-face vertices and indices per sub-mesh,
    /// and an index map for a parent with parentVertexCount vertices. Only a piece whose cut face will be welded
    /// needs room for the edges its cut points were made on (withEdgeKeys).
    /// </summary>
    internal FragmentData(int parentVertexCount, int vertexCapacity, int cutVertexCapacity, int defaultIndexCapacity, int cutFaceIndexCapacity,
        bool withEdgeKeys, PieceStorage? storage = null)
    {
        int outlineCapacity = withEdgeKeys ? cutVertexCapacity / 2 : 0;
        int keyCapacity = withEdgeKeys ? cutVertexCapacity : 0;
        if (storage is null)
        {
            Vertices = new List<MeshVertex>(vertexCapacity);
            CutVertices = new List<MeshVertex>(cutVertexCapacity);
            Triangles = new[] { new List<int>(defaultIndexCapacity), new List<int>(cutFaceIndexCapacity) };
            Constraints = new List<EdgeConstraint>(outlineCapacity);
            IndexMap = new int[parentVertexCount];
            cutKeys = new List<CutPointKey>(keyCapacity);
            cutCopies = new List<int>(cutVertexCapacity);
        }
        else
        {
            Vertices = storage.Vertices(vertexCapacity);
            CutVertices = storage.CutVertices(cutVertexCapacity);
            Triangles = new[] { storage.SideIndices(defaultIndexCapacity), storage.FaceIndices(cutFaceIndexCapacity) };
            Constraints = storage.Outline(outlineCapacity);
            this.storage = storage;
            IndexMap = storage.Map(parentVertexCount);
            cutKeys = storage.Keys(keyCapacity);
            cutCopies = storage.Copies(cutVertexCapacity);
        }
        Bounds = default;
    }

    /// <summary>
    /// A copy of a mesh's first two sub-meshes. The mesh must have a normal and a texture coordinate for
    /// every vertex (see <see cref="CanCopy"/>).
    /// </summary>
    public FragmentData(Mesh mesh) : this(mesh, null) { }

    /// <summary>The same copy, made in recycled storage where there is some (a fracture's first piece).</summary>
    internal FragmentData(Mesh mesh, PieceStorage? storage)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        this.storage = storage;
        if (MeshUtils.HasLibraryLayout(mesh))
        {
            // The mesh's own buffer is already one vertex record after another.
            ReadOnlySpan<MeshVertex> source = MemoryMarshal.Cast<float, MeshVertex>(mesh.VertexData);
            Vertices = storage?.Vertices(source.Length) ?? new List<MeshVertex>(source.Length);
            CollectionsMarshal.SetCount(Vertices, source.Length);
            source.CopyTo(CollectionsMarshal.AsSpan(Vertices));
        }
        else
        {
            Vector3[] positions = mesh.GetPositions();
            Vector3[] normals = mesh.GetNormals();
            Vector2[] uvs = mesh.GetUVs();
            if (normals.Length < positions.Length || uvs.Length < positions.Length)
                throw new ArgumentException($"The mesh '{mesh.Name}' needs a normal and a texture coordinate for every vertex.", nameof(mesh));
            Vertices = storage?.Vertices(positions.Length) ?? new List<MeshVertex>(positions.Length);
            CollectionsMarshal.SetCount(Vertices, positions.Length);
            Span<MeshVertex> copied = CollectionsMarshal.AsSpan(Vertices);
            for (int i = 0; i < copied.Length; i++) copied[i] = new MeshVertex(positions[i], normals[i], uvs[i]);
        }

        int count = Vertices.Count;
        CutVertices = storage?.CutVertices(mesh.VertexCount / 10) ?? new List<MeshVertex>(mesh.VertexCount / 10);
        Constraints = storage?.Outline(0) ?? new List<EdgeConstraint>();
        IndexMap = storage?.Map(count) ?? new int[count];
        cutKeys = storage?.Keys(0) ?? new List<CutPointKey>();
        cutCopies = storage?.Copies(0) ?? new List<int>();

        List<int> sides = CopyOf(mesh.GetIndicesSpan(0), storage?.SideIndices(mesh.IndexCount(0)));
        List<int> cutFace = mesh.SubMeshCount >= 2
            ? CopyOf(mesh.GetIndicesSpan(1), storage?.FaceIndices(mesh.IndexCount(1)))
            : storage?.FaceIndices(TotalIndexCount(mesh) / 10) ?? new List<int>(TotalIndexCount(mesh) / 10);
        Triangles = new[] { sides, cutFace };
        CalculateBounds();
    }

    // The indices in the given empty list, or in a new one.
    private static List<int> CopyOf(ReadOnlySpan<int> indices, List<int>? into)
    {
        into ??= new List<int>(indices.Length);
        CollectionsMarshal.SetCount(into, indices.Length);
        indices.CopyTo(CollectionsMarshal.AsSpan(into));
        return into;
    }

    /// <summary>Whether a mesh carries everything a piece is made from: a normal and a texture coordinate per vertex.</summary>
    public static bool CanCopy(Mesh? mesh)
    {
        if (mesh is null) return false;
        int positions = mesh.HasAttribute(VertexAttributeKind.Position) ? mesh.VertexCount : 0;
        int normals = mesh.HasAttribute(VertexAttributeKind.Normal) ? mesh.VertexCount : 0;
        int uvs = mesh.HasAttribute(VertexAttributeKind.TexCoord0) ? mesh.VertexCount : 0;
        return normals >= positions && uvs >= positions;
    }

    /// <summary>Vertices plus cut-face vertices.</summary>
    public int vertexCount => Vertices.Count + CutVertices.Count;

    /// <summary>The number of indices (three per triangle) over all sub-meshes.</summary>
    public int triangleCount
    {
        get
        {
            int count = 0;
            foreach (List<int> list in Triangles) count += list.Count;
            return count;
        }
    }

    /// <summary>Adds a vertex of the new cut face, once as an ordinary vertex for the split side triangles and once for the face itself.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AddCutFaceVertex(Vector3 position, Vector3 normal, Vector2 uv) => AddCutFaceVertex(position, normal, uv, CutPointKey.Unknown);

    /// <summary>Adds a vertex of the new cut face that was made on the edge the key names.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void AddCutFaceVertex(Vector3 position, Vector3 normal, Vector2 uv, CutPointKey key)
    {
        var vertex = new MeshVertex(position, normal, uv);
        if (cutKeys.Count != CutVertices.Count) { cutKeys.Clear(); cutCopies.Clear(); }
        if (measuredVertices >= 0)
        {
            vertexBox.Include(position);
            cutBox.Include(position);
            cutMagnitude = MathUtils.LargerFiniteMagnitude(cutMagnitude, position);
            measuredVertices++;
            measuredCut++;
        }
        cutKeys.Add(key);
        cutCopies.Add(Vertices.Count);
        Vertices.Add(vertex);
        CutVertices.Add(vertex);
    }

    /// <summary>Where the copy in <see cref="Vertices"/> of cut-face vertex i (numbered as before the weld) is, or -1 when that is not known.</summary>
    // Known until ForgetCutOrigins, also after the weld has shortened CutVertices: the moves come after it.
    internal int CopyOfCutVertex(int i) => (uint)i < (uint)cutCopies.Count ? cutCopies[i] : -1;

    /// <summary>Moves the copy in <see cref="Vertices"/> of cut-face vertex i to a position, when it is known.</summary>
    internal void MoveCopyOfCutVertex(int i, Vector3 position)
    {
        int copy = CopyOfCutVertex(i);
        Span<MeshVertex> vertices = CollectionsMarshal.AsSpan(Vertices);
        if ((uint)copy < (uint)vertices.Length) vertices[copy].position = position;
    }

    /// <summary>
    /// Moves the copy in <see cref="Vertices"/> of every cut-face vertex i (numbered as before the weld) to the
    /// position of the cut-face vertex the weld kept for it, remap[i], where the copy is known.
    /// </summary>
    internal void MoveCopiesOfCutVertices(ReadOnlySpan<int> remap, ReadOnlySpan<MeshVertex> kept)
    {
        Span<MeshVertex> vertices = CollectionsMarshal.AsSpan(Vertices);
        ReadOnlySpan<int> copies = CollectionsMarshal.AsSpan(cutCopies);
        int known = Math.Min(remap.Length, copies.Length);
        for (int i = 0; i < known; i++)
        {
            int copy = copies[i];
            if ((uint)copy < (uint)vertices.Length) vertices[copy].position = kept[remap[i]].position;
        }
    }

    /// <summary>The edge each cut-face vertex of the cut being made came from (see <see cref="CutPointRoom"/>).</summary>
    internal List<CutPointKey> CutKeys => cutKeys;

    /// <summary>Where in <see cref="Vertices"/> the copy of each cut-face vertex of the cut being made is.</summary>
    internal List<int> CutCopies => cutCopies;

    /// <summary>Adds an outline edge of the cut face from cut-face vertex v1 to v2.</summary>
    internal void AddOutlineEdge(int v1, int v2) => Constraints.Add(storage is null ? new EdgeConstraint(v1, v2) : storage.Edge(v1, v2));

    /// <summary>Takes in the measures of cut points added in place (both to <see cref="Vertices"/> and to <see cref="CutVertices"/>).</summary>
    internal void Measured(in MeshUtils.BoxOfPositions addedBox, float addedMagnitude, int added)
    {
        if (measuredVertices < 0) return;
        vertexBox.Include(addedBox);
        cutBox.Include(addedBox);
        cutMagnitude = MathF.Max(cutMagnitude, addedMagnitude);
        measuredVertices += added;
        measuredCut += added;
    }

    /// <summary>
    /// Copies each of the parent's vertices to the piece on its side (side[i]: top), in order, and maps them; topCount
    /// and bottomCount are how many there are on each side.
    /// </summary>
    internal static void AddMappedVertices(FragmentData top, FragmentData bottom, ReadOnlySpan<MeshVertex> vertices,
        ReadOnlySpan<MeshVertex> cutVertices, bool[] side, int topCount, int bottomCount)
    {
        int atTop = top.Vertices.Count, atBottom = bottom.Vertices.Count;
        CollectionsMarshal.SetCount(top.Vertices, atTop + topCount);
        CollectionsMarshal.SetCount(bottom.Vertices, atBottom + bottomCount);
        Span<MeshVertex> intoTop = CollectionsMarshal.AsSpan(top.Vertices), intoBottom = CollectionsMarshal.AsSpan(bottom.Vertices);
        int[] topMap = top.IndexMap, bottomMap = bottom.IndexMap;
        int n = vertices.Length;
        // Old cut-face vertices become ordinary vertices of the new pieces.
        for (int i = 0; i < n + cutVertices.Length; i++)
        {
            MeshVertex vertex = i < n ? vertices[i] : cutVertices[i - n];
            if (side[i])
            {
                intoTop[atTop] = vertex;
                topMap[i] = atTop++;
            }
            else
            {
                intoBottom[atBottom] = vertex;
                bottomMap[i] = atBottom++;
            }
        }
        if (atTop != intoTop.Length || atBottom != intoBottom.Length)
            throw new ArgumentException($"{intoTop.Length - atTop} fewer vertices on top and {intoBottom.Length - atBottom} fewer below than counted.", nameof(topCount));
    }

    /// <summary>
    /// Starts keeping the measures the weld needs, from the box around the vertices added so far (all of them
    /// ordinary vertices, before any cut-face vertex).
    /// </summary>
    internal void StartMeasuring(in MeshUtils.BoxOfPositions verticesSoFar)
    {
        vertexBox = verticesSoFar;
        cutBox = MeshUtils.BoxOfPositions.Empty;
        cutMagnitude = 0f;
        measuredVertices = Vertices.Count;
        measuredCut = CutVertices.Count;
    }

    /// <summary>Forgets the edges and copies of the cut-face vertices once the cut is finished.</summary>
    internal void ForgetCutOrigins()
    {
        cutKeys.Clear();
        cutCopies.Clear();
        measuredVertices = -1;
    }

    /// <summary>Hands the lists of the cut points' edges and copies to a store of recycled storage.</summary>
    internal void GiveCutOrigins(ListsBySize<CutPointKey> keys, ListsBySize<int> copies)
    {
        keys.Put(cutKeys);
        copies.Put(cutCopies);
    }

    /// <summary>Adds a vertex copied from the parent and remembers where parent vertex sourceIndex went.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AddMappedVertex(MeshVertex vertex, int sourceIndex)
    {
        Vertices.Add(vertex);
        IndexMap[sourceIndex] = Vertices.Count - 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AddTriangle(int v1, int v2, int v3, SlicedMeshSubmesh subMesh)
    {
        List<int> list = Triangles[(int)subMesh];
        list.Add(v1);
        list.Add(v2);
        list.Add(v3);
    }

    /// <summary>Adds a parent triangle through the index map.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AddMappedTriangle(int v1, int v2, int v3, SlicedMeshSubmesh subMesh)
    {
        List<int> list = Triangles[(int)subMesh];
        list.Add(IndexMap[v1]);
        list.Add(IndexMap[v2]);
        list.Add(IndexMap[v3]);
    }

    /// <summary>A copy of one sub-mesh's indices.</summary>
    public int[] GetTriangles(int subMeshIndex) => Triangles[subMeshIndex].ToArray();

    /// <summary>Recomputes <see cref="Bounds"/> from <see cref="Vertices"/> (cut-face vertices are not included).</summary>
    public void CalculateBounds() => CalculateBoundsAndPlaneBox();

    /// <summary>
    /// <see cref="CalculateBounds"/>, giving on the same pass the box of <see cref="Vertices"/> that the next cut's
    /// plane band is measured on.
    /// </summary>
    internal MeshSlicer.PlaneBox CalculateBoundsAndPlaneBox()
    {
        // Each bound moves only when a coordinate is below (above) it, so a coordinate that is not a number is passed
        // over; the three coordinates are compared at once, with the normal's first one beside them, left out after.
        Vector128<float> low = Vector128.Create(float.MaxValue), high = Vector128.Create(-float.MaxValue);
        MeshSlicer.PlaneBox finite = MeshSlicer.PlaneBox.Empty;
        Vector3 finiteMin = finite.Min, finiteMax = finite.Max;
        Span<MeshVertex> all = CollectionsMarshal.AsSpan(Vertices);
        for (int i = 0; i < all.Length; i++)
        {
            ref MeshVertex v = ref all[i];
            Vector128<float> q = Vector128.LoadUnsafe(ref Unsafe.As<MeshVertex, float>(ref v));
            MeshSlicer.PlaneBox.Include(v.position, ref finiteMin, ref finiteMax);
            low = Vector128.ConditionalSelect(Vector128.LessThan(q, low), q, low);
            high = Vector128.ConditionalSelect(Vector128.GreaterThan(q, high), q, high);
        }
        var min = new Vector3(low.GetElement(0), low.GetElement(1), low.GetElement(2));
        var max = new Vector3(high.GetElement(0), high.GetElement(1), high.GetElement(2));
        Bounds = new Bounds((min + max) * 0.5f, max - min);
        return new MeshSlicer.PlaneBox(finiteMin, finiteMax);
    }

    /// <summary>
    /// Merges cut-face vertices that are the same point. The first occurrence of a point wins (its normal
    /// and texture coordinate are kept) and the outline edges are renumbered.
    /// </summary>
    public void WeldCutFaceVertices() => Weld();

    // The remap of the latest weld on this thread: read at once by the slicer, so one array serves every weld.
    [ThreadStatic] private static int[]? weldRemap;

    /// <summary>
    /// The weld itself. Two cut vertices are one point when they lie within the position tolerance for the size
    /// of their coordinates and of the piece, or when the slicer made both on the same edge, or on two edges whose
    /// ends are the same points by that tolerance (the two sides of a mesh's seam, which a plane nearly along the
    /// seam crosses far apart). Returns, for each vertex before the weld, its index after it.
    /// </summary>
    internal ReadOnlySpan<int> Weld()
    {
        // The points kept are moved down in place: the k-th kept point comes from at or after place k.
        Span<MeshVertex> cut = CollectionsMarshal.AsSpan(CutVertices);
        int kept = 0;
        int[] remap = weldRemap is { } scratch && scratch.Length >= cut.Length ? scratch : weldRemap = new int[Math.Max(64, 2 * cut.Length)];
        bool keyed = cutKeys.Count == cut.Length;
        // Vertices added to the cut face by other means leave the copies unknown.
        if (!keyed) ForgetCutOrigins();
        ReadOnlySpan<CutPointKey> keys = CollectionsMarshal.AsSpan(cutKeys);
        bool measured = measuredVertices == Vertices.Count && measuredCut == cut.Length && measuredCut == cutKeys.Count;
        float extent = measured ? cutBox.LargestSide : cut.Length > 0 ? PointHash.ExtentOf((ReadOnlySpan<MeshVertex>)cut) : 0f;
        float pieceExtent = measured ? vertexBox.LargestSide : PointHash.ExtentOf(CollectionsMarshal.AsSpan(Vertices));
        float magnitude = measured ? cutMagnitude : MathUtils.Magnitude(cut);
        float tolerance = MathUtils.PositionToleranceFor(magnitude, pieceExtent);
        // The triangulator takes points closer than a hundred-thousandth of the face's size as one point, and an
        // outline edge between two such points is never made: the fill then runs out through the gap. So points
        // that close are one point here already. The face's projected size is at most √3 times its box's largest side.
        float sameForFace = FaceSamePoint * extent;
        if (float.IsFinite(sameForFace)) tolerance = MathF.Max(tolerance, sameForFace * sameForFace);
        // Only the points kept are looked up by edge: every copy made on one edge is a rounding step from the first.
        CutPointKeyTable? byKey = keyed && cut.Length > 0 ? CutPointKeyTable.ForThisThread(cut.Length / 2 + 1, pieceExtent, tolerance) : null;
        // Cut points lie on a plane, so they spread over two dimensions.
        PointHash hash = PointHash.ForThisThread(cut.Length, extent, 2, tolerance);
        for (int i = 0; i < cut.Length; i++)
        {
            CutPointKey key = keyed ? keys[i] : CutPointKey.Unknown;
            bool byEdge = byKey is not null && key.Known;
            // A copy made on an edge that already has its point is that point, whatever rounding did to it, and so is
            // a copy made on the other side of a seam (an edge whose ends are the same points): were the distance asked
            // first, two copies of one point on either side of it would go to two points.
            // The key's hash and the places of the point and of its edge's first end are worked out once, for the
            // lookups and for storing them.
            int keyHash = byEdge ? CutPointKeyTable.Hash(key) : 0;
            int k = byEdge ? byKey!.Find(key, keyHash) : -1;
            if (k >= 0)
            {
                remap[i] = k;
                continue;
            }
            PointHash.Place lowEnd = default;
            if (byEdge) k = byKey!.FindNear(key, out lowEnd);
            Vector3 position = cut[i].position;
            PointHash.Place place = hash.PlaceOf(position);
            if (k < 0) k = hash.FindSmallest(place, position);
            if (k < 0)
            {
                k = kept;
                hash.Add(place, position, kept);
                cut[kept++] = cut[i];
            }
            // Joined by a seam or by distance, or a new point: the later copies made on this edge join the same point.
            if (byEdge) byKey!.Add(key, k, keyHash, lowEnd);
            remap[i] = k;
        }

        foreach (EdgeConstraint edge in Constraints)
        {
            if ((uint)edge.v1 < (uint)cut.Length) edge.v1 = remap[edge.v1];
            if ((uint)edge.v2 < (uint)cut.Length) edge.v2 = remap[edge.v2];
        }

        CutVertices.RemoveRange(kept, cut.Length - kept);
        return remap.AsSpan(0, cut.Length);
    }

    private const float FaceSamePoint = 2e-5f;

    /// <summary>A new mesh with all of <see cref="Vertices"/> then all of <see cref="CutVertices"/>, and one sub-mesh per index list.</summary>
    public Mesh ToMesh()
    {
        var mesh = new Mesh();
        VertexAttribute[] layout =
        {
            new(VertexAttributeKind.Position, 3), new(VertexAttributeKind.Normal, 3), new(VertexAttributeKind.TexCoord0, 2),
        };
        mesh.SetVertexBufferParams(vertexCount, layout);
        mesh.SetVertexBufferData<MeshVertex>(CollectionsMarshal.AsSpan(Vertices), 0);
        mesh.SetVertexBufferData<MeshVertex>(CollectionsMarshal.AsSpan(CutVertices), Vertices.Count);
        mesh.SetSubMeshCount(Triangles.Length);
        for (int s = 0; s < Triangles.Length; s++) mesh.SetIndices(CollectionsMarshal.AsSpan(Triangles[s]), s);
        mesh.Bounds = MeshUtils.BoundsOf(CollectionsMarshal.AsSpan(Vertices), CollectionsMarshal.AsSpan(CutVertices));
        return mesh;
    }

    private static int TotalIndexCount(Mesh mesh)
    {
        int total = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++) total += mesh.IndexCount(s);
        return total;
    }
}
