using System.Numerics;
using Contrail.Platform.Device;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Scene;

namespace Contrail.Platform.MiniMap;

/// <summary>Which corner of the screen the map sits in.</summary>
public enum ScreenCorner { TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>One mark on the map: where to paint it in screen pixels (y down), and whether it was pulled in to the rim.</summary>
public readonly record struct MiniMapBlip(MiniMapMarker Marker, MiniMapMarkerKind Kind, Color Color, Vector2 ScreenPosition, bool AtRim);

/// <summary>
/// A round map in a corner of the screen centred on a followed object, turned so its heading points up,
/// showing the marked objects around it. Its zoom (the world distance from centre to rim) is kept in the store.
/// </summary>
public sealed class MiniMap : Component
{
    /// <summary>The store key of the zoom, in whole world units.</summary>
    public const string ZoomKey = "MiniMapZoom";
    public const int DefaultZoom = 800, MinimumZoom = 100, MaximumZoom = 5000;

    private List<MiniMapBlip> blips = new();
    private int zoom = DefaultZoom;

    /// <summary>The object the map follows; set by the gameplay scene once the plane is chosen.</summary>
    public Transform? Target { get; set; }

    public ScreenCorner Corner { get; set; } = ScreenCorner.TopRight;

    /// <summary>Diameter and margin in pixels of a 1080-pixel-high window; scaled with the window.</summary>
    public float Diameter { get; set; } = 280f;
    public float Margin { get; set; } = 24f;

    /// <summary>World distance from the centre to the rim.</summary>
    public int Zoom => zoom;

    protected internal override void OnCreated() => LoadZoom();

    protected internal override void OnCopied() => blips = new();

    protected internal override void OnEnabled() => LiveComponents<MiniMap>.Of(Engine).Add(this);
    protected internal override void OnDisabled() => LiveComponents<MiniMap>.Of(Engine).Remove(this);

    /// <summary>Reads the zoom from the store; a missing value gives the default, a corrupt one too (with a warning).</summary>
    public void LoadZoom()
    {
        if (!Engine.Store.HasKey(ZoomKey)) { zoom = DefaultZoom; return; }
        int stored = Engine.Store.GetInt(ZoomKey, DefaultZoom);
        if (stored is < MinimumZoom or > MaximumZoom)
        {
            Engine.Log.Warning($"Mini-map zoom {stored} in the store is out of range; using {DefaultZoom}.");
            zoom = DefaultZoom;
            Engine.Store.SetInt(ZoomKey, zoom);
            return;
        }
        zoom = stored;
    }

    public void SetZoom(int value)
    {
        zoom = Math.Clamp(value, MinimumZoom, MaximumZoom);
        Engine.Store.SetInt(ZoomKey, zoom);
    }

    /// <summary>Shows less of the world (closer).</summary>
    public void ZoomIn() => SetZoom((int)MathF.Round(zoom / 1.25f));

    /// <summary>Shows more of the world (further out).</summary>
    public void ZoomOut() => SetZoom((int)MathF.Round(zoom * 1.25f));

    /// <summary>The map's centre and radius on the screen in pixels (y down).</summary>
    public (Vector2 center, float radius) ScreenCircle()
    {
        Screen screen = Screen.Of(Engine);
        float s = screen.Height / 1080f;
        float r = Diameter * 0.5f * s, m = Margin * s;
        float x = Corner is ScreenCorner.TopLeft or ScreenCorner.BottomLeft ? m + r : screen.Width - m - r;
        float y = Corner is ScreenCorner.TopLeft or ScreenCorner.TopRight ? m + r : screen.Height - m - r;
        return (new Vector2(x, y), r);
    }

    /// <summary>Heading of the followed object in degrees (0 = world +z), which the map turns to point up.</summary>
    public float Heading => Target is null || Target.Object.IsDestroyed ? 0f : Target.EulerAngles.Y;

    /// <summary>The marks to paint now, rebuilt on each call; empty when there is nothing to follow.</summary>
    public IReadOnlyList<MiniMapBlip> BuildBlips()
    {
        blips.Clear();
        if (Target is null || Target.Object.IsDestroyed || !IsActiveAndEnabled) return blips;
        var (center, radius) = ScreenCircle();
        Vector3 origin = Target.Position;
        float yaw = Heading * MathF.PI / 180f, cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        float pixelsPerUnit = radius / zoom;
        IReadOnlyList<MiniMapMarker> markers = MiniMapMarkers.Of(Engine).All;
        for (int i = 0; i < markers.Count; i++)
        {
            MiniMapMarker m = markers[i];
            if (!m.IsActiveAndEnabled) continue;
            Vector3 d = m.Transform.Position - origin;
            // Into the follower's heading frame: right is +x, forward is +y (up on the map).
            var local = new Vector2(d.X * cos - d.Z * sin, d.X * sin + d.Z * cos) * pixelsPerUnit;
            bool atRim = local.Length() > radius;
            // Scenery out of the circle is just out of sight; only places to fly to point the way from the rim.
            if (atRim && m.Kind == MiniMapMarkerKind.Scenery) continue;
            if (atRim) local = Vector2.Normalize(local) * radius;
            blips.Add(new MiniMapBlip(m, m.Kind, m.Color, new Vector2(center.X + local.X, center.Y - local.Y), atRim));
        }
        return blips;
    }
}
