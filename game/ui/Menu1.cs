using Contrail.Platform.Animation;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.UI;

/// <summary>An animated panel driven by its "isOpen" parameter that takes pointer input only while its animation is in "Open".</summary>
public sealed class Menu1 : Behaviour
{
    private Animator? _animator;
    private CanvasGroup? _canvasGroup;
    private bool reportedMissing;

    protected override void OnCreated()
    {
        _animator = GetComponent<Animator>();
        _canvasGroup = GetComponent<CanvasGroup>();
    }

    /// <summary>Requests the open or closed animation; reads back what was last requested.</summary>
    public bool isOpen
    {
        get => _animator.IsAlive() && _animator.GetBool("isOpen");
        set
        {
            if (_animator.IsAlive()) _animator.SetBool("isOpen", value);
            else ReportMissing();
        }
    }

    protected override void OnUpdate()
    {
        if (_animator == null || _canvasGroup == null)
        {
            ReportMissing();
            return;
        }
        bool open = _animator!.GetCurrentAnimatorStateInfo(0).IsName("Open");
        _canvasGroup!.Interactable = open;
        _canvasGroup.BlocksRaycasts = open;
    }

    // The panel needs both parts; without them it cannot open, which is said once rather than every frame.
    private void ReportMissing()
    {
        if (reportedMissing) return;
        reportedMissing = true;
        Log.Warning($"Menu1 on '{Name}' needs an animator and a canvas group on its object; it stays as it is.");
    }
}
