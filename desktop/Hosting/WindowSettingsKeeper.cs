using Contrail.Desktop.Launch;
using Contrail.Platform.Logging;

namespace Contrail.Desktop.Hosting;

/// <summary>
/// Keeps the settings file in step with the window: a new size or a full-screen toggle is written once it has
/// held for half a second (a drag of the border writes once, not every frame), and what is left at exit.
/// </summary>
internal sealed class WindowSettingsKeeper
{
    /// <summary>Frames a changed window must hold before it is written.</summary>
    private const int SettleFrames = 30;

    private readonly SettingsFile file;
    private readonly string directory;
    private readonly Log log;
    private readonly bool fileWasUnusable;
    private WindowSettings written, seen;
    private WindowSize windowed;
    private int unchangedFor;
    private bool setAside;

    public WindowSettingsKeeper(SettingsFile file, string directory, Log log, WindowSettings started, bool fileWasUnusable)
    {
        this.file = file;
        this.directory = directory;
        this.log = log;
        this.fileWasUnusable = fileWasUnusable;
        written = seen = started;
        windowed = started.Size;
    }

    /// <summary>Called once a frame with the window as it is; writes only after a change has settled.</summary>
    public void Observe(int width, int height, bool fullscreen, bool minimised)
    {
        if (minimised) return;
        // The size kept is the window's own: full screen is the monitor's size, and leaving it brings the window back.
        if (!fullscreen && width >= WindowSize.MinimumWidth && height >= WindowSize.MinimumHeight) windowed = new WindowSize(width, height);
        var now = new WindowSettings(windowed, fullscreen);
        if (now != seen) { seen = now; unchangedFor = 0; return; }
        if (now == written || ++unchangedFor < SettleFrames) return;
        Write(now);
    }

    /// <summary>At exit: writes the window as it was last seen, if that is not on disk yet.</summary>
    public void Finish()
    {
        if (seen != written) Write(seen);
    }

    private void Write(WindowSettings settings)
    {
        written = settings;
        // A file that could not be read may hold something the player wants back: it is kept beside the new one.
        if (fileWasUnusable && !setAside)
        {
            setAside = true;
            string path = Path.Combine(directory, SettingsFile.FileName);
            try
            {
                if (File.Exists(path)) { File.Move(path, path + ".unreadable", overwrite: true); log.Info($"The unreadable settings file was kept as {path}.unreadable."); }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"Could not set aside {path}: {e.Message}"); }
        }
        settings.WriteTo(file);
        if (file.Write(directory, out string? error)) log.Info($"Window settings saved: {settings}");
        else log.Warning($"The window settings could not be saved in {directory}: {error}");
    }
}
