using System.Diagnostics;
using System.Globalization;
using Contrail.Platform.Logging;
using Contrail.Platform.Runtime;

namespace Contrail.Desktop.Hosting;

/// <summary>
/// Times each scene change of a run, from the press that asked for it to the next scene's first presented
/// frame. A load asked for in a frame with no input (the end of a fixed wait: the splash's 2 s, the loading
/// screen's 2 s) is timed from the request instead, so the wait the game sets on purpose is left out; the
/// time since the last press is logged beside it, so the wait can be told apart.
/// </summary>
internal sealed class SceneChangeTimes
{
    private readonly Log log;
    private long frameStart, lastInput = -1;
    private bool inputThisFrame;
    // The change under way: when it was asked for, from where it is timed, and when the new scene was built.
    private long requested = -1, timedFrom, built;
    private bool fromPress;
    private SceneEntry? scene;

    public SceneChangeTimes(Engine engine, Log log)
    {
        this.log = log;
        engine.Scenes.LoadRequested += OnRequested;
        engine.Scenes.Loaded += OnLoaded;
    }

    /// <summary>The start of a frame, after the input was read: whether any key, button or click came in.</summary>
    public void FrameStarted(long timestamp, bool hadInput)
    {
        frameStart = timestamp;
        inputThisFrame = hadInput;
        if (hadInput) lastInput = timestamp;
    }

    private void OnRequested(SceneEntry entry)
    {
        if (requested >= 0) return; // the first request of a change counts; a later one in the same change replaces the scene only
        requested = Stopwatch.GetTimestamp();
        fromPress = inputThisFrame;
        timedFrom = fromPress ? frameStart : requested;
    }

    private void OnLoaded(SceneEntry entry)
    {
        if (requested < 0) return;
        scene = entry;
        built = Stopwatch.GetTimestamp();
    }

    /// <summary>After a frame was presented: a change whose scene was built before this frame is reported now.</summary>
    public void FramePresented(long timestamp)
    {
        if (scene is null) return;
        double total = Ms(timedFrom, timestamp), load = Ms(requested, built), first = Ms(built, timestamp);
        string since = lastInput >= 0 && !fromPress ? string.Create(CultureInfo.InvariantCulture, $"; {Ms(lastInput, requested):F0} ms after the last press") : "";
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Scene change to {scene.Name} ({scene.BuildIndex}): {total:F1} ms from the {(fromPress ? "press" : "load request")} to its first frame (asking {Ms(timedFrom, requested):F1} ms, loading {load:F1} ms, first frame {first:F1} ms{since})"));
        scene = null;
        requested = -1;
    }

    private static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
}
