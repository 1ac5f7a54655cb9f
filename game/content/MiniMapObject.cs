using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>The object that carries the mini-map overlay; hidden until the level starts.</summary>
internal static class MiniMapObject
{
    public static SceneObject Build(Engine engine)
    {
        var map = new SceneObject(engine, "MiniMap");
        map.SetActive(false);
        return map;
    }
}
