using System.Numerics;
using System.Runtime.CompilerServices;

namespace Contrail.Fracture;

/// <summary>
/// Triangulates a cut face inside its outline (Sloan's constrained extension): after the Delaunay
/// triangulation, every outline edge is forced in by swapping the diagonals of the quadrilaterals it
/// crosses, and the triangles outside the outline are removed by a flood fill from its edges.
/// </summary>
public class ConstrainedTriangulator : Triangulator
{
    /// <summary>Column of an edge's first vertex, indexed by edge column 3, 4, 5.</summary>
    protected static readonly int[] edgeVertex1 = { 0, 0, 0, 0, 1, 2 };

    /// <summary>Column of an edge's second vertex.</summary>
    protected static readonly int[] edgeVertex2 = { 0, 0, 0, 1, 2, 0 };

    /// <summary>Column of the vertex opposite an edge.</summary>
    protected static readonly int[] oppositePoint = { 0, 0, 0, 2, 0, 1 };

    /// <summary>The edge after an edge, going round the triangle.</summary>
    protected static readonly int[] nextEdge = { 0, 0, 0, 4, 5, 3 };

    /// <summary>The edge before an edge, going round the triangle.</summary>
    protected static readonly int[] previousEdge = { 0, 0, 0, 5, 3, 4 };

    /// <summary>The directed outline edges, as indices into the input points (shared with the caller).</summary>
    public List<EdgeConstraint> constraints;

    /// <summary>For each point, one slot that contains it.</summary>
    public int[] vertexTriangles = Array.Empty<int>();

    /// <summary>Scratch marks for walks and the flood fill, one per slot.</summary>
    public bool[] visited = Array.Empty<bool>();

    // Outline edges that stayed crossed by triangle edges; the flood fill does not cross those triangle edges.
    private List<EdgeConstraint>? unenforced;

    private bool constraintsNameTriangles = true;
    private bool constraintsScanned;

    // For an irregular table (below), the directed outline edges grouped by first vertex (in arrays of the working
    // set): the ends of the edges leaving vertex v are boundaryEnds[boundaryStarts[v] .. boundaryStarts[v + 1]].
    // Neighbouring outline vertices have neighbouring indices, which a hash of packed index pairs spreads badly, and
    // a vertex has only one or two outline edges, so a short scan is the fastest lookup.
    private int[] boundaryStarts = Array.Empty<int>();
    private int[] boundaryEnds = Array.Empty<int>();

    // Whether a triangle of the table repeats a corner. Turning round a point then need not meet every triangle at
    // it, so outline edges are looked up in the index above instead.
    private bool irregular;

    // Whether the working set's outline edge slots hold, for each outline edge, where ApplyConstraints found it.
    private bool outlineEdgesFound;

    public ConstrainedTriangulator(List<MeshVertex> inputPoints, List<EdgeConstraint> constraints, Vector3 normal)
        : base(inputPoints, normal)
    {
        ArgumentNullException.ThrowIfNull(constraints);
        this.constraints = constraints;
    }

    /// <summary>The triangles inside the outline, as triples of input point indices.</summary>
    public override int[] Triangulate()
    {
        if (N <= 2) return Array.Empty<int>();
        BeginWork();
        try { return TriangulateInsideOutline(); }
        finally { EndWork(); }
    }

    private int[] TriangulateInsideOutline()
    {
        AddSuperTriangle();
        NormalizeCoordinates();
        if (degenerate) return Array.Empty<int>();
        ComputeTriangulation();
        if (constraints.Count > 0)
        {
            ApplyConstraints();
            // The fill also leaves out the triangles at the enclosing triangle's corners, and counts what it keeps.
            int kept = DiscardTrianglesViolatingConstraints();
            return EmitTriangles(kept);
        }
        // Without an outline everything inside the convex hull is kept, as by the plain triangulator.
        CompleteConvexHull();
        DiscardTrianglesWithSuperTriangleVertices();
        return EmitTriangles();
    }

    /// <summary>Forces every outline edge into the triangulation, in list order.</summary>
    protected void ApplyConstraints()
    {
        visited = new bool[triangleCount];
        vertexTriangles = new int[N + 3];
        // Marks of an earlier triangulation's walks name slots of its own table.
        Work.VisitedSlots.Clear();
        irregular |= RecordVertexTriangles();
        constraintsScanned = false;

        int[] found = TriangulationScratch.AtLeast(ref Work.OutlineEdgeSlots, constraints.Count);
        outlineEdgesFound = true;
        for (int i = 0; i < constraints.Count; i++)
        {
            found[i] = OUT_OF_BOUNDS;
            EdgeConstraint constraint = constraints[i];
            if (constraint.v1 == constraint.v2) continue;
            if ((uint)constraint.v1 >= (uint)N || (uint)constraint.v2 >= (uint)N) continue;
            // On a smooth outline most edges are edges of the Delaunay triangulation already: a turn round the
            // first point finds them without the walk.
            if (!irregular && FindEdge(constraint.v1, constraint.v2, out found[i])) continue;
            Queue<EdgeConstraint> crossing = FindIntersectingEdges(constraint);
            // Nothing crosses an edge that is there already.
            if (crossing.Count == 0) continue;
            if (!constraintsScanned) ScanConstraintTriangles();
            RemoveIntersectingEdges(constraint, crossing);
        }
    }

    /// <summary>
    /// Sets every point's entry of <see cref="vertexTriangles"/> to the highest slot that has it; returns whether a
    /// triangle repeats a corner. Every corner in the table is a point index, so the entries are written through a
    /// pointer.
    /// </summary>
    private unsafe bool RecordVertexTriangles()
    {
        bool repeats = false;
        int last = lastFilledSlot;
        fixed (int* slots = table)
        fixed (int* vertexSlot = vertexTriangles)
        {
            for (int t = 0; t <= last; t++)
            {
                int* s = slots + 6 * t;
                int a = s[0], b = s[1], c = s[2];
                vertexSlot[a] = t;
                vertexSlot[b] = t;
                vertexSlot[c] = t;
                repeats |= (a == b) | (b == c) | (c == a);
            }
        }
        return repeats;
    }

    // Swaps renumber the triangle fields of edge records; constraint records that name no triangle can never match a
    // renumbering rule, so they need not be scanned after every swap. Looked at before the first swap.
    private void ScanConstraintTriangles()
    {
        constraintsScanned = true;
        constraintsNameTriangles = false;
        foreach (EdgeConstraint c in constraints)
            if (c.t1 != OUT_OF_BOUNDS || c.t2 != OUT_OF_BOUNDS) constraintsNameTriangles = true;
    }

    /// <summary>The first edge the constraint crosses, seen from a triangle at its first vertex; false when the edge already exists or none is found.</summary>
    protected bool FindStartingEdge(EdgeConstraint constraint, out EdgeConstraint? startingEdge)
    {
        startingEdge = null;
        // Only the fan around v1 is ever marked, so unmarking those slots clears the marks.
        List<int> visitedSlots = Work.VisitedSlots;
        foreach (int slot in visitedSlots) visited[slot] = false;
        visitedSlots.Clear();
        Span<int> slots = Slots();
        float[] xy = Coordinates();
        int v1 = constraint.v1, v2 = constraint.v2;
        int t = vertexTriangles[v1];

        while (true)
        {
            visited[t] = true;
            visitedSlots.Add(t);
            int s = 6 * t;
            int a = slots[s], b = slots[s + 1], c = slots[s + 2];
            if ((a == v1 || b == v1 || c == v1) && (a == v2 || b == v2 || c == v2)) return false;

            int edge = Crosses(xy, v1, v2, a, b) ? E12 : Crosses(xy, v1, v2, b, c) ? E23 : Crosses(xy, v1, v2, c, a) ? E31 : -1;
            if (edge >= 0)
            {
                startingEdge = new EdgeConstraint(
                    slots[s + edgeVertex1[edge]], slots[s + edgeVertex2[edge]], t, slots[s + edge], edge);
                return true;
            }

            int next = OUT_OF_BOUNDS;
            for (int e = E12; e <= E31; e++)
            {
                int n = slots[s + e];
                if (n == OUT_OF_BOUNDS || visited[n]) continue;
                int o = 6 * n;
                if (slots[o] != v1 && slots[o + 1] != v1 && slots[o + 2] != v1) continue;
                next = n;
                break;
            }
            if (next == OUT_OF_BOUNDS)
            {
                // Neither the edge nor a crossing round its first point: an end lies within the position
                // tolerance of another point, so every edge there counts as touching it. Never left out unsaid.
                (unenforced ??= new List<EdgeConstraint>()).Add(constraint);
                FractureLog.Warning($"A cut-face outline edge (V{constraint.v1}->V{constraint.v2}) was not found and crosses no edge round its first point (an end lies almost on another point); it is left out.");
                return false;
            }
            t = next;
        }
    }

    /// <summary>
    /// Whether segment v1–v2 crosses segment p–q (<see cref="MathUtils.LinesIntersect"/>), with the answers that
    /// need no arithmetic taken first: a shared end is no crossing, nor are ends on the same side of p–q.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Crosses(float[] xy, int v1, int v2, int p, int q)
    {
        if (p == v1 || p == v2 || q == v1 || q == v2) return false;
        float x1 = xy[2 * v1], y1 = xy[2 * v1 + 1], x2 = xy[2 * v2], y2 = xy[2 * v2 + 1];
        float px = xy[2 * p], py = xy[2 * p + 1], qx = xy[2 * q], qy = xy[2 * q + 1];
        float d1 = (x1 - px) * (qy - py) - (y1 - py) * (qx - px);
        float d2 = (x2 - px) * (qy - py) - (y2 - py) * (qx - px);
        if (!((d1 >= 0f && d2 <= 0f) || (d1 <= 0f && d2 >= 0f))) return false;
        return MathUtils.LinesIntersect(new Vector2(x1, y1), new Vector2(x2, y2), new Vector2(px, py), new Vector2(qx, qy));
    }

    /// <summary>Every edge the constraint crosses, in order from its first vertex to its second (a queue reused by the next call).</summary>
    protected Queue<EdgeConstraint> FindIntersectingEdges(EdgeConstraint constraint)
    {
        Queue<EdgeConstraint> queue = Work.CrossingEdges;
        queue.Clear();
        if (!FindStartingEdge(constraint, out EdgeConstraint? edge) || edge is null) return queue;
        queue.Enqueue(edge);

        Vector2 c1 = Point(constraint.v1);
        Vector2 c2 = Point(constraint.v2);
        // A crossing walk moves on every step; a walk longer than there are triangles is going round in circles.
        for (int steps = 0; steps <= triangleCount; steps++)
        {
            int t = table[6 * (edge.t1) + edge.t1Edge];
            if (t == OUT_OF_BOUNDS) break;
            if (TriangleContainsVertex(t, constraint.v2)) return queue;

            EdgeConstraint? found = null;
            for (int e = E12; e <= E31; e++)
            {
                if (table[6 * t + e] == edge.t1) continue;
                Vector2 a = Point(table[6 * t + edgeVertex1[e]]);
                Vector2 b = Point(table[6 * t + edgeVertex2[e]]);
                if (!MathUtils.LinesIntersect(c1, c2, a, b)) continue;
                found = new EdgeConstraint(table[6 * t + edgeVertex1[e]], table[6 * t + edgeVertex2[e]], t, table[6 * t + e], e);
                break;
            }
            if (found is null) break;
            queue.Enqueue(found);
            edge = found;
        }

        FractureLog.Warning("Failed to find final triangle, exiting early.");
        return queue;
    }

    /// <summary>Swaps the crossed diagonals away until the constraint is an edge, then restores the Delaunay property around the new edges.</summary>
    protected void RemoveIntersectingEdges(EdgeConstraint constraint, Queue<EdgeConstraint> intersectingEdges)
    {
        List<EdgeConstraint> newEdges = Work.MadeEdges;
        newEdges.Clear();
        int stall = 0;
        // A constraint crossing k edges takes a few swaps per edge in practice; the bound keeps rounding (or outline
        // edges that cross each other) from going round in circles.
        long swaps = 0, swapLimit = 8L * intersectingEdges.Count + 16;
        Vector2 c1 = Point(constraint.v1);
        Vector2 c2 = Point(constraint.v2);

        while (intersectingEdges.Count > 0)
        {
            EdgeConstraint e = intersectingEdges.Dequeue();
            if (FindQuadFromSharedEdge(e.t1, e.t1Edge, out Quad quad))
            {
                if (!MathUtils.LinesIntersect(Point(quad.q4), Point(quad.q3), Point(quad.q1), Point(quad.q2)))
                {
                    // Not strictly convex yet: another swap may change that.
                    intersectingEdges.Enqueue(e);
                }
                else
                {
                    SwapQuadDiagonal(quad, intersectingEdges, newEdges, constraints);
                    // Every swap changes the quadrilaterals along the constraint, so it is progress even when the
                    // new diagonal still crosses it; only a full round of the queue without a swap is a stall.
                    stall = 0;
                    swaps++;
                    var swapped = new EdgeConstraint(quad.q3, quad.q4, quad.t1, quad.t2, E31);
                    if (MathUtils.LinesIntersect(c1, c2, Point(quad.q3), Point(quad.q4)))
                    {
                        intersectingEdges.Enqueue(swapped);
                    }
                    else
                    {
                        newEdges.Add(swapped);
                    }
                }
            }

            if (intersectingEdges.Count == 0) break;
            stall++;
            if (stall > intersectingEdges.Count || swaps > swapLimit) break;
        }

        if (intersectingEdges.Count > 0)
        {
            // The edge stays crossed: the fill must not run over it.
            (unenforced ??= new List<EdgeConstraint>()).Add(constraint);
            FractureLog.Warning($"A cut-face outline edge (V{constraint.v1}->V{constraint.v2}) could not be made an edge of the triangulation; the fill stops at it.");
        }

        if (newEdges.Count > 0) RestoreConstrainedDelauneyTriangulation(constraint, newEdges);
    }

    /// <summary>
    /// Swaps the new edges (other than the constraint) until every one of them is Delaunay. Float rounding on
    /// nearly cocircular points can make swaps undo each other, so the passes are bounded.
    /// </summary>
    protected void RestoreConstrainedDelauneyTriangulation(EdgeConstraint constraint, List<EdgeConstraint> newEdges)
    {
        int passLimit = 10 * newEdges.Count + 100;
        for (int pass = 0; pass < passLimit; pass++)
        {
            bool swappedAny = false;
            for (int i = 0; i < newEdges.Count; i++)
            {
                EdgeConstraint edge = newEdges[i];
                if (edge == constraint) continue;
                if (!FindQuadFromSharedEdge(edge.t1, edge.t1Edge, out Quad quad)) continue;
                if (!SwapTest(Point(quad.q1), Point(quad.q2), Point(quad.q3), Point(quad.q4))) continue;

                SwapQuadDiagonal(quad, null, newEdges, constraints);
                newEdges[i] = new EdgeConstraint(quad.q3, quad.q4, quad.t1, quad.t2, E31);
                swappedAny = true;
            }
            if (!swappedAny) return;
        }
        FractureLog.Warning("Cut-face triangulation did not settle; it was stopped after " + passLimit + " passes.");
    }

    /// <summary>
    /// Keeps only the triangles reached from the outline's own side without crossing an outline edge, and of those
    /// only the ones without a corner of the enclosing triangle; returns how many are kept.
    /// </summary>
    protected unsafe int DiscardTrianglesViolatingConstraints()
    {
        bool[] skip = skipTriangle;
        Array.Fill(skip, true);

        byte[] outline = MarkOutlineEdges();
        HashSet<long>? blocked = BlockedEdges();
        bool[] reached = visited;
        Array.Clear(reached);
        TriangulationScratch work = Work;
        work.VisitedSlots.Clear();

        // Which triangles the flood reaches does not depend on the order it takes them in: a stack will do.
        int[] stack = work.FloodStack;
        int kept = 0;
        // The enclosing triangle's corners are the points from N on: one comparison of the largest corner.
        int n0 = N, last = lastFilledSlot;
        // Every slot the flood meets is one the table names, and the marks have a place for every slot.
        fixed (int* slots = table)
        fixed (byte* marksOf = outline)
        fixed (bool* skipped = skip, seen = reached)
        {
            for (int t = 0; t <= last; t++)
            {
                int marks = marksOf[t];
                if (marks == 0 || seen[t]) continue;
                int* s = slots + 6 * t;
                int a = s[0], b = s[1], c = s[2];

                // A seed can be reached again from its neighbours: it is counted when it is first unmarked.
                bool enclosing = Math.Max(a, Math.Max(b, c)) >= n0;
                if (!enclosing && skipped[t]) kept++;
                skipped[t] = enclosing;
                int top = 0;
                if ((marks & 1) == 0 && !IsBlocked(blocked, a, b)) stack[top++] = s[E12];
                if ((marks & 2) == 0 && !IsBlocked(blocked, b, c)) stack[top++] = s[E23];
                if ((marks & 4) == 0 && !IsBlocked(blocked, c, a)) stack[top++] = s[E31];

                while (top > 0)
                {
                    int n = stack[--top];
                    if (n == OUT_OF_BOUNDS || seen[n]) continue;
                    seen[n] = true;
                    int* o = slots + 6 * n;
                    marks = marksOf[n];
                    a = o[0]; b = o[1]; c = o[2];
                    enclosing = Math.Max(a, Math.Max(b, c)) >= n0;
                    if (!enclosing && skipped[n]) kept++;
                    skipped[n] = enclosing;
                    if (top + 3 > stack.Length) stack = work.FloodStack = Grown(stack);
                    if ((marks & 1) == 0 && !IsBlocked(blocked, a, b)) stack[top++] = o[E12];
                    if ((marks & 2) == 0 && !IsBlocked(blocked, b, c)) stack[top++] = o[E23];
                    if ((marks & 4) == 0 && !IsBlocked(blocked, c, a)) stack[top++] = o[E31];
                }
            }
        }
        return kept;
    }

    /// <summary>
    /// For every slot, which of its edges (bit 0 for E12, 1 for E23, 2 for E31) run the way of an outline edge: the
    /// triangle on the outline's kept side. Triangle corners are points 0 .. N + 2; an edge naming any other index
    /// can never be one of them.
    /// </summary>
    private byte[] MarkOutlineEdges()
    {
        byte[] marks = TriangulationScratch.AtLeast(ref Work.OutlineMarks, lastFilledSlot + 1);
        Array.Clear(marks, 0, lastFilledSlot + 1);
        if (irregular)
        {
            IndexBoundaryEdges();
            int[] slots = table;
            for (int t = 0; t <= lastFilledSlot; t++)
            {
                int a = slots[6 * t], b = slots[6 * t + 1], c = slots[6 * t + 2];
                marks[t] = (byte)((IsBoundary(a, b) ? 1 : 0) | (IsBoundary(b, c) ? 2 : 0) | (IsBoundary(c, a) ? 4 : 0));
            }
            return marks;
        }
        int vertexCount = N + 3;
        int[] found = Work.OutlineEdgeSlots;
        for (int i = 0; i < constraints.Count; i++)
        {
            EdgeConstraint c = constraints[i];
            if ((uint)c.v1 >= (uint)vertexCount || (uint)c.v2 >= (uint)vertexCount || c.v1 == c.v2) continue;
            // Where the edge was found before the outline went in, unless a swap has moved it since.
            int kept = outlineEdgesFound ? found[i] : OUT_OF_BOUNDS;
            if (!(kept >= 0 && HasEdgeAt(kept, c.v1, c.v2)) && (!FindEdge(c.v1, c.v2, out kept) || kept < 0)) continue;
            marks[kept >> 2] |= (byte)(1 << (kept & 3));
        }
        return marks;
    }

    /// <summary>Whether the slot and edge (slot · 4 + edge, as <see cref="FindEdge"/> gives them) run from v1 to v2.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool HasEdgeAt(int kept, int v1, int v2)
    {
        int s = 6 * (kept >> 2), corner = kept & 3;
        return table[s + corner] == v1 && table[s + (corner == 2 ? 0 : corner + 1)] == v2;
    }

    /// <summary>
    /// Whether v1–v2 is an edge of the triangulation, found by turning round v1 from the slot recorded for it; kept
    /// names the triangle that has it running from v1 to v2, as slot · 4 + edge (0 for E12, 1 for E23, 2 for E31),
    /// or is -1 when the edge has nothing on that side.
    /// </summary>
    private unsafe bool FindEdge(int v1, int v2, out int kept)
    {
        kept = OUT_OF_BOUNDS;
        int start = vertexTriangles[v1], last = lastFilledSlot;
        // Every slot the turn meets is one the table names.
        fixed (int* slots = table)
        {
            // One way round (across the edge from v1 to the next corner) and, if that meets the hull, the other way.
            for (int way = 0; way < 2; way++)
            {
                int t = start;
                for (int steps = 0; steps <= last; steps++)
                {
                    int s = 6 * t;
                    int corner = slots[s] == v1 ? 0 : slots[s + 1] == v1 ? 1 : slots[s + 2] == v1 ? 2 : -1;
                    if (corner < 0) return false;
                    int after = corner == 2 ? 0 : corner + 1, before = corner == 0 ? 2 : corner - 1;
                    if (slots[s + after] == v2)
                    {
                        kept = 4 * t + corner;
                        return true;
                    }
                    if (slots[s + before] == v2)
                    {
                        // The triangle on the other side of before→v1 has v1 then v2.
                        int other = slots[s + E12 + before];
                        if (other != OUT_OF_BOUNDS)
                        {
                            int o = 6 * other;
                            int at = slots[o] == v1 ? 0 : slots[o + 1] == v1 ? 1 : 2;
                            kept = 4 * other + at;
                        }
                        return true;
                    }
                    t = slots[s + E12 + (way == 0 ? corner : before)];
                    if (t == start) return false;
                    if (t == OUT_OF_BOUNDS) break;
                }
            }
        }
        return false;
    }

    private static int[] Grown(int[] stack)
    {
        var grown = new int[2 * stack.Length];
        stack.CopyTo(grown, 0);
        return grown;
    }

    /// <summary>The triangle edges (either way round) that cross an outline edge left unenforced, or null when there is none.</summary>
    private HashSet<long>? BlockedEdges()
    {
        if (unenforced is null) return null;
        var blocked = new HashSet<long>();
        for (int t = 0; t <= lastFilledSlot; t++)
            for (int e = E12; e <= E31; e++)
            {
                int a = table[6 * t + edgeVertex1[e]], b = table[6 * t + edgeVertex2[e]];
                foreach (EdgeConstraint c in unenforced)
                    if (MathUtils.LinesIntersect(Point(c.v1), Point(c.v2), Point(a), Point(b)))
                        blocked.Add(UndirectedKey(a, b));
            }
        return blocked;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long UndirectedKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsBlocked(HashSet<long>? blocked, int a, int b) =>
        blocked is not null && blocked.Contains(UndirectedKey(a, b));

    private void IndexBoundaryEdges()
    {
        // Triangle corners are points 0 .. N + 2; an edge naming any other index can never match one.
        int vertexCount = N + 3;
        TriangulationScratch work = Work;
        boundaryStarts = TriangulationScratch.AtLeast(ref work.BoundaryStarts, vertexCount + 1);
        Array.Clear(boundaryStarts, 0, vertexCount + 1);
        foreach (EdgeConstraint c in constraints)
            if ((uint)c.v1 < (uint)vertexCount && (uint)c.v2 < (uint)vertexCount) boundaryStarts[c.v1 + 1]++;
        for (int v = 0; v < vertexCount; v++) boundaryStarts[v + 1] += boundaryStarts[v];

        boundaryEnds = TriangulationScratch.AtLeast(ref work.BoundaryEnds, boundaryStarts[vertexCount]);
        // Filled from the back of each vertex's run, which leaves boundaryStarts pointing at the runs' starts.
        for (int v = 0; v < vertexCount; v++) boundaryStarts[v] = boundaryStarts[v + 1];
        for (int i = constraints.Count - 1; i >= 0; i--)
        {
            EdgeConstraint c = constraints[i];
            if ((uint)c.v1 < (uint)vertexCount && (uint)c.v2 < (uint)vertexCount) boundaryEnds[--boundaryStarts[c.v1]] = c.v2;
        }
    }

    /// <summary>The two triangles on either side of edge e1 of t1, as a quadrilateral with diagonal q1–q2.</summary>
    protected bool FindQuadFromSharedEdge(int t1, int e1, out Quad quad)
    {
        quad = default;
        if (t1 == OUT_OF_BOUNDS || e1 < E12 || e1 > E31) return false;
        int t2 = table[6 * t1 + e1];
        if (!FindSharedEdge(t2, t1, out int e2)) return false;

        int a = table[6 * t2 + edgeVertex1[e2]];
        int b = table[6 * t2 + edgeVertex2[e2]];
        int c = table[6 * t2 + oppositePoint[e2]];
        quad = new Quad(
            q1: b, q2: a, q3: c, q4: table[6 * t1 + oppositePoint[e1]],
            t1: t1, t2: t2,
            t1L: table[6 * t1 + previousEdge[e1]], t1R: table[6 * t1 + nextEdge[e1]],
            t2L: table[6 * t2 + nextEdge[e2]], t2R: table[6 * t2 + previousEdge[e2]]);
        return true;
    }

    /// <summary>Replaces the diagonal q1–q2 by q3–q4 and renumbers the edge records that pointed at the two triangles.</summary>
    protected void SwapQuadDiagonal(Quad quad, Queue<EdgeConstraint>? edges1, List<EdgeConstraint>? edges2, List<EdgeConstraint>? edges3)
    {
        int t1 = quad.t1, t2 = quad.t2;
        if (quad.q3 == quad.q4 || quad.q3 == quad.q1 || quad.q3 == quad.q2 || quad.q4 == quad.q1 || quad.q4 == quad.q2) irregular = true;
        SetSlot(t1, quad.q4, quad.q1, quad.q3, quad.t1L, quad.t2L, t2);
        SetSlot(t2, quad.q4, quad.q3, quad.q2, t1, quad.t2R, quad.t1R);
        UpdateAdjacency(quad.t2L, t2, t1);
        UpdateAdjacency(quad.t1R, t1, t2);

        if (edges1 is not null)
            foreach (EdgeConstraint edge in edges1) UpdateEdgeAfterSwap(edge, t1, t2, quad.t1L, quad.t1R, quad.t2L, quad.t2R);
        UpdateEdgesAfterSwap(edges2, t1, t2, quad.t1L, quad.t1R, quad.t2L, quad.t2R);
        UpdateEdgesAfterSwap(edges3, t1, t2, quad.t1L, quad.t1R, quad.t2L, quad.t2R);

        vertexTriangles[quad.q1] = t1;
        vertexTriangles[quad.q2] = t2;
    }

    /// <summary>Moves the edge records that referred to the swapped triangles to the slots and edge columns that now hold their edges.</summary>
    protected void UpdateEdgesAfterSwap(List<EdgeConstraint>? edges, int t1, int t2, int t1L, int t1R, int t2L, int t2R)
    {
        if (edges is null || (ReferenceEquals(edges, constraints) && !constraintsNameTriangles)) return;
        foreach (EdgeConstraint edge in edges) UpdateEdgeAfterSwap(edge, t1, t2, t1L, t1R, t2L, t2R);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void UpdateEdgeAfterSwap(EdgeConstraint edge, int t1, int t2, int t1L, int t1R, int t2L, int t2R)
    {
        if (edge.t1 == t1 && edge.t2 == t1R) { edge.t1 = t2; edge.t1Edge = E31; }
        else if (edge.t1 == t1 && edge.t2 == t1L) { edge.t1Edge = E12; }
        else if (edge.t1 == t1R && edge.t2 == t1) { edge.t2 = t2; }
        else if (edge.t1 == t1L && edge.t2 == t1) { }
        else if (edge.t1 == t2 && edge.t2 == t2R) { edge.t1Edge = E23; }
        else if (edge.t1 == t2 && edge.t2 == t2L) { edge.t1 = t1; edge.t1Edge = E23; }
        else if (edge.t1 == t2R && edge.t2 == t2) { }
        else if (edge.t1 == t2L && edge.t2 == t2) { edge.t2 = t1; }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected bool TriangleContainsConstraint(int t, EdgeConstraint c) =>
        TriangleContainsVertex(t, c.v1) && TriangleContainsVertex(t, c.v2);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsBoundary(int a, int b)
    {
        for (int k = boundaryStarts[a], end = boundaryStarts[a + 1]; k < end; k++)
            if (boundaryEnds[k] == b) return true;
        return false;
    }
}
