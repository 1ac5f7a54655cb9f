namespace Contrail.Fracture;

/// <summary>
/// The working arrays of one triangulation that no caller sees: the insertion order, the swap and flood stacks,
/// the outline marks and the edge lists of the outline walk. A triangulation takes the thread's spare set for the length of the call and gives it back, so that the many
/// small cut faces of one fracture allocate only what they return.
/// </summary>
internal sealed class TriangulationScratch
{
    [ThreadStatic] private static TriangulationScratch? spare;

    public int[] Order = Array.Empty<int>();
    public int[] OrderWork = Array.Empty<int>();
    public int[] OrderCells = Array.Empty<int>();
    public int[] SwapStack = new int[64];
    public int[] FloodStack = new int[64];
    public byte[] OutlineMarks = Array.Empty<byte>();
    public int[] OutlineEdgeSlots = Array.Empty<int>();
    public int[] BoundaryStarts = Array.Empty<int>();
    public int[] BoundaryEnds = Array.Empty<int>();
    public readonly List<int> VisitedSlots = new();
    public readonly Queue<EdgeConstraint> CrossingEdges = new();
    public readonly List<EdgeConstraint> MadeEdges = new();

    /// <summary>Whether the point insertion refuses swaps that would turn a triangle over (its careful second pass).</summary>
    public bool CarefulSwaps;

    /// <summary>Whether the point insertion has met such a swap.</summary>
    public bool DoubtfulSwapMet;

    /// <summary>The thread's spare set, or a new one while it is in use (a triangulation started inside another).</summary>
    public static TriangulationScratch Take()
    {
        TriangulationScratch scratch = spare ?? new TriangulationScratch();
        spare = null;
        return scratch;
    }

    /// <summary>Hands a set back as the thread's spare.</summary>
    public static void Give(TriangulationScratch scratch) => spare = scratch;

    /// <summary>An array of at least that length (its contents unspecified), kept in the set once grown.</summary>
    public static T[] AtLeast<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[Math.Max(length, 2 * array.Length)];
        return array;
    }
}
