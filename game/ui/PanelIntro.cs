using Contrail.Platform.Animation;
using Contrail.Platform.Scene;

namespace Contrail.Game.UI;

/// <summary>Plays an animated panel's opening each time its panel is shown, so it never appears half open or stale.</summary>
public sealed class PanelIntro : Behaviour
{
    private Animator? animator;
    private Menu1? menu;

    protected override void OnCreated()
    {
        animator = GetComponent<Animator>();
        menu = GetComponent<Menu1>();
    }

    protected override void OnEnabled()
    {
        if (animator == null || menu == null) return;
        animator!.Play(PanelAnimations.Closed);
        menu!.isOpen = true;
    }
}
