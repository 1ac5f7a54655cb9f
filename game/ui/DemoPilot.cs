using System.Numerics;
using Contrail.Game.Content;
using Contrail.Game.Flight;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.UI;

/// <summary>
/// Flies the plane hands-off for the attract and window-check scene: confirms the task, opens the
/// throttle, pulls the stick down to take off, climbs, tucks the gear away, then circles the island, all
/// through the widgets. Over the hills it climbs to keep clear of the ground it is about to fly over.
/// </summary>
public sealed class DemoPilot : Behaviour
{
    /// <summary>Height above the start at which the climb levels off.</summary>
    public float cruiseHeight = 70f;
    /// <summary>Radius of the circle flown round the island; each plane's stick is set from its top speed to keep it.</summary>
    public float circleRadius = 390f;
    /// <summary>Least height kept above the ground under the path ahead.</summary>
    public float groundClearance = 45f;
    /// <summary>Seconds of flight ahead whose ground is looked at.</summary>
    public float lookAheadSeconds = 6f;

    private Slider? throttle;
    private RectTransform? stick, taskOk, gear;
    private bool throttleSet, stickHeld, levelled, gearTucked;
    private float startHeight = float.NaN;

    // Full stick yaws the plane by a fixed angle each step, so the turn rate a circle needs grows with speed.
    private float CircleStick(AirplaneControl plane)
    {
        float fullRate = AirplaneControl.YawPerStep * MathF.PI / 180f / Time.FixedDeltaTime;
        return Math.Clamp(plane.maxSpeed / (circleRadius * fullRate), 0.15f, 1f);
    }

    /// <summary>The highest ground under the next few seconds of flight along the plane's heading.</summary>
    private float GroundAhead(AirplaneControl plane)
    {
        Vector3 at = plane.Transform.Position;
        Vector3 heading = plane.Transform.Forward;
        var flat = new Vector2(heading.X, heading.Z);
        if (flat.LengthSquared() < 1e-6f) return IslandTerrain.Height(at.X, at.Z);
        flat = Vector2.Normalize(flat) * plane.maxSpeed * lookAheadSeconds / 8f;
        float highest = float.NegativeInfinity;
        for (int i = 0; i <= 8; i++)
            highest = MathF.Max(highest, IslandTerrain.Height(at.X + flat.X * i, at.Z + flat.Y * i));
        return highest;
    }

    public void Wire(Slider throttleSlider, JoyStick joyStick, Button taskButton, Button? gearButton = null)
    {
        gear = gearButton?.GetComponent<RectTransform>();
        throttle = throttleSlider;
        stick = joyStick.GetComponent<RectTransform>();
        taskOk = taskButton.GetComponent<RectTransform>();
    }

    protected override void OnUpdate()
    {
        EventSystem events = EventSystem.Of(Engine);
        if (taskOk is not null && taskOk && taskOk.Object.ActiveInHierarchy)
        {
            events.SimulateClick(taskOk);
            return;
        }
        AirplaneControl? plane = AirplaneControl.instance;
        if (!plane.IsAlive() || !plane.IsActiveAndEnabled || throttle is null || stick is null) return;
        if (float.IsNaN(startHeight)) startHeight = plane.Transform.Position.Y;

        if (!throttleSet)
        {
            RectTransform area = throttle.GetComponent<RectTransform>()!;
            if (events.SimulatePress(area, new Vector2(0f, area.Rect.YMax))) events.SimulateRelease(area);
            throttleSet = true;
        }
        Rect r = stick.Rect;
        float cruise = MathF.Max(startHeight + cruiseHeight, GroundAhead(plane) + groundClearance);
        bool climbing = plane.Transform.Position.Y < cruise;
        if (!climbing) levelled = true;
        // Once level: a steady right turn sized to the plane's speed, and the nose nudged to hold the height.
        Vector2 wanted = !levelled ? new Vector2(0f, -0.7f)
            : new Vector2(CircleStick(plane), Math.Clamp((plane.Transform.Position.Y - cruise) * 0.02f, -0.5f, 0.25f));
        if (levelled && !gearTucked)
        {
            // A plane with fixed gear has no gear button; one with retractable gear folds it once up high.
            Button? button = gear.IsAlive() ? gear.GetComponent<Button>() : null;
            if (button.IsAlive() && button.IsActiveAndEnabled && button.IsInteractable()) events.SimulateClick(gear!);
            gearTucked = true;
        }
        Vector2 local = JoyStick.PointFor(wanted, r.Size);
        if (!stickHeld) stickHeld = events.SimulatePress(stick, local);
        else events.SimulateDrag(stick, local);
    }
}
