using System.Reflection;
using System.Runtime.CompilerServices;
using Contrail.Platform.Logging;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Runtime;

/// <summary>What the engine does when code it calls on a behaviour's behalf throws.</summary>
public enum BehaviourExceptionPolicy
{
    /// <summary>Log the first exception of each behaviour with its object and stack, count the repeats, carry on.</summary>
    LogOnce,

    /// <summary>Log it, then throw a <see cref="BehaviourException"/> out of the engine call that ran it, so the caller fails.</summary>
    Throw,
}

/// <summary>An exception thrown by a behaviour, carried out of the engine under <see cref="BehaviourExceptionPolicy.Throw"/>.</summary>
public sealed class BehaviourException : Exception
{
    public BehaviourException(string source, Exception inner)
        : base($"{inner.GetType().Name} in {source}: {inner.Message}", inner) => FaultSource = source;

    /// <summary>The behaviour and object that threw, as the log names them.</summary>
    public string FaultSource { get; }
}

/// <summary>The log-once-then-count record of exceptions thrown by behaviours and the engine systems that call them.</summary>
internal sealed class BehaviourFaults
{
    private readonly Log log;
    private readonly BehaviourExceptionPolicy policy;
    private readonly Dictionary<FaultKey, Fault> faults = new(FaultKeyComparer.Instance);
    // Reported in the order they first happened, so the summary reads like the log above it.
    private readonly List<Fault> order = new();

    public BehaviourFaults(Log log, BehaviourExceptionPolicy policy)
    {
        this.log = log;
        this.policy = policy;
    }

    public BehaviourExceptionPolicy Policy => policy;

    /// <summary>Repeats counted since the last summary, over all sources.</summary>
    public long PendingRepeats
    {
        get
        {
            long n = 0;
            foreach (Fault f in order) n += f.Repeats;
            return n;
        }
    }

    public void Report(object source, Func<string> describe, Exception e)
    {
        // Already logged where it was first caught; an outer guard only passes it on.
        if (e is BehaviourException) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);

        var key = new FaultKey(source, e.GetType(), e.TargetSite);
        if (faults.TryGetValue(key, out Fault? known))
        {
            known.Repeats++;
        }
        else
        {
            string name = describe();
            var fault = new Fault(name, e.GetType().Name);
            faults.Add(key, fault);
            order.Add(fault);
            log.Error($"{e.GetType().Name} in {name}: {e.Message}\n{e.StackTrace}");
            if (policy == BehaviourExceptionPolicy.Throw) throw new BehaviourException(name, e);
        }
    }

    /// <summary>Writes how often each logged exception came back since it was first logged, then forgets them all.</summary>
    public void Summarise()
    {
        foreach (Fault f in order)
        {
            if (f.Repeats == 0) continue;
            string times = f.Repeats == 1 ? "once more" : $"{f.Repeats} more times";
            log.Warning($"{f.ExceptionType} in {f.Source} was thrown {times} after it was logged.");
        }
        faults.Clear();
        order.Clear();
    }

    private sealed class Fault(string source, string exceptionType)
    {
        public string Source { get; } = source;
        public string ExceptionType { get; } = exceptionType;
        public long Repeats { get; set; }
    }

    private readonly record struct FaultKey(object Source, Type Type, MethodBase? Site);

    // By reference: a destroyed component compares equal to null and to every other destroyed one.
    private sealed class FaultKeyComparer : IEqualityComparer<FaultKey>
    {
        public static readonly FaultKeyComparer Instance = new();

        public bool Equals(FaultKey a, FaultKey b) => ReferenceEquals(a.Source, b.Source) && a.Type == b.Type && a.Site == b.Site;

        public int GetHashCode(FaultKey k) => HashCode.Combine(RuntimeHelpers.GetHashCode(k.Source), k.Type, k.Site);
    }
}
