/*
 * Checks how a window's size and full-screen flag travel between settings text, WindowSettings and
 * a settings.cfg on disk. The theory runs the chain in memory: parse the text, convert it, then
 * ask whether the size fits the monitor. The file tests work in a temporary directory and read
 * results back through Saved, so they judge what reached the disk and not what an object
 * remembers. WindowSettingsKeeper gets one Observe per simulated frame and a closing Finish, and
 * the number and order of those calls decide what each assertion finds.
 */
using Contrail.Desktop.Hosting;
using Contrail.Desktop.Launch;
using Contrail.Platform.Logging;

namespace Contrail.Desktop.Tests.Launch;

/// <summary>The window kept between runs: what a settings file gives, what it falls back from, and when it is written.</summary>
public sealed class WindowSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own path.
    /// Nothing is created on disk here.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "contrail-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The theory works in memory and leaves no directory behind; Directory.Delete would throw
        // on a missing path.
        if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
    }

    /// <summary>
    /// One wrong part rejects the whole: a width of 1921 on a 1920 monitor gives 1280 x 720, and a
    /// bad fullscreen value discards a good size. A monitor of 0 x 0 sets no limit, so 2560 x 1440
    /// stands.
    /// </summary>
    [Theory]
    [InlineData("", 1920, 1080, 1280, 720, false, false)]
    [InlineData("window-width = 1000\nwindow-height = 700\nfullscreen = false\n", 1920, 1080, 1000, 700, false, false)]
    [InlineData("# kept\r\nwindow-width=1600\r\nwindow-height=900\r\nfullscreen=true\r\n", 1920, 1080, 1600, 900, true, false)]
    [InlineData("window-width = 1920\nwindow-height = 1080\n", 1920, 1080, 1920, 1080, false, false)]
    [InlineData("window-width = 2560\nwindow-height = 1440\n", 0, 0, 2560, 1440, false, false)]
    [InlineData("window-width = -5\nwindow-height = 700\n", 1920, 1080, 1280, 720, false, true)]
    [InlineData("window-width = 100\nwindow-height = 100\n", 1920, 1080, 1280, 720, false, true)]
    [InlineData("window-width = 5000\nwindow-height = 3000\nfullscreen = true\n", 1920, 1080, 1280, 720, false, true)]
    [InlineData("window-width = 1921\nwindow-height = 1080\n", 1920, 1080, 1280, 720, false, true)]
    [InlineData("window-width = 99999999999\nwindow-height = 700\n", 1920, 1080, 1280, 720, false, true)]
    [InlineData("window-width = 1000\n", 1920, 1080, 1280, 720, false, true)]
    [InlineData("window-width = 1000\nwindow-height = 700\nfullscreen = maybe\n", 1920, 1080, 1280, 720, false, true)]
    [InlineData("\u0001\u0002PNG garbage", 1920, 1080, 1280, 720, false, true)]
    [InlineData("window-width 1000\nwindow-height = 700\n", 1920, 1080, 1280, 720, false, true)]
    public void ASavedWindowIsUsedOnlyWhenItIsWholeAndFitsTheMonitor(string text, int monitorWidth, int monitorHeight, int width, int height, bool fullscreen, bool problem)
    {
        SettingsFile file = SettingsFile.Parse(text, out string? unreadable);
        // Runs even when Parse has reported a problem, so Parse must still return a file that From
        // can turn into the defaults.
        WindowSettings settings = WindowSettings.From(file, out string? unusable);
        string? tooBig = settings.FitProblem(monitorWidth, monitorHeight);
        // FitProblem only reports, so the caller swaps in the default. That drops the flag too:
        // 5000 x 3000 with fullscreen = true ends windowed.
        if (tooBig is not null) settings = WindowSettings.Default;
        Assert.Equal(new WindowSettings(new WindowSize(width, height), fullscreen), settings);
        string? reason = unreadable ?? unusable ?? tooBig;
        Assert.Equal(problem, reason is not null);
        if (reason is not null) Assert.False(string.IsNullOrWhiteSpace(reason));
    }

    [Fact]
    public void AWrittenWindowReadsBackAndTheFilesOtherSettingsStay()
    {
        SettingsFile file = SettingsFile.Parse("store-page-address = https://pages.example.org/store\nwindow-width = 800\nwindow-height = 600\n", out _);
        // The file already holds 800 x 600, so WriteTo has to replace those values and leave the
        // unrelated key alone.
        new WindowSettings(new WindowSize(1024, 640), true).WriteTo(file);
        Assert.True(file.Write(directory, out string? error), error);
        SettingsFile again = SettingsFile.Read(directory, out string? problem);
        Assert.Null(problem);
        Assert.Equal(new WindowSettings(new WindowSize(1024, 640), true), WindowSettings.From(again, out _));
        Assert.Equal("https://pages.example.org/store", again.Get("store-page-address"));
        // A finished write must leave no temporary file beside the settings.
        Assert.False(File.Exists(Path.Combine(directory, "settings.cfg.tmp")));
    }

    [Fact]
    public void AResizeIsWrittenOnceItHoldsAndFullScreenKeepsTheWindowsOwnSize()
    {
        var log = new CapturedLog();
        var keeper = new WindowSettingsKeeper(new SettingsFile(), directory, LogTo(log), new WindowSettings(new WindowSize(1280, 720), false), fileWasUnusable: false);
        // A drag of the border: a new size every frame writes nothing.
        for (int w = 900; w < 1000; w += 5) keeper.Observe(w, 600, fullscreen: false, minimised: false);
        // The loop reports 20 widths, 900 to 995, for one frame each, so none has held long enough
        // to be saved.
        Assert.False(File.Exists(Path.Combine(directory, "settings.cfg")));
        // Forty more frames at the drag's last size count as holding it. The save happens inside
        // Observe, as Finish has not been called yet.
        for (int i = 0; i < 40; i++) keeper.Observe(995, 600, fullscreen: false, minimised: false);
        Assert.Equal(new WindowSettings(new WindowSize(995, 600), false), Saved());
        // Full screen reports the monitor's size; the window's own size is what comes back.
        for (int i = 0; i < 40; i++) keeper.Observe(1920, 1080, fullscreen: true, minimised: false);
        Assert.Equal(new WindowSettings(new WindowSize(995, 600), true), Saved());
        // The same 1920 x 1080 now counts as the window's own size because fullscreen is false.
        // One frame is too short to hold, so Finish has to write it.
        keeper.Observe(1920, 1080, fullscreen: false, minimised: false);
        keeper.Finish();
        Assert.Equal(new WindowSettings(new WindowSize(1920, 1080), false), Saved());
    }

    [Fact]
    public void AnUnreadableFileIsSetAsideRatherThanWrittenOver()
    {
        Directory.CreateDirectory(directory);
        string path = Path.Combine(directory, "settings.cfg");
        File.WriteAllText(path, "\u0001garbage the player may want back");
        SettingsFile file = SettingsFile.Read(directory, out string? problem);
        Assert.NotNull(problem);
        // The flag tells the keeper that the file on disk could not be used, so its bytes must be
        // kept under another name before the new settings are written.
        var keeper = new WindowSettingsKeeper(file, directory, LogTo(new CapturedLog()), WindowSettings.Default, fileWasUnusable: true);
        keeper.Observe(1000, 700, fullscreen: false, minimised: false);
        keeper.Finish();
        Assert.Equal("\u0001garbage the player may want back", File.ReadAllText(path + ".unreadable"));
        Assert.Equal(new WindowSettings(new WindowSize(1000, 700), false), Saved());
    }

    private static Log LogTo(CapturedLog captured)
    {
        var log = new Log();
        log.AddSink(captured);
        return log;
    }

    /// <summary>
    /// Fails the test if the file cannot be parsed. The problem from From is discarded: a rejected
    /// size would come back as the default, which no caller expects, so the comparison catches it.
    /// </summary>
    private WindowSettings Saved()
    {
        SettingsFile file = SettingsFile.Read(directory, out string? problem);
        Assert.Null(problem);
        return WindowSettings.From(file, out _);
    }
}
