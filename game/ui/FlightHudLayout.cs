using Contrail.Platform.MiniMap;
using Contrail.Platform.Device;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.UI;

/// <summary>
/// Keeps the flight controls arranged for the window: whenever the canvas changes shape it places every
/// widget where <see cref="HudArrangement"/> says and sizes the mini-map to match.
/// </summary>
public sealed class FlightHudLayout : Behaviour, IWidgetLayout
{
    public Canvas? canvas;
    public RectTransform? speedometer, altimeter, timer, level, coins, warning, pause, throttle, land, gear, left, right, stick;
    public RectTransform? throttleHint, stickHint, tutorial;
    public MiniMap? miniMap;

    private System.Numerics.Vector2 laidOutFor;

    /// <summary>The arrangement last applied.</summary>
    public HudArrangement Current { get; private set; }

    protected override void OnEnabled() => Apply();
    protected override void OnUpdate() => Apply();

    /// <summary>Places the widgets for the canvas' present size; nothing happens while the size is unchanged.</summary>
    public void Apply()
    {
        if (canvas == null) return;
        System.Numerics.Vector2 size = canvas!.Size;
        // The mini-map is made after the controls: it is found once it exists.
        bool mapFound = false;
        if (miniMap == null && Core.GameManager.instance is { } manager && manager.minimap != null)
        {
            miniMap = manager.minimap!.GetComponent<MiniMap>();
            mapFound = miniMap != null;
        }
        if ((size == laidOutFor && !mapFound) || size.X <= 0f || size.Y <= 0f) return;
        laidOutFor = size;
        HudArrangement a = HudArrangement.For(size);
        Current = a;
        Place(speedometer, a.Speedometer);
        Place(altimeter, a.Altimeter);
        Place(timer, a.Timer);
        Place(level, a.Level);
        Place(coins, a.Coins);
        Place(warning, a.Warning);
        Place(pause, a.Pause);
        Place(throttle, a.Throttle);
        Place(land, a.Land);
        Place(gear, a.Gear);
        Place(left, a.Left);
        Place(right, a.Right);
        Place(stick, a.Stick);
        Place(throttleHint, a.ThrottleHint);
        Place(stickHint, a.StickHint);
        Place(tutorial, a.Tutorial);
        if (miniMap != null)
        {
            // The mini-map is sized in pixels per 1080 of screen height; the layout thinks in canvas units.
            Screen screen = Screen.Of(Engine);
            float pixelsPerUnit = canvas.ScaleFactor, perHeight = screen.Height / 1080f;
            if (perHeight > 0f)
            {
                miniMap!.Diameter = a.MiniMapDiameter * pixelsPerUnit / perHeight;
                miniMap.Margin = a.MiniMapMargin * pixelsPerUnit / perHeight;
            }
        }
    }

    private static void Place(RectTransform? rect, HudSpot spot)
    {
        if (rect is null || !rect) return;
        rect.AnchorMin = rect.AnchorMax = spot.Anchor;
        rect.AnchoredPosition = spot.Position;
        rect.Transform.LocalScale = new System.Numerics.Vector3(spot.Scale, spot.Scale, 1f);
    }
}
