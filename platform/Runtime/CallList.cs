using Contrail.Platform.Scene;

namespace Contrail.Platform.Runtime;

/// <summary>
/// The components that get one notification, in the order they went live. Removal leaves a hole that is
/// compacted at the end of the frame, so order never changes under a running loop.
/// </summary>
internal sealed class CallList
{
    private Component?[] items = new Component?[64];
    private int count;
    private int holes;

    public int Count => count - holes;

    public int Add(Component c)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = c;
        return count++;
    }

    public void RemoveAt(int slot)
    {
        if (slot < 0 || slot >= count || items[slot] is null) return;
        items[slot] = null;
        holes++;
    }

    public void Run(Engine engine, Action<Component> call)
    {
        // Components that go live during the loop are added past the end and run next frame.
        int end = count;
        for (int i = 0; i < end; i++)
        {
            Component? c = items[i];
            if (c is null || !c.live) continue;
            try { call(c); }
            catch (Exception e) { engine.ReportException(c, e); }
        }
    }

    /// <summary>Closes the holes and hands each component its new slot.</summary>
    public void Compact(Func<Component, int> readSlot, Action<Component, int> writeSlot)
    {
        if (holes == 0) return;
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            Component? c = items[read];
            if (c is null) continue;
            items[write] = c;
            if (readSlot(c) == read) writeSlot(c, write);
            write++;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
