using Contrail.Platform.Animation;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.UI;

/// <summary>
/// Opens a panel with its animation each time it is shown, and lets it shrink and fade out when it is
/// switched off. A switched-off panel is closed at once for every rule and reader; only its drawing lingers.
/// </summary>
public sealed class PanelTransitions : Behaviour
{
    /// <summary>Real seconds a closed panel takes to fade out.</summary>
    public const float CloseSeconds = 0.2f;
    /// <summary>The scale a closing card shrinks to, the same as its closed animation state.</summary>
    public const float ClosedScale = 0.88f;

    /// <summary>The animator parameter that asks for the open state.</summary>
    public string openParameter = "isOpen";
    /// <summary>Whether the panel shrinks as it fades; a full-screen cover only fades.</summary>
    public bool shrinkOnClose = true;
    private Animator? animator;

    protected override void OnCreated() => animator = GetComponent<Animator>();

    protected override void OnEnabled()
    {
        if (animator == null) return;
        animator!.Play(PanelAnimations.Closed);
        animator.SetBool(openParameter, true);
    }

    protected override void OnDisabled()
    {
        if (IsDestroyed) return;
        SceneObject? root = SwitchedOff();
        // Switched off from above the canvas (a scene leaving, a whole layer hidden): nothing to draw.
        if (root is null || Object.GetComponentInParent<Canvas>() is not { } canvas || !canvas.IsActiveAndEnabled) return;
        CanvasSystem.Of(Engine).DrawWhileClosing(root, shrinkOnClose ? Transform : null, CloseSeconds, ClosedScale);
    }

    /// <summary>The nearest object at or above this panel that was switched off itself.</summary>
    private SceneObject? SwitchedOff()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
            if (!t.Object.ActiveSelf) return t.Object;
        return null;
    }
}
