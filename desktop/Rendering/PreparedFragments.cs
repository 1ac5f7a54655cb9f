using System.Numerics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using FractureComponent = Contrail.Fracture.Fracture;
using Material = Contrail.Platform.Rendering.Material;
using Mesh = Contrail.Platform.Rendering.Mesh;

namespace Contrail.Desktop.Rendering;

/// <summary>A fragment a prepared fracture will make: its mesh, its materials (outside, then the cut faces), and where it will stand.</summary>
internal readonly record struct PreparedFragment(Mesh Mesh, Material[] Materials, Matrix4x4 Model, Vector3 Scale);

/// <summary>
/// The fragments of the fractures whose cutting was done ahead (<see cref="FractureComponent.Prepare"/>): known at the load,
/// so their drawing can be made ready then too.
/// </summary>
internal static class PreparedFragments
{
    /// <summary>Fills <paramref name="fragments"/> with every prepared fracture's fragments, in the order the scene lists the fractures.</summary>
    public static void Collect(Engine engine, List<PreparedFragment> fragments, List<Mesh> scratch)
    {
        fragments.Clear();
        IReadOnlyList<SceneObject> objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].GetComponent<FractureComponent>() is not { IsPrepared: true, targetObject: { } target } fracture) continue;
            // The fragments take the target's materials: its own outside, the fracture's (or again its own) on the cut faces.
            if (target.GetComponent<MeshRenderer>()?.SharedMaterial is not { } outer) continue;
            Material[] materials = [outer, fracture.fractureOptions.insideMaterial ?? outer];
            Vector3 scale = (fracture.Transform.Parent?.LossyScale ?? Vector3.One) * target.Transform.LocalScale;
            Matrix4x4 model = Pose(fracture.Transform, target.Transform);
            scratch.Clear();
            fracture.GetPreparedMeshes(scratch);
            foreach (Mesh mesh in scratch) fragments.Add(new PreparedFragment(mesh, materials, model, scale));
        }
        scratch.Clear();
    }

    /// <summary>
    /// Where a fragment will stand: under a root at the fracture's own world pose, scaled as the fracture's parent, and
    /// itself at the root's origin with the target's scale.
    /// </summary>
    private static Matrix4x4 Pose(Transform owner, Transform target)
    {
        Vector3 parentScale = owner.Parent?.LossyScale ?? Vector3.One;
        Matrix4x4 root = Matrix4x4.CreateScale(parentScale) * Matrix4x4.CreateFromQuaternion(owner.Rotation);
        root.Translation = owner.Position;
        return Matrix4x4.CreateScale(target.LocalScale) * root;
    }
}
