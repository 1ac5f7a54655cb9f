using Contrail.Platform.Mathematics;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.UI;

/// <summary>
/// A widget that reports when a pointer goes down on it and when that pointer is released: turn and land
/// buttons. While held, its image takes the pressed colour, so the player sees the turn is on.
/// </summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The image's colour while the button is held.</summary>
    public Color pressedColor = new(1f, 0.69f, 0.13f, 0.95f);
    private Color restColor;

    /// <summary>Called, in order, when a pointer goes down on the button.</summary>
    public List<Action> onPressed = new();
    /// <summary>Called, in order, when the pointer that held the button is released.</summary>
    public List<Action> onReleased = new();

    /// <summary>Whether a pointer is holding the button now.</summary>
    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsHeld && GetComponent<Image>() is { } image)
        {
            restColor = image.Color;
            image.Color = pressedColor;
        }
        IsHeld = true;
        Call(onPressed);
    }

    public void OnPointerUp(PointerEventData e) => Release();

    private void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        if (GetComponent<Image>() is { } image) image.Color = restColor;
        Call(onReleased);
    }

    // A hidden button cannot be released by the player; let go so nothing stays held.
    protected override void OnDisabled() => Release();

    protected override void OnCopied() => IsHeld = false;

    private void Call(List<Action> listeners)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception ex) { Engine.ReportException(this, ex); }
        }
    }
}
