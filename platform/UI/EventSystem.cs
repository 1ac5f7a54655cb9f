using System.Numerics;
using Contrail.Platform.Input;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Platform.UI;

/// <summary>
/// Routes input to widgets at the start of each frame, before the fixed steps: the mouse's presses and
/// releases in the order they happened, then the focus keys, then the keyboard and gamepad drivers. A press
/// goes to the topmost graphic under the pointer that takes input, and then to the nearest handler at or
/// above it; drags and the release go to the widgets that took the press, wherever the pointer has moved.
/// Keyboard and gamepad controls press, drag and release widgets through the same path with the Simulate
/// calls, and reach only what a pointer could reach at that moment.
/// </summary>
public sealed partial class EventSystem : IFrameSystem
{
    /// <summary>Pointer id of the mouse.</summary>
    public const int MousePointerId = 0;

    private readonly Engine engine;
    private readonly PointerState mouse = new(MousePointerId, false);
    private readonly List<IWidgetDriver> drivers = new();

    public EventSystem(Engine engine)
    {
        this.engine = engine;
        Focus = new FocusNavigator(this);
        engine.Scenes.Loaded += _ => ForgetDeadWidgets();
    }

    public static EventSystem Of(Engine engine) => engine.GetService(static e => new EventSystem(e));

    /// <summary>Runs before everything else in the frame so game code sees this frame's presses.</summary>
    public int Order => FrameOrder.Widgets;

    /// <summary>False stops routing the mouse (the ad overlay takes the pointer while it shows).</summary>
    public bool RoutesMouse { get; set; } = true;

    /// <summary>Whether the mouse is over a graphic that takes the pointer.</summary>
    public bool IsPointerOverWidget => mouse.Hovered is not null;

    /// <summary>The object whose handler took the current mouse press, if the button is held.</summary>
    public SceneObject? PressedObject => mouse.Data.PointerPress;

    /// <summary>The keyboard and d-pad focus between the buttons of the topmost panel that has one.</summary>
    public FocusNavigator Focus { get; }

    internal Engine Engine => engine;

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

        public void Forget()
        {
            Held = false;
            Target = null;
            DownHandler = UpHandler = ClickHandler = DragHandler = Hovered = null;
            Data.PointerPress = Data.PointerEnter = null;
            Data.PressEventCamera = null;
            Data.Dragging = false;
        }
    }

    /// <summary>Adds a keyboard or gamepad driver; drivers run in the order they were added.</summary>
    public void AddDriver(IWidgetDriver driver)
    {
        if (!drivers.Contains(driver)) drivers.Add(driver);
    }

    public void RemoveDriver(IWidgetDriver driver) => drivers.Remove(driver);

    public void OnFrameStart()
    {
        InputState input = InputState.Of(engine);
        RouteMouse(input);
        Focus.Update(input);
        // A driver can switch widgets on or off; one added meanwhile runs from the next frame.
        int count = drivers.Count;
        for (int i = 0; i < count && i < drivers.Count; i++)
        {
            IWidgetDriver driver = drivers[i];
            try { driver.DriveWidgets(this, input); }
            catch (Exception e)
            {
                if (driver is Component c) engine.ReportException(c, e);
                else engine.ReportException(driver, driver.GetType().Name, e);
            }
        }
    }

    // ---- the mouse ----

    private void RouteMouse(InputState input)
    {
        if (!RoutesMouse) { if (mouse.Held) Release(mouse, mouse.Data.Position, null); return; }
        if (!input.HasPointer) return;

        // Every press and release of this frame in order, each where the pointer was at that moment.
        bool anyEdge = false;
        IReadOnlyList<InputEdge> edges = input.Edges;
        for (int i = 0; i < edges.Count; i++)
        {
            InputEdge edge = edges[i];
            if (!edge.IsPointer(PointerButton.Left)) continue;
            anyEdge = true;
            SceneObject? hitObject = MoveMouse(edge.Position);
            if (edge.Pressed) Press(mouse, edge.Position, hitObject);
            else if (mouse.Held) Release(mouse, edge.Position, hitObject);
        }

        Vector2 position = input.PointerPosition;
        bool moved = position != mouse.Data.Position || (!anyEdge && input.PointerMoved);
        if (!moved && (anyEdge || !mouse.Held)) return;
        MoveMouse(position);
        if (mouse.Held && moved) Drag(mouse);
    }

    private SceneObject? MoveMouse(Vector2 position)
    {
        Graphic? hit = CanvasSystem.Of(engine).HitTest(position);
        SceneObject? hitObject = hit?.Object;
        mouse.Data.Delta = position - mouse.Data.Position;
        mouse.Data.Position = position;
        mouse.Data.PointerEnter = hitObject;
        UpdateHover(mouse, hitObject);
        return hitObject;
    }

    /// <summary>After a scene load: nothing keeps a widget of the scene that is gone.</summary>
    private void ForgetDeadWidgets()
    {
        for (int i = simulated.Count - 1; i >= 0; i--)
        {
            PointerState s = simulated[i];
            if (s.Target is null || !s.Target) Recycle(s);
        }
        if (mouse.Held && (mouse.DownHandler is null || !mouse.DownHandler) && (mouse.ClickHandler is null || !mouse.ClickHandler)) mouse.Forget();
        if (mouse.Hovered is not null && !mouse.Hovered) mouse.Hovered = null;
        if (!mouse.Held) mouse.Forget();
        Focus.Forget();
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
        if (p.DownHandler is IPointerDownHandler h) Deliver(p.DownHandler, h, d, static (x, e) => x.OnPointerDown(e));
    }

    private void Drag(PointerState p)
    {
        PointerEventData d = p.Data;
        if (p.DragHandler is null || !Alive(p.DragHandler)) return;
        if (!d.Dragging)
        {
            d.Dragging = true;
            if (FindHandler<IBeginDragHandler>(p.DragHandler.Object) is IBeginDragHandler begin) Deliver(p.DragHandler, begin, d, static (x, e) => x.OnBeginDrag(e));
        }
        if (p.DragHandler is IDragHandler drag) Deliver(p.DragHandler, drag, d, static (x, e) => x.OnDrag(e));
    }

    private void Release(PointerState p, Vector2 position, SceneObject? hitObject)
    {
        PointerEventData d = p.Data;
        p.Held = false;
        if (p.UpHandler is IPointerUpHandler up && Alive(p.UpHandler)) Deliver(p.UpHandler, up, d, static (x, e) => x.OnPointerUp(e));
        if (p.ClickHandler is IPointerClickHandler click && Alive(p.ClickHandler) && hitObject is not null
            && ReferenceEquals(FindHandler<IPointerClickHandler>(hitObject), p.ClickHandler) && AcceptsInput(hitObject))
            Deliver(p.ClickHandler, click, d, static (x, e) => x.OnPointerClick(e));
        if (d.Dragging && p.DragHandler is not null && Alive(p.DragHandler)
            && FindHandler<IEndDragHandler>(p.DragHandler.Object) is IEndDragHandler end)
            Deliver(p.DragHandler, end, d, static (x, e) => x.OnEndDrag(e));
        d.Dragging = false;
        d.PointerPress = null;
        p.DownHandler = p.UpHandler = p.ClickHandler = p.DragHandler = null;
    }

    private void UpdateHover(PointerState p, SceneObject? hitObject)
    {
        Component? now = hitObject is null || !AcceptsInput(hitObject) ? null : FindHandler<IPointerEnterHandler>(hitObject);
        if (ReferenceEquals(now, p.Hovered)) return;
        if (p.Hovered is IPointerExitHandler exit && Alive(p.Hovered)) Deliver(p.Hovered, exit, p.Data, static (x, e) => x.OnPointerExit(e));
        p.Hovered = now;
        if (now is IPointerEnterHandler enter) Deliver(now, enter, p.Data, static (x, e) => x.OnPointerEnter(e));
    }

    /// <summary>Active, and not inside a canvas group that is not interactable or lets the pointer through.</summary>
    internal static bool AcceptsInput(SceneObject obj)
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

    /// <summary>The handler a press on the object goes to first.</summary>
    private static Component? PressHandler(SceneObject obj) =>
        FindHandler<IPointerDownHandler>(obj) ?? FindHandler<IPointerClickHandler>(obj) ?? FindHandler<IDragHandler>(obj);

    private static bool Alive(Component c) => c && c.IsActiveAndEnabled;

    // Static callbacks with the handler and the event passed in: delivering an event every frame (a held drag) allocates nothing.
    private void Deliver<THandler>(Component handler, THandler target, PointerEventData data, Action<THandler, PointerEventData> call)
    {
        try { call(target, data); }
        catch (Exception e) { engine.ReportException(handler, e); }
    }
}
