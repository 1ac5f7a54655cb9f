using Contrail.Platform.Animation;
using Contrail.Platform.Scene;

namespace Contrail.Game.UI;

/// <summary>Plays an animated panel's opening each time its panel is shown, so it never appears half open or stale.</summary>
public sealed class PanelIntro : Behaviour
{
    /// <summary>The animator parameter that asks for the open state.</summary>
    public string openParameter = "isOpen";
    private Animator? animator;

    protected override void OnCreated() => animator = GetComponent<Animator>();

    protected override void OnEnabled()
    {
        if (animator == null) return;
        animator!.Play(PanelAnimations.Closed);
        animator.SetBool(openParameter, true);
    }
}
