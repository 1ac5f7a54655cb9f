using System.Numerics;
using Contrail.Fracture;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// Brings down what stands on a block of a target structure once the block is released: every block is
/// broken in advance on its own, and without this a hit on the shaft of a tower would leave the cabin and
/// the roof above it hanging frozen in the air. Blocks standing apart (the next hangar) stay up.
/// </summary>
internal static class StructureCollapse
{
    /// <summary>How far apart, across the ground, the middles of two blocks may be for one to stand on the other.</summary>
    public const float StackReach = 10f;

    /// <summary>
    /// What a block calls when it is broken in advance and when its fragments are released. Broken in advance,
    /// its pieces get their share of the block's mass (the library gives each its share of the volume); released,
    /// it frees the frozen fragments of every block stacked with it.
    /// </summary>
    public static Action For(Engine engine, Transform structure, Transform block, float blockMass) => () =>
    {
        if (engine.Authoring.InEditor && !engine.Authoring.IsPlaying)
        {
            Weigh(block, blockMass);
            return;
        }
        structure.Object.GetComponent<DebrisSettling>()?.Begin();
        Vector3 at = block.Position;
        foreach (UnfreezeFragment fragment in structure.Object.GetComponentsInChildren<UnfreezeFragment>())
        {
            if (!fragment.IsFrozen || fragment.Transform.Parent is not { } root) continue;
            Vector3 off = root.Position - at;
            if (off.X * off.X + off.Z * off.Z < StackReach * StackReach) fragment.UnfreezeThis();
        }
    };

    /// <summary>Gives each piece of a block its share of the block's mass: the pieces were made holding only the share.</summary>
    private static void Weigh(Transform block, float blockMass)
    {
        Transform? parent = block.Parent;
        if (parent is null) return;
        string rootName = block.Object.Name + "Fragments";
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform root = parent.GetChild(i);
            if (root.Object.Name != rootName) continue;
            foreach (Rigidbody body in root.Object.GetComponentsInChildren<Rigidbody>(includeInactive: true))
                body.Mass *= blockMass;
        }
    }
}
