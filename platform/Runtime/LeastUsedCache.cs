using System.Diagnostics.CodeAnalysis;

namespace Contrail.Platform.Runtime;

/// <summary>
/// A map that holds at most a set number of entries and forgets the one used longest ago to make room, with a
/// count of the look-ups that found their entry. Safe to share between threads.
/// </summary>
public sealed class LeastUsedCache<TKey, TValue> where TKey : notnull
{
    private readonly object gate = new();
    private readonly Dictionary<TKey, (TValue Value, LinkedListNode<TKey> Node)> entries = new();
    // Oldest first, so the entry used longest ago is the first forgotten.
    private readonly LinkedList<TKey> order = new();
    private int hits, misses;

    /// <summary>A cache of at most <paramref name="capacity"/> entries; <paramref name="what"/> names one in the error for a capacity under one.</summary>
    public LeastUsedCache(int capacity, string what)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, $"A cache holds at least one {what}.");
        Capacity = capacity;
    }

    /// <summary>The most entries kept.</summary>
    public int Capacity { get; }

    /// <summary>How many entries are kept now.</summary>
    public int Count { get { lock (gate) return entries.Count; } }

    /// <summary>How many look-ups found their entry, and how many did not, since the cache was made or cleared.</summary>
    public int Hits { get { lock (gate) return hits; } }
    public int Misses { get { lock (gate) return misses; } }

    /// <summary>Forgets every entry and the counts.</summary>
    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
            order.Clear();
            hits = 0;
            misses = 0;
        }
    }

    /// <summary>
    /// The entry under <paramref name="key"/> when <paramref name="matches"/> accepts it (given <paramref name="state"/>):
    /// a key that is only a hash picks the entry, and the check compares what it stands for.
    /// </summary>
    public bool TryGet<TState>(TKey key, TState state, Func<TValue, TState, bool> matches, [MaybeNullWhen(false)] out TValue value)
    {
        lock (gate)
        {
            if (entries.TryGetValue(key, out var entry) && matches(entry.Value, state))
            {
                hits++;
                order.Remove(entry.Node);
                order.AddLast(entry.Node);
                value = entry.Value;
                return true;
            }
            misses++;
            value = default;
            return false;
        }
    }

    /// <summary>Keeps <paramref name="value"/> under <paramref name="key"/>, in place of any entry there, forgetting the oldest when full.</summary>
    public void Add(TKey key, TValue value)
    {
        var node = new LinkedListNode<TKey>(key);
        lock (gate)
        {
            if (entries.Remove(key, out var old)) order.Remove(old.Node);
            while (entries.Count >= Capacity && order.First is { } oldest)
            {
                entries.Remove(oldest.Value);
                order.RemoveFirst();
            }
            entries[key] = (value, node);
            order.AddLast(node);
        }
    }
}
