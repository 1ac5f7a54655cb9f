using Contrail.Platform.MiniMap;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>The object that carries the mini-map overlay; hidden until the level starts.</summary>
internal static class MiniMapObject
{
    public static SceneObject Build(Engine engine)
    {
        var map = new SceneObject(engine, "MiniMap");
        map.AddComponent<MiniMap>(m => m.Corner = ScreenCorner.TopRight);
        map.SetActive(false);
        return map;
    }
}
