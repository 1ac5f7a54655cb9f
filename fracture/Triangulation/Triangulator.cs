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

    /// <summary>One slot per triangle: three vertices (clockwise in 2D) and the neighbour slots across E12, E23, E31.</summary>
    public int[,] triangulation = new int[0, 6];

    /// <summary>The input points in input order, then the three super-triangle vertices.</summary>
    public TriangulationPoint[] points = Array.Empty<TriangulationPoint>();

    /// <summary>Slots left out of the result.</summary>
    public bool[] skipTriangle = Array.Empty<bool>();

    /// <summary>The plane normal given at construction.</summary>
    public Vector3 normal;

    /// <summary>The scale that took the projected points into the unit square; 1 until normalised.</summary>
    public float normalizationScaleFactor;

    /// <summary>The highest slot that has been written; slots above it were never filled.</summary>
    protected int lastFilledSlot = -1;

    // The working arrays: the thread's spare set during Triangulate, a set of this instance's own when a step is
    // called outside it.
    private TriangulationScratch? work;

    // Whether work.Xy holds the coordinates of every point, x and y interleaved.
    private bool coordinatesTaken;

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
        triangulation = new int[triangleCount, 6];
        skipTriangle = new bool[triangleCount];
        points = new TriangulationPoint[N + 3];

        // Directions of any length but zero: the first two points of a small cut face lie closer together than the
        // engine's own normalisation (which gives zero below 1e-5) would take.
        Vector3 e1 = Direction(inputPoints[0].position - inputPoints[1].position);
        Vector3 e2 = Direction(Vector3.Cross(e1, Direction(normal)));
        for (int i = 0; i < N; i++)
        {
            Vector3 p = inputPoints[i].position;
            points[i] = new TriangulationPoint(i, new Vector2(Vector3.Dot(e1, p), Vector3.Dot(e2, p)));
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
    protected void BeginWork()
    {
        work = TriangulationScratch.Take();
        coordinatesTaken = false;
    }

    /// <summary>Gives the working arrays back; a later step outside a triangulation uses arrays of its own.</summary>
    protected void EndWork()
    {
        if (work is not null) TriangulationScratch.Give(work);
        work = null;
        coordinatesTaken = false;
    }

    /// <summary>The working arrays in use.</summary>
    private protected TriangulationScratch Work => work ??= new TriangulationScratch();

    /// <summary>The vertices of every slot that was filled and is not skipped, in slot order.</summary>
    protected int[] EmitTriangles()
    {
        int kept = 0;
        for (int t = 0; t <= lastFilledSlot; t++) if (!skipTriangle[t]) kept++;
        var result = new int[kept * 3];
        Span<int> slots = Slots();
        int at = 0;
        for (int t = 0; t <= lastFilledSlot; t++)
        {
            if (skipTriangle[t]) continue;
            result[at++] = slots[6 * t];
            result[at++] = slots[6 * t + 1];
            result[at++] = slots[6 * t + 2];
        }
        return result;
    }

    protected void AddSuperTriangle()
    {
        points[N] = new TriangulationPoint(N, new Vector2(-100f, -100f));
        points[N + 1] = new TriangulationPoint(N + 1, new Vector2(0f, 100f));
        points[N + 2] = new TriangulationPoint(N + 2, new Vector2(100f, -100f));
        SetSlot(SUPERTRIANGLE, N, N + 1, N + 2, OUT_OF_BOUNDS, OUT_OF_BOUNDS, OUT_OF_BOUNDS);
    }

    /// <summary>
    /// Moves the input points into the unit square. When they all coincide (or are not finite) there is no
    /// scale to divide by: the points keep their offsets from the minimum and no triangle is made.
    /// </summary>
    protected void NormalizeCoordinates()
    {
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = -float.MaxValue, yMax = -float.MaxValue;
        for (int i = 0; i < N; i++)
        {
            Vector2 c = points[i].coords;
            if (c.X < xMin) xMin = c.X;
            if (c.Y < yMin) yMin = c.Y;
            if (c.X > xMax) xMax = c.X;
            if (c.Y > yMax) yMax = c.Y;
        }

        float scale = MathF.Max(xMax - xMin, yMax - yMin);
        var min = new Vector2(xMin, yMin);
        bool finite = float.IsFinite(scale) && scale > 0f;
        for (int i = 0; i < N && finite; i++)
            finite = float.IsFinite(points[i].coords.X) && float.IsFinite(points[i].coords.Y);

        if (!finite)
        {
            degenerate = true;
            if (float.IsFinite(xMin) && float.IsFinite(yMin))
                for (int i = 0; i < N; i++) points[i].coords -= min;
            FractureLog.Warning("The points of a cut face all coincide; no cut face is made.");
            return;
        }

        normalizationScaleFactor = scale;
        for (int i = 0; i < N; i++) points[i].coords = (points[i].coords - min) / scale;
    }

    /// <summary>
    /// Gives every input point its bin in a serpentine grid of about √N bins and returns the points in insertion
    /// order (see <see cref="InsertionOrder"/>); with a single bin, in input order.
    /// </summary>
    protected TriangulationPoint[] SortPointsIntoBins()
    {
        int[] order = InsertionIndices();
        if (order.Length == 0) return points;
        var sorted = new TriangulationPoint[points.Length];
        for (int k = 0; k < N; k++) sorted[k] = points[order[k]];
        for (int i = N; i < points.Length; i++) sorted[i] = points[i];
        return sorted;
    }

    /// <summary>The indices of the input points in insertion order (empty when the grid is a single bin: input order).</summary>
    private int[] InsertionIndices()
    {
        int n = (int)Math.Round(Math.Pow(N, 0.25));
        for (int i = 0; i < N; i++)
        {
            Vector2 c = points[i].coords;
            int row = (int)(0.99f * n * c.Y);
            int column = (int)(0.99f * n * c.X);
            points[i].bin = BinSort.GetBinNumber(row, column, n);
        }
        if (n * n < 2) return Array.Empty<int>();
        return InsertionOrder.Compute(Coordinates(), N, Work);
    }

    /// <summary>The coordinates of every point (the super triangle's too), x and y interleaved, for the tight loops.</summary>
    protected float[] Coordinates()
    {
        float[] xy = TriangulationScratch.AtLeast(ref Work.Xy, 2 * points.Length);
        if (coordinatesTaken) return xy;
        coordinatesTaken = true;
        for (int i = 0; i < points.Length; i++)
        {
            xy[2 * i] = points[i].coords.X;
            xy[2 * i + 1] = points[i].coords.Y;
        }
        return xy;
    }

    /// <summary>The triangle table as one run of six ints a slot: the same memory, with one bound to check.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected Span<int> Slots() =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, int>(ref MemoryMarshal.GetArrayDataReference(triangulation)), triangulation.Length);

    /// <summary>Inserts every point in insertion order, walking from the last triangle made to the one that contains it.</summary>
    protected bool ComputeTriangulation()
    {
        // A point on an edge by float rounding may lie outside it (products with the enclosing triangle's far corners
        // round to zero), and inserted there it turns a triangle over. The swaps usually turn it back; when they have
        // not, the points go in again with such ties decided in double precision.
        if (InsertPoints(exactTies: false) && !TableIsSound())
        {
            AddSuperTriangle();
            InsertPoints(exactTies: true);
        }
        return true;
    }

    /// <summary>Whether no triangle of the table repeats a corner or turns the wrong way (in double precision).</summary>
    private bool TableIsSound()
    {
        Span<int> slots = Slots();
        float[] c = Coordinates();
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
    /// The insertion itself. With exactTies, a point that the float tests put on an edge of a triangle but that lies
    /// outside it in double precision walks on across that edge; without, it goes into that triangle. Returns whether
    /// such a point was met.
    /// </summary>
    private bool InsertPoints(bool exactTies)
    {
        bool tiesMet = false;
        int t = 0;
        int last = 0;
        lastFilledSlot = 0;
        int[] order = InsertionIndices();
        float[] c = Coordinates();
        Span<int> slots = Slots();

        for (int k = 0; k < N; k++)
        {
            int point = order.Length == 0 ? k : order[k];
            float px = c[2 * point], py = c[2 * point + 1];
            int tested = 0;
            bool inserted = false;
            while (t != OUT_OF_BOUNDS && tested < last + 1)
            {
                tested++;
                int s = 6 * t;
                int a = 2 * slots[s], b = 2 * slots[s + 1], d = 2 * slots[s + 2];
                float ax = c[a], ay = c[a + 1], bx = c[b], by = c[b + 1], dx = c[d], dy = c[d + 1];
                float o12 = (bx - ax) * (py - ay) - (by - ay) * (px - ax);
                if (o12 > 0f) { t = slots[s + E12]; continue; }
                float o23 = (dx - bx) * (py - by) - (dy - by) * (px - bx);
                if (o23 > 0f) { t = slots[s + E23]; continue; }
                float o31 = (ax - dx) * (py - dy) - (ay - dy) * (px - dx);
                if (o31 > 0f) { t = slots[s + E31]; continue; }
                int outside = o12 == 0f || o23 == 0f || o31 == 0f ? OutsideEdge(ax, ay, bx, by, dx, dy, px, py) : -1;
                if (outside >= 0) tiesMet = true;
                if (outside >= 0 && exactTies) t = slots[s + outside];
                else
                {
                    InsertPointIntoTriangle(point, t, last);
                    last += 2;
                    lastFilledSlot = last;
                    t = last;
                    inserted = true;
                    break;
                }
            }

            if (inserted) continue;
            // Orientation tests in floats can call a point on an edge outside from both sides, so the walk
            // goes back and forth; find the triangle that holds it by looking at every one instead of dropping it.
            int holder = FindContainingSlot(new Vector2(px, py), last);
            if (holder == OUT_OF_BOUNDS) continue;
            InsertPointIntoTriangle(point, holder, last);
            last += 2;
            lastFilledSlot = last;
            t = last;
        }
        return tiesMet;
    }

    /// <summary>The edge column (E12, E23, E31) of the triangle a, b, d that p lies strictly outside of in double precision, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int OutsideEdge(double ax, double ay, double bx, double by, double dx, double dy, double px, double py)
    {
        if ((bx - ax) * (py - ay) - (by - ay) * (px - ax) > 0) return E12;
        if ((dx - bx) * (py - by) - (dy - by) * (px - bx) > 0) return E23;
        if ((ax - dx) * (py - dy) - (ay - dy) * (px - dx) > 0) return E31;
        return -1;
    }

    /// <summary>The slot whose triangle holds p, allowing for rounding on its edges; -1 when none does.</summary>
    private int FindContainingSlot(Vector2 p, int last)
    {
        // Distances in the unit square; edges to the super triangle are long, so raw cross products would not do.
        const float EdgeTolerance = 1e-4f;
        int best = OUT_OF_BOUNDS;
        float bestOutside = EdgeTolerance;
        for (int t = 0; t <= last; t++)
        {
            Vector2 a = points[triangulation[t, V1]].coords;
            Vector2 b = points[triangulation[t, V2]].coords;
            Vector2 c = points[triangulation[t, V3]].coords;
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
    protected void InsertPointIntoTriangle(int p, int t, int lastSlot)
    {
        Span<int> slots = Slots();
        int s = 6 * t;
        int a = slots[s], b = slots[s + 1], c = slots[s + 2];
        int n12 = slots[s + E12], n23 = slots[s + E23], n31 = slots[s + E31];
        int t1 = lastSlot + 1;
        int t2 = lastSlot + 2;

        SetSlot(slots, t1, p, b, c, t2, n23, t);
        SetSlot(slots, t2, p, a, b, t, n12, t1);
        UpdateAdjacency(slots, n12, t, t2);
        UpdateAdjacency(slots, n23, t, t1);
        SetSlot(slots, t, p, c, a, t1, n31, t2);

        RestoreDelauneyTriangulation(p, t, t1, t2);
    }

    /// <summary>Lawson swaps: flips the edges opposite the new point until every quadrilateral around it is Delaunay.</summary>
    protected void RestoreDelauneyTriangulation(int p, int t, int t1, int t2)
    {
        Span<int> slots = Slots();
        float[] c = Coordinates();
        TriangulationScratch scratch = Work;
        int[] stack = scratch.SwapStack;
        int top = 0;
        // Pairs (a triangle holding p, its neighbour opposite p); popped last in, first out.
        stack[top++] = t; stack[top++] = slots[6 * t + E23];
        stack[top++] = t1; stack[top++] = slots[6 * t1 + E23];
        stack[top++] = t2; stack[top++] = slots[6 * t2 + E23];

        while (top > 0)
        {
            int tb = stack[--top];
            int ta = stack[--top];
            if (tb == OUT_OF_BOUNDS) continue;
            if (!SwapQuadDiagonalIfNeeded(slots, c, p, ta, tb, out int t3, out int t4)) continue;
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
    private static bool SwapQuadDiagonalIfNeeded(Span<int> slots, float[] c, int p, int t1, int t2, out int t3, out int t4)
    {
        int s2 = 6 * t2;
        int x, y, v;
        if (slots[s2 + E12] == t1)
        {
            y = slots[s2]; x = slots[s2 + 1]; v = slots[s2 + 2];
            t3 = slots[s2 + E23]; t4 = slots[s2 + E31];
        }
        else if (slots[s2 + E23] == t1)
        {
            y = slots[s2 + 1]; x = slots[s2 + 2]; v = slots[s2];
            t3 = slots[s2 + E31]; t4 = slots[s2 + E12];
        }
        else if (slots[s2 + E31] == t1)
        {
            y = slots[s2 + 2]; x = slots[s2]; v = slots[s2 + 1];
            t3 = slots[s2 + E12]; t4 = slots[s2 + E23];
        }
        else
        {
            t3 = OUT_OF_BOUNDS;
            t4 = OUT_OF_BOUNDS;
            return false;
        }

        if (!SwapTest(c[2 * x], c[2 * x + 1], c[2 * y], c[2 * y + 1], c[2 * v], c[2 * v + 1], c[2 * p], c[2 * p + 1])) return false;

        int s1 = 6 * t1;
        int t1E12 = slots[s1 + E12];
        int t1E31 = slots[s1 + E31];
        UpdateAdjacency(slots, t3, t2, t1);
        UpdateAdjacency(slots, t1E31, t1, t2);
        SetSlot(slots, t1, p, x, v, t1E12, t3, t2);
        SetSlot(slots, t2, p, v, y, t1, t4, t1E31);
        return true;
    }

    /// <summary>
    /// Adds the triangles of the points' own Delaunay triangulation that the enclosing triangle hid: flat triangles
    /// along the convex hull whose circumcircles reach one of its corners (see <see cref="HullCompletion"/>).
    /// </summary>
    protected void CompleteConvexHull() => new HullCompletion(Slots(), Coordinates(), N, lastFilledSlot, skipTriangle).Run();

    /// <summary>
    /// Sloan's circumcircle test for the quadrilateral with diagonal v1–v2 and apexes v3 and v4:
    /// true when the diagonal should be swapped.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected static bool SwapTest(Vector2 v1, Vector2 v2, Vector2 v3, Vector2 v4) =>
        SwapTest(v1.X, v1.Y, v2.X, v2.Y, v3.X, v3.Y, v4.X, v4.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool SwapTest(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4)
    {
        float x13 = x1 - x3, y13 = y1 - y3;
        float x23 = x2 - x3, y23 = y2 - y3;
        float x14 = x1 - x4, y14 = y1 - y4;
        float x24 = x2 - x4, y24 = y2 - y4;

        float cosA = x13 * x23 + y13 * y23;
        float cosB = x24 * x14 + y24 * y14;
        if (cosA >= 0f && cosB >= 0f) return false;
        if (cosA < 0f && cosB < 0f) return true;
        return (x13 * y23 - x23 * y13) * cosB + (x24 * y14 - x14 * y24) * cosA < 0f;
    }

    /// <summary>Skips every slot that uses a super-triangle vertex.</summary>
    protected void DiscardTrianglesWithSuperTriangleVertices()
    {
        Span<int> slots = Slots();
        // The super triangle's corners are the three highest point indices.
        for (int t = 0; t < triangleCount; t++)
            if (slots[6 * t] >= N || slots[6 * t + 1] >= N || slots[6 * t + 2] >= N)
                skipTriangle[t] = true;
    }

    /// <summary>In slot t, points the neighbour column that held oldNeighbour at newNeighbour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected void UpdateAdjacency(int t, int oldNeighbour, int newNeighbour)
    {
        if (t == OUT_OF_BOUNDS) return;
        if (FindSharedEdge(t, oldNeighbour, out int edge)) triangulation[t, edge] = newNeighbour;
    }

    /// <summary>The first neighbour column (E12, E23, E31) of tOrigin that holds tAdjacent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected bool FindSharedEdge(int tOrigin, int tAdjacent, out int edge)
    {
        edge = 0;
        if (tOrigin == OUT_OF_BOUNDS) return false;
        for (int e = E12; e <= E31; e++)
        {
            if (triangulation[tOrigin, e] != tAdjacent) continue;
            edge = e;
            return true;
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected bool TriangleContainsVertex(int t, int v) =>
        triangulation[t, V1] == v || triangulation[t, V2] == v || triangulation[t, V3] == v;

    /// <summary>In slot t of the table, points the neighbour column that held oldNeighbour at newNeighbour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void UpdateAdjacency(Span<int> slots, int t, int oldNeighbour, int newNeighbour)
    {
        if (t == OUT_OF_BOUNDS) return;
        int s = 6 * t;
        if (slots[s + E12] == oldNeighbour) slots[s + E12] = newNeighbour;
        else if (slots[s + E23] == oldNeighbour) slots[s + E23] = newNeighbour;
        else if (slots[s + E31] == oldNeighbour) slots[s + E31] = newNeighbour;
    }

    /// <summary>Writes slot t of the table: its three corners and its neighbours across E12, E23, E31.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void SetSlot(Span<int> slots, int t, int a, int b, int c, int n12, int n23, int n31)
    {
        int s = 6 * t;
        slots[s] = a;
        slots[s + 1] = b;
        slots[s + 2] = c;
        slots[s + E12] = n12;
        slots[s + E23] = n23;
        slots[s + E31] = n31;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected void SetSlot(int t, int a, int b, int c, int n12, int n23, int n31)
    {
        triangulation[t, V1] = a;
        triangulation[t, V2] = b;
        triangulation[t, V3] = c;
        triangulation[t, E12] = n12;
        triangulation[t, E23] = n23;
        triangulation[t, E31] = n31;
    }
}
