// Temporary stand-ins until the platform's services land; removed then.
namespace Contrail.Game.Core
{
    internal static class MiniMapHook { public static void Follow(Contrail.Platform.Scene.SceneObject? map, Contrail.Platform.Scene.SceneObject? target) { } }
}
