using Contrail.Desktop.Launch;
using Contrail.Platform.Logging;
using Raylib_cs;

namespace Contrail.Desktop.Hosting;

/// <summary>The game's one window: resizable, vsync, titled "Contrail"; F11 toggles full screen.</summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "Contrail";

    private GameWindow() { }

    /// <summary>The least severe of the graphics library's own messages that are printed.</summary>
    public const TraceLogLevel LibraryLogLevel = TraceLogLevel.Warning;

    /// <summary>
    /// Opens the window at the size asked on the command line, else as the player last left it; a saved window
    /// bigger than the monitor falls back to 1280 × 720 windowed. Null when no display could be reached.
    /// </summary>
    public static GameWindow? Open(LaunchOptions options, WindowSettings saved, Log log)
    {
        WindowSize size = options.SizeGiven ? options.Size : saved.Size;
        Raylib.SetTraceLogLevel(LibraryLogLevel);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(size.Width, size.Height, Title);
        if (!Raylib.IsWindowReady()) return null;
        // Escape belongs to the game (back, pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowSize.MinimumWidth, WindowSize.MinimumHeight);
        var window = new GameWindow();
        bool fullscreen = options.Fullscreen;
        if (!options.SizeGiven)
        {
            int monitor = Raylib.GetCurrentMonitor();
            if (saved.FitProblem(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)) is { } tooBig)
            {
                log.Warning($"The saved window is not used: {tooBig}. The window starts at {WindowSettings.Default}.");
                Raylib.SetWindowSize(WindowSize.Default.Width, WindowSize.Default.Height);
                saved = WindowSettings.Default;
                size = WindowSize.Default;
            }
            fullscreen |= saved.Fullscreen;
        }
        if (fullscreen) window.ToggleFullscreen();
        window.Started = new WindowSettings(size, fullscreen);
        return window;
    }

    /// <summary>The window as it was opened: its size out of full screen and whether it started full screen.</summary>
    public WindowSettings Started { get; private set; }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    public bool IsMinimised => Raylib.IsWindowMinimized();

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Borderless full screen on the current monitor and back to the window it was.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void Dispose()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
