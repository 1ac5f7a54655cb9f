/*
 * Queues behaviours' delayed and repeating calls and runs them against the engine's frame time.
 * Schedule turns the name into a delegate and adds an entry to the pending list; RunDue copies the
 * entries whose time has come into a second list, sorts it and invokes each through the engine's
 * guard. Cancelling both flags an entry and removes it, because a running pass may still hold it
 * in its copy.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Runtime;

/// <summary>Calls of a behaviour's own methods by name after a delay in scaled seconds.</summary>
public sealed class Scheduler
{
    private sealed class Call
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Action;
        public double Due;
        public float Interval;
        public long Order;
        public bool Cancelled;
    }

    /// <summary>
    /// Failed lookups are cached as null too, so a wrong name is searched for once per type but
    /// still warned about on each call.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();
    private readonly List<Call> calls = new();
    /// <summary>
    /// Reused between passes; iterating this copy lets a callback schedule or cancel without
    /// breaking the loop.
    /// </summary>
    private readonly List<Call> due = new();
    private readonly Engine engine;
    private long nextOrder;

    internal Scheduler(Engine engine) { this.engine = engine; }

    public int PendingCount => calls.Count;

    internal void Schedule(Behaviour owner, string name, float delaySeconds, float interval)
    {
        MethodInfo? method = methods.GetOrAdd((owner.GetType(), name), static key => FindMethod(key.Item1, key.Item2));
        if (method is null)
        {
            engine.Log.Warning($"'{name}' is not a method of {owner.GetType().Name} on '{owner.Object.Name}'; the scheduled call was ignored.");
            return;
        }
        var action = (Action)method.CreateDelegate(typeof(Action), owner);
        // A negative, NaN or infinite delay counts as zero. A call scheduled from inside a
        // callback waits for a later pass, even with no delay.
        calls.Add(new Call
        {
            Owner = owner, Name = name, Action = action, Interval = interval, Order = nextOrder++,
            Due = engine.Time.FrameTime + MathF.Max(0f, float.IsFinite(delaySeconds) ? delaySeconds : 0f),
        });
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Searching level by level with DeclaredOnly also finds private methods of base classes,
        // and the most derived match wins.
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        foreach (Call c in calls)
            if (ReferenceEquals(c.Owner, owner) && (name is null || c.Name == name)) c.Cancelled = true;
        calls.RemoveAll(c => c.Cancelled);
    }

    internal void CancelDestroyed() => calls.RemoveAll(c => c.Owner.destroyed);

    internal bool IsPending(Behaviour owner, string? name)
    {
        foreach (Call c in calls)
            if (!c.Cancelled && ReferenceEquals(c.Owner, owner) && (name is null || c.Name == name)) return true;
        return false;
    }

    /// <summary>Runs every call that is due, earliest first, calls due at the same time in the order they were made.</summary>
    internal void RunDue()
    {
        if (calls.Count == 0) return;
        double now = engine.Time.FrameTime;
        due.Clear();
        foreach (Call c in calls)
            if (c.Due <= now && !c.Cancelled) due.Add(c);
        if (due.Count == 0) return;
        // List.Sort is not stable, so Order has to break ties.
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (Call c in due)
        {
            if (c.Cancelled || c.Owner.destroyed) { c.Cancelled = true; continue; }
            // Updated before the callback, so a one-shot no longer counts as pending inside it. A
            // repeat runs once per pass: due at 1.0 with interval 0.5, at time 2.2 it runs and
            // moves to 1.5, then runs again next pass.
            if (c.Interval > 0f) c.Due += c.Interval; else c.Cancelled = true;
            engine.Guard(c.Owner, c.Action);
        }
        calls.RemoveAll(c => c.Cancelled || c.Owner.destroyed);
    }

    internal void Clear() => calls.Clear();
}
