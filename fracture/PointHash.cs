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
    // Per slot, which neighbouring cells can hold a point within the tolerance: bits for x below, x above, y below, ...
    private byte[] borders = Array.Empty<byte>();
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
            borders = new byte[capacity];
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
    public void Add(Vector3 p, int index) => AddAt(p, index);

    /// <summary>Stores a point under an index and gives the slot it went to (for <see cref="CollectSameAsSlot"/>), or -1 when it is not finite.</summary>
    public int AddAt(Vector3 p, int index)
    {
        if (!IsFinite(p)) return -1;
        if (count == positions.Length) Grow();
        Axis(p.X, out long x, out int xFrom, out int xTo);
        Axis(p.Y, out long y, out int yFrom, out int yTo);
        Axis(p.Z, out long z, out int zFrom, out int zTo);
        var key = new CellKey(x, y, z);
        int slot = count++;
        keys[slot] = key;
        positions[slot] = p;
        indices[slot] = index;
        borders[slot] = (byte)((xFrom & 1) | (xTo << 1) | ((yFrom & 1) << 2) | (yTo << 3) | ((zFrom & 1) << 4) | (zTo << 5));
        int bucket = key.Hash & mask;
        next[slot] = heads[bucket];
        heads[bucket] = slot;
        return slot;
    }

    /// <summary>
    /// Appends to <paramref name="into"/> from <paramref name="count"/> on the index of every stored point that is
    /// the same point as the one in slot <paramref name="at"/> (itself left out), looking in its cell and in the
    /// neighbouring cells its borders call for, both worked out when it was stored; returns the new count.
    /// </summary>
    public int CollectSameAsSlot(int at, ref int[] into, int count)
    {
        CellKey own = keys[at];
        Vector3 p = positions[at];
        int except = indices[at];
        byte b = borders[at];
        count = CollectInCell(own, p, except, ref into, count);
        if (b == 0) return count;
        int xFrom = -(b & 1), xTo = (b >> 1) & 1, yFrom = -((b >> 2) & 1), yTo = (b >> 3) & 1, zFrom = -((b >> 4) & 1), zTo = (b >> 5) & 1;
        for (int dx = xFrom; dx <= xTo; dx++)
        for (int dy = yFrom; dy <= yTo; dy++)
        for (int dz = zFrom; dz <= zTo; dz++)
            if (dx != 0 || dy != 0 || dz != 0)
                count = CollectInCell(new CellKey(own.X + dx, own.Y + dy, own.Z + dz), p, except, ref into, count);
        return count;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CollectInCell(CellKey key, Vector3 p, int except, ref int[] into, int count)
    {
        for (int slot = heads[key.Hash & mask]; slot >= 0; slot = next[slot])
        {
            if (indices[slot] == except || !keys[slot].SameCell(key) || !Same(positions[slot], p)) continue;
            if (count == into.Length) Array.Resize(ref into, Math.Max(4, into.Length * 2));
            into[count++] = indices[slot];
        }
        return count;
    }

    /// <summary>The smallest stored index whose point is the same point as p, or -1.</summary>
    public int FindSmallest(Vector3 p)
    {
        int best = -1;
        if (!IsFinite(p)) return best;
        Axis(p.X, out long x, out int xFrom, out int xTo);
        Axis(p.Y, out long y, out int yFrom, out int yTo);
        Axis(p.Z, out long z, out int zFrom, out int zTo);
        for (int dx = xFrom; dx <= xTo; dx++)
        for (int dy = yFrom; dy <= yTo; dy++)
        for (int dz = zFrom; dz <= zTo; dz++)
        {
            var key = new CellKey(x + dx, y + dy, z + dz);
            for (int slot = heads[key.Hash & mask]; slot >= 0; slot = next[slot])
                if ((best < 0 || indices[slot] < best) && keys[slot].SameCell(key) && Same(positions[slot], p)) best = indices[slot];
        }
        return best;
    }

    /// <summary>
    /// Appends to <paramref name="into"/> from <paramref name="count"/> on the index of every stored point that is the
    /// same point as p; returns the new count.
    /// </summary>
    public int Collect(Vector3 p, ref int[] into, int count)
    {
        if (!IsFinite(p)) return count;
        Axis(p.X, out long x, out int xFrom, out int xTo);
        Axis(p.Y, out long y, out int yFrom, out int yTo);
        Axis(p.Z, out long z, out int zFrom, out int zTo);
        for (int dx = xFrom; dx <= xTo; dx++)
        for (int dy = yFrom; dy <= yTo; dy++)
        for (int dz = zFrom; dz <= zTo; dz++)
            count = CollectInCell(new CellKey(x + dx, y + dy, z + dz), p, -1, ref into, count);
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
        Array.Resize(ref borders, capacity);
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

    private readonly record struct CellKey(long X, long Y, long Z)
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
