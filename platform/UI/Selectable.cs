using Contrail.Platform.Mathematics;
using Contrail.Platform.Scene;

namespace Contrail.Platform.UI;

/// <summary>The tints a widget's graphic takes in each state.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>A widget the player operates (button, slider): interactable or not, tinted by its state.</summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? targetGraphic;
    internal bool hovered, pressed;

    public bool Interactable { get; set; } = true;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic that shows the state; by default the image on the widget's own object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic is not null && ReferenceEquals(targetGraphic.tintedBy, this)) targetGraphic.tintedBy = null;
            targetGraphic = value;
            if (value is not null) value.tintedBy = this;
        }
    }

    /// <summary>Interactable itself and not inside a canvas group that disables interaction.</summary>
    public bool IsInteractable() => Interactable && (owner is null || CanvasGroup.EffectOn(Object).Interactable);

    public bool IsPressed => pressed && IsInteractable();
    public bool IsHighlighted => hovered && IsInteractable();

    public Color CurrentTint =>
        !IsInteractable() ? Colors.Disabled : pressed ? Colors.Pressed : hovered ? Colors.Highlighted : Colors.Normal;

    protected internal override void OnCreated()
    {
        if (targetGraphic is null && GetComponent<Image>() is { } image) TargetGraphic = image;
        else if (targetGraphic is not null) targetGraphic.tintedBy = this;
    }

    protected internal override void OnDisabled() { hovered = pressed = false; }

    protected internal override void OnCopied()
    {
        hovered = pressed = false;
        if (targetGraphic is not null) targetGraphic.tintedBy = this;
    }

    public virtual void OnPointerEnter(PointerEventData e) => hovered = true;
    public virtual void OnPointerExit(PointerEventData e) => hovered = false;
    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) pressed = true; }
    public virtual void OnPointerUp(PointerEventData e) => pressed = false;
}
