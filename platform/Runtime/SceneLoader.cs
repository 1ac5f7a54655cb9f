using Contrail.Platform.Scene;

namespace Contrail.Platform.Runtime;

/// <summary>A scene in the build list: its index, its name and the code that builds its objects.</summary>
/// <param name="Prepare">
/// Optional work that makes the scene's pure data (sounds, meshes) without touching the engine, so an
/// asynchronous load can run it on a worker thread; it reports its progress from 0 to 1.
/// </param>
public sealed record SceneEntry(int BuildIndex, string Name, Action<Engine> Build, Action<Action<float>>? Prepare = null);

/// <summary>An asynchronous scene load: progress from 0 to 1, then done, then its completion callbacks.</summary>
public sealed class SceneLoadOperation : IWait
{
    internal SceneLoadOperation(SceneEntry? entry) { Entry = entry; }
    internal SceneEntry? Entry { get; }
    internal int FramesWaited;
    internal Task? Preparing;
    private float progress;
    public float Progress { get => Volatile.Read(ref progress); internal set => Volatile.Write(ref progress, value); }
    public bool IsDone { get; internal set; }
    /// <summary>True when the scene did not exist; the operation is done at once and nothing loads.</summary>
    public bool Failed { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;
    internal void Complete() { Progress = 1f; IsDone = true; Completed?.Invoke(this); }
    bool IWait.IsDone(Clock clock) => IsDone;
}

/// <summary>
/// The build list of scenes and the loading of one at a time. Loading destroys every object not kept
/// across loads, then runs the next scene's builder while the engine is in its authoring phase.
/// A load asked for during a frame happens at the end of that frame.
/// </summary>
public sealed class SceneLoader
{
    private readonly Engine engine;
    private readonly List<SceneEntry> entries = new();
    private SceneEntry? pendingImmediate;
    private SceneLoadOperation? pendingAsync;

    internal SceneLoader(Engine engine) { this.engine = engine; }

    public IReadOnlyList<SceneEntry> BuildList => entries;

    /// <summary>Name of the loaded scene, or "" before the first load.</summary>
    public string ActiveName { get; private set; } = "";

    /// <summary>Build index of the loaded scene, or -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    /// <summary>Raised after a scene was built and its objects woke.</summary>
    public event Action<SceneEntry>? Loaded;

    /// <summary>Raised when a load of a scene in the build list is asked for, at once or in the background.</summary>
    public event Action<SceneEntry>? LoadRequested;

    public void Register(int buildIndex, string name, Action<Engine> build, Action<Action<float>>? prepare = null)
    {
        if (entries.Exists(e => e.BuildIndex == buildIndex)) throw new ArgumentException($"Build index {buildIndex} is taken.", nameof(buildIndex));
        if (entries.Exists(e => e.Name == name)) throw new ArgumentException($"A scene named '{name}' is registered already.", nameof(name));
        entries.Add(new SceneEntry(buildIndex, name, build, prepare));
        entries.Sort(static (a, b) => a.BuildIndex.CompareTo(b.BuildIndex));
    }

    public SceneEntry? Find(int buildIndex) => entries.Find(e => e.BuildIndex == buildIndex);
    public SceneEntry? Find(string name) => entries.Find(e => e.Name == name);

    /// <summary>Loads a scene by build index: now if outside a frame, else at the end of this frame.</summary>
    public bool Load(int buildIndex) => Load(Find(buildIndex), buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public bool Load(string name) => Load(Find(name), name);

    private bool Load(SceneEntry? entry, string asked)
    {
        if (entry is null) { engine.Log.Error($"Scene '{asked}' is not in the build list."); return false; }
        LoadRequested?.Invoke(entry);
        if (engine.InFrame) { pendingImmediate = entry; return true; }
        LoadNow(entry);
        return true;
    }

    public SceneLoadOperation LoadAsync(int buildIndex) =>
        LoadAsync(Find(buildIndex), buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public SceneLoadOperation LoadAsync(string name) => LoadAsync(Find(name), name);

    private SceneLoadOperation LoadAsync(SceneEntry? entry, string asked)
    {
        var operation = new SceneLoadOperation(entry);
        if (entry is null)
        {
            engine.Log.Error($"Scene '{asked}' is not in the build list.");
            operation.Failed = true;
            operation.Complete();
            return operation;
        }
        LoadRequested?.Invoke(entry);
        pendingAsync = operation;
        // The scene's data is made off the main thread while frames go on; its progress is the operation's up to 0.9.
        if (entry.Prepare is { } prepare)
            operation.Preparing = Task.Run(() => prepare(p => operation.Progress = 0.9f * Math.Clamp(p, 0f, 1f)));
        return operation;
    }

    /// <summary>Whether an asynchronous load has been asked for and has not finished yet.</summary>
    public bool IsLoadingAsync => pendingAsync is not null;

    /// <summary>End of frame: an immediate load wins; an async load reports progress for a frame, then loads.</summary>
    internal void ProcessPending()
    {
        if (pendingImmediate is not null)
        {
            SceneEntry entry = pendingImmediate;
            pendingImmediate = null;
            LoadNow(entry);
            return;
        }
        if (pendingAsync is null) return;
        SceneLoadOperation op = pendingAsync;
        op.FramesWaited++;
        if (op.Preparing is { } preparing)
        {
            if (!preparing.IsCompleted) return;
            // A preparation that failed leaves its work to the build, which makes what it needs itself.
            if (preparing.Exception is { } failed) engine.Log.Warning($"Preparing scene '{op.Entry!.Name}' failed ({failed.InnerException?.Message}); it is built without it.");
            op.Preparing = null;
        }
        else if (op.FramesWaited < 2) { op.Progress = 0.5f; return; }
        pendingAsync = null;
        op.Progress = 0.9f;
        LoadNow(op.Entry!);
        op.Complete();
    }

    private void LoadNow(SceneEntry entry)
    {
        // A scene load is a pause the player expects: the store is made durable here.
        engine.Store.Save();
        var held = LoadCollections.HoldOff();
        try
        {
            engine.DestroySceneObjects();
            engine.Environment.Reset();
            ActiveName = entry.Name;
            ActiveIndex = entry.BuildIndex;
            BuildScene(engine, entry.Build);
            Loaded?.Invoke(entry);
        }
        finally { LoadCollections.CollectAfterLoad(held); }
    }

    /// <summary>
    /// Builds objects as an editor would: notifications held back, authoring steps run with
    /// "in editor, not playing", then every new object wakes.
    /// </summary>
    public static void BuildScene(Engine engine, Action<Engine> build)
    {
        int firstNew = engine.Objects.Count;
        using (engine.DeferNotifications())
        {
            engine.Authoring.InEditor = true;
            engine.Authoring.IsPlaying = false;
            try
            {
                build(engine);
                var built = engine.Objects;
                for (int i = firstNew; i < built.Count; i++)
                    foreach (Component c in built[i].Components.ToArray())
                        if (c is IAuthoringStep step) step.RunWhileAuthoring();
            }
            finally
            {
                engine.Authoring.InEditor = false;
                engine.Authoring.IsPlaying = true;
            }
        }
    }
}
