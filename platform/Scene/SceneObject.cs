/*
 * Ties a name, tag and transform to a list of components, and keeps a cached flag telling whether
 * the object is active in the hierarchy. The flag depends on the object's own switch and its
 * parent's cached flag, so changes are pushed from parent to children, and the engine is told of
 * each object whose result flips. Attaching a component sets its owner first and then hands it to
 * the engine. Lookups read the component list in attach order and skip destroyed entries.
 * Destroyed objects remain as instances, but the operators at the end make them equal to null.
 */
using Contrail.Platform.Runtime;

namespace Contrail.Platform.Scene;

/// <summary>
/// A node of the scene: a name, a tag, an active flag, a transform and components.
/// Once destroyed it compares equal to null, as game code expects of a removed object.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    /// <summary>
    /// Cached result for the whole parent chain; RecomputeActive and MarkDestroyed are its writers.
    /// </summary>
    private bool activeInHierarchy;
    internal bool keptAcrossLoads;
    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>Creates an object in the engine running on this thread.</summary>
    public SceneObject(string name = "Object") : this(Engine.Current, name) { }

    public SceneObject(Engine engine, string name = "Object", Transform? parent = null)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        Transform.InitialiseStale();
        CreationOrder = engine.NextCreationOrder();
        engine.Register(this);
        // With the world pose not kept, the local pose stays at identity, so the new object sits
        // exactly on its parent. SetParent also updates the active flag through OnParentChanged;
        // the call below covers objects made without a parent.
        if (parent is not null) Transform.SetParent(parent, keepWorldPose: false);
        RecomputeActive();
    }

    public Engine Engine { get; }

    /// <summary>Grows with every object made, so "the first such object" can be answered without a scan.</summary>
    public long CreationOrder { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool IsDestroyed => destroyed;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Only sets flags on this object: it neither tells the engine of an activation change nor
    /// visits the children.
    /// </summary>
    internal void MarkDestroyed()
    {
        destroyed = true;
        activeInHierarchy = false;
    }

    /// <summary>Switches this object on or off; its subtree follows in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        // The switch is stored even under an inactive parent, where it takes effect once the
        // parent becomes active.
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        UpdateHierarchyActivation();
    }

    /// <summary>
    /// Called by Transform.SetParent after the new parent is in place, since the active flag is
    /// read from that parent.
    /// </summary>
    internal void OnParentChanged()
    {
        Engine.OnParentChangedForRoots();
        UpdateHierarchyActivation();
    }

    private void UpdateHierarchyActivation()
    {
        bool before = activeInHierarchy;
        RecomputeActive();
        // Children depend on this object only through this flag, so an unchanged result ends the
        // walk. For example, switching off a parent stops at a child that was already off, and
        // that child's subtree is not visited.
        if (before == activeInHierarchy) return;
        Engine.OnActivationChanged(this);
        // Walks a copy, so the child list may change while activation is being handled.
        foreach (Transform child in Transform.children.ToArray()) child.Object.UpdateHierarchyActivation();
    }

    /// <summary>
    /// Reads just one level up, so the parent's flag must already be current.
    /// </summary>
    private void RecomputeActive() =>
        activeInHierarchy = activeSelf && !destroyed && (Transform.Parent is null || Transform.Parent.Object.activeInHierarchy);

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>
    /// Abstract types are refused here; a type without a public parameterless constructor makes
    /// CreateInstance throw instead.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be created.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component and sets its fields before it gets its first notification.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var component = new T();
        // Attaching comes before configure so the callback can already use the component's Object
        // and Transform, while the deferral holds notifications back until the fields are set. If
        // configure throws, the component stays attached.
        using (Engine.DeferNotifications())
        {
            Attach(component);
            configure(component);
        }
        return component;
    }

    internal Component Attach(Component component)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        // The owner must be set before the engine is told, because a component reaches its object
        // and engine through it.
        component.owner = this;
        components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// T may be an interface as well as a component type; with several matches the one attached
    /// first is returned.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (Component c in components)
            if (c is T t && !c.destroyed) found.Add(t);
        return found;
    }

    /// <summary>The first component of the type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object has no active descendants, so the whole branch can be skipped.
        if (!includeInactive && !activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        foreach (Transform child in Transform.children)
        {
            T? found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    /// <summary>
    /// Adds to one shared list, parents before their children, in the same order
    /// GetComponentInChildren searches.
    /// </summary>
    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (Component c in components)
            if (c is T t && !c.destroyed) found.Add(t);
        foreach (Transform child in Transform.children) child.Object.CollectInChildren(found, includeInactive);
    }

    /// <summary>The first component of the type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and ignores the active state on the way up.
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.Object.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T? GetComponentInRoot<T>() where T : class => Transform.Root.Object.GetComponent<T>();

    internal void DetachComponent(Component component) => components.Remove(component);

    // ---- "none" semantics for destroyed objects ----

    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        // Testing with "is null" avoids calling this operator again. Two different destroyed
        // objects are equal, as are a destroyed one and null, while a destroyed and a living one
        // are not.
        bool aNone = a is null || a.destroyed, bNone = b is null || b.destroyed;
        if (aNone || bNone) return aNone == bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);
    public static implicit operator bool(SceneObject? o) => o is not null && !o.destroyed;
    public override bool Equals(object? obj) => obj is SceneObject o ? this == o : obj is null && destroyed;
    /// <summary>
    /// Based on identity, so the hash stays the same when the object is renamed or destroyed.
    /// </summary>
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => destroyed ? $"{Name} (destroyed)" : Name;
}
