using Contrail.Platform.Scene;

namespace Contrail.Platform.UI;

/// <summary>Widgets that were switched off but are still drawn for a moment while they fade out.</summary>
public sealed partial class CanvasSystem
{
    private readonly List<Closing> closing = new();

    private readonly record struct Closing(SceneObject Root, Transform? Shrinking, double Start, float Seconds, float EndScale);

    /// <summary>
    /// Keeps drawing an inactive widget and everything under it for a few seconds of real time, fading to
    /// nothing while <paramref name="shrinking"/> (the widget itself or one below it) eases to
    /// <paramref name="endScale"/>. Only the drawing lingers: the widget takes no pointer input, and it is
    /// dropped as soon as it is switched on again or destroyed.
    /// </summary>
    public void DrawWhileClosing(SceneObject root, Transform? shrinking, float seconds, float endScale = 1f)
    {
        StopDrawingWhileClosing(root);
        if (!(seconds > 0f) || !float.IsFinite(seconds) || !root) return;
        closing.Add(new Closing(root, shrinking, engine.Time.UnscaledTime, seconds, float.IsFinite(endScale) ? endScale : 1f));
    }

    /// <summary>Stops the lingering drawing of a widget that was closing, if it was.</summary>
    public void StopDrawingWhileClosing(SceneObject root)
    {
        for (int i = closing.Count - 1; i >= 0; i--)
            if (ReferenceEquals(closing[i].Root, root)) closing.RemoveAt(i);
    }

    /// <summary>Whether an inactive widget is still being drawn as it closes.</summary>
    public bool IsDrawnWhileClosing(SceneObject root)
    {
        DropFinishedClosings();
        return IndexOfClosing(root) >= 0;
    }

    private void DropFinishedClosings()
    {
        double now = engine.Time.UnscaledTime;
        for (int i = closing.Count - 1; i >= 0; i--)
        {
            Closing c = closing[i];
            if (now - c.Start >= c.Seconds || !c.Root || c.Root.ActiveSelf) closing.RemoveAt(i);
        }
    }

    private int IndexOfClosing(SceneObject obj)
    {
        for (int i = 0; i < closing.Count; i++) if (ReferenceEquals(closing[i].Root, obj)) return i;
        return -1;
    }

    /// <summary>How far an inactive widget is through its closing (0 to 1, eased), or false when it is not drawn.</summary>
    private bool ClosingProgress(SceneObject obj, out float eased, out Transform? shrinking, out float endScale)
    {
        eased = 0f; shrinking = null; endScale = 1f;
        if (closing.Count == 0) return false;
        int i = IndexOfClosing(obj);
        if (i < 0) return false;
        Closing c = closing[i];
        float t = Math.Clamp((float)((engine.Time.UnscaledTime - c.Start) / c.Seconds), 0f, 1f);
        eased = t * t * (3f - 2f * t);
        shrinking = c.Shrinking;
        endScale = c.EndScale;
        return true;
    }
}
