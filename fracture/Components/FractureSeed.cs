using Contrail.Platform.Mathematics;
using Contrail.Platform.Scene;

namespace Contrail.Fracture;

/// <summary>
/// The seed of an object's own fracture generator, taken from its place in the scene (the names from the
/// root down), so the same object breaks the same way on every load and breaking it draws nothing from the
/// engine's shared generator that other objects' results depend on.
/// </summary>
public static class FractureSeed
{
    /// <summary>A 32-bit FNV-1a hash of the object's path of names.</summary>
    public static int Of(SceneObject obj)
    {
        uint hash = 2166136261;
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            foreach (char c in t.Object.Name) hash = (hash ^ c) * 16777619;
            hash = (hash ^ '/') * 16777619;
        }
        return unchecked((int)hash);
    }

    /// <summary>A generator of the object's own, seeded from its place in the scene.</summary>
    public static GameRandom For(SceneObject obj) => new(Of(obj));
}
