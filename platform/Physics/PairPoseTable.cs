using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Contrail.Platform.Physics;

/// <summary>
/// An open-addressing table from shape pairs to the relative pose they were last measured at. Many threads
/// may look up and add pairs at once as long as no two ask for the same pair (the library hands each pair to one
/// thread per step); removal, pruning and growth happen on the stepping thread between steps.
/// </summary>
internal sealed class PairPoseTable
{
    public struct Slot
    {
        /// <summary>First shape id; 0 for a free slot, <see cref="Removed"/> for a removed entry.</summary>
        public ulong Key1;
        public ulong Key2;
        public JVector Position;
        public JQuaternion Rotation;
        /// <summary>Distance between the shapes at that pose; zero when they touch or nearly do.</summary>
        public float Gap;
        /// <summary>Last step the pair came up.</summary>
        public int SeenAt;
        /// <summary>Step whose measure or contact test gave this pose.</summary>
        public int TestedAt;
        /// <summary>The library's contact test found the shapes overlapping at this pose.</summary>
        public bool Touching;
    }

    private const ulong Removed = ulong.MaxValue;
    // Beyond this many probes a lookup gives up (the pair goes uncached) and the table grows after the step.
    private const int MaxProbes = 32;

    private Slot[] slots;
    // The table before the last rebuild, kept to rebuild into when the size stays the same.
    private Slot[]? spare;
    private int shift;
    private int used;
    private bool crowded;
    private int pruneCursor;

    public PairPoseTable(int capacityPowerOfTwo = 10)
    {
        slots = new Slot[1 << capacityPowerOfTwo];
        shift = 64 - capacityPowerOfTwo;
    }

    public int Capacity => slots.Length;

    /// <summary>
    /// The slot of a pair (key1 &lt; key2, both non-zero), claiming a free one for a new pair unless told not to;
    /// a null reference when there is none, or when the table is too full (the pair then goes uncached this step).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ref Slot Find(ulong key1, ulong key2, out bool existed, bool add = true)
    {
        existed = false;
        Slot[] table = slots;
        int mask = table.Length - 1;
        int i = Index(key1, key2);
        int reusable = -1;
        for (int probe = 0; probe < MaxProbes; probe++, i = (i + 1) & mask)
        {
            ref Slot s = ref table[i];
            ulong k = Volatile.Read(ref s.Key1);
            if (k == key1 && s.Key2 == key2) { existed = true; return ref s; }
            if (k == Removed) { if (reusable < 0) reusable = i; continue; }
            if (k != 0) continue;
            if (!add) return ref Unsafe.NullRef<Slot>();
            // The end of the chain: the pair is new. A removed slot on the way is reused first.
            if (reusable >= 0 && Interlocked.CompareExchange(ref table[reusable].Key1, key1, Removed) == Removed)
            {
                table[reusable].Key2 = key2;
                return ref table[reusable];
            }
            if (Interlocked.CompareExchange(ref s.Key1, key1, 0) == 0)
            {
                s.Key2 = key2;
                Interlocked.Increment(ref used);
                return ref s;
            }
            // Another thread took this slot for another pair: look at it again.
            i = (i - 1) & mask;
        }
        crowded = true;
        return ref Unsafe.NullRef<Slot>();
    }

    /// <summary>Forgets a pair (stepping thread only).</summary>
    public void Remove(ulong key1, ulong key2)
    {
        int mask = slots.Length - 1;
        int i = Index(key1, key2);
        for (int probe = 0; probe < MaxProbes; probe++, i = (i + 1) & mask)
        {
            ref Slot s = ref slots[i];
            if (s.Key1 == 0) return;
            if (s.Key1 == key1 && s.Key2 == key2) { MarkRemoved(ref s); return; }
        }
    }

    /// <summary>
    /// Between steps: removes pairs of one stretch of the table not seen since the given step, and rebuilds the
    /// table larger or cleaner when it is crowded.
    /// </summary>
    public void Prune(int seenBefore, int stretches)
    {
        int length = slots.Length / stretches;
        if (length == 0) length = slots.Length;
        int end = Math.Min(pruneCursor + length, slots.Length);
        for (int i = pruneCursor; i < end; i++)
        {
            ref Slot s = ref slots[i];
            if (s.Key1 != 0 && s.Key1 != Removed && s.SeenAt < seenBefore) MarkRemoved(ref s);
        }
        pruneCursor = end >= slots.Length ? 0 : end;
        if (crowded || used > slots.Length / 2) Rebuild(seenBefore);
    }

    /// <summary>Between steps: grows the table ahead of time for about this many pairs.</summary>
    public void Reserve(int pairs)
    {
        if ((long)pairs * 3 > slots.Length) Rebuild(int.MinValue, pairs);
    }

    public void Clear()
    {
        Array.Clear(slots);
        used = 0;
        crowded = false;
    }

    private void Rebuild(int seenBefore, int expected = 0)
    {
        int live = 0;
        foreach (ref Slot s in slots.AsSpan())
            if (s.Key1 != 0 && s.Key1 != Removed && s.SeenAt >= seenBefore) live++;
        live = Math.Max(live, expected);
        int bits = 64 - shift;
        // At most a third full after a rebuild: short probe runs, and a table small enough to stay in cache.
        while ((1 << bits) < live * 3 && bits < 26) bits++;
        if (crowded && live * 3 >= (1 << bits) / 2) bits++;
        Slot[] old = slots;
        if (spare is not null && spare.Length == 1 << bits) { slots = spare; Array.Clear(slots); }
        else slots = new Slot[1 << bits];
        spare = old;
        shift = 64 - bits;
        used = 0;
        crowded = false;
        pruneCursor = 0;
        foreach (ref Slot s in old.AsSpan())
        {
            if (s.Key1 == 0 || s.Key1 == Removed || s.SeenAt < seenBefore) continue;
            ref Slot target = ref Find(s.Key1, s.Key2, out _);
            if (Unsafe.IsNullRef(ref target)) continue;
            target = s;
        }
    }

    private void MarkRemoved(ref Slot s)
    {
        // The second key is cleared first so a slot being reused never shows another pair's key.
        s.Key2 = 0;
        s.Key1 = Removed;
    }

    private int Index(ulong key1, ulong key2) =>
        (int)(((key1 * 0x9E3779B97F4A7C15ul) ^ (key2 * 0xC2B2AE3D27D4EB4Ful)) >> shift);
}
