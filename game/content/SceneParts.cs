using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>Small helpers that put meshes and colliders on new scene objects.</summary>
internal static class SceneParts
{
    /// <summary>A new object under a parent, at a local position and rotation (degrees).</summary>
    public static SceneObject Node(Engine engine, string name, Transform? parent, Vector3 position, Vector3 euler = default)
    {
        var obj = new SceneObject(engine, name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Rotations.Euler(euler);
        return obj;
    }

    /// <summary>A drawn mesh on a new object.</summary>
    public static SceneObject Model(Engine engine, string name, Transform? parent, Mesh mesh, Material[] materials, Vector3 position = default, Vector3 euler = default)
    {
        SceneObject obj = Node(engine, name, parent, position, euler);
        obj.AddComponent<MeshFilter>(f => f.SharedMesh = mesh);
        obj.AddComponent<MeshRenderer>(r => r.SharedMaterials = materials);
        return obj;
    }

    /// <summary>A solid box on an object (a local centre and size).</summary>
    public static BoxCollider Box(SceneObject obj, Vector3 centre, Vector3 size, bool trigger = false) =>
        obj.AddComponent<BoxCollider>(b => { b.Center = centre; b.Size = size; b.IsTrigger = trigger; });
}
