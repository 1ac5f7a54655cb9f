using System.Numerics;
using Contrail.Platform.Device;
using Contrail.Platform.Input;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Platform.Tests.UI;

/// <summary>A widget that writes down every pointer notification it gets.</summary>
internal sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    public readonly List<Vector2> DragPositions = new();
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) { Events.Add("drag"); DragPositions.Add(e.Position); }
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
}

/// <summary>An engine with a screen, one canvas and a mouse that tests move and press frame by frame.</summary>
internal sealed class UIFixture : IDisposable
{
    public readonly Engine Engine;
    public readonly Canvas Canvas;

    /// <param name="exceptions">Only for tests of the game's own handling of a failing listener.</param>
    public UIFixture(int width = 1920, int height = 1080, BehaviourExceptionPolicy? exceptions = null)
    {
        Engine = new Engine(new EngineOptions { BehaviourExceptions = exceptions });
        Screen.Of(Engine).Resize(width, height);
        Canvas = new SceneObject(Engine, "Canvas").AddComponent<Canvas>();
        EventSystem.Of(Engine);
    }

    public InputState Input => InputState.Of(Engine);

    /// <summary>A widget with an image, centred on (x, y) in canvas units from the canvas centre.</summary>
    public RectTransform Widget(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var obj = new SceneObject(Engine, name, parent ?? Canvas.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SetSize(w, h);
        obj.AddComponent<Image>();
        return rt;
    }

    public void MoveTo(Vector2 screen) { Input.BeginFrame(); Input.SetPointer(screen); Engine.Frame(1f / 60f); }

    public void Press(Vector2 screen)
    {
        Input.BeginFrame();
        Input.SetPointer(screen);
        Input.SetPointerButton(PointerButton.Left, true);
        Engine.Frame(1f / 60f);
    }

    public void Release(Vector2 screen)
    {
        Input.BeginFrame();
        Input.SetPointer(screen);
        Input.SetPointerButton(PointerButton.Left, false);
        Engine.Frame(1f / 60f);
    }

    public void Click(Vector2 screen) { Press(screen); Release(screen); }

    /// <summary>Screen pixel of a canvas point given from the canvas centre (y up), at the fixture's screen.</summary>
    public Vector2 ScreenOf(float x, float y)
    {
        float f = Canvas.ScaleFactor;
        Screen s = Screen.Of(Engine);
        return new Vector2(s.Width / 2f + x * f, s.Height / 2f - y * f);
    }

    public void Dispose() => Engine.Dispose();
}
