using System.Numerics;
using Contrail.Game.Core;
using Contrail.Game.UI;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Flight;

/// <summary>
/// The on-screen stick: a background image with the stick image as its first child. Presses and drags on
/// the background set the static deflection the flight controller reads; the first press completes the hints.
/// </summary>
public sealed class JoyStick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>How far a pointer offset (as a fraction of the background) deflects the stick.</summary>
    public const float Gain = 0.9f;

    /// <summary>Current deflection: x steers, y pitches; length at most 1, zero at rest.</summary>
    public static Vector2 inputVector;

    private Image? bgIMG;
    private Image? stickIMG;

    protected override void OnCreated()
    {
        bgIMG = GetComponent<Image>();
        IReadOnlyList<Transform> children = Transform.Children;
        stickIMG = children.Count > 0 ? children[0].Object.GetComponent<Image>() : null;
    }

    public void OnPointerDown(PointerEventData e)
    {
        OnDrag(e);
        if (Data.IsTutorial != 0) return;
        UIManager? ui = UIManager.instance;
        if (ui != null)
        {
            ui!.hand_1?.SetActive(false);
            ui.tutorialImage?.SetActive(false);
        }
        Data.IsTutorial = 1;
    }

    public void OnDrag(PointerEventData e)
    {
        RectTransform? background = bgIMG == null ? null : bgIMG!.RectTransform;
        if (background is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(background, e.Position, e.PressEventCamera, out Vector2 local)) return;
        Rect rect = background.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        inputVector = MapToDeflection(local, rect.Size);
        PlaceStick(new Vector2(inputVector.X * rect.Width / 3f, inputVector.Y * rect.Height / 3f));
    }

    public void OnPointerUp(PointerEventData e)
    {
        inputVector = Vector2.Zero;
        PlaceStick(Vector2.Zero);
    }

    /// <summary>A point measured from the background's pivot, as a deflection of length at most 1.</summary>
    public static Vector2 MapToDeflection(Vector2 local, Vector2 size)
    {
        var v = new Vector2(local.X / size.X * Gain, local.Y / size.Y * Gain);
        float length = v.Length();
        return length > 1f ? v / length : v;
    }

    private void PlaceStick(Vector2 offset)
    {
        RectTransform? stick = stickIMG == null ? null : stickIMG!.RectTransform;
        if (stick is not null) stick.AnchoredPosition = offset;
    }
}
