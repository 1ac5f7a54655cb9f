using System.Runtime.CompilerServices;

namespace Contrail.Fracture;

/// <summary>
/// The order in which the triangulator inserts its points: in rounds of doubling size, each round walked along a
/// serpentine grid of its own.
/// </summary>
/// <remarks>
/// The points are first scrambled (the input order stepped through by a stride near 0.618 N), so that points
/// following each other along an outline are not inserted one after another along it: every such insertion would
/// swap away the thin triangles the last one made. The rounds then take the scrambled points a growing share at a
/// time (the first few, then as many again, and so on: a biased randomised insertion order), so that each new point
/// falls among points already there and changes only a few triangles; a sweep of the whole face bin by bin keeps
/// adding points at the edge of what is done, where each insertion swaps along the whole front. Each round is sorted
/// by a serpentine grid fine enough to hold about two of its points a cell, so consecutive points lie close
/// together and each walk to the triangle that holds the next point is short, and rounds alternate their direction
/// so that one ends where the next begins. The order decides where triangles sit in the table, never which
/// triangles there are.
/// </remarks>
internal static class InsertionOrder
{
    // The first points are taken in scrambled order: sorting so few gains nothing.
    private const int FirstRound = 8;

    /// <summary>
    /// The insertion order of the points 0 .. count − 1 whose normalised coordinates (in the unit square) are xy,
    /// x and y interleaved.
    /// </summary>
    public static int[] Compute(float[] xy, int count) => Compute(xy, count, new TriangulationScratch())[..count];

    /// <summary>The same order in the set's own array (its first count entries), with the set's working arrays.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int[] Compute(float[] xy, int count, TriangulationScratch work)
    {
        int[] order = TriangulationScratch.AtLeast(ref work.Order, count);
        int stride = Stride(count);
        for (int k = 0, i = 0; k < count; k++)
        {
            order[k] = i;
            // (i + stride) mod count, without a division: both are below count.
            i += stride;
            if (i >= count) i -= count;
        }

        // A round holds at most half the points plus one: its cells and its placed points fit side by side.
        int[] scratch = TriangulationScratch.AtLeast(ref work.OrderWork, count + 2);
        int[] cells = TriangulationScratch.AtLeast(ref work.OrderCells, count / 2 + 2);
        bool forward = true;
        for (int roundEnd = count; roundEnd > FirstRound; )
        {
            int roundStart = roundEnd / 2;
            SortRound(order, roundStart, roundEnd, xy, forward, scratch, cells);
            forward = !forward;
            roundEnd = roundStart;
        }
        return order;
    }

    // Sorts order[start .. end) by a g × g serpentine grid over the unit square (about two points a cell).
    private static void SortRound(int[] order, int start, int end, float[] xy, bool forward, int[] scratch, int[] cells)
    {
        int count = end - start;
        int g = (int)MathF.Sqrt(count * 0.5f);
        if (g < 2) return;
        int cellCount = g * g;
        Array.Clear(cells, 0, cellCount + 1);

        for (int k = start; k < end; k++)
        {
            int cell = Cell(order[k], xy, g, forward, cellCount);
            scratch[k - start] = cell;
            cells[cell + 1]++;
        }
        for (int c = 0; c < cellCount; c++) cells[c + 1] += cells[c];

        // The scratch holds each point's cell first, then the points placed by cell.
        Span<int> placed = scratch.AsSpan(count, count);
        for (int k = start; k < end; k++) placed[cells[scratch[k - start]]++] = order[k];
        placed.CopyTo(order.AsSpan(start, count));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Cell(int point, float[] xy, int g, bool forward, int cellCount)
    {
        int row = Math.Clamp((int)(g * xy[2 * point + 1]), 0, g - 1);
        int column = Math.Clamp((int)(g * xy[2 * point]), 0, g - 1);
        int cell = BinSort.GetBinNumber(row, column, g);
        return forward ? cell : cellCount - 1 - cell;
    }

    // A stride near the golden section of the count that shares no factor with it, so that stepping by it
    // visits every index once and consecutive steps land far apart.
    private static int Stride(int count)
    {
        int stride = Math.Max(1, (int)(count * 0.6180339887));
        while (Gcd(stride, count) != 1) stride++;
        return stride;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Gcd(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return a;
    }
}
