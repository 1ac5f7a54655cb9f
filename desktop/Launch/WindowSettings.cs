using System.Globalization;

namespace Contrail.Desktop.Launch;

/// <summary>The window as the player last left it: its size when not full screen, and whether it was full screen.</summary>
public readonly record struct WindowSettings(WindowSize Size, bool Fullscreen)
{
    public const string WidthKey = "window-width", HeightKey = "window-height", FullscreenKey = "fullscreen";

    /// <summary>1280 × 720 in a window: what a first run, or a run whose settings cannot be used, starts with.</summary>
    public static readonly WindowSettings Default = new(WindowSize.Default, false);

    /// <summary>The window settings of a file; the default with the reason when they are missing in part, unreadable or absurd.</summary>
    public static WindowSettings From(SettingsFile file, out string? problem)
    {
        problem = null;
        string? w = file.Get(WidthKey), h = file.Get(HeightKey), full = file.Get(FullscreenKey);
        if (w is null && h is null && full is null) return Default;
        if (w is null || h is null) { problem = $"it gives the window's {(w is null ? "height" : "width")} without its {(w is null ? "width" : "height")}"; return Default; }
        if (Side(w, WindowSize.MinimumWidth) is not int width) { problem = SideProblem(WidthKey, w, WindowSize.MinimumWidth); return Default; }
        if (Side(h, WindowSize.MinimumHeight) is not int height) { problem = SideProblem(HeightKey, h, WindowSize.MinimumHeight); return Default; }
        var size = new WindowSize(width, height);
        bool fullscreen = false;
        if (full is not null && !bool.TryParse(full, out fullscreen)) { problem = $"{FullscreenKey} is '{full}', not true or false"; return Default; }
        return new WindowSettings(size, fullscreen);
    }

    private static int? Side(string text, int minimum) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= minimum && n <= WindowSize.MaximumSide ? n : null;

    private static string SideProblem(string key, string text, int minimum) =>
        string.Create(CultureInfo.InvariantCulture, $"{key} is '{text}', not a whole number of pixels from {minimum} to {WindowSize.MaximumSide}");

    /// <summary>Null when the window fits the monitor; else why not. A monitor of unknown size (0) takes any window.</summary>
    public string? FitProblem(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return null;
        if (Size.Width <= monitorWidth && Size.Height <= monitorHeight) return null;
        return string.Create(CultureInfo.InvariantCulture, $"the window {Size} is bigger than the monitor's {monitorWidth}x{monitorHeight}");
    }

    /// <summary>Puts these settings into the file, leaving its other keys alone.</summary>
    public void WriteTo(SettingsFile file)
    {
        file.Set(WidthKey, Size.Width.ToString(CultureInfo.InvariantCulture));
        file.Set(HeightKey, Size.Height.ToString(CultureInfo.InvariantCulture));
        file.Set(FullscreenKey, Fullscreen ? "true" : "false");
    }

    public override string ToString() => Size + (Fullscreen ? ", full screen" : ", windowed");
}
