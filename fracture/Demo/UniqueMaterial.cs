using Contrail.Platform.Rendering;
using Contrail.Platform.Scene;

namespace Contrail.Fracture.Demo;

/// <summary>Gives its object its own copy of its material, so highlight settings on it touch this object only.</summary>
public sealed class UniqueMaterial : Behaviour
{
    protected override void OnStarted()
    {
        MeshRenderer? renderer = Object.GetComponent<MeshRenderer>();
        if (renderer == null || renderer.SharedMaterials.Length == 0) return;
        // Reading the instance list makes the renderer's own copies.
        _ = renderer.Materials;
    }
}
