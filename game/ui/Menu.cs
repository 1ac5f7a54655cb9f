using Contrail.Platform.Animation;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.UI;

/// <summary>An animated panel opened and closed by calls, through its animator's "On" and its canvas group.</summary>
public sealed class Menu : Behaviour
{
    private Animator? myAnim;
    private CanvasGroup? canvas;

    protected override void OnCreated()
    {
        myAnim = GetComponent<Animator>();
        canvas = GetComponent<CanvasGroup>();
    }

    /// <summary>Plays the opening animation and lets the panel take pointer input (or shows it, without a canvas group).</summary>
    public void Open()
    {
        if (myAnim.IsAlive()) myAnim.SetBool("On", true);
        if (canvas != null)
        {
            canvas!.BlocksRaycasts = true;
            canvas.Interactable = true;
        }
        else Object.SetActive(true);
    }

    /// <summary>Plays the closing animation and stops the panel taking pointer input (or hides it, without a canvas group).</summary>
    public void Close()
    {
        if (myAnim.IsAlive()) myAnim.SetBool("On", false);
        if (canvas != null)
        {
            canvas!.BlocksRaycasts = false;
            canvas.Interactable = false;
        }
        else Object.SetActive(false);
    }
}
