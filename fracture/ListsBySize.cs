using System.Numerics;

namespace Contrail.Fracture;

/// <summary>
/// Lists kept for reuse, sorted by their capacity in powers of two, so that a list asked for with a capacity comes
/// with room for it: handed out in turn, a small list taken for a large piece would be grown into a new array, and a
/// fracture's storage would be made afresh every time.
/// </summary>
internal sealed class ListsBySize<T>
{
    // Bin b holds lists whose capacity is at least 2^b and below 2^(b + 1).
    private readonly Stack<List<T>>?[] bins = new Stack<List<T>>?[32];

    /// <summary>How many lists are kept.</summary>
    public int Count { get; private set; }

    /// <summary>Keeps a list for reuse.</summary>
    public void Put(List<T> list)
    {
        int bin = BitOperations.Log2((uint)Math.Max(1, list.Capacity));
        (bins[bin] ??= new Stack<List<T>>()).Push(list);
        Count++;
    }

    /// <summary>An empty list with room for at least capacity items: the smallest kept one that has it, else a new one.</summary>
    public List<T> Take(int capacity)
    {
        int wanted = Math.Max(1, capacity);
        // The first bin all of whose lists have the room.
        int bin = BitOperations.Log2((uint)wanted);
        if ((1 << bin) < wanted) bin++;
        for (; bin < bins.Length; bin++)
        {
            Stack<List<T>>? stack = bins[bin];
            if (stack is null || stack.Count == 0) continue;
            List<T> list = stack.Pop();
            Count--;
            list.Clear();
            return list;
        }
        // A new list's capacity is a power of two, so that it goes back to the bin it is taken from.
        return new List<T>((int)Math.Min(BitOperations.RoundUpToPowerOf2((uint)wanted), int.MaxValue));
    }
}
