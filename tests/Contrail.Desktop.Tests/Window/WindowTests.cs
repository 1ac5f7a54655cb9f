/*
 * Judges one finished run of the game by the two things it leaves on disk, a screenshot and a
 * store file. The class fixture is created once and shared by the tests, which just read from it,
 * so their order does not matter. Each test first calls Screenshot(), which turns a missing
 * display, a failed exit or an absent picture into a clear failure before anything else is
 * compared.
 */
using System.Numerics;
using Contrail.Desktop.Showcase;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Storage;

namespace Contrail.Desktop.Tests.Window;

/// <summary>The real executable in a window: what it draws and what it leaves behind.</summary>
public sealed class WindowTests : IClassFixture<ShowcaseRun>
{
    private readonly ShowcaseRun run;

    public WindowTests(ShowcaseRun run) { this.run = run; }

    /// <summary>
    /// Require() comes first because Result may be null and is dereferenced right after it. The
    /// size check makes sure that coordinates worked out for the fixture's window size fit this
    /// picture.
    /// </summary>
    private PngImage Screenshot()
    {
        run.Display.Require();
        Assert.True(run.Result!.ExitCode == 0, $"The game exited with {run.Result.ExitCode}.\n{run.Result.Output}\n{run.Result.Error}");
        Assert.True(File.Exists(run.ScreenshotPath), "No screenshot was written.\n" + run.Result.Output);
        PngImage png = PngImage.Load(run.ScreenshotPath);
        Assert.Equal((ShowcaseRun.Width, ShowcaseRun.Height), (png.Width, png.Height));
        return png;
    }

    [Fact]
    public void The_frame_is_a_picture_not_a_blank_screen()
    {
        PngImage png = Screenshot();
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
            {
                var (r, g, b) = png[x, y];
                // Keeps the top five bits of each channel, so slight shading differences count as
                // one colour: (255, 8, 0) becomes 31 << 10 | 1 << 5 | 0 = 31776.
                colours.Add(r >> 3 << 10 | g >> 3 << 5 | b >> 3);
            }
        Assert.True(colours.Count > 300, $"Only {colours.Count} distinct colours: the frame looks blank.");
    }

    [Fact]
    public void The_beacon_shows_its_own_colour_where_the_camera_sees_it()
    {
        PngImage png = Screenshot();
        var (beacon, _) = ShowcaseRun.ExpectedPlaces();
        int matches = 0;
        // Seven steps each way give the 49 samples; up to four may miss.
        for (int dy = -6; dy <= 6; dy += 2)
            for (int dx = -6; dx <= 6; dx += 2)
                if (Near(png[(int)beacon.X + dx, (int)beacon.Y + dy], ShowcaseScene.BeaconColor, 12)) matches++;
        Assert.True(matches >= 45, $"Only {matches} of 49 pixels around {beacon} have the beacon's colour; the 3D view is off.");
    }

    [Fact]
    public void The_label_is_drawn_in_its_colour_on_the_panel()
    {
        PngImage png = Screenshot();
        var (_, label) = ShowcaseRun.ExpectedPlaces();
        int text = 0, panel = 0;
        for (int y = (int)label.Y; y < (int)label.YMax; y++)
            for (int x = (int)label.X; x < (int)label.XMax; x++)
            {
                // Blended pixels at the edges of letters may pass neither test and then count in
                // neither sum.
                if (Near(png[x, y], ShowcaseInterface.LabelColor, 24)) text++;
                else if (IsDark(png[x, y])) panel++;
            }
        Assert.True(text > 150, $"Only {text} pixels of the label's colour in {label}.");
        Assert.True(panel > text, $"The label's rectangle {label} should be mostly panel ({panel} panel pixels, {text} text pixels).");
    }

    [Fact]
    public void The_store_is_written_when_the_run_ends()
    {
        Screenshot();
        Assert.True(File.Exists(Path.Combine(run.DataDirectory, "store.json")), "The store file was not written at exit.");
    }

    /// <summary>The panel is a dark, nearly opaque navy over a bright sky.</summary>
    private static bool IsDark((byte r, byte g, byte b) p) => p.r < 70 && p.g < 70 && p.b < 90;

    /// <summary>
    /// Compares channel by channel on the 0 to 255 scale, limit included: a channel of 0.5 is
    /// 127.5, so a tolerance of 12 accepts 116 to 139.
    /// </summary>
    private static bool Near((byte r, byte g, byte b) p, Color c, int tolerance) =>
        Math.Abs(p.r - c.R * 255f) <= tolerance && Math.Abs(p.g - c.G * 255f) <= tolerance && Math.Abs(p.b - c.B * 255f) <= tolerance;
}
