using System.Diagnostics;
using System.Globalization;
using Contrail.Desktop.Launch;
using Contrail.Game.Autopilot;
using Contrail.Platform.Device;
using Contrail.Platform.Runtime;
using Contrail.Platform.UI;

namespace Contrail.Desktop.Hosting;

/// <summary>
/// One run of the game without a window or a graphics context: the same scenes, store and options as the
/// window, stepped at a steady 1/60 s a frame as fast as the machine allows, until the frame count is
/// reached, the automatic pilot's run is over or the run is interrupted.
/// </summary>
public sealed class HeadlessGame
{
    /// <summary>Game time of one headless frame, in seconds.</summary>
    public const float FrameSeconds = 1f / 60f;

    private readonly LaunchOptions options;

    public HeadlessGame(LaunchOptions options) => this.options = options;

    public int Run()
    {
        using GameStart? start = GameStart.Prepare(options);
        if (start is null) return LaunchCommand.UsageExitCode;
        Engine engine = start.Engine;
        start.OpenStore();

        // The widgets lay out for the screen they would be shown on, so pointers land where they would in the window.
        Screen.Of(engine).Resize(options.Size.Width, options.Size.Height);
        EventSystem.Of(engine);
        // SIGINT, SIGTERM and SIGHUP finish the frame and write the store instead of dying mid-write.
        using var signals = new StopSignals();
        try
        {
            long started = Stopwatch.GetTimestamp();
            engine.Scenes.Load(start.Scene.BuildIndex);
            if (!AutopilotSwitch.TryEngage(options, engine, out AutopilotRun? run)) return LaunchCommand.UsageExitCode;
            long frame = 0;
            while (!signals.Requested && (options.Frames is not { } n || frame < n) && run is not { Finished: true })
            {
                engine.Frame(FrameSeconds);
                frame++;
            }
            double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
            engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Headless run: {frame} frames, {frame * (double)FrameSeconds:F1} game seconds in {wall:F2} s of wall time"));
            AutopilotSwitch.Report(run, signals.Requested);
        }
        finally
        {
            engine.Store.Save();
        }
        return 0;
    }
}
