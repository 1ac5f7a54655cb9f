using System.Numerics;
using System.Runtime.InteropServices;

namespace Contrail.Fracture;

/// <summary>
/// Finds the hairs of a cut's outline: the parts that bound no area, which the fill must not be asked to keep.
/// </summary>
/// <remarks>
/// Where the surface touches the plane along an edge from one side only (a ridge or a groove lying in the plane), the
/// cut runs out to that edge and straight back: a pair of edges between the same two points in opposite directions.
/// The fill keeps whatever lies on the inner side of an outline edge, so it would keep both sides of such a pair and
/// spill over the outline there. The same hair often has points on the way out or back (the other side's triangles
/// meet the ridge at other points), or joins two parts of the outline: then it is a loop of a few edges whose points
/// all lie, within what rounding does to cut points, on one line. Its edges are left out of the fill, and the loop is
/// closed by a fan of its own: the sides meet the face along every edge of the loop, and the fan covers no more than
/// the rounding there.
/// </remarks>
internal static class OutlineHairs
{
    // The longest loop looked for: a hair crosses a few of the other side's edges at most.
    private const int MostLoopEdges = 8;

    // The spacing of floats relative to their size (the machine epsilon of float, rounded up).
    private const float FloatStep = 1.2e-7f;

    /// <summary>
    /// The outline less its hairs, and the fans that close the flat loops among them (three indices into the cut
    /// points per triangle, wound as the outline runs, in fans[0..fanIndices]). The given list is returned when there
    /// is no hair.
    /// </summary>
    public static List<EdgeConstraint> Without(List<EdgeConstraint> outline, List<MeshVertex> cutVertices, out int[] fans, out int fanIndices)
    {
        int points = cutVertices.Count;
        Scratch scratch = Scratch.ForThisThread(points, outline.Count);
        fans = scratch.Fans;
        fanIndices = 0;
        // The outline's edges grouped by first point, so that the edges on from a point are a short scan away.
        int[] start = scratch.Start, edges = scratch.Edges;
        bool[] dropped = scratch.Dropped;
        for (int i = 0; i < outline.Count; i++)
            if (Usable(outline[i], points)) start[outline[i].v1 + 1]++;
        for (int v = 0; v < points; v++) start[v + 1] += start[v];
        int[] fill = scratch.Fill;
        Array.Copy(start, fill, points + 1);
        for (int i = 0; i < outline.Count; i++)
            if (Usable(outline[i], points)) edges[fill[outline[i].v1]++] = i;

        int droppedCount = 0;
        for (int i = 0; i < outline.Count; i++)
        {
            EdgeConstraint e = outline[i];
            if (dropped[i] || !Usable(e, points)) continue;
            for (int k = start[e.v2]; k < start[e.v2 + 1]; k++)
            {
                int j = edges[k];
                if (dropped[j] || outline[j].v2 != e.v1) continue;
                dropped[i] = dropped[j] = true;
                droppedCount += 2;
                break;
            }
        }

        var walk = new LoopWalk(outline, cutVertices, start, edges, dropped, PointHash.ExtentOf(CollectionsMarshal.AsSpan(cutVertices)));
        Span<int> loop = stackalloc int[MostLoopEdges];
        for (int i = 0; i < outline.Count; i++)
        {
            if (dropped[i] || !Usable(outline[i], points) || !walk.MayCloseFrom(i)) continue;
            int length = walk.FlatLoopFrom(i, loop);
            if (length == 0) continue;
            fans = scratch.RoomForFans(fanIndices + 3 * (length - 2));
            int first = outline[loop[0]].v1;
            for (int k = 0; k < length; k++) dropped[loop[k]] = true;
            for (int k = 1; k + 1 < length; k++)
            {
                fans[fanIndices++] = first;
                fans[fanIndices++] = outline[loop[k]].v1;
                fans[fanIndices++] = outline[loop[k]].v2;
            }
            droppedCount += length;
        }
        if (droppedCount == 0) return outline;

        var kept = new List<EdgeConstraint>(outline.Count - droppedCount);
        for (int i = 0; i < outline.Count; i++)
            if (!dropped[i]) kept.Add(outline[i]);
        return kept;
    }

    private static bool Usable(EdgeConstraint e, int points) => e.v1 != e.v2 && (uint)e.v1 < (uint)points && (uint)e.v2 < (uint)points;

    /// <summary>A search from one outline edge for a loop of a few edges back to its start whose points lie on one line.</summary>
    private readonly ref struct LoopWalk
    {
        private readonly List<EdgeConstraint> outline;
        private readonly List<MeshVertex> cutVertices;
        private readonly int[] start, edges;
        private readonly bool[] dropped;
        private readonly float extent;

        // extent is the largest side of the box around the cut points: no edge they were made on is much longer.
        public LoopWalk(List<EdgeConstraint> outline, List<MeshVertex> cutVertices, int[] start, int[] edges, bool[] dropped, float extent)
        {
            this.extent = float.IsFinite(extent) ? extent : 0f;
            this.outline = outline;
            this.cutVertices = cutVertices;
            this.start = start;
            this.edges = edges;
            this.dropped = dropped;
        }

        /// <summary>
        /// False when no loop of at most the longest length can begin with edge first, found by following the edges alone:
        /// where each point has one edge on, the search's way is forced, and it closes only by coming back to the start.
        /// Most of an outline is such a way, far longer than a loop, and its points need no flatness test.
        /// </summary>
        public bool MayCloseFrom(int first)
        {
            int origin = outline[first].v1;
            int at = outline[first].v2;
            for (int used = 1; used < MostLoopEdges; used++)
            {
                int count = start[at + 1] - start[at];
                // A point with more edges on makes the search branch: it looks for itself.
                if (count != 1) return count > 1;
                int j = edges[start[at]];
                if (dropped[j]) return false;
                int next = outline[j].v2;
                // Two edges back to the start are a pair running back, not a loop.
                if (next == origin) return used >= 2;
                at = next;
            }
            return false;
        }

        /// <summary>The number of edges of the flat loop that begins with edge first, written to loop in order; 0 when there is none.</summary>
        public int FlatLoopFrom(int first, Span<int> loop)
        {
            int origin = outline[first].v1;
            Span<int> path = stackalloc int[MostLoopEdges];
            Span<int> cursor = stackalloc int[MostLoopEdges];
            loop[0] = first;
            path[0] = origin;
            path[1] = outline[first].v2;
            int depth = 1;
            cursor[1] = start[path[1]];
            while (depth >= 1)
            {
                int at = path[depth];
                bool deeper = false;
                while (cursor[depth] < start[at + 1])
                {
                    int j = edges[cursor[depth]++];
                    if (dropped[j]) continue;
                    int next = outline[j].v2;
                    if (next == origin)
                    {
                        // Two edges are a pair running back, taken out before; a loop has three or more.
                        if (depth < 2) continue;
                        loop[depth] = j;
                        if (Flat(path[..(depth + 1)], 1f)) return depth + 1;
                        continue;
                    }
                    if (depth + 1 >= MostLoopEdges || path[..(depth + 1)].Contains(next)) continue;
                    path[depth + 1] = next;
                    // A part of a flat loop is flat about a line through its own ends, within twice the rounding.
                    if (!Flat(path[..(depth + 2)], 2f)) continue;
                    loop[depth] = j;
                    depth++;
                    cursor[depth] = start[next];
                    deeper = true;
                    break;
                }
                if (!deeper) depth--;
            }
            return 0;
        }

        /// <summary>
        /// Whether the points lie within times the rounding of cut points of the line from the first to the one farthest
        /// from it. A cut point may be a few float steps of its coordinates, and of the edge it was made on, from where it
        /// belongs, and the points of earlier cuts it was made between as much again.
        /// </summary>
        private bool Flat(ReadOnlySpan<int> points, float times)
        {
            Vector3 a = cutVertices[points[0]].position;
            Vector3 far = a;
            float farthest = 0f, magnitude = 0f;
            foreach (int p in points)
            {
                Vector3 q = cutVertices[p].position;
                magnitude = MathUtils.LargerFiniteMagnitude(magnitude, q);
                float d = Vector3.DistanceSquared(a, q);
                if (d > farthest)
                {
                    farthest = d;
                    far = q;
                }
            }
            float allowed = times * 4f * FloatStep * (magnitude + 8f * extent);
            if (!(farthest > 0f)) return true;
            Vector3 along = (far - a) / MathF.Sqrt(farthest);
            foreach (int p in points)
            {
                Vector3 off = cutVertices[p].position - a;
                Vector3 across = off - along * Vector3.Dot(off, along);
                if (!(across.LengthSquared() <= allowed * allowed)) return false;
            }
            return true;
        }
    }

    /// <summary>Working arrays of <see cref="Without"/>, kept per thread and cleared for each use.</summary>
    private sealed class Scratch
    {
        [ThreadStatic] private static Scratch? current;

        public int[] Start = Array.Empty<int>();
        public int[] Fill = Array.Empty<int>();
        public int[] Edges = Array.Empty<int>();
        public bool[] Dropped = Array.Empty<bool>();
        public int[] Fans = new int[3 * (MostLoopEdges - 2)];

        public static Scratch ForThisThread(int points, int edges)
        {
            Scratch s = current ??= new Scratch();
            if (s.Start.Length < points + 1)
            {
                s.Start = new int[Math.Max(points + 1, 2 * s.Start.Length)];
                s.Fill = new int[s.Start.Length];
            }
            if (s.Edges.Length < edges)
            {
                s.Edges = new int[Math.Max(edges, 2 * s.Edges.Length)];
                s.Dropped = new bool[s.Edges.Length];
            }
            Array.Clear(s.Start, 0, points + 1);
            Array.Clear(s.Dropped, 0, edges);
            return s;
        }

        public int[] RoomForFans(int indices)
        {
            if (Fans.Length < indices) Array.Resize(ref Fans, Math.Max(indices, 2 * Fans.Length));
            return Fans;
        }
    }
}
