using System.Numerics;
using System.Runtime.CompilerServices;

namespace Contrail.Fracture;

/// <summary>
/// A grid of cells over positions, so that finding the points within a position tolerance of a point looks
/// at one cell (or a few, near cell borders) instead of every point. The cells are chained through a hash
/// table of plain arrays, which one instance per thread reuses from one search to the next. Welding cut
/// points and finding the coincident vertices of islands both use it.
/// </summary>
internal sealed class PointHash
{
    // Twice the tolerance distance, so float rounding at a cell border never hides a neighbour; and cells
    // never smaller than ten times it.
    private const double BorderMargins = 2.0;
    private const double SmallestCells = 10.0;

    [ThreadStatic] private static PointHash? shared;

    private int[] heads = Array.Empty<int>();
    private int mask;
    private CellKey[] keys = Array.Empty<CellKey>();
    private int[] next = Array.Empty<int>();
    private Vector3[] positions = Array.Empty<Vector3>();
    private int[] indices = Array.Empty<int>();
    private int count;
    private double cellSize;
    // 1 / cellSize: the cell of a coordinate is found by a multiplication, which costs a fraction of a division.
    private double cellsPerUnit;
    private double borderMargin;
    private float tolerance;

    /// <summary>
    /// A grid sized for about <paramref name="expectedCount"/> points spread over <paramref name="extent"/>, in which
    /// two points are the same when their squared distance is below <paramref name="squaredTolerance"/>.
    /// </summary>
    public PointHash(int expectedCount, float extent, int dimensions, float squaredTolerance) =>
        Reset(expectedCount, extent, dimensions, squaredTolerance);

    /// <summary>
    /// This thread's grid, emptied and sized as the constructor would size a new one. It stays valid until the
    /// next call on the same thread.
    /// </summary>
    public static PointHash ForThisThread(int expectedCount, float extent, int dimensions, float squaredTolerance)
    {
        if (shared is null) return shared = new PointHash(expectedCount, extent, dimensions, squaredTolerance);
        shared.Reset(expectedCount, extent, dimensions, squaredTolerance);
        return shared;
    }

    /// <summary>Empties the grid and sizes it as the constructor would size a new one.</summary>
    public void Reset(int expectedCount, float extent, int dimensions, float squaredTolerance)
    {
        tolerance = squaredTolerance;
        double distance = Math.Sqrt(squaredTolerance);
        borderMargin = BorderMargins * distance;
        cellSize = CellSize(expectedCount, extent, dimensions, SmallestCells * distance);
        cellsPerUnit = 1.0 / cellSize;
        count = 0;
        int capacity = Math.Max(8, expectedCount);
        if (positions.Length < capacity)
        {
            keys = new CellKey[capacity];
            next = new int[capacity];
            positions = new Vector3[capacity];
            indices = new int[capacity];
        }
        int tableSize = 16;
        while (tableSize < 2 * capacity) tableSize <<= 1;
        // Welds and island searches take turns on one thread's grid: keep the larger table and use its front.
        if (heads.Length < tableSize) heads = new int[tableSize];
        ChainHeads.Empty(heads, tableSize);
        mask = tableSize - 1;
    }

    /// <summary>
    /// The side of a cell for about <paramref name="expectedCount"/> points spread over <paramref name="extent"/> in
    /// that many dimensions: a sixteenth of the side that would give one point per cell if they filled the space.
    /// Points of a mesh lie on surfaces and curves, so cells that fine still hold little more than the points
    /// at one position, and an empty cell costs nothing but a table entry.
    /// </summary>
    public static double CellSize(int expectedCount, float extent, int dimensions, float squaredTolerance) =>
        CellSize(expectedCount, extent, dimensions, SmallestCells * Math.Sqrt(squaredTolerance));

    private static double CellSize(int expectedCount, float extent, int dimensions, double smallest)
    {
        double perAxis = Math.Pow(Math.Max(1, expectedCount), 1.0 / dimensions);
        double size = double.IsFinite(extent) && extent > 0f ? extent / perAxis / CellsPerSpacing : smallest;
        return Math.Max(smallest, size);
    }

    private const int CellsPerSpacing = 16;

    /// <summary>The largest side of the box around the finite positions.</summary>
    public static float ExtentOf(ReadOnlySpan<Vector3> points)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (Vector3 p in points) Include(p, ref min, ref max);
        return LargestSide(min, max);
    }

    /// <summary>The largest side of the box around the finite vertex positions.</summary>
    public static float ExtentOf(ReadOnlySpan<MeshVertex> vertices)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (MeshVertex v in vertices) Include(v.position, ref min, ref max);
        return LargestSide(min, max);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Include(Vector3 p, ref Vector3 min, ref Vector3 max)
    {
        if (!IsFinite(p)) return;
        min = Vector3.Min(min, p);
        max = Vector3.Max(max, p);
    }

    /// <summary>The largest side of the box from min to max, or 0 when it is empty (min above max).</summary>
    internal static float LargestSide(Vector3 min, Vector3 max)
    {
        if (min.X > max.X) return 0f;
        Vector3 size = max - min;
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z));
    }

    /// <summary>Stores a point under an index. Points that are not finite are never the same point as anything.</summary>
    public void Add(Vector3 p, int index) => Add(PlaceOf(p), p, index);

    /// <summary>
    /// Where a point falls in the grid: its cell, and which neighbouring cells can hold a point within the tolerance
    /// of it. Worked out once, it serves the lookups and the store of the same point.
    /// </summary>
    public readonly struct Place
    {
        internal readonly CellKey Cell;
        internal readonly int XFrom, XTo, YFrom, YTo, ZFrom, ZTo;
        /// <summary>False for a point that is not finite: it is the same as nothing and is never stored.</summary>
        public readonly bool Finite;

        internal Place(CellKey cell, int xFrom, int xTo, int yFrom, int yTo, int zFrom, int zTo)
        {
            Cell = cell;
            XFrom = xFrom; XTo = xTo; YFrom = yFrom; YTo = yTo; ZFrom = zFrom; ZTo = zTo;
            Finite = true;
        }

        /// <summary>Whether the point lies near a border of its cell, so that a neighbouring cell must be looked at too.</summary>
        internal bool NearBorder => (XFrom | XTo | YFrom | YTo | ZFrom | ZTo) != 0;
    }

    /// <summary>Where p falls in this grid.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Place PlaceOf(Vector3 p)
    {
        if (!IsFinite(p)) return default;
        Axis(p.X, out long x, out int xFrom, out int xTo);
        Axis(p.Y, out long y, out int yFrom, out int yTo);
        Axis(p.Z, out long z, out int zFrom, out int zTo);
        return new Place(new CellKey(x, y, z), xFrom, xTo, yFrom, yTo, zFrom, zTo);
    }

    /// <summary>Stores p, whose place in this grid is <paramref name="place"/>, under an index.</summary>
    public void Add(in Place place, Vector3 p, int index)
    {
        if (!place.Finite) return;
        if (count == positions.Length) Grow();
        int slot = count++;
        keys[slot] = place.Cell;
        positions[slot] = p;
        indices[slot] = index;
        int bucket = place.Cell.Hash & mask;
        next[slot] = heads[bucket];
        heads[bucket] = slot;
    }

    /// <summary>
    /// Appends to <paramref name="into"/> from <paramref name="count"/> on the index of every point stored so far that
    /// is the same point as p, then stores p under an index; returns the new count. Filled point by point, it finds
    /// every pair of the same point once, from the later of the two. A point that is not finite is neither stored nor
    /// the same as anything.
    /// </summary>
    public int CollectThenAdd(Vector3 p, int index, ref int[] into, int count)
    {
        Place place = PlaceOf(p);
        count = Collect(place, p, ref into, count);
        Add(place, p, index);
        return count;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CollectInCell(CellKey key, Vector3 p, ref int[] into, int count)
    {
        for (int slot = heads[key.Hash & mask]; slot >= 0; slot = next[slot])
        {
            if (!keys[slot].SameCell(key) || !Same(positions[slot], p)) continue;
            if (count == into.Length) Array.Resize(ref into, Math.Max(4, into.Length * 2));
            into[count++] = indices[slot];
        }
        return count;
    }

    /// <summary>The smallest stored index whose point is the same point as p, or -1.</summary>
    public int FindSmallest(Vector3 p) => FindSmallest(PlaceOf(p), p);

    /// <summary>The smallest stored index whose point is the same point as p, whose place is <paramref name="place"/>, or -1.</summary>
    public int FindSmallest(in Place place, Vector3 p)
    {
        int best = -1;
        if (!place.Finite) return best;
        best = SmallestInCell(place.Cell, p, best);
        if (!place.NearBorder) return best;
        CellKey c = place.Cell;
        for (int dx = place.XFrom; dx <= place.XTo; dx++)
        for (int dy = place.YFrom; dy <= place.YTo; dy++)
        for (int dz = place.ZFrom; dz <= place.ZTo; dz++)
            if (dx != 0 || dy != 0 || dz != 0)
                best = SmallestInCell(new CellKey(c.X + dx, c.Y + dy, c.Z + dz), p, best);
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int SmallestInCell(CellKey key, Vector3 p, int best)
    {
        for (int slot = heads[key.Hash & mask]; slot >= 0; slot = next[slot])
            if ((best < 0 || indices[slot] < best) && keys[slot].SameCell(key) && Same(positions[slot], p)) best = indices[slot];
        return best;
    }

    /// <summary>
    /// Appends to <paramref name="into"/> from <paramref name="count"/> on the index of every stored point that is the
    /// same point as p; returns the new count.
    /// </summary>
    public int Collect(Vector3 p, ref int[] into, int count) => Collect(PlaceOf(p), p, ref into, count);

    /// <summary>The same, for a point whose place in this grid is <paramref name="place"/>.</summary>
    public int Collect(in Place place, Vector3 p, ref int[] into, int count)
    {
        if (!place.Finite) return count;
        if (!place.NearBorder) return CollectInCell(place.Cell, p, ref into, count);
        // The cells in a fixed order, the point's own among them: callers take the first of the points found.
        CellKey c = place.Cell;
        for (int dx = place.XFrom; dx <= place.XTo; dx++)
        for (int dy = place.YFrom; dy <= place.YTo; dy++)
        for (int dz = place.ZFrom; dz <= place.ZTo; dz++)
            count = CollectInCell(new CellKey(c.X + dx, c.Y + dy, c.Z + dz), p, ref into, count);
        return count;
    }

    /// <summary>Whether two positions are the same point by this grid's tolerance.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < tolerance;

    /// <summary>
    /// The cell of a coordinate, and whether the neighbouring cells below (from = -1) and above (to = 1) can
    /// hold a point within the tolerance: only when the coordinate lies near that border.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Axis(float coordinate, out long cell, out int from, out int to)
    {
        double scaled = coordinate * cellsPerUnit;
        double floor = Math.Floor(scaled);
        cell = (long)floor;
        double intoCell = (scaled - floor) * cellSize;
        from = intoCell < borderMargin ? -1 : 0;
        to = cellSize - intoCell < borderMargin ? 1 : 0;
    }

    // More points than expected: double the arrays and the table, and chain every point again.
    private void Grow()
    {
        int capacity = positions.Length * 2;
        Array.Resize(ref keys, capacity);
        Array.Resize(ref next, capacity);
        Array.Resize(ref positions, capacity);
        Array.Resize(ref indices, capacity);
        int tableSize = 2 * (mask + 1);
        if (heads.Length < tableSize) heads = new int[tableSize];
        ChainHeads.Empty(heads, tableSize);
        mask = tableSize - 1;
        for (int slot = 0; slot < count; slot++)
        {
            int bucket = keys[slot].Hash & mask;
            next[slot] = heads[bucket];
            heads[bucket] = slot;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsFinite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);

    internal readonly record struct CellKey(long X, long Y, long Z)
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool SameCell(CellKey other) => X == other.X && Y == other.Y && Z == other.Z;

        public int Hash
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get
            {
                ulong h = (ulong)X * 0x9E3779B97F4A7C15UL ^ (ulong)Y * 0xC2B2AE3D27D4EB4FUL ^ (ulong)Z * 0x165667B19E3779F9UL;
                return (int)((h ^ (h >> 29)) * 0xBF58476D1CE4E5B9UL >> 32);
            }
        }
    }
}
