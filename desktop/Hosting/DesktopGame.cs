using System.Diagnostics;
using System.Globalization;
using Contrail.Desktop.Audio;
using Contrail.Desktop.Input;
using Contrail.Desktop.Launch;
using Contrail.Desktop.Rendering;
using Contrail.Game.Autopilot;
using Contrail.Platform.Audio;
using Contrail.Platform.Device;
using Contrail.Platform.Input;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Storage;
using Contrail.Platform.UI;
using Raylib_cs;

namespace Contrail.Desktop.Hosting;

/// <summary>
/// One run of the game in a window: the store and log in the user's directories, the chosen scene, then the
/// player loop with real frame times, drawing every frame, until the window closes or the frame count is reached.
/// </summary>
public sealed class DesktopGame
{
    /// <summary>Exit code when the game cannot start (missing file, no display).</summary>
    public const int StartFailureExitCode = 1;

    private readonly LaunchOptions options;
    private readonly AssetFiles assets;

    public DesktopGame(LaunchOptions options, AssetFiles assets)
    {
        this.options = options;
        this.assets = assets;
    }

    public int Run()
    {
        try { assets.CheckPresent(); }
        catch (MissingAssetException e) { Console.Error.WriteLine(e.Message); return StartFailureExitCode; }

        using GameStart? start = GameStart.Prepare(options);
        if (start is null) return LaunchCommand.UsageExitCode;
        Engine engine = start.Engine;
        // A window frame that falls behind runs at most this many physics steps and lets the rest of the time go,
        // so a slow step slows the game for a moment instead of making each following frame slower still.
        engine.Time.MaximumStepsPerFrame = CatchUp.Steps;
        SceneEntry scene = start.Scene;
        string stateDirectory = start.StateDirectory;

        // The window library ends the process when it finds no display: look first and say what is missing.
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return StartFailureExitCode;
        }

        start.OpenStore();
        WindowSettings saved = WindowSettings.From(start.Settings, out string? unusable);
        if (unusable is not null) engine.Log.Warning($"The saved window is not used: {unusable}. The window starts at {WindowSettings.Default}.");
        using GameWindow? window = GameWindow.Open(options, saved, engine.Log);
        if (window is null)
        {
            Console.Error.WriteLine("Could not open a window: no display was found (is DISPLAY set?).");
            return StartFailureExitCode;
        }

        FramePainter painter;
        try { painter = new FramePainter(assets, engine.Log); }
        catch (MissingAssetException e) { Console.Error.WriteLine(e.Message); return StartFailureExitCode; }

        // The store is written when the start is disposed, however the loop ends.
        using var signals = new StopSignals();
        using (painter)
        using (var audio = new RaylibAudioOutput(engine.Log))
        {
            PrepareServices(engine, window, audio);
            engine.Scenes.Load(scene.BuildIndex);
            if (!AutopilotSwitch.TryEngage(options, engine, out AutopilotRun? run)) return LaunchCommand.UsageExitCode;
            SceneChangeTimes? changes = options.ReportSceneChanges ? new SceneChangeTimes(engine, engine.Log) : null;
            var keeper = new WindowSettingsKeeper(start.Settings, GameStart.DataDirectory, engine.Log, window.Started, start.SettingsUnusable);
            Loop(engine, window, painter, signals, stateDirectory, run, keeper, changes);
            keeper.Finish();
            AutopilotSwitch.Report(run, signals.Requested || window.CloseRequested);
        }
        return 0;
    }

    /// <summary>Plugs the window into the engine's services before the first scene is built.</summary>
    private void PrepareServices(Engine engine, GameWindow window, RaylibAudioOutput audio)
    {
        Screen.Of(engine).Resize(window.Width, window.Height);
        EventSystem.Of(engine);
        AudioMixer.Of(engine).Output = audio;
    }

    private void Loop(Engine engine, GameWindow window, FramePainter painter, StopSignals signals, string stateDirectory, AutopilotRun? run, WindowSettingsKeeper keeper, SceneChangeTimes? changes)
    {
        var frameTimes = new FrameTimes();
        var catchUp = new CatchUp();
        // Where a frame's time goes: the engine (scripts and physics), handing the drawing to the driver, and presenting it.
        var updateTimes = new FrameTimes();
        var drawTimes = new FrameTimes();
        var presentTimes = new FrameTimes();
        using var input = new InputPump();
        // The fonts and widget kinds of every canvas of the scene, shown or not yet, and a speck of every material the
        // scene can show, are built and drawn once here, in the load, not in the frame they first show.
        painter.Warm(engine);
        PhysicsWarmUp.Run();
        // Every later scene too, once built: the gameplay scene reached from the menus meets the same first uses.
        Action<SceneEntry> warmLoaded = _ => painter.Warm(engine);
        engine.Scenes.Loaded += warmLoaded;
        long drawn = 0;
        // Measured from present to present, the first frame from the end of the scene load.
        long lastPresented = Stopwatch.GetTimestamp();
        var runtime = new RuntimeCosts();
        // The frame in which the player first pressed a mouse button: a first touch of the controls runs code and
        // draws states nothing before it did, so it is reported apart.
        int firstPress = -1;
        while (true)
        {
            // A stop signal ends the run like closing the window: the frame finishes and the store is written.
            bool closing = window.CloseRequested || signals.Requested;
            // A run without a frame count still owes its screenshot: draw one last frame for it.
            if (closing && (options.ScreenshotPath is null || options.Frames is not null || drawn == 0)) break;

            float dt = drawn == 0 || options.SteadyTime ? 1f / 60f : Raylib.GetFrameTime();
            engine.Time.MaximumStepsPerFrame = catchUp.StepsAfter(dt);
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) window.ToggleFullscreen();
            keeper.Observe(window.Width, window.Height, window.IsFullscreen, window.IsMinimised);
            bool userShot = Raylib.IsKeyPressed(KeyboardKey.F12);

            Screen.Of(engine).Resize(window.Width, window.Height);
            input.Pump(InputState.Of(engine));
            if (firstPress < 0 && HasPointerPress(InputState.Of(engine))) firstPress = (int)drawn;
            long started = Stopwatch.GetTimestamp();
            changes?.FrameStarted(started, InputState.Of(engine).Edges.Count > 0);
            engine.Frame(dt);
            long updated = Stopwatch.GetTimestamp();

            Raylib.BeginDrawing();
            painter.Paint(engine, window.Width, window.Height);
            long painted = Stopwatch.GetTimestamp();

            bool last = closing || (options.Frames is { } n && drawn + 1 >= n) || run is { Finished: true };
            if (last && options.ScreenshotPath is { } path) Shoot(engine, path);
            if (userShot) Shoot(engine, Screenshot.NextUserPath(stateDirectory));
            Raylib.EndDrawing();
            long presented = Stopwatch.GetTimestamp();
            changes?.FramePresented(presented);

            drawn++;
            frameTimes.Add((float)Stopwatch.GetElapsedTime(lastPresented, presented).TotalSeconds);
            lastPresented = presented;
            if (drawn == 1) LogStartup(engine);
            updateTimes.Add((float)Stopwatch.GetElapsedTime(started, updated).TotalSeconds);
            drawTimes.Add((float)Stopwatch.GetElapsedTime(updated, painted).TotalSeconds);
            presentTimes.Add((float)Stopwatch.GetElapsedTime(painted, presented).TotalSeconds);
            runtime.EndFrame();
            if (last) break;
        }
        engine.Scenes.Loaded -= warmLoaded;
        if (options.ReportFrameTimes)
        {
            foreach (string line in frameTimes.Summary().Split('\n')) engine.Log.Info(line);
            engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Median phases: engine {updateTimes.Percentile(0.5f) * 1000f:F2} ms, drawing {drawTimes.Percentile(0.5f) * 1000f:F2} ms, presenting {presentTimes.Percentile(0.5f) * 1000f:F2} ms"));
            RenderStats drew = painter.LastStats;
            engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Last frame drew {drew.Surfaces} surfaces in {drew.Batches} batches: {drew.DrawCalls} draw calls, {drew.Triangles} triangles, {drew.Culled} objects outside the view"));
            int after = frameTimes.FirstAfterWarmup;
            engine.Log.Info($"Runtime in the first second: {runtime.Totals(0, after)}; after it: {runtime.Totals(after, runtime.Count)}");
            // Where the longest frames went, to tell a first use in the engine, a collection or the JIT from a new
            // shader or a slow swap: the longest of the run, then the longest after the first second.
            int[] longest = frameTimes.Longest(3);
            foreach (int i in longest) LogFrame(engine, i, frameTimes, updateTimes, drawTimes, presentTimes, runtime);
            foreach (int i in frameTimes.LongestFrom(after, 3))
                if (Array.IndexOf(longest, i) < 0) LogFrame(engine, i, frameTimes, updateTimes, drawTimes, presentTimes, runtime);
            if (firstPress >= 0)
            {
                engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"First mouse press in frame {firstPress + 1}; the median frame after the first second is {frameTimes.Percentile(after, 0.5f) * 1000f:F2} ms"));
                for (int i = firstPress; i < Math.Min(firstPress + 3, frameTimes.Count); i++)
                    LogFrame(engine, i, frameTimes, updateTimes, drawTimes, presentTimes, runtime);
            }
        }
    }

    private static bool HasPointerPress(InputState input)
    {
        IReadOnlyList<InputEdge> edges = input.Edges;
        for (int i = 0; i < edges.Count; i++)
            if (edges[i].Device == InputDevice.Pointer && edges[i].Pressed) return true;
        return false;
    }

    private static void LogFrame(Engine engine, int i, FrameTimes frames, FrameTimes update, FrameTimes draw, FrameTimes present, RuntimeCosts runtime) =>
        engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Frame {i + 1} ({frames[i] * 1000f:F1} ms): engine {update[i] * 1000f:F1} ms, drawing {draw[i] * 1000f:F1} ms, presenting {present[i] * 1000f:F1} ms; {runtime.Describe(i)}"));

    private static void Shoot(Engine engine, string path)
    {
        if (Screenshot.Capture(path, out string? error)) engine.Log.Info($"Screenshot written to {path}");
        else engine.Log.Error($"Could not write the screenshot {path}: {error}");
    }

    private static void LogStartup(Engine engine)
    {
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {ms:F0} ms after the process started"));
    }
}
