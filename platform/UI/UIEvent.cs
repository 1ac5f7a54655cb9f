using Contrail.Platform.Scene;

namespace Contrail.Platform.UI;

/// <summary>
/// The listeners of a widget event, called in the order they were added. A failing listener is logged
/// and the others still run. The listener list lives in the widget, so copies of the widget get their own.
/// </summary>
public readonly struct UIEvent
{
    private readonly Component owner;
    private readonly List<Action> listeners;

    internal UIEvent(Component owner, List<Action> listeners) { this.owner = owner; this.listeners = listeners; }

    public int ListenerCount => listeners.Count;
    public void AddListener(Action listener) { ArgumentNullException.ThrowIfNull(listener); listeners.Add(listener); }
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (Action a in listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { owner.Engine.ReportException(owner, e); }
        }
    }
}

/// <summary>The listeners of a widget event that carries a value.</summary>
public readonly struct UIEvent<T>
{
    private readonly Component owner;
    private readonly List<Action<T>> listeners;

    internal UIEvent(Component owner, List<Action<T>> listeners) { this.owner = owner; this.listeners = listeners; }

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> listener) { ArgumentNullException.ThrowIfNull(listener); listeners.Add(listener); }
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (Action<T> a in listeners.ToArray())
        {
            try { a(value); }
            catch (Exception e) { owner.Engine.ReportException(owner, e); }
        }
    }
}
