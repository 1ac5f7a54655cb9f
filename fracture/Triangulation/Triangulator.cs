using System.Numerics;
using Contrail.Platform.Mathematics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Contrail.Fracture;

/// <summary>
/// Delaunay triangulation of points lying in a plane (Sloan's incremental algorithm): the points are
/// projected into the plane, normalised to the unit square, sorted into bins and inserted one by one into
/// a super triangle, with Lawson swaps keeping the triangulation Delaunay.
/// </summary>
public class Triangulator
{
    public const int V1 = 0;
    public const int V2 = 1;
    public const int V3 = 2;
    public const int E12 = 3;
    public const int E23 = 4;
    public const int E31 = 5;
    public const int SUPERTRIANGLE = 0;
    public const int OUT_OF_BOUNDS = -1;

    /// <summary>Number of input points.</summary>
    public int N;

    /// <summary>Number of triangle slots: 2N + 1.</summary>
    public int triangleCount;

    /// <summary>A copy of the triangle table, one row a slot: three vertices (clockwise in 2D) and the neighbour slots across E12, E23, E31.</summary>
    public int[,] triangulation => TableCopy();

    /// <summary>The input points in input order, then the three super-triangle vertices (a view made when first asked for).</summary>
    public TriangulationPoint[] points => pointView ??= PointView();

    /// <summary>Slots left out of the result.</summary>
    public bool[] skipTriangle = Array.Empty<bool>();

    /// <summary>The plane normal given at construction.</summary>
    public Vector3 normal;

    /// <summary>The scale that took the projected points into the unit square; 1 until normalised.</summary>
    public float normalizationScaleFactor;

    /// <summary>The highest slot that has been written; slots above it were never filled.</summary>
    protected int lastFilledSlot = -1;

    // The triangle table, six ints a slot (three corners, then the neighbours across E12, E23, E31), and every
    // point's coordinates (the super triangle's too), x and y interleaved: plain arrays for the tight loops.
    private protected int[] table = Array.Empty<int>();
    private protected float[] xy = Array.Empty<float>();

    // Whether the points have been given their bins (which only the point view shows), and that view once made.
    private bool binsAssigned;
    private TriangulationPoint[]? pointView;

    // The working arrays: the thread's spare set during Triangulate, a set of this instance's own when a step is
    // called outside it.
    private TriangulationScratch? work;

    /// <summary>Whether every point was the same point, so no triangle could be made.</summary>
    protected bool degenerate;

    public Triangulator(List<MeshVertex> inputPoints, Vector3 normal)
    {
        ArgumentNullException.ThrowIfNull(inputPoints);
        normalizationScaleFactor = 1f;
        this.normal = normal;
        if (inputPoints.Count < 3) return;

        N = inputPoints.Count;
        triangleCount = 2 * N + 1;
        table = new int[6 * triangleCount];
        skipTriangle = new bool[triangleCount];
        xy = new float[2 * (N + 3)];

        // Directions of any length but zero: the first two points of a small cut face lie closer together than the
        // engine's own normalisation (which gives zero below 1e-5) would take.
        ReadOnlySpan<MeshVertex> input = CollectionsMarshal.AsSpan(inputPoints);
        Vector3 e1 = Direction(input[0].position - input[1].position);
        Vector3 e2 = Direction(Vector3.Cross(e1, Direction(normal)));
        for (int i = 0; i < input.Length; i++)
        {
            Vector3 p = input[i].position;
            xy[2 * i] = Vector3.Dot(e1, p);
            xy[2 * i + 1] = Vector3.Dot(e2, p);
        }
    }

    /// <summary>The vector divided by its length, or zero when it has none (or is not finite).</summary>
    private static Vector3 Direction(Vector3 v)
    {
        float length = v.Length();
        return length > 0f && float.IsFinite(length) ? v / length : Vector3.Zero;
    }

    /// <summary>The triangles as triples of input point indices; empty with fewer than 3 points.</summary>
    public virtual int[] Triangulate()
    {
        if (N <= 2) return Array.Empty<int>();
        BeginWork();
        try { return TriangulatePoints(); }
        finally { EndWork(); }
    }

    private int[] TriangulatePoints()
    {
        AddSuperTriangle();
        NormalizeCoordinates();
        if (degenerate) return Array.Empty<int>();
        ComputeTriangulation();
        CompleteConvexHull();
        DiscardTrianglesWithSuperTriangleVertices();
        return EmitTriangles();
    }

    /// <summary>Takes the thread's spare working arrays for one triangulation.</summary>
    protected void BeginWork() => work = TriangulationScratch.Take();

    /// <summary>Gives the working arrays back; a later step outside a triangulation uses arrays of its own.</summary>
    protected void EndWork()
    {
        if (work is not null) TriangulationScratch.Give(work);
        work = null;
    }

    /// <summary>The working arrays in use.</summary>
    private protected TriangulationScratch Work => work ??= new TriangulationScratch();

    /// <summary>The vertices of every slot that was filled and is not skipped, in slot order.</summary>
    protected int[] EmitTriangles()
    {
        bool[] skip = skipTriangle;
        int kept = 0;
        for (int t = 0; t <= lastFilledSlot; t++) if (!skip[t]) kept++;
        return EmitTriangles(kept);
    }

    /// <summary>The same, when the number of slots not skipped is known.</summary>
    protected int[] EmitTriangles(int kept)
    {
        bool[] skip = skipTriangle;
        var result = new int[kept * 3];
        int[] slots = table;
        int at = 0;
        for (int t = 0; t <= lastFilledSlot; t++)
        {
            if (skip[t]) continue;
            result[at++] = slots[6 * t];
            result[at++] = slots[6 * t + 1];
            result[at++] = slots[6 * t + 2];
        }
        return result;
    }

    protected void AddSuperTriangle()
    {
        float[] c = xy;
        c[2 * N] = -100f; c[2 * N + 1] = -100f;
        c[2 * N + 2] = 0f; c[2 * N + 3] = 100f;
        c[2 * N + 4] = 100f; c[2 * N + 5] = -100f;
        pointView = null;
        SetSlot(SUPERTRIANGLE, N, N + 1, N + 2, OUT_OF_BOUNDS, OUT_OF_BOUNDS, OUT_OF_BOUNDS);
    }

    /// <summary>
    /// Moves the input points into the unit square. When they all coincide (or are not finite) there is no
    /// scale to divide by: the points keep their offsets from the minimum and no triangle is made.
    /// </summary>
    protected void NormalizeCoordinates()
    {
        pointView = null;
        Span<Vector2> c = MemoryMarshal.Cast<float, Vector2>(xy.AsSpan(0, 2 * N));
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = -float.MaxValue, yMax = -float.MaxValue;
        for (int i = 0; i < c.Length; i++)
        {
            Vector2 p = c[i];
            if (p.X < xMin) xMin = p.X;
            if (p.Y < yMin) yMin = p.Y;
            if (p.X > xMax) xMax = p.X;
            if (p.Y > yMax) yMax = p.Y;
        }

        float scale = MathF.Max(xMax - xMin, yMax - yMin);
        var min = new Vector2(xMin, yMin);
        bool finite = float.IsFinite(scale) && scale > 0f;
        for (int i = 0; i < c.Length && finite; i++)
            finite = float.IsFinite(c[i].X) && float.IsFinite(c[i].Y);

        if (!finite)
        {
            degenerate = true;
            if (float.IsFinite(xMin) && float.IsFinite(yMin))
                for (int i = 0; i < c.Length; i++) c[i] -= min;
            FractureLog.Warning("The points of a cut face all coincide; no cut face is made.");
            return;
        }

        normalizationScaleFactor = scale;
        for (int i = 0; i < c.Length; i++) c[i] = (c[i] - min) / scale;
    }

    /// <summary>
    /// Gives every input point its bin in a serpentine grid of about √N bins and returns the points in insertion
    /// order (see <see cref="InsertionOrder"/>); with a single bin, in input order.
    /// </summary>
    protected TriangulationPoint[] SortPointsIntoBins()
    {
        int[] order = InsertionIndices();
        TriangulationPoint[] all = points;
        if (order.Length == 0) return all;
        var sorted = new TriangulationPoint[all.Length];
        for (int k = 0; k < N; k++) sorted[k] = all[order[k]];
        for (int i = N; i < all.Length; i++) sorted[i] = all[i];
        return sorted;
    }

    /// <summary>The side of the serpentine bin grid: the fourth root of the point count, rounded.</summary>
    private int BinGrid() => (int)Math.Round(Math.Pow(N, 0.25));

    /// <summary>The indices of the input points in insertion order (empty when the grid is a single bin: input order).</summary>
    private int[] InsertionIndices()
    {
        int n = BinGrid();
        binsAssigned = true;
        pointView = null;
        if (n * n < 2) return Array.Empty<int>();
        return InsertionOrder.Compute(xy, N, Work);
    }

    /// <summary>Point i's bin in the n × n serpentine grid over the unit square.</summary>
    private int Bin(int i, int n)
    {
        int row = (int)(0.99f * n * xy[2 * i + 1]);
        int column = (int)(0.99f * n * xy[2 * i]);
        return BinSort.GetBinNumber(row, column, n);
    }

    /// <summary>The points as objects, for callers that look at them after a triangulation.</summary>
    private TriangulationPoint[] PointView()
    {
        if (N == 0) return Array.Empty<TriangulationPoint>();
        var view = new TriangulationPoint[N + 3];
        int n = BinGrid();
        for (int i = 0; i < view.Length; i++)
        {
            view[i] = new TriangulationPoint(i, Point(i));
            if (binsAssigned && i < N) view[i].bin = Bin(i, n);
        }
        return view;
    }

    private int[,] TableCopy()
    {
        var copy = new int[triangleCount, 6];
        Buffer.BlockCopy(table, 0, copy, 0, table.Length * sizeof(int));
        return copy;
    }

    /// <summary>Point i's coordinates in the plane (normalised once the triangulation has begun).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected Vector2 Point(int i) => new(xy[2 * i], xy[2 * i + 1]);

    /// <summary>The coordinates of every point (the super triangle's too), x and y interleaved, for the tight loops.</summary>
    protected float[] Coordinates() => xy;

    /// <summary>The triangle table as one run of six ints a slot.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected Span<int> Slots() => table;

    /// <summary>Inserts every point in insertion order, walking from the last triangle made to the one that contains it.</summary>
    protected bool ComputeTriangulation()
    {
        // Float rounding near an edge can turn a triangle over: a point within rounding of an edge may lie outside it,
        // a walk among nearly collinear points can go back and forth until the search that takes over picks a
        // triangle that only rounding takes to hold the point, and the circle test can ask for a swap that is not
        // convex. The swaps that follow usually turn it back; when they have not, the points go in again with every
        // such doubt settled in double precision.
        if (InsertPoints(careful: false) && !TableIsSound())
        {
            AddSuperTriangle();
            InsertPoints(careful: true);
        }
        return true;
    }

    /// <summary>Whether no triangle of the table repeats a corner or turns the wrong way (in double precision).</summary>
    private bool TableIsSound()
    {
        int[] slots = table;
        float[] c = xy;
        for (int t = 0; t <= lastFilledSlot; t++)
        {
            int a = slots[6 * t], b = slots[6 * t + 1], d = slots[6 * t + 2];
            if (a == b || b == d || d == a) return false;
            double ax = c[2 * a], ay = c[2 * a + 1];
            if (((double)c[2 * b] - ax) * ((double)c[2 * d + 1] - ay) - ((double)c[2 * b + 1] - ay) * ((double)c[2 * d] - ax) > 0) return false;
        }
        return true;
    }

    /// <summary>
    /// The insertion itself. When careful, a point that the float tests put on or near an edge of a triangle but that
    /// lies outside it in double precision walks on across that edge, a point whose walk fails goes into the triangle
    /// that holds it in double precision, and a swap that would turn a triangle over is not made; otherwise each
    /// goes on as the float tests say. Returns whether any of them was met.
    /// </summary>
    /// <remarks>
    /// The walk and the swaps are most of a small cut face's time, so they index the table and the coordinates
    /// through pointers: every index in them is a corner or a slot the table itself holds.
    /// </remarks>
    private unsafe bool InsertPoints(bool careful)
    {
        bool doubtMet = false;
        int t = 0;
        int last = 0;
        lastFilledSlot = 0;
        int[] order = InsertionIndices();
        bool inputOrder = order.Length == 0;
        TriangulationScratch scratch = Work;
        scratch.CarefulSwaps = careful;
        scratch.DoubtfulSwapMet = false;

        fixed (int* slots = table)
        fixed (float* c = xy)
        {
            for (int k = 0; k < N; k++)
            {
                int point = inputOrder ? k : order[k];
                // Orientation tests in floats can call a point on an edge outside from both sides, so the walk
                // goes back and forth; find the triangle that holds it by looking at every one instead of dropping it.
                // (A point that no triangle holds is left out, and the next walk starts where this one ended.)
                if (!Locate(slots, c, point, ref t, last, careful, ref doubtMet))
                {
                    doubtMet = true;
                    int holder = FindContainingSlot(Point(point), last, careful);
                    if (holder == OUT_OF_BOUNDS) continue;
                    t = holder;
                }
                InsertPointIntoTriangle(slots, c, scratch, point, t, last);
                last += 2;
                t = last;
            }
        }
        lastFilledSlot = last;
        return doubtMet || scratch.DoubtfulSwapMet;
    }

    // Relative error bound of a float orientation (b − a) × (p − a) computed as above: (3 + 16ε)ε with ε = 2^-24.
    private const float OrientationError = 1.8e-7f;

    /// <summary>
    /// Walks from slot t to the slot whose triangle holds the point (see <see cref="InsertPoints"/> for ties); false, with t
    /// where the walk ended, when it leaves the table or goes on longer than there are triangles.
    /// </summary>
    private static unsafe bool Locate(int* slots, float* c, int point, ref int t, int last, bool careful, ref bool doubtMet)
    {
        float px = c[2 * point], py = c[2 * point + 1];
        for (int tested = 0; t != OUT_OF_BOUNDS && tested < last + 1; tested++)
        {
            int* s = slots + 6 * t;
            float* a = c + 2 * s[0], b = c + 2 * s[1], d = c + 2 * s[2];
            float ax = a[0], ay = a[1], bx = b[0], by = b[1], dx = d[0], dy = d[1];
            float o12 = (bx - ax) * (py - ay) - (by - ay) * (px - ax);
            if (o12 > 0f) { t = s[E12]; continue; }
            float o23 = (dx - bx) * (py - by) - (dy - by) * (px - bx);
            if (o23 > 0f) { t = s[E23]; continue; }
            float o31 = (ax - dx) * (py - dy) - (ay - dy) * (px - dx);
            if (o31 > 0f) { t = s[E31]; continue; }
            if (CertainlyInside(ax, ay, bx, by, dx, dy, px, py, o12, o23, o31)) return true;
            int outside = OutsideEdge(ax, ay, bx, by, dx, dy, px, py);
            if (outside < 0) return true;
            doubtMet = true;
            if (!careful) return true;
            t = s[outside];
        }
        return false;
    }

    /// <summary>
    /// Whether the orientations o12, o23, o31 of p against the edges of the triangle a, b, d (all at most 0) are each
    /// further below 0 than rounding the differences and products can take them (Shewchuk's bound for floats);
    /// otherwise p is on an edge or near one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool CertainlyInside(float ax, float ay, float bx, float by, float dx, float dy, float px, float py, float o12, float o23, float o31) =>
        o12 < -OrientationError * (MathF.Abs((bx - ax) * (py - ay)) + MathF.Abs((by - ay) * (px - ax))) &&
        o23 < -OrientationError * (MathF.Abs((dx - bx) * (py - by)) + MathF.Abs((dy - by) * (px - bx))) &&
        o31 < -OrientationError * (MathF.Abs((ax - dx) * (py - dy)) + MathF.Abs((ay - dy) * (px - dx)));

    /// <summary>The edge column (E12, E23, E31) of the triangle a, b, d that p lies strictly outside of in double precision, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int OutsideEdge(double ax, double ay, double bx, double by, double dx, double dy, double px, double py)
    {
        if ((bx - ax) * (py - ay) - (by - ay) * (px - ax) > 0) return E12;
        if ((dx - bx) * (py - by) - (dy - by) * (px - bx) > 0) return E23;
        if ((ax - dx) * (py - dy) - (ay - dy) * (px - dx) > 0) return E31;
        return -1;
    }

    /// <summary>
    /// The slot whose triangle holds p (when careful, in double precision first) or, when rounding has left no
    /// triangle holding it, the one it lies least outside of within a tolerance; -1 when none does.
    /// </summary>
    private int FindContainingSlot(Vector2 p, int last, bool careful)
    {
        int[] slots = table;
        for (int t = 0; careful && t <= last; t++)
        {
            Vector2 a = Point(slots[6 * t]), b = Point(slots[6 * t + 1]), d = Point(slots[6 * t + 2]);
            if (OutsideEdge(a.X, a.Y, b.X, b.Y, d.X, d.Y, p.X, p.Y) < 0) return t;
        }

        // Distances in the unit square; edges to the super triangle are long, so raw cross products would not do.
        const float EdgeTolerance = 1e-4f;
        int best = OUT_OF_BOUNDS;
        float bestOutside = EdgeTolerance;
        for (int t = 0; t <= last; t++)
        {
            Vector2 a = Point(slots[6 * t]);
            Vector2 b = Point(slots[6 * t + 1]);
            Vector2 c = Point(slots[6 * t + 2]);
            float outside = MathF.Max(OutsideDistance(a, b, p), MathF.Max(OutsideDistance(b, c, p), OutsideDistance(c, a, p)));
            if (outside > bestOutside) continue;
            bestOutside = outside;
            best = t;
        }
        return best;
    }

    // How far p lies on the outer (left) side of the clockwise edge a→b; negative inside.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float OutsideDistance(Vector2 a, Vector2 b, Vector2 p)
    {
        float length = Vector2.Distance(a, b);
        float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        return length > 0f ? cross / length : cross;
    }

    /// <summary>Splits slot t into three triangles with point p as first vertex, then restores the Delaunay property around it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static unsafe void InsertPointIntoTriangle(int* slots, float* c, TriangulationScratch scratch, int p, int t, int lastSlot)
    {
        int* s = slots + 6 * t;
        int a = s[0], b = s[1], d = s[2];
        int n12 = s[E12], n23 = s[E23], n31 = s[E31];
        int t1 = lastSlot + 1;
        int t2 = lastSlot + 2;

        SetSlot(slots, t1, p, b, d, t2, n23, t);
        SetSlot(slots, t2, p, a, b, t, n12, t1);
        UpdateAdjacency(slots, n12, t, t2);
        UpdateAdjacency(slots, n23, t, t1);
        SetSlot(slots, t, p, d, a, t1, n31, t2);

        RestoreDelauneyTriangulation(slots, c, scratch, p, t, t1, t2);
    }

    /// <summary>Lawson swaps: flips the edges opposite the new point until every quadrilateral around it is Delaunay.</summary>
    private static unsafe void RestoreDelauneyTriangulation(int* slots, float* c, TriangulationScratch scratch, int p, int t, int t1, int t2)
    {
        int[] stack = scratch.SwapStack;
        int top = 0;
        // The new point's coordinates, the same in every circle test.
        float px = c[2 * p], py = c[2 * p + 1];
        // Pairs (a triangle holding p, its neighbour opposite p); popped last in, first out.
        stack[top++] = t; stack[top++] = slots[6 * t + E23];
        stack[top++] = t1; stack[top++] = slots[6 * t1 + E23];
        stack[top++] = t2; stack[top++] = slots[6 * t2 + E23];

        while (top > 0)
        {
            int tb = stack[--top];
            int ta = stack[--top];
            if (tb == OUT_OF_BOUNDS) continue;
            if (!SwapQuadDiagonalIfNeeded(slots, c, scratch, p, px, py, ta, tb, out int t3, out int t4)) continue;
            if (top + 4 > stack.Length) stack = scratch.SwapStack = Grow(stack);
            stack[top++] = ta; stack[top++] = t3;
            stack[top++] = tb; stack[top++] = t4;
        }
    }

    private static int[] Grow(int[] stack)
    {
        var grown = new int[2 * stack.Length];
        stack.CopyTo(grown, 0);
        return grown;
    }

    /// <summary>Swaps the diagonal between t1 (which has point p first) and t2 when p lies in t2's circumcircle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe bool SwapQuadDiagonalIfNeeded(int* slots, float* c, TriangulationScratch scratch, int p, float px, float py, int t1, int t2, out int t3, out int t4)
    {
        int* s2 = slots + 6 * t2;
        int x, y, v;
        if (s2[E12] == t1)
        {
            y = s2[0]; x = s2[1]; v = s2[2];
            t3 = s2[E23]; t4 = s2[E31];
        }
        else if (s2[E23] == t1)
        {
            y = s2[1]; x = s2[2]; v = s2[0];
            t3 = s2[E31]; t4 = s2[E12];
        }
        else if (s2[E31] == t1)
        {
            y = s2[2]; x = s2[0]; v = s2[1];
            t3 = s2[E12]; t4 = s2[E23];
        }
        else
        {
            t3 = OUT_OF_BOUNDS;
            t4 = OUT_OF_BOUNDS;
            return false;
        }

        // One address a point: the pair of coordinates lies side by side.
        float* cx = c + 2 * (nint)x, cy = c + 2 * (nint)y, cv = c + 2 * (nint)v;
        if (!SwapTest(cx[0], cx[1], cy[0], cy[1], cv[0], cv[1], px, py, out bool convex)) return false;
        // On nearly collinear points the float circle test can ask for the swap of a quadrilateral that is not convex,
        // and the new diagonal would turn a triangle over.
        if (!convex && (!TurnsClockwise(c, p, x, v) || !TurnsClockwise(c, p, v, y)))
        {
            scratch.DoubtfulSwapMet = true;
            if (scratch.CarefulSwaps) return false;
        }

        int* s1 = slots + 6 * t1;
        int t1E12 = s1[E12];
        int t1E31 = s1[E31];
        UpdateAdjacency(slots, t3, t2, t1);
        UpdateAdjacency(slots, t1E31, t1, t2);
        SetSlot(slots, t1, p, x, v, t1E12, t3, t2);
        SetSlot(slots, t2, p, v, y, t1, t4, t1E31);
        return true;
    }

    /// <summary>Whether a, b, d turn clockwise, strictly, in double precision (which settles what float rounding leaves open).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe bool TurnsClockwise(float* c, int a, int b, int d)
    {
        double ax = c[2 * a], ay = c[2 * a + 1];
        return ((double)c[2 * b] - ax) * ((double)c[2 * d + 1] - ay) - ((double)c[2 * b + 1] - ay) * ((double)c[2 * d] - ax) < 0;
    }

    /// <summary>
    /// Adds the triangles of the points' own Delaunay triangulation that the enclosing triangle hid: flat triangles
    /// along the convex hull whose circumcircles reach one of its corners (see <see cref="HullCompletion"/>).
    /// </summary>
    protected void CompleteConvexHull() => new HullCompletion(table, xy, N, lastFilledSlot, skipTriangle).Run();

    /// <summary>
    /// Sloan's circumcircle test for the quadrilateral with diagonal v1–v2 and apexes v3 and v4:
    /// true when the diagonal should be swapped.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected static bool SwapTest(Vector2 v1, Vector2 v2, Vector2 v3, Vector2 v4) =>
        SwapTest(v1.X, v1.Y, v2.X, v2.Y, v3.X, v3.Y, v4.X, v4.Y);

    /// <summary>
    /// The circle test, and whether the quadrilateral is convex for certain: whether the new diagonal v3–v4 crosses
    /// v1–v2, with both orientations further from 0 than float rounding can take them (Shewchuk's bound). Built from
    /// the differences the circle test takes anyway; false leaves the question to be settled in double precision.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SwapTest(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4, out bool convex)
    {
        float x13 = x1 - x3, y13 = y1 - y3;
        float x23 = x2 - x3, y23 = y2 - y3;
        float x14 = x1 - x4, y14 = y1 - y4;
        float x24 = x2 - x4, y24 = y2 - y4;

        float cosA = x13 * x23 + y13 * y23;
        float cosB = x24 * x14 + y24 * y14;
        convex = false;
        if (cosA >= 0f && cosB >= 0f) return false;
        if (!(cosA < 0f && cosB < 0f) && (x13 * y23 - x23 * y13) * cosB + (x24 * y14 - x14 * y24) * cosA >= 0f) return false;

        // (v1 − v4) × (v1 − v3) and (v2 − v3) × (v2 − v4): v4 and v3 on either side of the diagonal at each end.
        float l1 = x14 * y13, r1 = y14 * x13, l2 = x23 * y24, r2 = y23 * x24;
        convex = l1 - r1 > OrientationError * (MathF.Abs(l1) + MathF.Abs(r1)) && l2 - r2 > OrientationError * (MathF.Abs(l2) + MathF.Abs(r2));
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool SwapTest(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4) =>
        SwapTest(x1, y1, x2, y2, x3, y3, x4, y4, out _);

    /// <summary>Skips every slot that uses a super-triangle vertex.</summary>
    protected void DiscardTrianglesWithSuperTriangleVertices()
    {
        int[] slots = table;
        bool[] skip = skipTriangle;
        // The super triangle's corners are the three highest point indices.
        for (int t = 0; t < triangleCount; t++)
            if (slots[6 * t] >= N || slots[6 * t + 1] >= N || slots[6 * t + 2] >= N)
                skip[t] = true;
    }

    /// <summary>In slot t, points the neighbour column that held oldNeighbour at newNeighbour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected void UpdateAdjacency(int t, int oldNeighbour, int newNeighbour) => UpdateAdjacency(table, t, oldNeighbour, newNeighbour);

    /// <summary>The first neighbour column (E12, E23, E31) of tOrigin that holds tAdjacent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected bool FindSharedEdge(int tOrigin, int tAdjacent, out int edge)
    {
        edge = 0;
        if (tOrigin == OUT_OF_BOUNDS) return false;
        int s = 6 * tOrigin;
        int[] slots = table;
        for (int e = E12; e <= E31; e++)
        {
            if (slots[s + e] != tAdjacent) continue;
            edge = e;
            return true;
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected bool TriangleContainsVertex(int t, int v)
    {
        int s = 6 * t;
        int[] slots = table;
        return slots[s] == v || slots[s + 1] == v || slots[s + 2] == v;
    }

    /// <summary>In slot t of the table, points the neighbour column that held oldNeighbour at newNeighbour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe void UpdateAdjacency(Span<int> slots, int t, int oldNeighbour, int newNeighbour)
    {
        if (t == OUT_OF_BOUNDS) return;
        _ = slots.Slice(6 * t, 6); // the bounds check that the pointer's writes do without
        fixed (int* table = slots) UpdateAdjacency(table, t, oldNeighbour, newNeighbour);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void UpdateAdjacency(int* slots, int t, int oldNeighbour, int newNeighbour)
    {
        if (t == OUT_OF_BOUNDS) return;
        int* s = slots + 6 * t;
        if (s[E12] == oldNeighbour) s[E12] = newNeighbour;
        else if (s[E23] == oldNeighbour) s[E23] = newNeighbour;
        else if (s[E31] == oldNeighbour) s[E31] = newNeighbour;
    }

    /// <summary>Writes slot t of the table: its three corners and its neighbours across E12, E23, E31.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe void SetSlot(Span<int> slots, int t, int a, int b, int c, int n12, int n23, int n31)
    {
        _ = slots.Slice(6 * t, 6); // the bounds check that the pointer's writes do without
        fixed (int* table = slots) SetSlot(table, t, a, b, c, n12, n23, n31);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void SetSlot(int* slots, int t, int a, int b, int c, int n12, int n23, int n31)
    {
        int* s = slots + 6 * t;
        s[0] = a;
        s[1] = b;
        s[2] = c;
        s[E12] = n12;
        s[E23] = n23;
        s[E31] = n31;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected void SetSlot(int t, int a, int b, int c, int n12, int n23, int n31) => SetSlot(table, t, a, b, c, n12, n23, n31);
}
