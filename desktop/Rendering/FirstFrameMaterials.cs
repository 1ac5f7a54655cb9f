using Contrail.Fracture;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using FractureComponent = Contrail.Fracture.Fracture;
using Material = Contrail.Platform.Rendering.Material;
using Mesh = Contrail.Platform.Rendering.Mesh;

namespace Contrail.Desktop.Rendering;

/// <summary>A material and whether it is drawn from the merged buffers of small run-time meshes or from a mesh's own.</summary>
internal readonly record struct MaterialUse(Material Material, bool Merged);

/// <summary>
/// The materials a scene can draw soon after it loads, and how each will be drawn: those of its renderers, shown or
/// switched off, and those of the fragments its breakable objects will turn into (their own materials and the cut
/// faces'), plus, in a scene that has any of these, the see-through effects it may spawn (puffs of smoke and fire, glows).
/// </summary>
internal static class FirstFrameMaterials
{
    /// <summary>A soft puff, as the effects make them: see-through, matte, untextured.</summary>
    private static readonly Material Puff = new("Warm Puff") { Shading = ShadingMode.Transparent, Glossiness = 0f, SoftPuff = true };

    /// <summary>A see-through effect that is not a puff (a glow, a haze drawn as a ball).</summary>
    private static readonly Material Haze = new("Warm Haze") { Shading = ShadingMode.Transparent, Glossiness = 0f };

    /// <summary>Fills <paramref name="uses"/> with each use once, in the order the scene's objects list them.</summary>
    public static void Collect(Engine engine, List<MaterialUse> uses)
    {
        uses.Clear();
        var seen = new HashSet<MaterialUse>();
        IReadOnlyList<SceneObject> objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject obj = objects[i];
            Mesh? mesh = obj.GetComponent<MeshFilter>()?.SharedMesh;
            Material?[] materials = obj.GetComponent<MeshRenderer>()?.SharedMaterials ?? [];
            bool hasMesh = mesh is not null && mesh.VertexCount > 0;
            // Pieces made at run time are small one-off meshes, drawn merged; a structure that breaks becomes such pieces.
            Material? inside = InsideOfBreakable(obj, out bool breakable);
            foreach (Material? material in materials)
            {
                if (material is null) continue;
                if (hasMesh) Add(uses, seen, new MaterialUse(material, Merged: mesh!.IsDynamic));
                if (breakable) Add(uses, seen, new MaterialUse(material, Merged: true));
            }
            if (breakable && inside is not null) Add(uses, seen, new MaterialUse(inside, Merged: true));
        }
        // A scene that draws nothing of its own (the splash, a menu) spawns no effects either.
        if (uses.Count == 0) return;
        Add(uses, seen, new MaterialUse(Puff, Merged: false));
        Add(uses, seen, new MaterialUse(Haze, Merged: false));
    }

    /// <summary>The cut faces' material of an object that can break into pieces (null: they take its own).</summary>
    private static Material? InsideOfBreakable(SceneObject obj, out bool breakable)
    {
        breakable = true;
        if (obj.GetComponent<FractureComponent>() is { } fracture) return fracture.fractureOptions.insideMaterial;
        if (obj.GetComponent<Prefracture>() is { } prefracture) return prefracture.fractureOptions.insideMaterial;
        if (obj.GetComponent<Slice>() is { } slice) return slice.sliceOptions.insideMaterial;
        breakable = false;
        return null;
    }

    private static void Add(List<MaterialUse> uses, HashSet<MaterialUse> seen, MaterialUse use)
    {
        // A see-through surface is drawn from its own mesh whatever made it.
        if (use.Material.Shading == ShadingMode.Transparent) use = use with { Merged = false };
        if (seen.Add(use)) uses.Add(use);
    }
}
