namespace Contrail.Platform.Input;

/// <summary>Held, went-down and went-up flags for a fixed set of buttons, advanced one frame at a time.</summary>
internal sealed class ButtonStates
{
    private readonly bool[] held, down, up;

    public ButtonStates(int count)
    {
        held = new bool[count];
        down = new bool[count];
        up = new bool[count];
    }

    public int Count => held.Length;

    /// <summary>Forgets the edges of the last frame; held buttons stay held.</summary>
    public void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
    }

    /// <summary>Sets a button; true when that changed its state (a press and a release in one frame both count).</summary>
    public bool Set(int index, bool pressed)
    {
        if ((uint)index >= (uint)held.Length) return false;
        if (pressed == held[index]) return false;
        held[index] = pressed;
        if (pressed) down[index] = true; else up[index] = true;
        return true;
    }

    public bool Held(int index) => (uint)index < (uint)held.Length && held[index];
    public bool Down(int index) => (uint)index < (uint)down.Length && down[index];
    public bool Up(int index) => (uint)index < (uint)up.Length && up[index];

    public bool AnyHeld()
    {
        foreach (bool h in held) if (h) return true;
        return false;
    }

    public bool AnyDown()
    {
        foreach (bool d in down) if (d) return true;
        return false;
    }

    /// <summary>Releases everything (window lost focus): each held button reports going up.</summary>
    public void ReleaseAll(Action<int>? released = null)
    {
        for (int i = 0; i < held.Length; i++)
            if (Set(i, false)) released?.Invoke(i);
    }
}
