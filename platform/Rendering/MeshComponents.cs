using Contrail.Platform.Scene;

namespace Contrail.Platform.Rendering;

/// <summary>Holds the mesh an object shows.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh, shared with every object that uses it.</summary>
    public Mesh? SharedMesh { get; set; }
}

/// <summary>Draws the object's mesh with one material per sub-mesh.</summary>
public sealed class MeshRenderer : Component
{
    private Material[] sharedMaterials = Array.Empty<Material>();

    /// <summary>Materials shared with other renderers; sub-mesh i uses material i (the last one if fewer).</summary>
    public Material[] SharedMaterials { get => sharedMaterials; set => sharedMaterials = value ?? Array.Empty<Material>(); }

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set => sharedMaterials = value is null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>Whether this renderer's materials are its own copies rather than shared ones.</summary>
    public bool HasOwnMaterials { get; private set; }

    /// <summary>The renderer's own copies of its materials, made on first use.</summary>
    public Material[] Materials
    {
        get
        {
            if (!HasOwnMaterials)
            {
                sharedMaterials = Array.ConvertAll(sharedMaterials, m => m.Clone());
                HasOwnMaterials = true;
            }
            return sharedMaterials;
        }
    }

    public bool CastShadows { get; set; } = true;

    protected internal override void OnCopied() => HasOwnMaterials = false;

    protected internal override void OnEnabled() => LiveComponents<MeshRenderer>.Of(Engine).Add(this);
    protected internal override void OnDisabled() => LiveComponents<MeshRenderer>.Of(Engine).Remove(this);
}
