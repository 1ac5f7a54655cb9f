using System.Collections.Concurrent;
using System.Reflection;
using Contrail.Platform.Logging;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Scene;
using Contrail.Platform.Storage;

namespace Contrail.Platform.Runtime;

/// <summary>How an engine starts: its random seed, its store and where its log goes.</summary>
public sealed class EngineOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>The persistent store; an in-memory one when not given.</summary>
    public IKeyValueStore? Store { get; init; }
    public bool LogToConsole { get; init; }
    public string? LogFile { get; init; }
    /// <summary>Whether debug lines are kept, in memory and in the log file; the console never shows them.</summary>
    public bool DebugLines { get; init; } = true;

    /// <summary>What an exception thrown by a behaviour does; <see cref="DefaultBehaviourExceptions"/> when not given.</summary>
    public BehaviourExceptionPolicy? BehaviourExceptions { get; init; }

    /// <summary>Name of the environment variable that, set to "throw", makes <see cref="BehaviourExceptionPolicy.Throw"/> the default.</summary>
    public const string BehaviourExceptionsVariable = "CONTRAIL_BEHAVIOUR_EXCEPTIONS";

    /// <summary>
    /// The policy of engines made without one: log once and count in the game; test assemblies switch it to
    /// throw when they load, and set the environment variable so the game processes they start do the same.
    /// </summary>
    public static BehaviourExceptionPolicy DefaultBehaviourExceptions { get; set; } =
        string.Equals(System.Environment.GetEnvironmentVariable(BehaviourExceptionsVariable), "throw", StringComparison.OrdinalIgnoreCase)
            ? BehaviourExceptionPolicy.Throw
            : BehaviourExceptionPolicy.LogOnce;
}

/// <summary>
/// The headless engine: the objects of the loaded scene, the player loop, time, scheduled calls, routines,
/// scene loading, the store, the log and the engine services. One engine runs per thread; a test makes its own.
/// </summary>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic] private static Engine? current;

    private readonly List<SceneObject> objects = new();
    private readonly List<SceneObject> roots = new();
    private readonly CallList updates = new(), fixedUpdates = new(), lateUpdates = new(), overlays = new();
    private readonly List<Component> pendingStarts = new();
    private readonly List<(double due, SceneObject? obj, Component? component)> delayedDestroys = new();
    private readonly List<SceneObject> queuedObjectDestroys = new();
    private readonly List<Component> queuedComponentDestroys = new();
    private readonly List<IFrameSystem> systems = new();
    // The loop walks this copy, so a system made while another runs (a service created on first use) joins from the next phase.
    private IFrameSystem[] systemOrder = Array.Empty<IFrameSystem>();
    private readonly Dictionary<Type, object> services = new();
    private readonly List<SceneObject> touchedWhileDeferred = new();
    private readonly List<IDisposable> ownedResources = new();
    private readonly BehaviourFaults faults;
    private int deferDepth;
    private bool objectsStale, rootsStale;
    private bool inFrame;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = new Log();
        LogLevel kept = options.DebugLines ? LogLevel.Debug : LogLevel.Info;
        Captured = new CapturedLog(minimumLevel: kept);
        Log.AddSink(Captured);
        if (options.LogToConsole) Log.AddSink(new ConsoleLog());
        if (options.LogFile is not null)
        {
            try { var file = new FileLog(options.LogFile, kept); Log.AddSink(file); ownedResources.Add(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            { Log.Warning($"Could not open the log file '{options.LogFile}': {e.Message}"); }
        }
        faults = new BehaviourFaults(Log, options.BehaviourExceptions ?? EngineOptions.DefaultBehaviourExceptions);
        Store = options.Store ?? new MemoryKeyValueStore();
        Random = new GameRandom(options.Seed);
        Time = new Clock();
        Scheduler = new Scheduler(this);
        Routines = new Routines(this);
        Scenes = new SceneLoader(this);
        current = this;
    }

    /// <summary>The engine running on this thread.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine runs on this thread.");
    public static Engine? CurrentOrNull => current;

    /// <summary>Makes this engine the one game code on this thread reaches.</summary>
    public void MakeCurrent() => current = this;

    public Log Log { get; }
    /// <summary>Every line logged by this engine, kept in memory.</summary>
    public CapturedLog Captured { get; }
    public IKeyValueStore Store { get; set; }
    public GameRandom Random { get; }
    public Clock Time { get; }
    public Scheduler Scheduler { get; }
    public Routines Routines { get; }
    public SceneLoader Scenes { get; }
    public AuthoringState Authoring { get; } = new();
    public SceneEnvironment Environment { get; } = new();

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects { get { RefreshLists(); return objects; } }
    /// <summary>Every live object without a parent, in creation order.</summary>
    public IReadOnlyList<SceneObject> RootObjects { get { RefreshLists(); return roots; } }
    public int ObjectCount { get { RefreshLists(); return objects.Count; } }

    // ---- services and systems ----

    /// <summary>The service of a type, made and registered on first use.</summary>
    public T GetService<T>(Func<Engine, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out object? existing)) return (T)existing;
        T made = create(this);
        services[typeof(T)] = made;
        if (made is IFrameSystem system) AddSystem(system);
        return made;
    }

    public T? TryGetService<T>() where T : class => services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    public void SetService<T>(T service) where T : class
    {
        if (services.TryGetValue(typeof(T), out object? old) && old is IFrameSystem oldSystem && systems.Remove(oldSystem)) systemOrder = systems.ToArray();
        services[typeof(T)] = service;
        if (service is IFrameSystem system) AddSystem(system);
    }

    public void AddSystem(IFrameSystem system)
    {
        if (systems.Contains(system)) return;
        systems.Add(system);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        systemOrder = systems.ToArray();
    }

    // ---- the player loop ----

    /// <summary>
    /// Runs one frame: fixed steps (fixed updates, then the physics step), updates, scheduled calls and
    /// routines, late updates, then destruction and scene loads that were asked for.
    /// </summary>
    public void Frame(float realDeltaSeconds)
    {
        MakeCurrent();
        inFrame = true;
        try
        {
            Time.BeginFrame(realDeltaSeconds);
            foreach (IFrameSystem s in systemOrder) GuardSystem(s, static x => x.OnFrameStart());

            int steps = 0;
            while (Time.Accumulator >= Time.FixedDeltaTime && Time.FixedDeltaTime > 0f)
            {
                if (steps == Time.MaximumStepsPerFrame) { Time.Accumulator = 0; break; }
                FixedStep();
                Time.Accumulator -= Time.FixedDeltaTime;
                steps++;
            }

            RunPendingStarts();
            updates.Run(this, static c => c.OnUpdate());
            foreach (IFrameSystem s in systemOrder) GuardSystem(s, static x => x.OnAfterUpdate());
            Scheduler.RunDue();
            Routines.ResumeAll();
            lateUpdates.Run(this, static c => c.OnLateUpdate());
            foreach (IFrameSystem s in systemOrder) GuardSystem(s, static x => x.OnAfterLateUpdate());
            EndOfFrame();
            foreach (IFrameSystem s in systemOrder) GuardSystem(s, static x => x.OnFrameEnd());
            // Values set during the frame are handed to the store's writer once, here.
            Store.EndFrame();
        }
        finally { inFrame = false; }
    }

    /// <summary>Runs frames of a fixed length, as a test or a headless run does.</summary>
    public void Run(int frames, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Frame(deltaSeconds);
    }

    /// <summary>Runs frames until the condition holds or the limit is reached; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame(deltaSeconds);
        }
        return condition();
    }

    private void FixedStep()
    {
        Time.InFixedStep = true;
        try
        {
            RunPendingStarts();
            fixedUpdates.Run(this, static c => c.OnFixedUpdate());
            foreach (IFrameSystem s in systemOrder) GuardSystem(s, static x => x.OnFixedStep());
            Time.AdvanceFixed();
        }
        finally { Time.InFixedStep = false; }
    }

    /// <summary>Calls every live overlay drawer; the desktop calls this after drawing the frame.</summary>
    public void DrawOverlays() => overlays.Run(this, static c => c.OnOverlay());

    private void RunPendingStarts()
    {
        if (pendingStarts.Count == 0) return;
        // Starting can enable more components; they start in this same pass.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            Component c = pendingStarts[i];
            c.startQueued = false;
            if (!c.live || c.started) continue;
            c.started = true;
            Guard(c, c.OnStarted);
        }
        pendingStarts.Clear();
    }

    private void EndOfFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Time.FrameTime;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (due, obj, component) = delayedDestroys[i];
                if (due > now) continue;
                delayedDestroys.RemoveAt(i);
                if (obj is not null) QueueDestroy(obj); else if (component is not null) QueueDestroy(component);
            }
        }
        while (queuedComponentDestroys.Count > 0 || queuedObjectDestroys.Count > 0)
        {
            var components = queuedComponentDestroys.ToArray();
            queuedComponentDestroys.Clear();
            foreach (Component c in components) DestroyNow(c);
            var objs = queuedObjectDestroys.ToArray();
            queuedObjectDestroys.Clear();
            foreach (SceneObject o in objs) DestroyNow(o);
        }
        Scenes.ProcessPending();
        RefreshLists();
        updates.Compact(static c => c.notifications.UpdateSlot, static (c, s) => c.notifications.UpdateSlot = s);
        fixedUpdates.Compact(static c => c.notifications.FixedSlot, static (c, s) => c.notifications.FixedSlot = s);
        lateUpdates.Compact(static c => c.notifications.LateSlot, static (c, s) => c.notifications.LateSlot = s);
        overlays.Compact(static c => c.notifications.OverlaySlot, static (c, s) => c.notifications.OverlaySlot = s);
    }

    internal bool InFrame => inFrame;

    // ---- error isolation ----

    internal void Guard(Component c, Action call)
    {
        try { call(); }
        catch (Exception e) { ReportException(c, e); }
    }

    /// <summary>As <see cref="Guard(Component, Action)"/>, for a cached delegate that takes its state, so the call allocates nothing.</summary>
    internal void Guard<TState>(Component c, TState state, Action<TState> call)
    {
        try { call(state); }
        catch (Exception e) { ReportException(c, e); }
    }

    /// <summary>
    /// Reports an exception thrown by a behaviour's code: the first of its kind is logged with the object and
    /// the stack, repeats are counted; under <see cref="BehaviourExceptionPolicy.Throw"/> it is thrown on.
    /// </summary>
    public void ReportException(Component c, Exception e) => faults.Report(c, () => $"{c.GetType().Name} on '{c.owner?.Name ?? "?"}'", e);

    /// <summary>Reports an exception thrown by code that is not a component (an engine system, a queued callback).</summary>
    public void ReportException(object source, string description, Exception e) => faults.Report(source, () => description, e);

    /// <summary>How exceptions thrown by behaviours are handled in this engine.</summary>
    public BehaviourExceptionPolicy BehaviourExceptions => faults.Policy;

    /// <summary>Repeats of already logged exceptions not yet written to the log (they are at scene unload and on dispose).</summary>
    public long UnreportedExceptionRepeats => faults.PendingRepeats;

    /// <summary>Writes the repeat counts of exceptions logged so far; done at every scene unload and when the engine is disposed.</summary>
    public void SummariseExceptions() => faults.Summarise();

    private void GuardSystem(IFrameSystem s, Action<IFrameSystem> call)
    {
        try { call(s); }
        catch (Exception e) { ReportException(s, s.GetType().Name, e); }
    }

    public void Dispose()
    {
        faults.Summarise();
        MarkEverythingGone();
        foreach (IFrameSystem s in systems) if (s is IDisposable d) d.Dispose();
        foreach (IDisposable d in ownedResources) d.Dispose();
        ownedResources.Clear();
        if (ReferenceEquals(current, this)) current = null;
    }

    // Once the engine is gone every one of its objects and components reads as none, without running their
    // callbacks: a script's static reference (the plane, a level's manager) kept into the next engine must not
    // reach into a physics world or scene that no longer exists.
    private void MarkEverythingGone()
    {
        foreach (SceneObject o in objects)
        {
            o.destroyed = true;
            foreach (Component c in o.components) c.destroyed = true;
        }
    }
}

/// <summary>Scene-wide look: ambient light, fog and sky, set by a scene's builder and read by the renderer.</summary>
public sealed class SceneEnvironment
{
    public Color Ambient { get; set; } = new(0.35f, 0.38f, 0.45f);
    public Color SkyTop { get; set; } = new(0.25f, 0.5f, 0.9f);
    public Color SkyHorizon { get; set; } = new(0.75f, 0.85f, 0.95f);
    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);
    public float FogStart { get; set; } = 300f;
    public float FogEnd { get; set; } = 2000f;
    public bool Fog { get; set; } = true;

    public void Reset()
    {
        var d = new SceneEnvironment();
        Ambient = d.Ambient; SkyTop = d.SkyTop; SkyHorizon = d.SkyHorizon; FogColor = d.FogColor;
        FogStart = d.FogStart; FogEnd = d.FogEnd; Fog = d.Fog;
    }
}
