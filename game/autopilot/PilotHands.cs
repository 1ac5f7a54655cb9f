using System.Numerics;
using Contrail.Game.Flight;
using Contrail.Platform.Runtime;
using Contrail.Platform.UI;

namespace Contrail.Game.Autopilot;

/// <summary>
/// The automatic pilot's fingers: one touch per widget, delivered through the event system, and only
/// where a finger could reach the widget (nothing drawn over it, the widget showing and live).
/// </summary>
internal sealed class PilotHands
{
    // A finger moved less than this fraction of the stick's width is not worth a drag event.
    private const float StickStill = 0.002f;

    private readonly Engine engine;
    private RectTransform? heldStick;
    private Vector2 stickAt;

    public PilotHands(Engine engine) => this.engine = engine;

    private EventSystem Events => EventSystem.Of(engine);

    /// <summary>Whether a finger put at this local point of the widget would land on the widget itself.</summary>
    public bool CanReach(RectTransform? widget, Vector2 localPoint = default) =>
        widget is not null && widget && widget.Object.ActiveInHierarchy && Events.CanReach(widget, localPoint);

    /// <summary>Taps a button in its middle; false when it cannot be reached.</summary>
    public bool Tap(RectTransform? widget)
    {
        if (!CanReach(widget)) return false;
        Events.SimulateClick(widget!);
        return true;
    }

    /// <summary>Sets a slider by touching it at the point of the value and lifting the finger.</summary>
    public bool SetSlider(Slider? slider, float value)
    {
        if (slider is null || !slider) return false;
        RectTransform? area = slider.DragArea is not null && slider.DragArea ? slider.DragArea : slider.GetComponent<RectTransform>();
        if (area is null) return false;
        Rect r = area.Rect;
        float t = Math.Clamp(value, 0f, 1f);
        Vector2 local = slider.Direction switch
        {
            SliderDirection.BottomToTop => new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * t),
            SliderDirection.TopToBottom => new Vector2(r.X + r.Width * 0.5f, r.YMax - r.Height * t),
            SliderDirection.RightToLeft => new Vector2(r.XMax - r.Width * t, r.Y + r.Height * 0.5f),
            _ => new Vector2(r.X + r.Width * t, r.Y + r.Height * 0.5f),
        };
        // The ends of the track are inside the widget's rectangle; a finger on the very edge still lands.
        Vector2 inside = Vector2.Clamp(local, new Vector2(r.X + 0.5f, r.Y + 0.5f), new Vector2(r.XMax - 0.5f, r.YMax - 0.5f));
        if (!CanReach(area, inside)) return false;
        if (Events.SimulatePress(area, local)) Events.SimulateRelease(area);
        return true;
    }

    /// <summary>
    /// Holds the stick at a deflection (x steers, y pitches; each -1 to 1): the finger goes down in the
    /// middle of the stick and then drags out to the point that gives the deflection.
    /// </summary>
    public bool HoldStick(JoyStick? joyStick, Vector2 deflection)
    {
        RectTransform? stick = joyStick is null || !joyStick ? null : joyStick.GetComponent<RectTransform>();
        if (stick is null) return false;
        if (heldStick is not null && (!ReferenceEquals(heldStick, stick) || !Events.IsSimulatedPressHeld(heldStick))) heldStick = null;
        Rect r = stick.Rect;
        if (deflection.LengthSquared() > 1f) deflection = Vector2.Normalize(deflection);
        Vector2 local = JoyStick.PointFor(deflection, r.Size);
        if (heldStick is null)
        {
            if (!CanReach(stick)) return false;
            if (!Events.SimulatePress(stick)) return false;
            heldStick = stick;
            stickAt = Vector2.Zero;
        }
        if (Vector2.Distance(local, stickAt) > StickStill * r.Width)
        {
            Events.SimulateDrag(stick, local);
            stickAt = local;
        }
        return true;
    }

    /// <summary>Lifts the finger off the stick, which springs back to the middle.</summary>
    public void ReleaseStick()
    {
        if (heldStick is not null && heldStick) Events.SimulateRelease(heldStick);
        heldStick = null;
        stickAt = Vector2.Zero;
    }

    public bool HoldingStick => heldStick is not null && heldStick && Events.IsSimulatedPressHeld(heldStick);
}
