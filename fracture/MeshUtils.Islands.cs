using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;

namespace Contrail.Fracture;

public static partial class MeshUtils
{
    /// <summary>
    /// Splits a mesh into its connected islands: triangles joined by shared vertices or by vertices at the
    /// same point (position tolerance). Islands come in discovery order from the lowest-numbered vertex;
    /// within an island, vertices and triangles are in the order the search reached them. Vertices that no
    /// triangle uses make no island.
    /// </summary>
    public static Mesh[] FindDisconnectedMeshes(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        IslandScratch scratch = IslandScratch.ForThisThread;
        ReadOnlySpan<MeshVertex> vertices = scratch.ReadVertices(mesh);
        int subMeshCount = mesh.SubMeshCount;
        int[] subMeshStart = scratch.SubMeshStarts(subMeshCount + 1);
        int indexCount = 0;
        for (int s = 0; s < subMeshCount; s++)
        {
            subMeshStart[s] = indexCount;
            indexCount += mesh.IndexCount(s);
        }
        subMeshStart[subMeshCount] = indexCount;
        int[] indices = IslandScratch.Grow(ref scratch.Indices, indexCount);
        for (int s = 0; s < subMeshCount; s++) mesh.GetIndicesSpan(s).CopyTo(indices.AsSpan(subMeshStart[s]));
        return Search(scratch, vertices, ReadOnlySpan<MeshVertex>.Empty, subMeshCount, out _);
    }

    /// <summary>
    /// The islands of the mesh <see cref="FragmentData.ToMesh"/> would make of the piece, found without
    /// building that mesh first, and the bounds that mesh would have.
    /// </summary>
    internal static Mesh[] FindDisconnectedMeshes(FragmentData piece, out Bounds pieceBounds)
    {
        IslandScratch scratch = IslandScratch.ForThisThread;
        // The mesh's vertices would be the piece's, then its cut-face vertices: read from the two lists where they are.
        ReadOnlySpan<MeshVertex> ordinary = CollectionsMarshal.AsSpan(piece.Vertices);
        ReadOnlySpan<MeshVertex> cut = CollectionsMarshal.AsSpan(piece.CutVertices);

        int subMeshCount = piece.Triangles.Length;
        int[] subMeshStart = scratch.SubMeshStarts(subMeshCount + 1);
        int indexCount = 0;
        for (int s = 0; s < subMeshCount; s++)
        {
            subMeshStart[s] = indexCount;
            indexCount += piece.Triangles[s].Count;
        }
        subMeshStart[subMeshCount] = indexCount;
        int[] indices = IslandScratch.Grow(ref scratch.Indices, indexCount);
        for (int s = 0; s < subMeshCount; s++) CollectionsMarshal.AsSpan(piece.Triangles[s]).CopyTo(indices.AsSpan(subMeshStart[s]));
        return Search(scratch, ordinary, cut, subMeshCount, out pieceBounds);
    }

    /// <summary>
    /// The search itself, over scratch.Indices laid out by sub-mesh as SubMeshStarts says, of the vertices first then
    /// second (numbered on from first); every vertex is reached once, so the bounds of them all come with it.
    /// </summary>
    private static Mesh[] Search(IslandScratch scratch, ReadOnlySpan<MeshVertex> first, ReadOnlySpan<MeshVertex> second, int subMeshCount,
        out Bounds allBounds)
    {
        int vertexCount = first.Length + second.Length;
        int[] subMeshStart = scratch.SubMeshStarts(subMeshCount + 1);
        int[] indices = scratch.Indices;
        int indexCount = subMeshStart[subMeshCount];
        int triangleCount = indexCount / 3;

        // Sub-mesh of each triangle, walking past empty sub-meshes.
        int[] subMeshOf = IslandScratch.Grow(ref scratch.SubMeshOf, triangleCount);
        int sub = 0, total = (subMeshStart[1] - subMeshStart[0]) / 3;
        for (int k = 0; k < triangleCount; k++)
        {
            while (k >= total && sub + 1 < subMeshCount)
            {
                sub++;
                total += (subMeshStart[sub + 1] - subMeshStart[sub]) / 3;
            }
            subMeshOf[k] = sub;
        }

        int groups = scratch.FindCoincident(first, second);
        int[] groupOf = scratch.GroupOf;
        int[] sameStart = scratch.SameStartInUse;
        int[] same = scratch.SameInUse;

        // Triangles of each vertex, in triangle order.
        int[] firstTriangle = IslandScratch.Grow(ref scratch.FirstTriangle, vertexCount + 1);
        Array.Clear(firstTriangle, 0, vertexCount + 1);
        for (int e = 0; e < indexCount; e++) firstTriangle[indices[e] + 1]++;
        for (int v = 0; v < vertexCount; v++) firstTriangle[v + 1] += firstTriangle[v];
        int[] trianglesOfVertex = IslandScratch.Grow(ref scratch.TrianglesOfVertex, indexCount);
        int[] fill = IslandScratch.Grow(ref scratch.Fill, vertexCount + 1);
        Array.Copy(firstTriangle, fill, vertexCount + 1);
        for (int k = 0; k < triangleCount; k++)
            for (int c = 0; c < 3; c++) trianglesOfVertex[fill[indices[3 * k + c]]++] = k;

        // A vertex is queued once, when first reached, and numbered then: a first-in, first-out queue takes vertices
        // out in the order they first went in, so this is the order of a walk that queues every corner it meets. A
        // corner's coincident vertices are queued the first time a vertex of its exact-position group is met as a
        // corner (the group is expanded): every vertex of the group has the same ones, so they are all queued by then,
        // and meeting any of them again as a corner adds nothing. So a vertex is either not reached, queued, or done
        // (queued with its group expanded), and a corner that is done, as most are, costs one look.
        int[] queue = IslandScratch.Grow(ref scratch.Queue, vertexCount);
        byte[] state = IslandScratch.Grow(ref scratch.VertexState, vertexCount);
        Array.Clear(state, 0, vertexCount);
        bool[] triangleVisited = IslandScratch.Grow(ref scratch.TriangleVisited, triangleCount);
        Array.Clear(triangleVisited, 0, triangleCount);
        MeshVertex[] vertexBuffer = IslandScratch.Grow(ref scratch.VertexBuffer, vertexCount);
        // An island's indices of sub-mesh s are a subset of that sub-mesh's, so they fit in its own range. A corner is
        // numbered in the island when written: its vertex is queued by then, and the queue's order is the island's.
        int[] islandIndices = IslandScratch.Grow(ref scratch.IslandIndices, indexCount);
        int[] subMeshFill = scratch.SubMeshFills(subMeshCount);
        int[] remap = IslandScratch.Grow(ref scratch.Remap, vertexCount);
        var result = new List<Mesh>();
        var all = BoxOfPositions.Empty;

        for (int seed = 0; seed < vertexCount; seed++)
        {
            if (state[seed] != NotReached) continue;
            for (int s = 0; s < subMeshCount; s++) subMeshFill[s] = subMeshStart[s];
            int islandIndexCount = 0;
            int head = 0, tail = 0;
            state[seed] = Queued;
            remap[seed] = tail;
            queue[tail++] = seed;

            while (head < tail)
            {
                int v = queue[head++];
                int end = firstTriangle[v + 1];
                for (int at = firstTriangle[v]; at < end; at++)
                {
                    int k = trianglesOfVertex[at];
                    if (triangleVisited[k]) continue;
                    triangleVisited[k] = true;
                    int s = subMeshOf[k];
                    int into = subMeshFill[s];
                    subMeshFill[s] = into + 3;
                    islandIndexCount += 3;
                    for (int c = 0; c < 3; c++)
                    {
                        int u = indices[3 * k + c];
                        // A vertex not done has its group not yet expanded: expanding a group makes all of its own done.
                        if (state[u] != Done)
                        {
                            if (state[u] == NotReached)
                            {
                                remap[u] = tail;
                                queue[tail++] = u;
                            }
                            state[u] = Done;
                            int g = groupOf[u];
                            if (g >= 0)
                            {
                                int last = sameStart[g + 1];
                                for (int w = sameStart[g]; w < last; w++)
                                {
                                    int x = same[w];
                                    if (state[x] == NotReached)
                                    {
                                        remap[x] = tail;
                                        queue[tail++] = x;
                                        state[x] = Queued;
                                    }
                                    // Its own group is expanded now; a vertex of a group near it waits for its own.
                                    if (groupOf[x] == g) state[x] = Done;
                                }
                            }
                        }
                        islandIndices[into + c] = remap[u];
                    }
                }
            }

            var box = BoxOfPositions.Empty;
            for (int i = 0; i < tail; i++)
            {
                int q = queue[i];
                MeshVertex vertex = q < first.Length ? first[q] : second[q - first.Length];
                vertexBuffer[i] = vertex;
                box.Include(vertex.position);
            }
            all.Include(box);
            if (islandIndexCount == 0) continue;
            result.Add(BuildIsland(vertexBuffer.AsSpan(0, tail), box.Bounds, islandIndices, subMeshStart, subMeshFill));
        }
        allBounds = all.Bounds;
        return result.ToArray();
    }

    // The states of a vertex in the island walk.
    private const byte NotReached = 0, Queued = 1, Done = 2;

    private static Mesh BuildIsland(ReadOnlySpan<MeshVertex> vertices, Bounds bounds, int[] islandIndices, int[] subMeshStart, int[] subMeshFill)
    {
        int subMeshCount = subMeshFill.Length;
        var island = new Mesh();
        island.SetVertexBuffer(vertices, layout);
        island.SetSubMeshCount(subMeshCount);
        for (int s = 0; s < subMeshCount; s++)
        {
            island.SetIndices(islandIndices.AsSpan(subMeshStart[s], subMeshFill[s] - subMeshStart[s]), s);
        }
        island.Bounds = bounds;
        return island;
    }

    /// <summary>
    /// The island search's working arrays, kept per thread and grown as needed, so that searching the many
    /// pieces of one fracture allocates little more than the island meshes themselves.
    /// </summary>
    private sealed class IslandScratch
    {
        [ThreadStatic] private static IslandScratch? current;

        public static IslandScratch ForThisThread => current ??= new IslandScratch();

        public MeshVertex[] Vertices = Array.Empty<MeshVertex>();
        public int[] Indices = Array.Empty<int>();
        public int[] SubMeshOf = Array.Empty<int>();
        public int[] FirstTriangle = Array.Empty<int>();
        public int[] TrianglesOfVertex = Array.Empty<int>();
        public int[] Fill = Array.Empty<int>();
        public int[] Queue = Array.Empty<int>();
        public byte[] VertexState = Array.Empty<byte>();
        public bool[] TriangleVisited = Array.Empty<bool>();
        public MeshVertex[] VertexBuffer = Array.Empty<MeshVertex>();
        public int[] IslandIndices = Array.Empty<int>();
        public int[] Remap = Array.Empty<int>();

        /// <summary>
        /// For exact-position group g, its vertices and every vertex of a group within the tolerance of it are
        /// Same[SameStart[g] .. SameStart[g + 1]], ascending: for each of its vertices, that vertex and the others at
        /// the same point.
        /// </summary>
        public int[] SameStart = Array.Empty<int>();
        public int[] Same = Array.Empty<int>();

        /// <summary>
        /// The lists of the latest <see cref="FindCoincident"/>, laid out as <see cref="SameStart"/> and <see cref="Same"/>
        /// say: those arrays, or the groups' own members when no group has another near it.
        /// </summary>
        public int[] SameStartInUse = Array.Empty<int>();
        public int[] SameInUse = Array.Empty<int>();

        private int[] subMeshStarts = Array.Empty<int>();
        private int[] subMeshFills = Array.Empty<int>();

        /// <summary>
        /// An array of at least <paramref name="length"/> items, its contents unspecified. The arrays stay with
        /// the thread, sized for the largest mesh it has searched.
        /// </summary>
        public static T[] Grow<T>(ref T[] array, int length)
        {
            if (array.Length < length) array = new T[Math.Max(length, array.Length * 2)];
            return array;
        }

        public int[] SubMeshStarts(int length) =>
            subMeshStarts.Length == length ? subMeshStarts : subMeshStarts = new int[length];

        // Exactly one entry per sub-mesh: its length tells the mesh builder how many sub-meshes there are.
        public int[] SubMeshFills(int length) =>
            subMeshFills.Length == length ? subMeshFills : subMeshFills = new int[length];

        /// <summary>The mesh's vertices as position, normal and uv; missing normals and uvs read as zero.</summary>
        public ReadOnlySpan<MeshVertex> ReadVertices(Mesh mesh)
        {
            if (HasLibraryLayout(mesh)) return MemoryMarshal.Cast<float, MeshVertex>(mesh.VertexData);

            Vector3[] positions = mesh.GetPositions();
            Vector3[] normals = mesh.GetNormals();
            Vector2[] uvs = mesh.GetUVs();
            MeshVertex[] read = Grow(ref Vertices, positions.Length);
            for (int v = 0; v < positions.Length; v++)
                read[v] = new MeshVertex(positions[v], v < normals.Length ? normals[v] : Vector3.Zero, v < uvs.Length ? uvs[v] : Vector2.Zero);
            return read.AsSpan(0, positions.Length);
        }


        /// <summary>
        /// Fills the coincidence lists and returns the number of exact-position groups. Most vertices that are the same point have the very same position (the copies
        /// a cut makes of each cut point, a mesh's doubled seam vertices), so vertices are first grouped by their exact
        /// position, and only one position per group goes into the shared point grid, where each compares itself with
        /// the positions of its own cell, and of a neighbouring cell when it lies within the tolerance of that border.
        /// A vertex's coincident vertices are then the rest of its group and every group whose position is within the
        /// tolerance of its own: the same pairs as comparing every vertex with every other. So one list per group, of
        /// its members and those of the groups near it, serves all its vertices. The tolerance follows the size of the
        /// coordinates and of the mesh, as the weld of the cut points does.
        /// </summary>
        public int FindCoincident(ReadOnlySpan<MeshVertex> first, ReadOnlySpan<MeshVertex> second)
        {
            int n = first.Length + second.Length;
            // Exact groups, numbered in the order of their first vertex; members ascend. Positions that are not
            // finite are the same point as nothing (-1).
            int groups = GroupByPosition(first, second, out float extent, out float magnitude);
            // The tolerance of the weld: never more than a ten-thousandth of the mesh's size, so that the distinct
            // points of a small mesh far from its origin stay apart.
            float tolerance = MathUtils.PositionToleranceFor(magnitude, extent);
            int[] groupStart = this.groupStart, members = this.members;

            PointHash hash = PointHash.ForThisThread(groups, extent, 3, tolerance);
            // Each pair of groups within the tolerance of each other is found once, as the later one goes in; such
            // pairs are few (a mesh's seams), so they are counted per group and then listed by group.
            int[] nearCount = Grow(ref nearCounts, groups + 1);
            Array.Clear(nearCount, 0, groups + 1);
            int pairs = 0;
            for (int g = 0; g < groups; g++)
            {
                int found = hash.CollectThenAdd(groupPositions[g], g, ref near, 0);
                if (found == 0) continue;
                if (2 * (pairs + found) > pairList.Length) Array.Resize(ref pairList, Math.Max(16, 2 * (2 * (pairs + found))));
                for (int k = 0; k < found; k++)
                {
                    pairList[2 * pairs] = g;
                    pairList[2 * pairs + 1] = near[k];
                    pairs++;
                    nearCount[g + 1]++;
                    nearCount[near[k] + 1]++;
                }
            }
            // With no two groups near each other, a group's list is its members.
            if (pairs == 0)
            {
                SameStartInUse = groupStart;
                SameInUse = members;
                return groups;
            }
            int[] nearStart = nearCount;
            for (int g = 0; g < groups; g++) nearStart[g + 1] += nearStart[g];
            int[] nearGroups = Grow(ref nearList, 2 * pairs);
            {
                int[] nearFill = Grow(ref nearFills, groups + 1);
                Array.Copy(nearStart, nearFill, groups + 1);
                for (int k = 0; k < pairs; k++)
                {
                    int a = pairList[2 * k], b = pairList[2 * k + 1];
                    nearGroups[nearFill[a]++] = b;
                    nearGroups[nearFill[b]++] = a;
                }
            }

            int[] start = Grow(ref SameStart, groups + 1);
            int[] same = Grow(ref Same, Math.Max(4, n));
            int count = 0;
            for (int g = 0; g < groups; g++)
            {
                start[g] = count;
                int size = groupStart[g + 1] - groupStart[g];
                for (int k = nearStart[g]; k < nearStart[g + 1]; k++) size += groupStart[nearGroups[k] + 1] - groupStart[nearGroups[k]];
                if (count + size > same.Length) Array.Resize(ref Same, Math.Max(2 * same.Length, count + size));
                same = Same;
                for (int m = groupStart[g]; m < groupStart[g + 1]; m++) same[count++] = members[m];
                if (nearStart[g] == nearStart[g + 1]) continue;
                for (int k = nearStart[g]; k < nearStart[g + 1]; k++)
                    for (int m = groupStart[nearGroups[k]]; m < groupStart[nearGroups[k] + 1]; m++) same[count++] = members[m];
                SortSmall(same, start[g], count);
            }
            start[groups] = count;
            SameStartInUse = start;
            SameInUse = Same;
            return groups;
        }

        /// <summary>The exact-position group of each vertex, -1 for a position that is not finite (see <see cref="FindCoincident"/>).</summary>
        public int[] GroupOf => groupOf;

        private int[] groupOf = Array.Empty<int>();
        private int[] groupStart = Array.Empty<int>();
        private int[] members = Array.Empty<int>();
        private int[] groupHeads = Array.Empty<int>();
        private int[] groupNext = Array.Empty<int>();
        private int[] near = new int[8];
        private int[] nearCounts = Array.Empty<int>();
        private int[] nearFills = Array.Empty<int>();
        private int[] nearList = Array.Empty<int>();
        private int[] pairList = new int[16];

        /// <summary>
        /// Numbers the distinct finite positions in the order of their first vertex: groupOf per vertex (-1 when not
        /// finite), and the vertices of group g, ascending, at members[groupStart[g] .. groupStart[g + 1]]. Returns the
        /// number of groups. On the same pass, the largest side of the box around the finite positions and the
        /// largest finite coordinate in size (<see cref="PointHash.ExtentOf(ReadOnlySpan{MeshVertex})"/> and
        /// <see cref="MathUtils.Magnitude"/>).
        /// </summary>
        private int GroupByPosition(ReadOnlySpan<MeshVertex> first, ReadOnlySpan<MeshVertex> second, out float extent, out float magnitude)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            float largest = 0f;
            Vector3 largestFinite = Vector3.Zero;
            int n = first.Length + second.Length;
            int[] groupOf = Grow(ref this.groupOf, n);
            // The position of each group, beside its chain: the look-up compares with it, not with a whole vertex record.
            Vector3[] groupPosition = Grow(ref groupPositions, n);
            int tableSize = 16;
            while (tableSize < 2 * n) tableSize <<= 1;
            int[] heads = Grow(ref groupHeads, tableSize);
            ChainHeads.Empty(heads, tableSize);
            int[] next = Grow(ref groupNext, n);
            // Group g's size is counted at groupStart[g + 1], for the counting sort below.
            int[] groupStart = Grow(ref this.groupStart, n + 1);
            groupStart[0] = 0;
            int mask = tableSize - 1;
            int groups = 0;
            for (int i = 0; i < n; i++)
            {
                Vector3 p = i < first.Length ? first[i].position : second[i - first.Length].position;
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                {
                    largest = MathUtils.LargerFiniteMagnitude(largest, p);
                    groupOf[i] = -1;
                    continue;
                }
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                largestFinite = Vector3.Max(largestFinite, Vector3.Abs(p));
                int bucket = PositionHash(p) & mask;
                int g = -1;
                for (int h = heads[bucket]; h >= 0; h = next[h])
                    if (SameBits(groupPosition[h], p)) { g = h; break; }
                if (g < 0)
                {
                    g = groups++;
                    groupPosition[g] = p;
                    groupStart[g + 1] = 0;
                    next[g] = heads[bucket];
                    heads[bucket] = g;
                }
                groupStart[g + 1]++;
                groupOf[i] = g;
            }
            largest = MathF.Max(largest, MathF.Max(largestFinite.X, MathF.Max(largestFinite.Y, largestFinite.Z)));

            // Counting sort of the vertices by group keeps each group's members ascending.
            for (int g = 0; g < groups; g++) groupStart[g + 1] += groupStart[g];
            int[] members = Grow(ref this.members, n);
            int[] fill = Grow(ref Fill, groups + 1);
            Array.Copy(groupStart, fill, groups + 1);
            for (int i = 0; i < n; i++) if (groupOf[i] >= 0) members[fill[groupOf[i]]++] = i;
            extent = PointHash.LargestSide(min, max);
            magnitude = largest;
            return groups;
        }

        private Vector3[] groupPositions = Array.Empty<Vector3>();

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static int PositionHash(Vector3 p)
        {
            ulong h = (ulong)(uint)BitConverter.SingleToInt32Bits(p.X) * 0x9E3779B97F4A7C15UL;
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(p.Y)) * 0xC2B2AE3D27D4EB4FUL;
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(p.Z)) * 0x165667B19E3779F9UL;
            return (int)(h >> 32);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static bool SameBits(Vector3 a, Vector3 b) =>
            BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
            BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
            BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

        // Insertion sort: a point has only a handful of others at its position.
        private static void SortSmall(int[] items, int from, int to)
        {
            for (int k = from + 1; k < to; k++)
            {
                int item = items[k];
                int at = k - 1;
                while (at >= from && items[at] > item)
                {
                    items[at + 1] = items[at];
                    at--;
                }
                items[at + 1] = item;
            }
        }
    }
}
