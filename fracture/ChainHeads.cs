namespace Contrail.Fracture;

/// <summary>The bucket heads of the library's chained hash tables, where -1 marks an empty bucket.</summary>
internal static class ChainHeads
{
    /// <summary>Empties the first count buckets.</summary>
    // A loop of the library's own, compiled with it ahead of time. The runtime's generic fill for int arrays is not
    // in any compiled image, so its first many calls would run unoptimised code, at every weld and island search.
    public static void Empty(int[] heads, int count)
    {
        if ((uint)count > (uint)heads.Length) throw new ArgumentOutOfRangeException(nameof(count), count, "More buckets than the table has.");
        for (int i = 0; i < count; i++) heads[i] = -1;
    }
}
