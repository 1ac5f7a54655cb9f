using System.Numerics;
using Contrail.Platform.Scene;

namespace Contrail.Platform.UI;

// Simulated pointers: keys and the gamepad operating a widget directly. A record lives only while its press
// is held; released records are kept for reuse, so holding a key allocates nothing frame after frame.
public sealed partial class EventSystem
{
    private const int FirstSimulatedId = 1000;
    private readonly List<PointerState> simulated = new();
    private readonly Stack<PointerState> spare = new();
    private int simulatedRecords;

    /// <summary>How many simulated presses are held right now.</summary>
    public int HeldSimulatedPresses => simulated.Count;

    /// <summary>
    /// Presses a widget as a pointer would at a point of its rectangle (local, from its pivot; the pivot by
    /// default). Nothing happens unless a pointer at that point would reach the widget: an inactive widget,
    /// one that is not interactable, under a group that lets input through or covered by a panel is not pressed.
    /// </summary>
    public bool SimulatePress(RectTransform widget, Vector2 localPoint = default)
    {
        if (widget is null || !widget) return false;
        PointerState? state = FindSimulated(widget.Object);
        if (state is not null) Release(state, state.Data.Position, widget.Object);
        Vector2 screen = RectTransformUtility.LocalPointToScreenPoint(widget, localPoint);
        if (!Reachable(widget.Object, screen))
        {
            if (state is not null) Recycle(state);
            return false;
        }
        if (state is null)
        {
            state = spare.Count > 0 ? spare.Pop() : new PointerState(FirstSimulatedId + simulatedRecords++, true);
            simulated.Add(state);
        }
        state.Target = widget.Object;
        state.Data.Delta = Vector2.Zero;
        state.Data.Position = screen;
        state.Data.PointerEnter = widget.Object;
        Press(state, screen, widget.Object);
        if (!state.Held) Recycle(state);
        return state.Held;
    }

    /// <summary>Moves a simulated press on a widget to another local point, as a drag.</summary>
    public void SimulateDrag(RectTransform widget, Vector2 localPoint)
    {
        PointerState? state = widget is null || !widget ? null : FindSimulated(widget.Object);
        if (state is null || !state.Held) return;
        Vector2 screen = RectTransformUtility.LocalPointToScreenPoint(widget!, localPoint);
        state.Data.Delta = screen - state.Data.Position;
        state.Data.Position = screen;
        Drag(state);
    }

    /// <summary>Releases a simulated press; it counts as a click when it ends inside the widget.</summary>
    public void SimulateRelease(RectTransform widget)
    {
        PointerState? state = widget is null || !widget ? null : FindSimulated(widget.Object);
        if (state is null) return;
        if (state.Held)
        {
            bool inside = RectTransformUtility.RectangleContainsScreenPoint(widget!, state.Data.Position);
            Release(state, state.Data.Position, inside ? state.Target : null);
        }
        Recycle(state);
    }

    /// <summary>A press and a release on a widget in one go.</summary>
    public void SimulateClick(RectTransform widget)
    {
        if (SimulatePress(widget)) SimulateRelease(widget);
    }

    public bool IsSimulatedPressHeld(RectTransform widget) => widget is not null && widget && FindSimulated(widget.Object) is { Held: true };

    /// <summary>Whether a pointer at a screen point would reach the same handler as a press on the widget.</summary>
    public bool CanReach(RectTransform widget, Vector2 localPoint = default) =>
        widget is not null && widget && Reachable(widget.Object, RectTransformUtility.LocalPointToScreenPoint(widget, localPoint));

    private bool Reachable(SceneObject target, Vector2 screen)
    {
        if (!AcceptsInput(target)) return false;
        Graphic? hit = CanvasSystem.Of(engine).HitTest(screen);
        if (hit is null || !AcceptsInput(hit.Object)) return false;
        Component? wanted = PressHandler(target);
        return wanted is not null && ReferenceEquals(PressHandler(hit.Object), wanted);
    }

    private PointerState? FindSimulated(SceneObject target)
    {
        foreach (PointerState s in simulated) if (ReferenceEquals(s.Target, target)) return s;
        return null;
    }

    private void Recycle(PointerState state)
    {
        if (!simulated.Remove(state)) return;
        state.Forget();
        spare.Push(state);
    }
}
