using Contrail.Game.Flight;
using Contrail.Game.Missions;
using Contrail.Platform.Animation;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Autopilot;

/// <summary>
/// The pilot's way with a tutorial: while a message holds the game still, it uses the control the message
/// highlights, as a player following it would, so the flight goes on.
/// </summary>
internal sealed class TutorialHands
{
    private readonly PilotHands hands;
    private TutorialScript? tutorial;
    private bool looked;
    private string lastUsedFor = "";

    public TutorialHands(PilotHands hands) => this.hands = hands;

    /// <summary>True while a message is open and this frame went to answering it.</summary>
    public bool Answer(Platform.Runtime.Engine engine, AirplaneControl? plane)
    {
        if (!looked) { tutorial = engine.FindComponent<TutorialScript>(includeInactive: true); looked = true; }
        TutorialScript? t = tutorial;
        if (t == null || t!.tutorialMessage == null) return false;
        SceneObject? box = t.tutorialMessage!.Transform.Parent?.Object;
        if (box == null || !box!.ActiveInHierarchy || box.GetComponent<Animator>() is not { } anim || !anim.GetBool("On")) return false;
        string message = t.tutorialMessage.Content;
        // One use per message: the control ends it; a second press would only turn or brake the plane.
        if (message == lastUsedFor) return true;
        lastUsedFor = message;
        switch (message)
        {
            case TutorialScript.SliderText:
                if (plane?.slider is { } slider) hands.SetSlider(slider, slider.Value < 0.5f ? slider.Value + 0.05f : slider.Value - 0.05f);
                break;
            case TutorialScript.RightLeftText:
                hands.Tap(Control(t.rightAnim));
                break;
            case TutorialScript.LandingText:
            case TutorialScript.StoppingText:
                hands.Tap(Control(t.landAnim));
                break;
            // The speedometer message closes by itself after a few seconds.
        }
        return true;
    }

    // A highlight sits on the control it points at.
    private static RectTransform? Control(Animator? highlight) =>
        highlight == null ? null : highlight!.Transform.Parent?.Object.GetComponent<RectTransform>();
}
