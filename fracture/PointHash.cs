using System.Numerics;
using System.Runtime.CompilerServices;

namespace Contrail.Fracture;

/// <summary>
/// A grid of cells over positions, so that finding the points within the library's position tolerance
/// of a point looks at one cell (or a few, near cell borders) instead of every point.
/// </summary>
internal sealed class PointHash
{
    // A little more than the tolerance distance, so float rounding at a cell border never hides a neighbour.
    private const double BorderMargin = 2e-5;
    public const double SmallestCell = 1e-4;

    private readonly Dictionary<CellKey, int> firstInCell;
    private readonly List<int> nextInCell;
    private readonly List<Vector3> positions;
    private readonly List<int> indices;
    private readonly double cellSize;

    /// <summary>A grid sized for about <paramref name="expectedCount"/> points spread over <paramref name="extent"/>.</summary>
    public PointHash(int expectedCount, float extent, int dimensions)
    {
        cellSize = CellSize(expectedCount, extent, dimensions);
        firstInCell = new Dictionary<CellKey, int>(expectedCount);
        nextInCell = new List<int>(expectedCount);
        positions = new List<Vector3>(expectedCount);
        indices = new List<int>(expectedCount);
    }

    /// <summary>The side of a cell for about <paramref name="expectedCount"/> points spread over <paramref name="extent"/> in that many dimensions.</summary>
    public static double CellSize(int expectedCount, float extent, int dimensions)
    {
        double perAxis = Math.Pow(Math.Max(1, expectedCount), 1.0 / dimensions);
        double size = double.IsFinite(extent) && extent > 0f ? extent / perAxis : SmallestCell;
        return Math.Max(SmallestCell, size);
    }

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

    private static void Include(Vector3 p, ref Vector3 min, ref Vector3 max)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return;
        min = Vector3.Min(min, p);
        max = Vector3.Max(max, p);
    }

    private static float LargestSide(Vector3 min, Vector3 max)
    {
        if (min.X > max.X) return 0f;
        Vector3 size = max - min;
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z));
    }

    /// <summary>Stores a point under an index. Points that are not finite are never the same point as anything.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(Vector3 p, int index)
    {
        if (!IsFinite(p)) return;
        CellKey key = CellOf(p);
        int slot = positions.Count;
        positions.Add(p);
        indices.Add(index);
        nextInCell.Add(firstInCell.TryGetValue(key, out int first) ? first : -1);
        firstInCell[key] = slot;
    }

    /// <summary>The smallest stored index whose point is the same point as p, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int FindSmallest(Vector3 p)
    {
        int best = -1;
        if (!IsFinite(p)) return best;
        Axis(p.X, cellSize, out long x, out int xFrom, out int xTo);
        Axis(p.Y, cellSize, out long y, out int yFrom, out int yTo);
        Axis(p.Z, cellSize, out long z, out int zFrom, out int zTo);
        for (int dx = xFrom; dx <= xTo; dx++)
        for (int dy = yFrom; dy <= yTo; dy++)
        for (int dz = zFrom; dz <= zTo; dz++)
        {
            if (!firstInCell.TryGetValue(new CellKey(x + dx, y + dy, z + dz), out int slot)) continue;
            for (; slot >= 0; slot = nextInCell[slot])
                if ((best < 0 || indices[slot] < best) && MathUtils.SamePoint(positions[slot], p)) best = indices[slot];
        }
        return best;
    }

    /// <summary>Appends the indices of every stored point that is the same point as p, in no particular order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CollectSame(Vector3 p, List<int> into)
    {
        if (!IsFinite(p)) return;
        Axis(p.X, cellSize, out long x, out int xFrom, out int xTo);
        Axis(p.Y, cellSize, out long y, out int yFrom, out int yTo);
        Axis(p.Z, cellSize, out long z, out int zFrom, out int zTo);
        for (int dx = xFrom; dx <= xTo; dx++)
        for (int dy = yFrom; dy <= yTo; dy++)
        for (int dz = zFrom; dz <= zTo; dz++)
        {
            if (!firstInCell.TryGetValue(new CellKey(x + dx, y + dy, z + dz), out int slot)) continue;
            for (; slot >= 0; slot = nextInCell[slot])
                if (MathUtils.SamePoint(positions[slot], p)) into.Add(indices[slot]);
        }
    }

    /// <summary>
    /// The cell of a coordinate, and whether the neighbouring cells below (from = -1) and above (to = 1) can
    /// hold a point within the tolerance: only when the coordinate lies near that border.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Axis(float coordinate, double cellSize, out long cell, out int from, out int to)
    {
        double scaled = coordinate / cellSize;
        double floor = Math.Floor(scaled);
        cell = (long)floor;
        double intoCell = (scaled - floor) * cellSize;
        from = intoCell < BorderMargin ? -1 : 0;
        to = cellSize - intoCell < BorderMargin ? 1 : 0;
    }

    private CellKey CellOf(Vector3 p) =>
        new((long)Math.Floor(p.X / cellSize), (long)Math.Floor(p.Y / cellSize), (long)Math.Floor(p.Z / cellSize));

    private static bool IsFinite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);

    private readonly record struct CellKey(long X, long Y, long Z);
}
