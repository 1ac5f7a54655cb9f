using System.Numerics;
using Contrail.Platform.Input;
using Contrail.Platform.Rendering;
using Contrail.Platform.Scene;

namespace Contrail.Platform.UI;

/// <summary>One pointer's press, position and movement, handed to the widgets it reaches.</summary>
public sealed class PointerEventData
{
    /// <summary>0 for the mouse; simulated presses (keyboard, gamepad) have their own ids.</summary>
    public int PointerId { get; internal set; }
    public bool IsSimulated { get; internal set; }
    public PointerButton Button { get; internal set; } = PointerButton.Left;

    /// <summary>Screen position in pixels (top left origin, y down).</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The camera that drew the pressed canvas; none for canvases drawn over the screen.</summary>
    public Camera? PressEventCamera { get; internal set; }

    /// <summary>The object whose handler took the press.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object under the pointer (the hit graphic's), if any.</summary>
    public SceneObject? PointerEnter { get; internal set; }
    public bool Dragging { get; internal set; }
}

/// <summary>Told when a pointer goes down on the widget.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>Told when the pointer that went down on the widget is released, wherever it is.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Told when a pointer goes down and up on the same widget.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Told when the pointer starts hovering the widget.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

/// <summary>Told when the pointer stops hovering the widget.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>Told on the first movement of a pointer pressed on the widget.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>Told on every movement of a pointer pressed on the widget, also once it has left it.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>Told when a dragged pointer is released.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
