using System.Numerics;
using Contrail.Platform.MiniMap;
using Contrail.Platform.Scene;

namespace Contrail.Game.UI;

/// <summary>
/// Shows scenery marks on the mini-map only while they lie within the map's circle, so distant coast and
/// landmarks do not pile up on the rim; marks it does not manage are left alone.
/// </summary>
public sealed class MiniMapRange : Behaviour
{
    public MiniMap? map;
    public List<MiniMapMarker> marks = new();

    protected override void OnLateUpdate()
    {
        if (!map.IsAlive() || map.Target is not { } target || target.Object.IsDestroyed) return;
        Vector3 centre = target.Position;
        float reach = map.Zoom;
        float reachSquared = reach * reach;
        for (int i = 0; i < marks.Count; i++)
        {
            MiniMapMarker mark = marks[i];
            if (mark == null) continue;
            Vector3 d = mark.Transform.Position - centre;
            bool inside = d.X * d.X + d.Z * d.Z <= reachSquared;
            if (mark.Enabled != inside) mark.Enabled = inside;
        }
    }
}
