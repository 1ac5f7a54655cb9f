using System.Numerics;
using Contrail.Platform.Input;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Platform.UI;

/// <summary>
/// Routes the pointer to widgets at the start of each frame: a press goes to the topmost graphic under the
/// pointer that takes input, and then to the nearest handler at or above it; drags and the release go to
/// the widgets that took the press, wherever the pointer has moved. Keyboard and gamepad controls press,
/// drag and release widgets through the same path with the Simulate calls.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    /// <summary>Pointer id of the mouse.</summary>
    public const int MousePointerId = 0;

    private readonly Engine engine;
    private readonly PointerState mouse = new(MousePointerId, false);
    private readonly List<PointerState> simulated = new();
    private int nextSimulatedId = 1;

    public EventSystem(Engine engine) => this.engine = engine;

    public static EventSystem Of(Engine engine) => engine.GetService(static e => new EventSystem(e));

    /// <summary>Runs before everything else in the frame so game code sees this frame's presses.</summary>
    public int Order => -1000;

    /// <summary>False stops routing the mouse (the ad overlay takes the pointer while it shows).</summary>
    public bool RoutesMouse { get; set; } = true;

    /// <summary>Whether the mouse is over a graphic that takes the pointer.</summary>
    public bool IsPointerOverWidget => mouse.Hovered is not null;

    /// <summary>The object whose handler took the current mouse press, if the button is held.</summary>
    public SceneObject? PressedObject => mouse.Data.PointerPress;

    private sealed class PointerState(int id, bool simulatedPointer)
    {
        public readonly PointerEventData Data = new() { PointerId = id, IsSimulated = simulatedPointer };
        public SceneObject? Target;      // the widget a simulated pointer was pressed on
        public Component? DownHandler;
        public Component? UpHandler;
        public Component? ClickHandler;
        public Component? DragHandler;
        public Component? Hovered;
        public bool Held;
    }

    public void OnFrameStart()
    {
        if (!RoutesMouse) { if (mouse.Held) Release(mouse, mouse.Data.Position, null); return; }
        InputState input = InputState.Of(engine);
        if (!input.HasPointer) return;
        Vector2 position = input.PointerPosition;
        bool down = input.GetPointerButtonDown(PointerButton.Left);
        bool up = input.GetPointerButtonUp(PointerButton.Left);
        bool moved = input.PointerMoved || position != mouse.Data.Position;
        if (!down && !up && !moved && !mouse.Held) return;

        Graphic? hit = CanvasSystem.Of(engine).HitTest(position);
        SceneObject? hitObject = hit?.Object;
        mouse.Data.Delta = position - mouse.Data.Position;
        mouse.Data.Position = position;
        mouse.Data.PointerEnter = hitObject;
        UpdateHover(mouse, hitObject);

        if (up && mouse.Held) Release(mouse, position, hitObject);
        if (down) Press(mouse, position, hitObject);
        else if (mouse.Held && moved) Drag(mouse);
    }

    // ---- simulated pointers: keys and gamepad operating a widget directly ----

    /// <summary>
    /// Presses a widget as a pointer would at a point of its rectangle (local, from its pivot; the pivot by
    /// default). A widget that is inactive, not interactable or under a group that lets input through is not pressed.
    /// </summary>
    public bool SimulatePress(RectTransform widget, Vector2 localPoint = default)
    {
        if (widget is null || !widget) return false;
        PointerState? state = FindSimulated(widget.Object);
        if (state is null)
        {
            state = new PointerState(1000 + nextSimulatedId++, true);
            simulated.Add(state);
        }
        else if (state.Held) Release(state, state.Data.Position, widget.Object);
        state.Target = widget.Object;
        Vector2 screen = RectTransformUtility.LocalPointToScreenPoint(widget, localPoint);
        state.Data.Delta = Vector2.Zero;
        state.Data.Position = screen;
        state.Data.PointerEnter = widget.Object;
        Press(state, screen, widget.Object);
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
        if (state is null || !state.Held) return;
        bool inside = RectTransformUtility.RectangleContainsScreenPoint(widget!, state.Data.Position);
        Release(state, state.Data.Position, inside ? state.Target : null);
    }

    /// <summary>A press and a release on a widget in one go.</summary>
    public void SimulateClick(RectTransform widget)
    {
        if (SimulatePress(widget)) SimulateRelease(widget);
    }

    public bool IsSimulatedPressHeld(RectTransform widget) => widget is not null && widget && FindSimulated(widget.Object) is { Held: true };

    private PointerState? FindSimulated(SceneObject target)
    {
        foreach (PointerState s in simulated) if (ReferenceEquals(s.Target, target)) return s;
        return null;
    }

    // ---- routing ----

    private void Press(PointerState p, Vector2 position, SceneObject? hitObject)
    {
        PointerEventData d = p.Data;
        d.PressPosition = position;
        d.Dragging = false;
        d.PointerPress = null;
        d.PressEventCamera = null;
        p.DownHandler = p.UpHandler = p.ClickHandler = p.DragHandler = null;
        p.Held = false;
        if (hitObject is null || !AcceptsInput(hitObject)) return;

        p.Held = true;
        p.DownHandler = FindHandler<IPointerDownHandler>(hitObject);
        p.ClickHandler = FindHandler<IPointerClickHandler>(hitObject);
        p.DragHandler = FindHandler<IDragHandler>(hitObject);
        p.UpHandler = FindHandler<IPointerUpHandler>(hitObject);
        Component? press = p.DownHandler ?? p.ClickHandler;
        d.PointerPress = press?.Object;
        if (p.DownHandler is IPointerDownHandler h) Deliver(p.DownHandler, () => h.OnPointerDown(d));
    }

    private void Drag(PointerState p)
    {
        PointerEventData d = p.Data;
        if (p.DragHandler is null || !Alive(p.DragHandler)) return;
        if (!d.Dragging)
        {
            d.Dragging = true;
            if (FindHandler<IBeginDragHandler>(p.DragHandler.Object) is IBeginDragHandler begin) Deliver(p.DragHandler, () => begin.OnBeginDrag(d));
        }
        if (p.DragHandler is IDragHandler drag) Deliver(p.DragHandler, () => drag.OnDrag(d));
    }

    private void Release(PointerState p, Vector2 position, SceneObject? hitObject)
    {
        PointerEventData d = p.Data;
        p.Held = false;
        if (p.UpHandler is IPointerUpHandler up && Alive(p.UpHandler)) Deliver(p.UpHandler, () => up.OnPointerUp(d));
        if (p.ClickHandler is IPointerClickHandler click && Alive(p.ClickHandler) && hitObject is not null
            && ReferenceEquals(FindHandler<IPointerClickHandler>(hitObject), p.ClickHandler) && AcceptsInput(hitObject))
            Deliver(p.ClickHandler, () => click.OnPointerClick(d));
        if (d.Dragging && p.DragHandler is not null && Alive(p.DragHandler)
            && FindHandler<IEndDragHandler>(p.DragHandler.Object) is IEndDragHandler end)
            Deliver(p.DragHandler, () => end.OnEndDrag(d));
        d.Dragging = false;
        d.PointerPress = null;
        p.DownHandler = p.UpHandler = p.ClickHandler = p.DragHandler = null;
    }

    private void UpdateHover(PointerState p, SceneObject? hitObject)
    {
        Component? now = hitObject is null || !AcceptsInput(hitObject) ? null : FindHandler<IPointerEnterHandler>(hitObject);
        if (ReferenceEquals(now, p.Hovered)) return;
        if (p.Hovered is IPointerExitHandler exit && Alive(p.Hovered)) Deliver(p.Hovered, () => exit.OnPointerExit(p.Data));
        p.Hovered = now;
        if (now is IPointerEnterHandler enter) Deliver(now, () => enter.OnPointerEnter(p.Data));
    }

    /// <summary>Active, and not inside a canvas group that is not interactable or lets the pointer through.</summary>
    private static bool AcceptsInput(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return false;
        GroupEffect g = CanvasGroup.EffectOn(obj);
        return g.Interactable && g.BlocksRaycasts;
    }

    /// <summary>The nearest live component at or above the object that handles the event.</summary>
    private static Component? FindHandler<T>(SceneObject obj) where T : class
    {
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> cs = t.Object.Components;
            for (int i = 0; i < cs.Count; i++)
            {
                Component c = cs[i];
                if (c is T && c.IsActiveAndEnabled && (c is not Selectable s || s.IsInteractable())) return c;
            }
        }
        return null;
    }

    private static bool Alive(Component c) => c && c.IsActiveAndEnabled;

    private void Deliver(Component handler, Action call)
    {
        try { call(); }
        catch (Exception e) { engine.ReportException(handler, e); }
    }
}
