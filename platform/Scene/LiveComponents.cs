using Contrail.Platform.Runtime;

namespace Contrail.Platform.Scene;

/// <summary>
/// The components of one kind that are enabled on active objects, kept up to date as they are enabled and
/// disabled, so per-frame code finds them without walking the scene.
/// </summary>
public sealed class LiveComponents<T> where T : Component
{
    private readonly List<T> items = new();

    /// <summary>The engine's set for this kind, made on first use.</summary>
    public static LiveComponents<T> Of(Engine engine) => engine.GetService(static _ => new LiveComponents<T>());

    /// <summary>The live components, in no particular order.</summary>
    public IReadOnlyList<T> All => items;

    /// <summary>The live component on the earliest-made object, as a walk of the scene would find it first; null if none.</summary>
    public T? First
    {
        get
        {
            T? first = null;
            for (int i = 0; i < items.Count; i++)
                if (first is null || items[i].Object.CreationOrder < first.Object.CreationOrder) first = items[i];
            return first;
        }
    }

    /// <summary>Called from the component's enable notification.</summary>
    public void Add(T component)
    {
        if (component.liveSlot >= 0) return;
        component.liveSlot = items.Count;
        items.Add(component);
    }

    /// <summary>Called from the component's disable notification; the last one takes its place, so removal stays cheap.</summary>
    public void Remove(T component)
    {
        int slot = component.liveSlot;
        if (slot < 0 || slot >= items.Count || !ReferenceEquals(items[slot], component)) return;
        int last = items.Count - 1;
        T moved = items[last];
        items[slot] = moved;
        moved.liveSlot = slot;
        items.RemoveAt(last);
        component.liveSlot = -1;
    }
}
