using System.Numerics;
using Contrail.Platform.Input;
using Contrail.Platform.Scene;

namespace Contrail.Platform.UI;

/// <summary>
/// The keyboard and gamepad focus of menus: the arrow keys or the d-pad move it between the interactable
/// buttons of the topmost panel marked with a <see cref="FocusGroup"/>; Enter, Space or gamepad A press the
/// focused button and release it when let go, through the same rules as the mouse.
/// </summary>
public sealed class FocusNavigator
{
    private readonly EventSystem events;
    private readonly List<FocusGroup> groups = new();
    private readonly List<Selectable> candidates = new();
    private readonly List<Transform> pathA = new(), pathB = new();
    private int registrations;
    private Selectable? pressed;

    internal FocusNavigator(EventSystem events) => this.events = events;

    /// <summary>The panel whose buttons have the focus, if one is up.</summary>
    public FocusGroup? ActiveGroup { get; private set; }

    /// <summary>The focused button, drawn with a focus ring; none when no focus panel is up.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Moves the focus to a button of the active panel.</summary>
    public void Select(Selectable? selectable)
    {
        if (selectable is null || ActiveGroup is null || IsCandidate(selectable, ActiveGroup)) Focused = selectable;
    }

    internal void Register(FocusGroup group)
    {
        if (groups.Contains(group)) return;
        group.registration = ++registrations;
        groups.Add(group);
    }

    internal void Unregister(FocusGroup group)
    {
        groups.Remove(group);
        if (ReferenceEquals(ActiveGroup, group)) Leave();
    }

    internal void Forget()
    {
        for (int i = groups.Count - 1; i >= 0; i--) if (!groups[i]) groups.RemoveAt(i);
        if (ActiveGroup is not null && !ActiveGroup) Leave();
        if (Focused is not null && !Focused) Focused = null;
        candidates.Clear();
    }

    internal void Update(InputState input)
    {
        Refresh();
        IReadOnlyList<InputEdge> edges = input.Edges;
        for (int i = 0; i < edges.Count; i++)
        {
            InputEdge e = edges[i];
            if (e.Device == InputDevice.Pointer) continue;
            if (IsSubmit(e))
            {
                if (e.Pressed) PressFocused();
                else ReleasePressed();
                Refresh();
                continue;
            }
            if (!e.Pressed || ActiveGroup is null) continue;
            if (e.Device == InputDevice.Keyboard && e.Code == (int)Key.Tab)
            {
                Cycle(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);
                continue;
            }
            if (ActiveGroup.LeftRightKeysFree && e.Device == InputDevice.Keyboard && (e.Code == (int)Key.Left || e.Code == (int)Key.Right)) continue;
            Vector2 direction = Direction(e);
            if (direction != Vector2.Zero) Move(direction);
        }
    }

    private void Refresh()
    {
        FocusGroup? top = TopGroup();
        if (!ReferenceEquals(top, ActiveGroup))
        {
            Leave();
            ActiveGroup = top;
        }
        if (top is null) return;
        if (Focused is null || !IsCandidate(Focused, top)) Focused = DefaultOf(top);
    }

    private void Leave()
    {
        ReleasePressed();
        ActiveGroup = null;
        Focused = null;
    }

    private void PressFocused()
    {
        if (Focused is null || !Focused || pressed is not null) return;
        if (ActiveGroup is not null && events.Engine.Time.UnscaledTime < ActiveGroup.SubmitHeldUntil) return;
        RectTransform? rect = Focused.GetComponent<RectTransform>();
        if (rect is not null && events.SimulatePress(rect)) pressed = Focused;
    }

    private void ReleasePressed()
    {
        Selectable? held = pressed;
        pressed = null;
        if (held is null || !held) return;
        RectTransform? rect = held.GetComponent<RectTransform>();
        if (rect is not null) events.SimulateRelease(rect);
    }

    /// <summary>The keys that press the focused button.</summary>
    public static readonly Key[] SubmitKeys = { Key.Enter, Key.KeypadEnter, Key.Space };

    /// <summary>The gamepad button that presses the focused button.</summary>
    public const GamepadButton SubmitButton = GamepadButton.South;

    private static bool IsSubmit(InputEdge e) => e.Device switch
    {
        InputDevice.Keyboard => Array.IndexOf(SubmitKeys, (Key)e.Code) >= 0,
        InputDevice.Gamepad => e.Code == (int)SubmitButton,
        _ => false,
    };

    /// <summary>The way an arrow key or d-pad button points on the screen (y down).</summary>
    private static Vector2 Direction(InputEdge e) => e.Device switch
    {
        InputDevice.Keyboard => e.Code switch
        {
            (int)Key.Up => new Vector2(0f, -1f),
            (int)Key.Down => new Vector2(0f, 1f),
            (int)Key.Left => new Vector2(-1f, 0f),
            (int)Key.Right => new Vector2(1f, 0f),
            _ => Vector2.Zero,
        },
        InputDevice.Gamepad => e.Code switch
        {
            (int)GamepadButton.DPadUp => new Vector2(0f, -1f),
            (int)GamepadButton.DPadDown => new Vector2(0f, 1f),
            (int)GamepadButton.DPadLeft => new Vector2(-1f, 0f),
            (int)GamepadButton.DPadRight => new Vector2(1f, 0f),
            _ => Vector2.Zero,
        },
        _ => Vector2.Zero,
    };

    /// <summary>The nearest button in a direction: distance along it, with sideways offset counted double.</summary>
    private void Move(Vector2 direction)
    {
        if (Focused is null || ActiveGroup is null) return;
        RectTransform? from = Focused.GetComponent<RectTransform>();
        if (from is null) return;
        Vector2 origin = RectTransformUtility.ScreenRect(from).Center;
        Collect(ActiveGroup);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (Selectable s in candidates)
        {
            if (ReferenceEquals(s, Focused) || s.GetComponent<RectTransform>() is not { } rect) continue;
            Vector2 d = RectTransformUtility.ScreenRect(rect).Center - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        candidates.Clear();
        if (best is not null) Focused = best;
    }

    /// <summary>Tab: the next button of the panel in tree order (the previous one with Shift), wrapping round.</summary>
    private void Cycle(int step)
    {
        if (ActiveGroup is null) return;
        Collect(ActiveGroup);
        int n = candidates.Count;
        if (n > 0)
        {
            int at = Focused is null ? -1 : candidates.IndexOf(Focused);
            int next = at < 0 ? (step > 0 ? 0 : n - 1) : ((at + step) % n + n) % n;
            Focused = candidates[next];
        }
        candidates.Clear();
    }

    private Selectable? DefaultOf(FocusGroup group)
    {
        if (group.FirstSelected is { } first && IsCandidate(first, group)) return first;
        Collect(group);
        Selectable? found = candidates.Count > 0 ? candidates[0] : null;
        candidates.Clear();
        return found;
    }

    private bool IsCandidate(Selectable s, FocusGroup group)
    {
        if (!s || s is not Button || !s.IsActiveAndEnabled || !s.IsInteractable() || !EventSystem.AcceptsInput(s.Object)) return false;
        for (Transform? t = s.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.Object, group.Object)) return true;
        return false;
    }

    /// <summary>The group's focusable buttons in tree order.</summary>
    private void Collect(FocusGroup group)
    {
        candidates.Clear();
        CollectUnder(group.Transform, group);
    }

    private void CollectUnder(Transform t, FocusGroup group)
    {
        if (!t.Object.ActiveSelf) return;
        IReadOnlyList<Component> cs = t.Object.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Selectable s && IsCandidate(s, group)) { candidates.Add(s); break; }
        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++) CollectUnder(children[i], group);
    }

    /// <summary>The group that takes input and is painted last (highest canvas, then latest in its canvas' tree).</summary>
    private FocusGroup? TopGroup()
    {
        FocusGroup? top = null;
        foreach (FocusGroup g in groups)
        {
            if (!g || !g.IsActiveAndEnabled || !EventSystem.AcceptsInput(g.Object)) continue;
            if (top is null || PaintsAbove(g, top)) top = g;
        }
        return top;
    }

    private bool PaintsAbove(FocusGroup a, FocusGroup b)
    {
        Canvas? ca = CanvasSystem.CanvasOf(a.Object), cb = CanvasSystem.CanvasOf(b.Object);
        if (!ReferenceEquals(ca, cb))
        {
            if (ca is null || cb is null) return ca is not null;
            if (ca.SortOrder != cb.SortOrder) return ca.SortOrder > cb.SortOrder;
            return ca.registration > cb.registration;
        }
        PathOf(a.Transform, pathA);
        PathOf(b.Transform, pathB);
        int n = Math.Min(pathA.Count, pathB.Count);
        for (int i = 0; i < n; i++)
        {
            if (ReferenceEquals(pathA[i], pathB[i])) continue;
            return pathA[i].GetSiblingIndex() > pathB[i].GetSiblingIndex();
        }
        // One holds the other: the inner one is painted over its parent.
        return pathA.Count > pathB.Count;
    }

    private static void PathOf(Transform t, List<Transform> path)
    {
        path.Clear();
        for (Transform? x = t; x is not null; x = x.Parent) path.Add(x);
        path.Reverse();
    }
}
