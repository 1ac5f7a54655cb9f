using System.Collections;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Runtime;

/// <summary>Something a routine can wait for.</summary>
public interface IWait
{
    /// <summary>Called once when the routine starts waiting.</summary>
    void Begin(Clock clock) { }
    bool IsDone(Clock clock);
}

/// <summary>Waits a number of scaled seconds.</summary>
public sealed class WaitSeconds(float seconds) : IWait
{
    private double until;
    public void Begin(Clock clock) => until = clock.FrameTime + seconds;
    public bool IsDone(Clock clock) => clock.FrameTime >= until;
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : IWait
{
    private double until;
    public void Begin(Clock clock) => until = clock.RealTimeSinceStartup + seconds;
    public bool IsDone(Clock clock) => clock.RealTimeSinceStartup >= until;
}

/// <summary>Waits until a condition holds, checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool IsDone(Clock clock) => condition();
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IWait
{
    public bool IsDone(Clock clock) => !condition();
}

/// <summary>A running resumable routine; yield null to wait a frame, an <see cref="IWait"/>, or another routine.</summary>
public sealed class Routine : IWait
{
    internal readonly Stack<IEnumerator> stack = new();
    internal IWait? waiting;
    internal Routine(Behaviour owner) { Owner = owner; }
    public Behaviour Owner { get; }
    public bool IsFinished { get; internal set; }
    public bool IsDone(Clock clock) => IsFinished;
}

/// <summary>Runs resumable routines once a frame after the updates and scheduled calls.</summary>
public sealed class Routines
{
    private readonly List<Routine> running = new();
    private readonly Engine engine;

    internal Routines(Engine engine) { this.engine = engine; }

    public int RunningCount => running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner);
        routine.stack.Push(body);
        if (!owner.Object.ActiveInHierarchy)
        {
            engine.Log.Warning($"A routine of {owner.GetType().Name} could not start because '{owner.Object.Name}' is inactive.");
            routine.IsFinished = true;
            return routine;
        }
        running.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine) { routine.IsFinished = true; }

    internal void StopAll(Behaviour owner)
    {
        foreach (Routine r in running)
            if (ReferenceEquals(r.Owner, owner)) r.IsFinished = true;
    }

    internal void ResumeAll()
    {
        if (running.Count == 0) return;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = running[i];
            if (r.IsFinished) continue;
            // A routine ends with its object: destroyed or switched off.
            if (r.Owner.destroyed || !r.Owner.Object.ActiveInHierarchy) { r.IsFinished = true; continue; }
            if (r.waiting is not null)
            {
                bool done;
                try { done = r.waiting.IsDone(engine.Time); }
                catch (Exception e) { engine.ReportException(r.Owner, e); r.IsFinished = true; continue; }
                if (!done) continue;
                r.waiting = null;
            }
            Advance(r);
        }
        running.RemoveAll(static r => r.IsFinished);
    }

    private void Advance(Routine r)
    {
        while (r.stack.Count > 0)
        {
            IEnumerator top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { engine.ReportException(r.Owner, e); r.IsFinished = true; return; }
            if (r.IsFinished) return;
            if (!moved) { r.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case IEnumerator nested: r.stack.Push(nested); continue;
                case IWait wait:
                    wait.Begin(engine.Time);
                    if (wait.IsDone(engine.Time) && wait is not WaitSeconds && wait is not WaitRealSeconds) continue;
                    r.waiting = wait;
                    return;
                default: return; // any other value waits one frame
            }
        }
        r.IsFinished = true;
    }

    internal void Clear() { foreach (Routine r in running) r.IsFinished = true; running.Clear(); }
}
