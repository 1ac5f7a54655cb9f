namespace Contrail.Platform.UI;

/// <summary>A widget that calls its click listeners when pressed and released on it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private List<Action> clickListeners = new();

    public UIEvent OnClick => new(this, clickListeners);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    protected internal override void OnCopied()
    {
        base.OnCopied();
        clickListeners ??= new();
    }
}
