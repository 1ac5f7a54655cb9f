using Contrail.Platform.Runtime;

namespace Contrail.Platform.Scene;

/// <summary>
/// A piece of data or behaviour attached to a scene object. The engine calls its notifications while it is
/// enabled and its object is active in the hierarchy; a destroyed component compares equal to null.
/// </summary>
public abstract class Component
{
    // Engine bookkeeping; reset on copies.
    internal SceneObject? owner;
    internal bool enabled = true;
    internal bool created;
    internal bool started;
    internal bool live;
    internal bool destroyed;
    internal bool destroyQueued;
    internal bool startQueued;
    internal NotificationSet notifications;
    // Where this component sits in its kind's live set, -1 when it is not in one.
    internal int liveSlot = -1;

    public SceneObject Object => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => Object.Transform;
    public Engine Engine => Object.Engine;
    public string Name => Object.Name;
    public string Tag => Object.Tag;
    public bool IsDestroyed => destroyed;

    /// <summary>Whether this component gets notifications; the object must also be active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.Engine.UpdateLiveState(this);
        }
    }

    public bool IsActiveAndEnabled => live;

    public bool CompareTag(string tag) => owner is not null && owner.Tag == tag;
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    // ---- notifications ----

    /// <summary>Once, when the object first becomes active with this component on it.</summary>
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    /// <summary>Once, before the first update or fixed update.</summary>
    protected internal virtual void OnStarted() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    /// <summary>Immediate-mode overlay drawing, after the frame's 3D and widgets.</summary>
    protected internal virtual void OnOverlay() { }
    /// <summary>Once, when the component or its object is destroyed (only if it was ever created).</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Called on a fresh copy after its fields were copied and remapped, before any notification.</summary>
    protected internal virtual void OnCopied() { }

    internal Component CloneForCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.owner = null;
        copy.created = copy.started = copy.live = copy.destroyed = copy.destroyQueued = copy.startQueued = false;
        copy.notifications = default;
        copy.liveSlot = -1;
        return copy;
    }

    // ---- "none" semantics ----

    public static bool operator ==(Component? a, Component? b)
    {
        bool aNone = a is null || a.destroyed, bNone = b is null || b.destroyed;
        if (aNone || bNone) return aNone == bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Component? a, Component? b) => !(a == b);
    public static implicit operator bool(Component? c) => c is not null && !c.destroyed;
    public override bool Equals(object? obj) => obj is Component c ? this == c : obj is null && destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{(owner is null ? "?" : owner.Name)} ({GetType().Name})";
}

/// <summary>Slots of a component in the engine's per-phase call lists.</summary>
internal struct NotificationSet
{
    public int UpdateSlot;
    public int FixedSlot;
    public int LateSlot;
    public int OverlaySlot;
    public bool InLists;
}
