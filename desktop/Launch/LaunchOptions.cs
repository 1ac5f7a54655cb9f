using Contrail.Game.Autopilot;

namespace Contrail.Desktop.Launch;

/// <summary>How the player (or a test) asked the game to start.</summary>
public sealed record LaunchOptions
{
    /// <summary>A scene name or build index; null starts the default first scene.</summary>
    public string? Scene { get; init; }
    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>A PNG written after the last frame.</summary>
    public string? ScreenshotPath { get; init; }
    public WindowSize Size { get; init; } = WindowSize.Default;
    /// <summary>Whether the size came from the command line; otherwise the window opens as the player last left it.</summary>
    public bool SizeGiven { get; init; }
    public int Seed { get; init; } = 1;
    public bool Offline { get; init; }
    /// <summary>Fill of the primary ad provider ("always", "never", "chance:P[:SEED]"); null keeps always.</summary>
    public string? AdFill { get; init; }
    /// <summary>Fill of the fallback ad provider, same forms.</summary>
    public string? FallbackAdFill { get; init; }
    /// <summary>Where the progress store lives; null uses the user's data directory.</summary>
    public string? DataDirectory { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>Logs how long each scene change takes, from the press to the next scene's first frame.</summary>
    public bool ReportSceneChanges { get; init; }
    /// <summary>Logs frame-time statistics at exit, for measuring the renderer.</summary>
    public bool ReportFrameTimes { get; init; }
    /// <summary>Every frame advances the game by exactly 1/60 s, so a run of N frames plays the same whatever the machine.</summary>
    public bool SteadyTime { get; init; }
    /// <summary>Runs without a window or graphics context, at a steady 1/60 s a frame as fast as the machine allows.</summary>
    public bool Headless { get; init; }
    /// <summary>Debug lines (per-step traces) go to the log file too.</summary>
    public bool Verbose { get; init; }
    /// <summary>The automatic pilot flies the scene through the player's controls and the run ends after the result.</summary>
    public bool Autopilot { get; init; }
    /// <summary>What the automatic pilot sets out to do.</summary>
    public AutopilotGoal AutopilotGoal { get; init; } = AutopilotGoal.Win;
}
