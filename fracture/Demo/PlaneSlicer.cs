using System.Numerics;
using Contrail.Platform.Input;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Scene;

namespace Contrail.Fracture.Demo;

/// <summary>
/// A cut plane (an object with a trigger volume and a flat mesh whose up direction is the plane's normal):
/// it highlights where it would cut the objects it touches, turns with Q and E, and slices every object with
/// a <see cref="Slice"/> in front of it when left Shift goes down.
/// </summary>
public sealed class PlaneSlicer : Behaviour
{
    /// <summary>Degrees turned per frame while Q or E is held.</summary>
    public float RotationSensitivity = 1f;

    protected override void OnTriggerStay(Collider other)
    {
        Material? material = OwnMaterialIfHighlightable(other.Object);
        if (material is not null) CutHighlight.Show(material, Transform.Up, Transform.Position);
    }

    protected override void OnTriggerExit(Collider other)
    {
        Material? material = OwnMaterialIfHighlightable(other.Object);
        if (material is not null) CutHighlight.Hide(material);
    }

    protected override void OnUpdate()
    {
        InputState input = InputState.Of(Engine);
        if (input.GetKey(Key.Q)) Transform.Rotate(Vector3.UnitZ, RotationSensitivity, Space.Self);
        if (input.GetKey(Key.E)) Transform.Rotate(Vector3.UnitZ, -RotationSensitivity, Space.Self);
        if (input.GetKeyDown(Key.LeftShift)) SliceAhead();
    }

    /// <summary>
    /// Sweeps the plane's box forward over half its length and slices every object it meets that carries a
    /// <see cref="Slice"/>, by this plane. Returns how many objects were sliced.
    /// </summary>
    public int SliceAhead()
    {
        Mesh? mesh = Object.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null)
        {
            Log.Warning($"PlaneSlicer on '{Object.Name}' has no mesh to size its sweep; nothing was sliced.");
            return 0;
        }
        Vector3 extents = mesh.Bounds.Extents * Transform.LocalScale;
        List<RaycastHit> hits = PhysicsWorld.Of(Engine).BoxCastAll(Transform.Position, extents, Transform.Forward, Transform.Rotation, extents.Z);

        Vector3 normal = Transform.Up;
        Vector3 origin = Transform.Position;
        int sliced = 0;
        foreach (RaycastHit hit in hits)
        {
            SceneObject target = hit.Object;
            // An object can be met by more than one of its shapes, and a slice hides it: cut it once.
            if (!target.ActiveInHierarchy) continue;
            Slice? slice = target.GetComponent<Slice>();
            if (slice == null) continue;
            MeshRenderer? renderer = target.GetComponent<MeshRenderer>();
            if (renderer != null && renderer.SharedMaterials.Length > 0) CutHighlight.Hide(renderer.Materials[0]);
            slice.ComputeSlice(normal, origin);
            sliced++;
        }
        return sliced;
    }

    /// <summary>The object's own first material when its name asks for the highlight; null otherwise.</summary>
    private static Material? OwnMaterialIfHighlightable(SceneObject obj)
    {
        MeshRenderer? renderer = obj.GetComponent<MeshRenderer>();
        // The shared material's name decides, so objects that are never highlighted keep sharing theirs.
        if (renderer == null || !CutHighlight.IsHighlightable(renderer.SharedMaterial)) return null;
        return renderer.Materials[0];
    }
}
