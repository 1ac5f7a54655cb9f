using System.Numerics;
using Contrail.Fracture;
using Contrail.Platform.Mathematics;

namespace Contrail.Fracture.Tests.Reference;

/// <summary>
/// The cut-face Delaunay triangulation as first written, kept unchanged so that faster versions can be checked
/// against it result for result.
/// Delaunay triangulation of points lying in a plane (Sloan's incremental algorithm): the points are
/// projected into the plane, normalised to the unit square, sorted into bins and inserted one by one into
/// a super triangle, with Lawson swaps keeping the triangulation Delaunay.
/// </summary>
public class ReferenceTriangulator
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

    private readonly Stack<(int, int)> swapStack = new();

    /// <summary>Whether every point was the same point, so no triangle could be made.</summary>
    protected bool degenerate;

    public ReferenceTriangulator(List<MeshVertex> inputPoints, Vector3 normal)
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

        Vector3 e1 = (inputPoints[0].position - inputPoints[1].position).NormalizedOrZero();
        Vector3 e2 = Vector3.Cross(e1, normal.NormalizedOrZero()).NormalizedOrZero();
        for (int i = 0; i < N; i++)
        {
            Vector3 p = inputPoints[i].position;
            points[i] = new TriangulationPoint(i, new Vector2(Vector3.Dot(e1, p), Vector3.Dot(e2, p)));
        }
    }

    /// <summary>The triangles as triples of input point indices; empty with fewer than 3 points.</summary>
    public virtual int[] Triangulate()
    {
        if (N <= 2) return Array.Empty<int>();
        AddSuperTriangle();
        NormalizeCoordinates();
        if (degenerate) return Array.Empty<int>();
        ComputeTriangulation();
        CompleteConvexHull();
        DiscardTrianglesWithSuperTriangleVertices();
        return EmitTriangles();
    }

    /// <summary>The vertices of every slot that was filled and is not skipped, in slot order.</summary>
    protected int[] EmitTriangles()
    {
        int kept = 0;
        for (int t = 0; t <= lastFilledSlot; t++) if (!skipTriangle[t]) kept++;
        var result = new int[kept * 3];
        int at = 0;
        for (int t = 0; t <= lastFilledSlot; t++)
        {
            if (skipTriangle[t]) continue;
            result[at++] = triangulation[t, V1];
            result[at++] = triangulation[t, V2];
            result[at++] = triangulation[t, V3];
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

    /// <summary>Sorts the input points into a serpentine grid of about √N bins; the result is the insertion order.</summary>
    protected TriangulationPoint[] SortPointsIntoBins()
    {
        int n = (int)Math.Round(Math.Pow(N, 0.25));
        for (int i = 0; i < N; i++)
        {
            Vector2 c = points[i].coords;
            int row = (int)(0.99f * n * c.Y);
            int column = (int)(0.99f * n * c.X);
            points[i].bin = BinSort.GetBinNumber(row, column, n);
        }
        if (plainBinOrder) return BinSort.Sort(points, N, n * n);
        if (n * n < 2) return points;

        // The order the triangulator uses now; which triangles come out must not depend on it.
        var xy = new float[2 * N];
        for (int i = 0; i < N; i++)
        {
            xy[2 * i] = points[i].coords.X;
            xy[2 * i + 1] = points[i].coords.Y;
        }
        int[] order = InsertionOrder.Compute(xy, N);
        var sorted = new TriangulationPoint[points.Length];
        for (int k = 0; k < N; k++) sorted[k] = points[order[k]];
        for (int i = N; i < points.Length; i++) sorted[i] = points[i];
        return sorted;
    }

    /// <summary>The triangles the enclosing triangle hid along the convex hull, added as the triangulator adds them.</summary>
    protected void CompleteConvexHull()
    {
        var xy = new float[2 * points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            xy[2 * i] = points[i].coords.X;
            xy[2 * i + 1] = points[i].coords.Y;
        }
        Span<int> slots = System.Runtime.InteropServices.MemoryMarshal.CreateSpan(
            ref System.Runtime.CompilerServices.Unsafe.As<byte, int>(ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(triangulation)),
            triangulation.Length);
        new HullCompletion(slots, xy, N, lastFilledSlot, skipTriangle).Run();
    }

    /// <summary>Whether points are inserted in plain bin order (as first written) or in the triangulator's current order.</summary>
    public bool plainBinOrder;

    /// <summary>Inserts every point in bin order, walking from the last triangle made to the one that contains it.</summary>
    protected bool ComputeTriangulation()
    {
        int t = 0;
        int last = 0;
        lastFilledSlot = 0;
        TriangulationPoint[] order = SortPointsIntoBins();

        for (int k = 0; k < N; k++)
        {
            TriangulationPoint point = order[k];
            Vector2 p = point.coords;
            int tested = 0;
            bool inserted = false;
            while (t != OUT_OF_BOUNDS && tested < last + 1)
            {
                tested++;
                Vector2 a = points[triangulation[t, V1]].coords;
                Vector2 b = points[triangulation[t, V2]].coords;
                Vector2 c = points[triangulation[t, V3]].coords;
                if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) > 0f) t = triangulation[t, E12];
                else if ((c.X - b.X) * (p.Y - b.Y) - (c.Y - b.Y) * (p.X - b.X) > 0f) t = triangulation[t, E23];
                else if ((a.X - c.X) * (p.Y - c.Y) - (a.Y - c.Y) * (p.X - c.X) > 0f) t = triangulation[t, E31];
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
            int holder = FindContainingSlot(p, last);
            if (holder == OUT_OF_BOUNDS) continue;
            InsertPointIntoTriangle(point, holder, last);
            last += 2;
            lastFilledSlot = last;
            t = last;
        }
        return true;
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
    private static float OutsideDistance(Vector2 a, Vector2 b, Vector2 p)
    {
        float length = Vector2.Distance(a, b);
        float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        return length > 0f ? cross / length : cross;
    }

    /// <summary>Splits slot t into three triangles with the point as first vertex, then restores the Delaunay property around it.</summary>
    protected void InsertPointIntoTriangle(TriangulationPoint p, int t, int lastSlot)
    {
        int a = triangulation[t, V1], b = triangulation[t, V2], c = triangulation[t, V3];
        int n12 = triangulation[t, E12], n23 = triangulation[t, E23], n31 = triangulation[t, E31];
        int index = p.index;
        int t1 = lastSlot + 1;
        int t2 = lastSlot + 2;

        SetSlot(t1, index, b, c, t2, n23, t);
        SetSlot(t2, index, a, b, t, n12, t1);
        UpdateAdjacency(n12, t, t2);
        UpdateAdjacency(n23, t, t1);
        SetSlot(t, index, c, a, t1, n31, t2);

        RestoreDelauneyTriangulation(p, t, t1, t2);
    }

    /// <summary>Lawson swaps: flips the edges opposite the new point until every quadrilateral around it is Delaunay.</summary>
    protected void RestoreDelauneyTriangulation(TriangulationPoint p, int t, int t1, int t2)
    {
        Stack<(int, int)> stack = swapStack;
        stack.Clear();
        stack.Push((t, triangulation[t, E23]));
        stack.Push((t1, triangulation[t1, E23]));
        stack.Push((t2, triangulation[t2, E23]));

        while (stack.Count > 0)
        {
            (int ta, int tb) = stack.Pop();
            if (tb == OUT_OF_BOUNDS) continue;
            if (SwapQuadDiagonalIfNeeded(p.index, ta, tb, out int t3, out int t4))
            {
                stack.Push((ta, t3));
                stack.Push((tb, t4));
            }
        }
    }

    /// <summary>Swaps the diagonal between t1 (which has point p first) and t2 when p lies in t2's circumcircle.</summary>
    protected bool SwapQuadDiagonalIfNeeded(int p, int t1, int t2, out int t3, out int t4)
    {
        t3 = OUT_OF_BOUNDS;
        t4 = OUT_OF_BOUNDS;
        int shared;
        if (triangulation[t2, E12] == t1) shared = E12;
        else if (triangulation[t2, E23] == t1) shared = E23;
        else if (triangulation[t2, E31] == t1) shared = E31;
        else return false;

        int x, y, c;
        switch (shared)
        {
            case E12:
                y = triangulation[t2, V1]; x = triangulation[t2, V2]; c = triangulation[t2, V3];
                t3 = triangulation[t2, E23]; t4 = triangulation[t2, E31];
                break;
            case E23:
                y = triangulation[t2, V2]; x = triangulation[t2, V3]; c = triangulation[t2, V1];
                t3 = triangulation[t2, E31]; t4 = triangulation[t2, E12];
                break;
            default:
                y = triangulation[t2, V3]; x = triangulation[t2, V1]; c = triangulation[t2, V2];
                t3 = triangulation[t2, E12]; t4 = triangulation[t2, E23];
                break;
        }

        if (!SwapTest(points[x].coords, points[y].coords, points[c].coords, points[p].coords)) return false;

        int t1E12 = triangulation[t1, E12];
        int t1E31 = triangulation[t1, E31];
        UpdateAdjacency(t3, t2, t1);
        UpdateAdjacency(t1E31, t1, t2);
        SetSlot(t1, p, x, c, t1E12, t3, t2);
        SetSlot(t2, p, c, y, t1, t4, t1E31);
        return true;
    }

    /// <summary>
    /// Sloan's circumcircle test for the quadrilateral with diagonal v1–v2 and apexes v3 and v4:
    /// true when the diagonal should be swapped.
    /// </summary>
    protected static bool SwapTest(Vector2 v1, Vector2 v2, Vector2 v3, Vector2 v4)
    {
        float x13 = v1.X - v3.X, y13 = v1.Y - v3.Y;
        float x23 = v2.X - v3.X, y23 = v2.Y - v3.Y;
        float x14 = v1.X - v4.X, y14 = v1.Y - v4.Y;
        float x24 = v2.X - v4.X, y24 = v2.Y - v4.Y;

        float cosA = x13 * x23 + y13 * y23;
        float cosB = x24 * x14 + y24 * y14;
        if (cosA >= 0f && cosB >= 0f) return false;
        if (cosA < 0f && cosB < 0f) return true;
        return (x13 * y23 - x23 * y13) * cosB + (x24 * y14 - x14 * y24) * cosA < 0f;
    }

    /// <summary>Skips every slot that uses a super-triangle vertex.</summary>
    protected void DiscardTrianglesWithSuperTriangleVertices()
    {
        for (int t = 0; t < triangleCount; t++)
            if (TriangleContainsVertex(t, N) || TriangleContainsVertex(t, N + 1) || TriangleContainsVertex(t, N + 2))
                skipTriangle[t] = true;
    }

    /// <summary>In slot t, points the neighbour column that held oldNeighbour at newNeighbour.</summary>
    protected void UpdateAdjacency(int t, int oldNeighbour, int newNeighbour)
    {
        if (t == OUT_OF_BOUNDS) return;
        if (FindSharedEdge(t, oldNeighbour, out int edge)) triangulation[t, edge] = newNeighbour;
    }

    /// <summary>The first neighbour column (E12, E23, E31) of tOrigin that holds tAdjacent.</summary>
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

    protected bool TriangleContainsVertex(int t, int v) =>
        triangulation[t, V1] == v || triangulation[t, V2] == v || triangulation[t, V3] == v;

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
