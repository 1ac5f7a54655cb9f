using Contrail.Platform.Mathematics;
using Contrail.Platform.Scene;

namespace Contrail.Platform.UI;

/// <summary>
/// Fades, disables or lets clicks through everything under its object: alpha multiplies down the tree,
/// and a group that is not interactable or does not block pointer input makes that hold for all below.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = float.IsFinite(value) ? Maths.Clamp01(value) : alpha; }
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through to whatever lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the groups above this one from applying here.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined effect of every enabled group on an object and above it.</summary>
    public static GroupEffect EffectOn(SceneObject obj)
    {
        var effect = GroupEffect.None;
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            CanvasGroup? g = t.Object.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            effect = effect.Under(g);
            if (g.IgnoreParentGroups) break;
        }
        return effect;
    }
}

/// <summary>What the canvas groups above a widget do to it.</summary>
public readonly record struct GroupEffect(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly GroupEffect None = new(1f, true, true);

    public GroupEffect Under(CanvasGroup g) => new(Alpha * g.Alpha, Interactable && g.Interactable, BlocksRaycasts && g.BlocksRaycasts);
}
