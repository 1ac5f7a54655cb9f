using System.Runtime.CompilerServices;

namespace Contrail.Fracture;

/// <summary>
/// Which kept cut point each edge key belongs to, while one cut face is welded: a hash table of plain arrays that
/// one instance per thread reuses, so that a weld allocates nothing for it. Keys are also found by the position of
/// their ends, for the cut points of two edges that are the same edge within the tolerance (a mesh's seam).
/// </summary>
internal sealed class CutPointKeyTable
{
    [ThreadStatic] private static CutPointKeyTable? shared;

    private int[] heads = Array.Empty<int>();
    private int[] next = Array.Empty<int>();
    private CutPointKey[] keys = Array.Empty<CutPointKey>();
    private int[] values = Array.Empty<int>();
    private int count;
    private int mask;

    // The kept keys' first ends, for the lookup by nearby ends.
    private readonly PointHash ends = new(8, 0f, 3, MathUtils.PositionTolerance);
    private int[] candidates = new int[8];

    /// <summary>
    /// This thread's table, emptied, with room for about <paramref name="expected"/> keys whose ends lie within a box
    /// of side <paramref name="extent"/>; two ends closer than the squared distance <paramref name="squaredTolerance"/> are one point.
    /// </summary>
    public static CutPointKeyTable ForThisThread(int expected, float extent, float squaredTolerance)
    {
        CutPointKeyTable table = shared ??= new CutPointKeyTable();
        table.Reset(Math.Max(8, expected));
        table.ends.Reset(Math.Max(8, expected), extent, 3, squaredTolerance);
        return table;
    }

    private void Reset(int capacity)
    {
        if (keys.Length < capacity)
        {
            keys = new CutPointKey[capacity];
            values = new int[capacity];
            next = new int[capacity];
        }
        int size = 16;
        while (size < 2 * capacity) size <<= 1;
        if (heads.Length < size) heads = new int[size];
        ChainHeads.Empty(heads, size);
        mask = size - 1;
        count = 0;
    }

    /// <summary>The value stored under the key, or -1.</summary>
    public int Find(in CutPointKey key) => Find(key, Hash(key));

    /// <summary>The value stored under the key whose <see cref="Hash"/> is given, or -1.</summary>
    public int Find(in CutPointKey key, int hash)
    {
        for (int slot = heads[hash & mask]; slot >= 0; slot = next[slot])
            if (Same(keys[slot], key)) return values[slot];
        return -1;
    }

    /// <summary>
    /// The value stored under a key of an edge whose two ends are, one for one, the same points as the given key's
    /// (in either order), or -1. Cut-through-vertex keys are not looked up this way.
    /// </summary>
    public int FindNear(in CutPointKey key) => FindNear(key, out _);

    /// <summary>
    /// <see cref="FindNear(in CutPointKey)"/>, giving also where the key's first end falls among the stored ends, for
    /// <see cref="Add(in CutPointKey, int, int, in PointHash.Place)"/> of the same key.
    /// </summary>
    public int FindNear(in CutPointKey key, out PointHash.Place lowEnd)
    {
        lowEnd = default;
        if (!key.Known || key.Low == key.High) return -1;
        lowEnd = ends.PlaceOf(key.Low);
        int found = ends.Collect(lowEnd, key.Low, ref candidates, 0);
        found = ends.Collect(key.High, ref candidates, found);
        for (int c = 0; c < found; c++)
        {
            CutPointKey other = keys[candidates[c]];
            if ((ends.Same(other.Low, key.Low) && ends.Same(other.High, key.High)) ||
                (ends.Same(other.Low, key.High) && ends.Same(other.High, key.Low)))
                return values[candidates[c]];
        }
        return -1;
    }

    /// <summary>Stores a value under a key that is not in the table yet.</summary>
    public void Add(in CutPointKey key, int value) =>
        Add(key, value, Hash(key), key.Known && key.Low != key.High ? ends.PlaceOf(key.Low) : default);

    /// <summary>
    /// Stores a value under a key that is not in the table yet, with the key's <see cref="Hash"/> and the place of its
    /// first end (from <see cref="FindNear(in CutPointKey, out PointHash.Place)"/>) worked out already.
    /// </summary>
    public void Add(in CutPointKey key, int value, int hash, in PointHash.Place lowEnd)
    {
        if (count == keys.Length)
        {
            Array.Resize(ref keys, 2 * count);
            Array.Resize(ref values, 2 * count);
            Array.Resize(ref next, 2 * count);
            int size = 2 * (mask + 1);
            if (heads.Length < size) heads = new int[size];
            ChainHeads.Empty(heads, size);
            mask = size - 1;
            for (int slot = 0; slot < count; slot++)
            {
                int bucket = Hash(keys[slot]) & mask;
                next[slot] = heads[bucket];
                heads[bucket] = slot;
            }
        }
        int at = count++;
        keys[at] = key;
        values[at] = value;
        int home = hash & mask;
        next[at] = heads[home];
        heads[home] = at;
        if (key.Known && key.Low != key.High) ends.Add(lowEnd, key.Low, at);
    }

    // Bit patterns compared, not values: the copies made on one edge carry the very same end positions.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Same(in CutPointKey a, in CutPointKey b) =>
        Bits(a.Low.X) == Bits(b.Low.X) && Bits(a.Low.Y) == Bits(b.Low.Y) && Bits(a.Low.Z) == Bits(b.Low.Z) &&
        Bits(a.High.X) == Bits(b.High.X) && Bits(a.High.Y) == Bits(b.High.Y) && Bits(a.High.Z) == Bits(b.High.Z);

    /// <summary>The key's hash in this table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Hash(in CutPointKey k)
    {
        ulong h = (ulong)(uint)Bits(k.Low.X) * 0x9E3779B97F4A7C15UL;
        h = (h ^ (uint)Bits(k.Low.Y)) * 0xC2B2AE3D27D4EB4FUL;
        h = (h ^ (uint)Bits(k.Low.Z)) * 0x165667B19E3779F9UL;
        h = (h ^ (uint)Bits(k.High.X)) * 0x9E3779B97F4A7C15UL;
        h = (h ^ (uint)Bits(k.High.Y)) * 0xC2B2AE3D27D4EB4FUL;
        h = (h ^ (uint)Bits(k.High.Z)) * 0x165667B19E3779F9UL;
        return (int)(h >> 32);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
