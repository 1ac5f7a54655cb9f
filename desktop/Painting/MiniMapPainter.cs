using System.Numerics;
using Contrail.Platform.MiniMap;
using Contrail.Platform.UI;
using Raylib_cs;
using SceneColor = Contrail.Platform.Mathematics.Color;

namespace Contrail.Desktop.Painting;

/// <summary>Paints the mini-map: a dark disc with a rim, the follower's arrow in the middle and a dot per marker.</summary>
internal static class MiniMapPainter
{
    public static void Paint(MiniMap map)
    {
        if (!map.IsActiveAndEnabled || map.Target is null) return;
        var (center, radius) = map.ScreenCircle();
        if (radius < 4f) return;
        var disc = new Rect(center.X - radius, center.Y - radius, radius * 2f, radius * 2f);
        // Opaque, so the sky and the runway behind it do not show through the marks.
        ShapePainter.Ellipse(disc, new SceneColor(0.07f, 0.16f, 0.26f, 1f));
        ShapePainter.Ring(disc, MathF.Max(2f, radius * 0.035f), 0f, 360f, new SceneColor(0.92f, 0.95f, 1f, 0.85f));
        Raylib.DrawCircleLinesV(center, radius * 0.5f, ShapePainter.ToRaylib(new SceneColor(1f, 1f, 1f, 0.18f)));

        IReadOnlyList<MiniMapBlip> blips = map.BuildBlips();
        float dot = MathF.Max(3f, radius * 0.05f);
        // Scenery first and small, so the checkpoints, targets and runway stand out over it.
        for (int i = 0; i < blips.Count; i++)
        {
            MiniMapBlip b = blips[i];
            if (b.Kind != MiniMapMarkerKind.Scenery) continue;
            float s = dot * 0.55f;
            Raylib.DrawRectangleV(b.ScreenPosition - new Vector2(s, s), new Vector2(s * 2f, s * 2f), ShapePainter.ToRaylib(b.Color));
        }
        for (int i = 0; i < blips.Count; i++)
        {
            MiniMapBlip b = blips[i];
            if (b.Kind == MiniMapMarkerKind.Scenery) continue;
            Raylib.DrawCircleV(b.ScreenPosition, dot + 1.5f, ShapePainter.ToRaylib(new SceneColor(0f, 0f, 0f, 0.6f)));
            Raylib.DrawCircleV(b.ScreenPosition, b.AtRim ? dot * 0.8f : dot, ShapePainter.ToRaylib(b.Color));
        }

        // The follower always points up on a heading-up map.
        float a = radius * 0.09f;
        Raylib.DrawTriangle(center + new Vector2(0f, -a * 1.4f), center + new Vector2(-a, a), center + new Vector2(a, a), Color.White);
    }
}
