using System.Runtime.CompilerServices;

namespace Contrail.Fracture;

/// <summary>A stable counting sort of items by their bin number.</summary>
public static class BinSort
{
    /// <summary>
    /// Sorts items 0 to lastIndex − 1 by bin; items from lastIndex on keep their places. With fewer than
    /// two bins the input itself is returned.
    /// </summary>
    public static T[] Sort<T>(T[] input, int lastIndex, int binCount) where T : IBinSortable
    {
        if (binCount < 2) return input;

        int count = Math.Min(input.Length, lastIndex);
        var binEnds = new int[binCount];
        for (int i = 0; i < count; i++) binEnds[input[i].bin]++;
        for (int k = 0; k + 1 < binCount; k++) binEnds[k + 1] += binEnds[k];

        var output = new T[input.Length];
        for (int i = count - 1; i >= 0; i--) output[--binEnds[input[i].bin]] = input[i];
        for (int i = count; i < input.Length; i++) output[i] = input[i];
        return output;
    }

    /// <summary>The bin of grid cell (row i, column j) in an n × n grid walked row by row, alternately left-to-right and right-to-left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int GetBinNumber(int i, int j, int n) => i % 2 == 0 ? i * n + j : (i + 1) * n - j - 1;
}
