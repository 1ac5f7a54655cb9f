using System.Runtime.CompilerServices;

namespace Contrail.Fracture;

/// <summary>
/// Adds to a triangle table (the triangulator's, six ints a slot) the triangles of the points' own Delaunay
/// triangulation that the enclosing triangle hid.
/// </summary>
internal ref struct HullCompletion
{
    private const int OUT_OF_BOUNDS = Triangulator.OUT_OF_BOUNDS;
    private const int E12 = Triangulator.E12, E23 = Triangulator.E23, E31 = Triangulator.E31;

    private readonly Span<int> slots;
    private readonly float[] xy;
    private readonly int N;
    private readonly int lastFilledSlot;
    private readonly bool[] skipTriangle;

    /// <param name="slots">The triangle table; points N and above are the enclosing triangle's corners.</param>
    /// <param name="xy">Every point's coordinates, x and y interleaved.</param>
    /// <param name="skipTriangle">Unmarked for every slot that is given a triangle.</param>
    public HullCompletion(Span<int> slots, float[] xy, int pointCount, int lastFilledSlot, bool[] skipTriangle)
    {
        this.slots = slots;
        this.xy = xy;
        N = pointCount;
        this.lastFilledSlot = lastFilledSlot;
        this.skipTriangle = skipTriangle;
    }

    /// <summary>
    /// Adds the triangles of the points' own Delaunay triangulation that the enclosing triangle hid: flat triangles
    /// along the convex hull whose circumcircles reach one of its corners, so the swaps gave them to the corner.
    /// Every gap between the kept triangles and the convex hull is filled ear by ear and then swapped until it is
    /// Delaunay, in slots that held triangles of the enclosing corners. Afterwards the kept triangles cover the
    /// convex hull of the points, and their neighbour across a hull edge is −1.
    /// </summary>
    public readonly void Run()
    {
        int last = lastFilledSlot;
        var walked = new bool[3 * (last + 1)];
        var free = new Stack<int>();
        for (int t = last; t >= 0; t--)
            if (HasEnclosingCorner(t)) free.Push(t);

        // Every boundary is walked before any is filled: filling takes the slots the walks go through.
        var cycles = new List<(List<int> Corners, List<int> Owners)>();
        for (int t = 0; t <= last; t++)
        {
            if (HasEnclosingCorner(t)) continue;
            for (int e = E12; e <= E31; e++)
            {
                if (walked[3 * t + e - E12] || !IsGapEdge(t, e)) continue;
                var cycle = new List<int>();
                var owners = new List<int>();
                if (!WalkGapBoundary(t, e, walked, cycle, owners)) return;
                cycles.Add((cycle, owners));
            }
        }

        var made = new List<int>();
        foreach ((List<int> cycle, List<int> owners) in cycles) FillEars(cycle, owners, free, made);
        if (made.Count > 0) SwapUntilDelaunay(made);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly bool HasEnclosingCorner(int t) => slots[6 * t] >= N || slots[6 * t + 1] >= N || slots[6 * t + 2] >= N;

    // An edge of a kept triangle with nothing kept on its other side.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly bool IsGapEdge(int t, int e)
    {
        int n = slots[6 * t + e];
        return n == OUT_OF_BOUNDS || HasEnclosingCorner(n);
    }

    /// <summary>
    /// Walks the boundary of the kept triangles from edge e of t, keeping them on its right, back to where it
    /// started: cycle gets its corners, owners each boundary edge as (slot · 8 + column). False when the table does
    /// not close up; the gaps are then all left as they are.
    /// </summary>
    private readonly bool WalkGapBoundary(int t, int e, bool[] walked, List<int> cycle, List<int> owners)
    {
        int startT = t, startE = e;
        for (int guard = 0; guard <= 3 * (lastFilledSlot + 1); guard++)
        {
            walked[3 * t + e - E12] = true;
            cycle.Add(slots[6 * t + e - E12]);
            owners.Add(8 * t + e);

            // Turn round the edge's second corner v through the triangles outside until a kept one is met.
            int v = slots[6 * t + (e - E12 + 1) % 3];
            int previous = t, outside = slots[6 * t + e];
            int steps = 0;
            while (true)
            {
                if (outside == OUT_OF_BOUNDS || ++steps > lastFilledSlot + 1) return false;
                int o = 6 * outside;
                int corner = slots[o] == v ? 0 : slots[o + 1] == v ? 1 : slots[o + 2] == v ? 2 : -1;
                if (corner < 0 || slots[o + E12 + corner] != previous) return false;
                // The other edge at v runs from the corner before v to v.
                int across = E12 + (corner + 2) % 3;
                int next = slots[o + across];
                if (next == OUT_OF_BOUNDS) return false;
                if (!HasEnclosingCorner(next))
                {
                    if (!FindNeighbourColumn(next, outside, out int column)) return false;
                    t = next;
                    e = column;
                    break;
                }
                previous = outside;
                outside = next;
            }
            if (t == startT && e == startE) return true;
            if (walked[3 * t + e - E12]) return false;
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly bool FindNeighbourColumn(int t, int neighbour, out int column)
    {
        int s = 6 * t;
        column = slots[s + E12] == neighbour ? E12 : slots[s + E23] == neighbour ? E23 : slots[s + E31] == neighbour ? E31 : 0;
        return column != 0;
    }

    /// <summary>
    /// Cuts ears off the outside of the boundary cycle (corners where it turns away from the kept side, with no
    /// other corner of the cycle in the ear) until none is left: what remains is convex.
    /// </summary>
    private readonly void FillEars(List<int> cycle, List<int> owners, Stack<int> free, List<int> made)
    {
        int count = cycle.Count;
        if (count < 3) return;
        var next = new int[count];
        var previous = new int[count];
        for (int i = 0; i < count; i++)
        {
            next[i] = (i + 1) % count;
            previous[i] = (i + count - 1) % count;
        }

        var pending = new Stack<int>();
        for (int i = count - 1; i >= 0; i--) pending.Push(i);
        var removed = new bool[count];
        int left = count;
        while (pending.Count > 0 && left > 3 && free.Count > 0)
        {
            int j = pending.Pop();
            if (removed[j]) continue;
            int i = previous[j], k = next[j];
            int u = cycle[i], v = cycle[j], w = cycle[k];
            if (!IsEar(cycle, next, j, u, v, w)) continue;

            // The ear (v, u, w) is clockwise: edge v→u faces the boundary edge u→v, w→v faces v→w.
            int slot = free.Pop();
            int inOwner = owners[i], outOwner = owners[j];
            Triangulator.SetSlot(slots, slot, v, u, w, inOwner / 8, OUT_OF_BOUNDS, outOwner / 8);
            slots[6 * (inOwner / 8) + inOwner % 8] = slot;
            slots[6 * (outOwner / 8) + outOwner % 8] = slot;
            skipTriangle[slot] = false;
            made.Add(slot);

            owners[i] = 8 * slot + E23;
            next[i] = k;
            previous[k] = i;
            removed[j] = true;
            left--;
            pending.Push(k);
            pending.Push(i);
        }

        // What is left of the cycle runs along the convex hull: nothing lies beyond it.
        for (int i = 0; i < count; i++)
            if (!removed[i]) slots[6 * (owners[i] / 8) + owners[i] % 8] = OUT_OF_BOUNDS;
    }

    // Whether (v, u, w) turns away from the kept side strictly and holds no other corner of the cycle.
    private readonly bool IsEar(List<int> cycle, int[] next, int j, int u, int v, int w)
    {
        if (Orientation(v, u, w) >= 0) return false;
        for (int m = next[next[j]]; m != j && next[m] != j; m = next[m])
        {
            int p = cycle[m];
            if (p == u || p == v || p == w) continue;
            if (Orientation(v, u, p) <= 0 && Orientation(u, w, p) <= 0 && Orientation(w, v, p) <= 0) return false;
        }
        return true;
    }

    // Twice the signed area of (a, b, c) in double precision: negative when clockwise.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly double Orientation(int a, int b, int c)
    {
        double ax = xy[2 * a], ay = xy[2 * a + 1];
        return ((double)xy[2 * b] - ax) * ((double)xy[2 * c + 1] - ay) - ((double)xy[2 * b + 1] - ay) * ((double)xy[2 * c] - ax);
    }

    /// <summary>Lawson swaps over the edges of the triangles made, and the edges that swaps bring in, until every one is Delaunay.</summary>
    private readonly void SwapUntilDelaunay(List<int> made)
    {
        var edges = new Stack<int>();
        foreach (int t in made)
            for (int e = E12; e <= E31; e++) edges.Push(8 * t + e);

        // A gap of k corners takes up to about k² / 2 swaps; float rounding on nearly cocircular points could make
        // swaps undo each other, so the count is bounded above that.
        long limit = Math.Min(2L * made.Count * made.Count + 64, 20_000_000);
        while (edges.Count > 0 && limit-- > 0)
        {
            int code = edges.Pop();
            int t1 = code / 8, e1 = code % 8;
            int t2 = slots[6 * t1 + e1];
            if (t2 == OUT_OF_BOUNDS || HasEnclosingCorner(t1) || HasEnclosingCorner(t2)) continue;
            if (!FindNeighbourColumn(t2, t1, out int e2)) continue;

            // t1 = (a, b, c) with the shared edge a→b, t2 = (b, a, d).
            int i1 = e1 - E12, i2 = e2 - E12;
            int a = slots[6 * t1 + i1], b = slots[6 * t1 + (i1 + 1) % 3], c = slots[6 * t1 + (i1 + 2) % 3];
            int d = slots[6 * t2 + (i2 + 2) % 3];
            // The circle test takes the diagonal's ends so that they turn counter-clockwise with the first apex.
            if (!Triangulator.SwapTest(xy[2 * b], xy[2 * b + 1], xy[2 * a], xy[2 * a + 1], xy[2 * c], xy[2 * c + 1], xy[2 * d], xy[2 * d + 1])) continue;
            if (Orientation(d, b, c) >= 0 || Orientation(d, c, a) >= 0) continue;

            int nBC = slots[6 * t1 + E12 + (i1 + 1) % 3], nCA = slots[6 * t1 + E12 + (i1 + 2) % 3];
            int nAD = slots[6 * t2 + E12 + (i2 + 1) % 3], nDB = slots[6 * t2 + E12 + (i2 + 2) % 3];
            Triangulator.SetSlot(slots, t1, d, b, c, nDB, nBC, t2);
            Triangulator.SetSlot(slots, t2, d, c, a, t1, nCA, nAD);
            Triangulator.UpdateAdjacency(slots, nDB, t2, t1);
            Triangulator.UpdateAdjacency(slots, nCA, t1, t2);
            edges.Push(8 * t1 + E12);
            edges.Push(8 * t1 + E23);
            edges.Push(8 * t2 + E23);
            edges.Push(8 * t2 + E31);
        }
    }
}
