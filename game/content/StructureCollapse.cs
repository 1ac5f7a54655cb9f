using System.Numerics;
using Contrail.Fracture;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// Brings down what stands on a block of a target structure once the block is knocked: every block is broken
/// in advance on its own, and without this a hit on the shaft of a tower would leave the cabin and the roof
/// above it hanging frozen in the air. Loose pieces stacked on each other would stand on as they were, so the
/// knocked block loses its hold on the side it was hit: it spills out there, and it and every block above it
/// start to turn over its foot's edge on that side, so a tower knocked at its foot topples and falls into a
/// heap. Blocks standing apart (the next hangar) stay up.
/// </summary>
internal sealed class StructureCollapse : Behaviour
{
    /// <summary>How far apart, across the ground, the middles of two blocks may be for one to stand on the other.</summary>
    public const float StackReach = 10f;

    /// <summary>Radians per second at which a knocked block and the blocks above it start to turn over the side it gave way on.</summary>
    public const float TipSpin = 0.4f;

    /// <summary>Metres per second at which the pieces on the hit side of a knocked block spill out from under what it bore.</summary>
    public const float CrumbleSpeed = 3f;

    // The blocks already brought down or about to be, so a second knock on one neither crumbles nor tips it again.
    private readonly HashSet<Transform> fallen = new();

    /// <summary>
    /// What a block calls when it is broken in advance: its pieces get their share of the block's mass (the
    /// library gives each its share of the volume), and each piece, once knocked, brings the structure down
    /// from where it was hit.
    /// </summary>
    public static Action For(Engine engine, Transform structure, Transform block, float blockMass) => () =>
    {
        if (engine.Authoring.InEditor && !engine.Authoring.IsPlaying) Prepare(structure, block, blockMass);
    };

    /// <summary>Brings down the block <paramref name="knocked"/> belongs to and every block standing on it, over the side it was hit.</summary>
    public void Collapse(Transform block, UnfreezeFragment knocked)
    {
        if (knocked.Transform.Parent is not { } brokenRoot || !fallen.Add(brokenRoot)) return;
        Object.GetComponent<DebrisSettling>()?.Begin();
        Vector3 at = block.Position;
        // The side the block gave way on: from its middle out to the piece that was knocked.
        Vector3 side = (knocked.GetComponent<Rigidbody>()?.WorldCenterOfMass ?? knocked.Transform.Position) - at;
        side.Y = 0f;
        float length = side.Length();
        side = length > 0.01f ? side / length : Vector3.Zero;

        // The knocked block turns over its foot's edge on the side it was hit, and spills out there.
        Vector3 tipAxis = Vector3.Cross(Vector3.UnitY, side) * TipSpin;
        Vector3 pivot = at;
        float edge = 0f;
        for (int i = 0; i < brokenRoot.ChildCount; i++)
            if (brokenRoot.GetChild(i).Object.GetComponent<Collider>() is { } collider)
            {
                Bounds b = collider.Bounds;
                pivot.Y = MathF.Min(pivot.Y, b.Min.Y);
                edge = MathF.Max(edge, MathF.Abs(side.X) * (side.X > 0f ? b.Max.X - at.X : at.X - b.Min.X) + MathF.Abs(side.Z) * (side.Z > 0f ? b.Max.Z - at.Z : at.Z - b.Min.Z));
            }
        pivot += side * edge;
        for (int i = 0; i < brokenRoot.ChildCount; i++)
        {
            SceneObject piece = brokenRoot.GetChild(i).Object;
            if (!piece.ActiveInHierarchy || piece.GetComponent<UnfreezeFragment>() is not { } fragment) continue;
            fragment.UnfreezeThis();
            if (piece.GetComponent<Rigidbody>() is not { } body) continue;
            body.Velocity += Vector3.Cross(tipAxis, body.WorldCenterOfMass - pivot);
            body.AngularVelocity += tipAxis;
            Vector3 outward = body.WorldCenterOfMass - at;
            outward.Y = 0f;
            float reach = outward.Length();
            if (reach > 0.01f) body.Velocity += outward / reach * (CrumbleSpeed * MathF.Max(0f, Vector3.Dot(outward / reach, side)));
        }

        // What stood on it turns over the same edge as one; blocks beside or under it are freed as they stand.
        Transform? parent = brokenRoot.Parent;
        if (parent is null) return;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform root = parent.GetChild(i);
            if (ReferenceEquals(root, brokenRoot) || root.Object.GetComponentInChildren<UnfreezeFragment>(includeInactive: true) is null) continue;
            Vector3 off = root.Position - at;
            if (off.X * off.X + off.Z * off.Z >= StackReach * StackReach || !fallen.Add(root)) continue;
            Release(root, pivot, off.Y > 0f ? tipAxis : Vector3.Zero);
        }
    }

    /// <summary>Frees the frozen pieces of a block, turning about <paramref name="pivot"/> at <paramref name="tipAxis"/> radians per second.</summary>
    private static void Release(Transform root, Vector3 pivot, Vector3 tipAxis)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            SceneObject piece = root.GetChild(i).Object;
            if (!piece.ActiveInHierarchy || piece.GetComponent<UnfreezeFragment>() is not { IsFrozen: true } fragment) continue;
            fragment.UnfreezeThis();
            if (piece.GetComponent<Rigidbody>() is not { } body) continue;
            body.Velocity += Vector3.Cross(tipAxis, body.WorldCenterOfMass - pivot);
            body.AngularVelocity += tipAxis;
        }
    }

    /// <summary>
    /// Gives each piece of a block its share of the block's mass (the pieces were made holding only the share)
    /// and has each, once knocked, bring the structure down from where it was hit.
    /// </summary>
    private static void Prepare(Transform structure, Transform block, float blockMass)
    {
        Transform? parent = block.Parent;
        if (parent is null) return;
        StructureCollapse? collapse = structure.Object.GetComponent<StructureCollapse>();
        string rootName = block.Object.Name + "Fragments";
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform root = parent.GetChild(i);
            if (root.Object.Name != rootName) continue;
            foreach (Rigidbody body in root.Object.GetComponentsInChildren<Rigidbody>(includeInactive: true))
                body.Mass *= blockMass;
            if (collapse is null) continue;
            foreach (UnfreezeFragment fragment in root.Object.GetComponentsInChildren<UnfreezeFragment>(includeInactive: true))
                fragment.onFractureCompleted = () => collapse.Collapse(block, fragment);
        }
    }
}
