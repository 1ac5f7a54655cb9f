/*
 * Turns changes to objects and components into lifecycle notifications, and keeps the frame loop's
 * call lists and the object lists in step with them. Adding, activating or enabling leads to
 * UpdateLiveState, which compares the wanted state with the component's live flag and calls
 * OnCreated, OnEnabled or OnDisabled only on a difference. While a defer scope is open, touched
 * objects are only recorded, and the outermost scope wakes them when it ends. Destroying inside a
 * frame queues the target for EndOfFrame, while DestroyNow tears it down at once. Destroyed
 * objects stay in the object list until RefreshLists drops them.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Runtime;

public sealed partial class Engine
{
    [Flags]
    private enum Overrides { None = 0, Update = 1, Fixed = 2, Late = 4, Overlay = 8 }

    /// <summary>
    /// Static, so reflection runs about once per component type for all engines; concurrent because
    /// engines may run on different threads.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Overrides> overridesByType = new();

    private static Overrides OverridesOf(Type type) => overridesByType.GetOrAdd(type, static t =>
    {
        Overrides o = Overrides.None;
        bool Has(string name)
        {
            MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            // True only for a real override: the slot must originate in Component and the most
            // derived body must lie elsewhere. A method that hides OnUpdate with "new" has itself
            // as base definition and does not count.
            return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
        }
        if (Has(nameof(Component.OnUpdate))) o |= Overrides.Update;
        if (Has(nameof(Component.OnFixedUpdate))) o |= Overrides.Fixed;
        if (Has(nameof(Component.OnLateUpdate))) o |= Overrides.Late;
        if (Has(nameof(Component.OnOverlay))) o |= Overrides.Overlay;
        return o;
    });

    // ---- registration ----

    internal void Register(SceneObject obj)
    {
        objects.Add(obj);
        rootsStale = true;
        // An object made inside a defer scope is recorded here so that EndDefer wakes it.
        if (deferDepth > 0) touchedWhileDeferred.Add(obj);
    }

    private long creationCounter;

    internal long NextCreationOrder() => creationCounter++;

    /// <summary>
    /// Position among the live roots in creation order, or -1 when the object is not a root.
    /// </summary>
    internal int RootIndexOf(SceneObject obj) { RefreshLists(); return roots.IndexOf(obj); }

    internal void OnParentChangedForRoots() => rootsStale = true;

    /// <summary>Drops destroyed objects from the object list and rebuilds the root list when either went stale.</summary>
    private void RefreshLists()
    {
        // Dropping objects also marks the roots stale, so this has to run before the root check
        // below.
        if (objectsStale) { objects.RemoveAll(static o => o.destroyed); objectsStale = false; rootsStale = true; }
        if (!rootsStale) return;
        roots.Clear();
        foreach (SceneObject o in objects)
            if (o.Transform.Parent is null && !o.destroyed) roots.Add(o);
        rootsStale = false;
    }

    internal void OnActivationChanged(SceneObject obj)
    {
        if (deferDepth > 0) { touchedWhileDeferred.Add(obj); return; }
        // Copy: notifications may add or remove components.
        foreach (Component c in obj.components.ToArray()) UpdateLiveState(c);
    }

    internal void OnComponentAdded(Component c)
    {
        if (deferDepth > 0) { touchedWhileDeferred.Add(c.Object); return; }
        UpdateLiveState(c);
    }

    /// <summary>Holds back created and enabled notifications until the returned scope ends.</summary>
    public IDisposable DeferNotifications()
    {
        // Scopes nest: with two open, the depth goes from 2 to 1 when the inner one ends and
        // nothing wakes until it reaches 0.
        deferDepth++;
        return new DeferScope(this);
    }

    private sealed class DeferScope(Engine engine) : IDisposable
    {
        /// <summary>
        /// Makes a second Dispose do nothing; otherwise it would lower the depth twice and end
        /// another scope early.
        /// </summary>
        private bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            engine.EndDefer();
        }
    }

    private void EndDefer()
    {
        if (--deferDepth > 0) return;
        // Copied and cleared before waking, because a callback may open a new defer scope that
        // fills and drains this same list. Duplicates, or a child listed beside its parent, cost
        // only a repeat visit, since UpdateLiveState returns when nothing has changed.
        var touched = touchedWhileDeferred.ToArray();
        touchedWhileDeferred.Clear();
        foreach (SceneObject o in touched) WakeSubtree(o);
    }

    private void WakeSubtree(SceneObject o)
    {
        if (o.destroyed) return;
        foreach (Component c in o.components.ToArray()) UpdateLiveState(c);
        foreach (Transform child in o.Transform.children.ToArray()) WakeSubtree(child.Object);
    }

    /// <summary>Brings a component's notifications in line with its enabled flag and its object's activation.</summary>
    internal void UpdateLiveState(Component c)
    {
        if (deferDepth > 0) { if (c.owner is not null) touchedWhileDeferred.Add(c.owner); return; }
        if (c.owner is null || c.destroyed) return;
        bool objectActive = c.owner.ActiveInHierarchy && !c.owner.destroyed;
        if (objectActive && !c.created)
        {
            // Set before the call, so a state change made inside OnCreated cannot run it a second
            // time.
            c.created = true;
            Guard(c, c.OnCreated);
            // OnCreated may have destroyed the component or deactivated its object, so both are
            // read again before deciding on live. A disabled component on an active object thus
            // gets OnCreated but not OnEnabled.
            if (c.destroyed || c.owner is null) return;
            objectActive = c.owner.ActiveInHierarchy && !c.owner.destroyed;
        }
        bool shouldBeLive = objectActive && c.enabled;
        if (shouldBeLive == c.live) return;
        if (shouldBeLive)
        {
            // Live is set and the lists are filled before OnEnabled, so a component that disables
            // itself in that callback is taken out again properly.
            c.live = true;
            AddToLists(c);
            // OnStarted runs once in a lifetime. A component disabled before its start is skipped
            // by RunPendingStarts, which clears startQueued, so enabling it again queues it anew.
            if (!c.started && !c.startQueued) { c.startQueued = true; pendingStarts.Add(c); }
            Guard(c, c.OnEnabled);
        }
        else
        {
            c.live = false;
            RemoveFromLists(c);
            Guard(c, c.OnDisabled);
        }
    }

    private void AddToLists(Component c)
    {
        Overrides o = OverridesOf(c.GetType());
        ref NotificationSet n = ref c.notifications;
        // A slot of -1 means the type does not override that notification; CallList.RemoveAt
        // ignores negative slots.
        n.UpdateSlot = (o & Overrides.Update) != 0 ? updates.Add(c) : -1;
        n.FixedSlot = (o & Overrides.Fixed) != 0 ? fixedUpdates.Add(c) : -1;
        n.LateSlot = (o & Overrides.Late) != 0 ? lateUpdates.Add(c) : -1;
        n.OverlaySlot = (o & Overrides.Overlay) != 0 ? overlays.Add(c) : -1;
        n.InLists = true;
    }

    private void RemoveFromLists(Component c)
    {
        ref NotificationSet n = ref c.notifications;
        // Without this check, slots that AddToLists did not assign could clear another component's
        // entry.
        if (!n.InLists) return;
        updates.RemoveAt(n.UpdateSlot);
        fixedUpdates.RemoveAt(n.FixedSlot);
        lateUpdates.RemoveAt(n.LateSlot);
        overlays.RemoveAt(n.OverlaySlot);
        n.UpdateSlot = n.FixedSlot = n.LateSlot = n.OverlaySlot = -1;
        n.InLists = false;
    }

    public int UpdateCallCount => updates.Count;

    // ---- destruction ----

    /// <summary>Destroys an object and its subtree at the end of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.destroyed) return;
        // Due times use FrameTime, even inside a fixed step: at 10 with a delay of 2, the object
        // goes at the end of the first frame whose time reaches 12. Zero, negative and non-finite
        // delays skip this branch.
        if (delaySeconds > 0f && float.IsFinite(delaySeconds)) { delayedDestroys.Add((Time.FrameTime + delaySeconds, obj, null)); return; }
        // Outside a frame no end-of-frame pass is coming, so the object is gone before this
        // returns.
        if (!inFrame) { DestroyNow(obj); return; }
        QueueDestroy(obj);
    }

    public void Destroy(Component? component, float delaySeconds = 0f)
    {
        if (component is null || component.destroyed) return;
        if (delaySeconds > 0f && float.IsFinite(delaySeconds)) { delayedDestroys.Add((Time.FrameTime + delaySeconds, null, component)); return; }
        if (!inFrame) { DestroyNow(component); return; }
        QueueDestroy(component);
    }

    private void QueueDestroy(SceneObject obj)
    {
        // The flag keeps an object from being queued twice. Objects queued by callbacks during
        // EndOfFrame are handled in that same pass, which loops until both queues are empty.
        if (obj.destroyQueued || obj.destroyed) return;
        obj.destroyQueued = true;
        queuedObjectDestroys.Add(obj);
    }

    private void QueueDestroy(Component c)
    {
        if (c.destroyQueued || c.destroyed) return;
        c.destroyQueued = true;
        queuedComponentDestroys.Add(c);
    }

    /// <summary>Destroys an object and its subtree at once.</summary>
    public void DestroyNow(SceneObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        // Children go before their parent, so the parent's components are still intact while the
        // children's callbacks run.
        foreach (Transform child in obj.Transform.children.ToArray()) DestroyNow(child.Object);
        foreach (Component c in obj.components.ToArray()) FinishComponent(c);
        obj.MarkDestroyed();
        obj.Transform.DetachForDestruction();
        objectsStale = true;
    }

    /// <summary>Destroys one component at once.</summary>
    public void DestroyNow(Component? component)
    {
        if (component is null || component.destroyed || component.owner is null) return;
        FinishComponent(component);
        // Detached last, so OnDisabled and OnDestroyed still see the owner.
        component.owner.DetachComponent(component);
    }

    private void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.live) { c.live = false; RemoveFromLists(c); Guard(c, c.OnDisabled); }
        // Set before OnDestroyed, so a nested destroy returns early and UpdateLiveState ignores
        // the component.
        c.destroyed = true;
        // A component whose object was never active got no OnCreated, and so gets no OnDestroyed.
        if (c.created) Guard(c, c.OnDestroyed);
        // Comes after the callbacks, so calls and routines they started on this behaviour are
        // cancelled too.
        if (c is Behaviour b) { Scheduler.Cancel(b, null); Routines.StopAll(b); }
    }

    // ---- queries ----

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (SceneObject o in objects)
            if (o.Tag == tag && o.ActiveInHierarchy && !o.destroyed) return o;
        return null;
    }

    /// <summary>Every active object with the tag, in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (SceneObject o in objects)
            if (o.Tag == tag && o.ActiveInHierarchy) found.Add(o);
        return found;
    }

    /// <summary>The first active object with the name, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (SceneObject o in objects)
            if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (SceneObject o in objects)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            T? c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (SceneObject o in objects)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            // Takes every match on an object, including disabled components; only destroyed ones
            // are left out.
            foreach (Component c in o.components)
                if (c is T t && !c.destroyed) found.Add(t);
        }
        return found;
    }

    // ---- scene lifetime ----

    /// <summary>Keeps a root object (and its subtree) alive when another scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        // The flag goes on the root because DestroySceneObjects looks only at roots; passing a
        // child keeps its whole tree.
        SceneObject root = obj.Transform.Root.Object;
        root.keptAcrossLoads = true;
    }

    internal void DestroySceneObjects()
    {
        // Clears the fault record before teardown, so exceptions thrown by the callbacks below are
        // logged afresh.
        faults.Summarise();
        RefreshLists();
        foreach (SceneObject root in roots.ToArray())
            if (!root.keptAcrossLoads) DestroyNow(root);
        RefreshLists();
        // Filtered rather than cleared, so pending destroys of kept objects survive the load.
        delayedDestroys.RemoveAll(d => (d.obj?.destroyed ?? false) || (d.component?.destroyed ?? false));
        queuedObjectDestroys.RemoveAll(o => o.destroyed);
        queuedComponentDestroys.RemoveAll(c => c.destroyed);
        Scheduler.CancelDestroyed();
    }
}

public sealed partial class Engine
{
    /// <summary>Copies an object's subtree and components under a parent (or at the root), keeping local poses.</summary>
    public SceneObject Copy(SceneObject original, Transform? parent = null) => ObjectCopier.Copy(this, original, parent);

    /// <summary>Copies an object's subtree and places the copy at a world position and rotation.</summary>
    public SceneObject Copy(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        // The pose is set inside the defer scope, so OnCreated and OnEnabled see the final
        // position, not the original's.
        SceneObject copy;
        using (DeferNotifications())
        {
            copy = ObjectCopier.Copy(this, original, parent);
            copy.Transform.SetPositionAndRotation(position, rotation);
        }
        return copy;
    }
}
