using System.Numerics;
using Contrail.Game.UI;
using Contrail.Platform.Mathematics;
using Contrail.Platform.MiniMap;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// The island's marks on the mini-map: the runway as a green line (its middle always shown, at the rim when
/// far), the landmarks as coloured dots and the coastline as sand dots, these only while in the map's circle.
/// </summary>
internal static class MapMarks
{
    public static readonly Color Coast = new(0.93f, 0.85f, 0.62f, 0.9f);
    public static readonly Color Lighthouse = Color.FromHex("#FFFFFF");
    public static readonly Color Buildings = Color.FromHex("#8FD3FF");
    public static readonly Color Village = Color.FromHex("#F08A4B");

    public const int CoastPoints = 64;
    public const float RunwayMarkSpacing = 100f;

    public static MiniMapRange Build(Engine engine, MiniMap map)
    {
        var root = new SceneObject(engine, "MapMarks");
        MiniMapRange range = root.AddComponent<MiniMapRange>(r => r.map = map);

        for (int i = 0; i < CoastPoints; i++)
        {
            float angle = i * MathF.Tau / CoastPoints;
            Vector2 at = CoastAlong(new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            range.marks.Add(Mark(engine, root.Transform, "Coast", new Vector3(at.X, 0f, at.Y), MiniMapMarkerKind.Scenery, Coast));
        }

        range.marks.Add(Mark(engine, root.Transform, "Lighthouse", IslandBuilder.LighthouseAt, MiniMapMarkerKind.Scenery, Lighthouse));
        range.marks.Add(Mark(engine, root.Transform, "Hangar", IslandBuilder.HangarAt, MiniMapMarkerKind.Scenery, Buildings));
        range.marks.Add(Mark(engine, root.Transform, "ControlTower", IslandBuilder.TowerAt, MiniMapMarkerKind.Scenery, Buildings));
        Vector2 village = IslandBuilder.VillageCentre;
        range.marks.Add(Mark(engine, root.Transform, "Village", new Vector3(village.X, 0f, village.Y), MiniMapMarkerKind.Scenery, Village));

        // Drawn last so the runway sits on top of everything else.
        float half = IslandBuilder.RunwayLength / 2f;
        Vector2 pad = IslandTerrain.PadCentre;
        for (float x = -half; x <= half + 0.01f; x += RunwayMarkSpacing)
        {
            MiniMapMarker mark = Mark(engine, root.Transform, "Runway", new Vector3(pad.X + x, IslandBuilder.RunwayTop, pad.Y), MiniMapMarkerKind.Airport, null);
            if (MathF.Abs(x) > 0.01f) range.marks.Add(mark);
        }
        return range;
    }

    /// <summary>The last point above the sea on a ray from the island's middle.</summary>
    public static Vector2 CoastAlong(Vector2 direction)
    {
        const float step = 5f;
        float last = 0f;
        for (float d = 0f; d < 2000f; d += step)
        {
            Vector2 p = direction * d;
            if (IslandTerrain.Height(p.X, p.Y) < 0f) break;
            last = d;
        }
        return direction * last;
    }

    private static MiniMapMarker Mark(Engine engine, Transform parent, string name, Vector3 at, MiniMapMarkerKind kind, Color? colour)
    {
        SceneObject obj = SceneParts.Node(engine, "MapMark_" + name, parent, at);
        return obj.AddComponent<MiniMapMarker>(m =>
        {
            m.Kind = kind;
            if (colour is { } c) m.Color = c;
        });
    }
}
