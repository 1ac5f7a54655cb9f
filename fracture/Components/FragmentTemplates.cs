using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Scene;

namespace Contrail.Fracture;

/// <summary>Builds the inactive template objects that fragments are copied from, and the roots they go under.</summary>
internal static class FragmentTemplates
{
    /// <summary>
    /// A template named name with the owner's tag, materials (outer, inside), a convex mesh collider like the
    /// owner's collider and a rigid body like the owner's; null, with a warning, when the owner lacks a renderer,
    /// a collider or a body.
    /// </summary>
    public static SceneObject? Build(Component owner, string name, Material? insideMaterial, bool frozen)
    {
        SceneObject own = owner.Object;
        MeshRenderer? renderer = own.GetComponent<MeshRenderer>();
        Collider? collider = own.GetComponent<Collider>();
        Rigidbody? body = own.GetComponent<Rigidbody>();
        if (renderer == null || collider == null || body == null)
        {
            owner.Engine.Log.Warning($"'{own.Name}' needs a mesh renderer, a collider and a rigid body to make fragments; nothing was created.");
            return null;
        }

        var template = new SceneObject(owner.Engine, name);
        // Kept out of the scene: fragments are activated as they are copied from it.
        template.SetActive(false);
        template.Tag = own.Tag;
        template.AddComponent<MeshFilter>();

        Material? outer = renderer.SharedMaterial;
        Material? inside = insideMaterial ?? outer;
        template.AddComponent<MeshRenderer>().SharedMaterials = outer is null ? Array.Empty<Material>() : new[] { outer, inside! };

        MeshCollider meshCollider = template.AddComponent<MeshCollider>();
        meshCollider.Convex = true;
        meshCollider.Material = collider.Material;
        meshCollider.IsTrigger = collider.IsTrigger;

        Rigidbody fragmentBody = template.AddComponent<Rigidbody>();
        fragmentBody.Drag = body.Drag;
        fragmentBody.AngularDrag = body.AngularDrag;
        fragmentBody.UseGravity = body.UseGravity;
        if (frozen)
        {
            fragmentBody.Constraints = RigidbodyConstraints.FreezeAll;
        }
        else
        {
            fragmentBody.Velocity = body.Velocity;
            fragmentBody.AngularVelocity = body.AngularVelocity;
        }
        return template;
    }

    /// <summary>An empty object named after the owner plus suffix, beside the owner, at its world pose with scale 1.</summary>
    public static SceneObject CreateRoot(Component owner, string suffix)
    {
        Transform own = owner.Transform;
        var root = new SceneObject(owner.Engine, owner.Object.Name + suffix, own.Parent);
        root.Transform.Position = own.Position;
        root.Transform.Rotation = own.Rotation;
        root.Transform.LocalScale = System.Numerics.Vector3.One;
        return root;
    }

    /// <summary>Warns when the owner's parent is scaled unevenly, which makes fragments render out of place.</summary>
    public static void WarnIfParentScaledUnevenly(Component owner)
    {
        Transform? parent = owner.Transform.Parent;
        if (parent == null) return;
        System.Numerics.Vector3 s = parent.LocalScale;
        if (s.X != s.Y || s.Y != s.Z)
            owner.Engine.Log.Warning("Warning: Parent transform of fractured object must be uniformly scaled in all axes or fragments will not render correctly.");
    }
}
