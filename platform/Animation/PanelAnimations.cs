using System.Numerics;

namespace Contrail.Platform.Animation;

/// <summary>How a panel comes into view.</summary>
public enum PanelMotion
{
    /// <summary>Slides in from an offset (off screen) to its place.</summary>
    Slide,
    /// <summary>Grows from nothing and fades in where it stands.</summary>
    Pop,
}

/// <summary>Ready-made state machines and clips for panels and highlights.</summary>
public static class PanelAnimations
{
    public const string Closed = "Closed", Open = "Open";

    /// <summary>
    /// A machine with the states "Closed" and "Open", moving to "Open" while the boolean parameter is true
    /// and back while it is false, blending the two poses over the duration.
    /// </summary>
    public static AnimatorController Panel(string parameter, PanelMotion motion, Vector2 openPosition = default,
        Vector2 closedOffset = default, float duration = 0.3f)
    {
        var openPose = new AnimationClip(Open);
        var closedPose = new AnimationClip(Closed);
        if (motion == PanelMotion.Slide)
        {
            if (closedOffset == Vector2.Zero) closedOffset = new Vector2(0, -1200);
            openPose.Set("", AnimatedProperty.AnchoredX, openPosition.X).Set("", AnimatedProperty.AnchoredY, openPosition.Y);
            closedPose.Set("", AnimatedProperty.AnchoredX, openPosition.X + closedOffset.X).Set("", AnimatedProperty.AnchoredY, openPosition.Y + closedOffset.Y);
        }
        else
        {
            foreach (var (clip, v) in new[] { (openPose, 1f), (closedPose, 0f) })
                clip.Set("", AnimatedProperty.ScaleX, v).Set("", AnimatedProperty.ScaleY, v).Set("", AnimatedProperty.Alpha, v);
        }

        var controller = new AnimatorController($"Panel {parameter}");
        controller.AddParameter(parameter);
        AnimatorState closed = controller.AddState(Closed, closedPose);
        AnimatorState open = controller.AddState(Open, openPose);
        controller.AddTransition(closed, open).When(parameter, true).Duration = duration;
        controller.AddTransition(open, closed).When(parameter, false).Duration = duration;
        return controller;
    }

    /// <summary>A looping clip that swells and shrinks an object's scale, for highlights and hint hands.</summary>
    public static AnimationClip Pulse(string path = "", float from = 1f, float to = 1.15f, float period = 0.8f)
    {
        var clip = new AnimationClip("Pulse") { Loop = true };
        var curve = new AnimationCurve(new Keyframe(0, from), new Keyframe(period / 2, to), new Keyframe(period, from)) { Smooth = true };
        return clip.Add(path, AnimatedProperty.ScaleX, curve).Add(path, AnimatedProperty.ScaleY, curve);
    }

    /// <summary>A machine with a single looping state playing a clip.</summary>
    public static AnimatorController Looping(AnimationClip clip, string stateName = "Play")
    {
        var controller = new AnimatorController(stateName);
        controller.AddState(stateName, clip);
        return controller;
    }
}
