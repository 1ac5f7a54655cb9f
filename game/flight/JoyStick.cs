using System.Numerics;
using Contrail.Game.Core;
using Contrail.Game.UI;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Flight;

/// <summary>
/// The on-screen stick: a round background (the ring) with the stick image (the knob) as its first child.
/// Presses and drags on the background set the static deflection the flight controller reads: the knob
/// follows the pointer, and the deflection is full where the pointer reaches the ring's edge. The first
/// press completes the hints.
/// </summary>
public sealed class JoyStick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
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
        RectTransform? background = bgIMG.IsAlive() ? bgIMG.RectTransform : null;
        if (background is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(background, e.Position, e.PressEventCamera, out Vector2 local)) return;
        Rect rect = background.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        inputVector = MapToDeflection(local, rect.Size);
        PlaceStick(PointFor(inputVector, rect.Size));
    }

    public void OnPointerUp(PointerEventData e)
    {
        inputVector = Vector2.Zero;
        PlaceStick(Vector2.Zero);
    }

    /// <summary>
    /// A point measured from the background's pivot as a deflection of length at most 1: the ring's edge
    /// (half the background's size from its centre) is full deflection, and beyond it the direction still counts.
    /// </summary>
    public static Vector2 MapToDeflection(Vector2 local, Vector2 size)
    {
        var v = new Vector2(local.X / (size.X * 0.5f), local.Y / (size.Y * 0.5f));
        float length = v.Length();
        return length > 1f ? v / length : v;
    }

    /// <summary>Where on the background (from its pivot) a deflection puts the knob: under the pointer that made it.</summary>
    public static Vector2 PointFor(Vector2 deflection, Vector2 size)
    {
        float length = deflection.Length();
        if (length > 1f) deflection /= length;
        return new Vector2(deflection.X * size.X * 0.5f, deflection.Y * size.Y * 0.5f);
    }

    private void PlaceStick(Vector2 offset)
    {
        RectTransform? stick = stickIMG.IsAlive() ? stickIMG.RectTransform : null;
        if (stick is not null) stick.AnchoredPosition = offset;
    }
}
