/*
 * Starts the desktop executable as a process of its own, lets it play 900 frames and save a
 * screenshot, then judges the picture by counting samples of expected colours. The exit code and
 * the file are checked before the image is loaded, so a failed launch is reported with the game's
 * output and not as a wrong colour. Sky, ground and plane are sampled at fractions of the frame,
 * but the throttle at fixed pixels. Screenshot, game data and state share one temporary folder,
 * which is removed at the end.
 */
using System.Globalization;
using Contrail.Desktop.Tests.Window;

namespace Contrail.Desktop.Tests;

/// <summary>The real executable flies the gameplay scene's demo under a display and the screenshot shows a game.</summary>
public class GameplayWindowTests
{
    [Fact]
    public void ScreenshotInFlightShowsThePlaneOverTheIslandWithTheControls()
    {
        var display = TestDisplay.Shared;
        string name = display.Require();
        string dir = Directory.CreateTempSubdirectory("contrail-window-").FullName;
        string shot = Path.Combine(dir, "flight.png");
        try
        {
            GameProcess.Result result = GameProcess.Run(GameProcess.EntryAssembly(),
                new[] { "--scene", "40", "--frames", 900.ToString(CultureInfo.InvariantCulture), "--steady-time", "--screenshot", shot,
                    "--size", "1280x720", "--offline", "--data-dir", Path.Combine(dir, "data") },
                new Dictionary<string, string?> { ["DISPLAY"] = name, ["CONTRAIL_STATE_DIR"] = Path.Combine(dir, "state") },
                TimeSpan.FromSeconds(240));
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode} (is GameScenes registered by the desktop?):\n{result.Output}\n{result.Error}");
            Assert.True(File.Exists(shot), result.Output);

            PngImage image = PngImage.Load(shot);
            (byte r, byte g, byte b) Pixel(float fx, float fy) => image[(int)(fx * (image.Width - 1)), (int)(fy * (image.Height - 1))];

            // Pixel maps 0 to 1 onto the first to the last pixel; here that is column 639, row 143
            // of the 1280 x 720 frame.
            var sky = Pixel(0.5f, 0.2f);
            Assert.True(sky.b > sky.r + 40 && sky.b > 150, $"no sky above the plane: {sky}");

            int ground = 0, plane = 0;
            var colours = new HashSet<int>();
            for (int y = 0; y < 20; y++)
                for (int x = 0; x < 40; x++)
                {
                    // A grid of 40 x 20 = 800 samples over the full width, from 55 % to 99 % of
                    // the height.
                    var c = Pixel(x / 39f, 0.55f + y / 19f * 0.44f);
                    colours.Add(c.r << 16 | c.g << 8 | c.b);
                    if (c.g > c.r + 20 && c.g > c.b) ground++;
                }
            // The demo flies the trainer: its red wings are near the middle of the frame, behind which the camera chases.
            for (int y = 0; y < 40; y++)
                for (int x = 0; x < 80; x++)
                {
                    // The middle box: 30 % to 70 % across and 35 % to 65 % down, 80 x 40 = 3200
                    // samples.
                    var c = Pixel(0.3f + x / 79f * 0.4f, 0.35f + y / 39f * 0.3f);
                    if (c.r > c.g + 80 && c.r > c.b + 80) plane++;
                }
            Assert.True(ground > 200, $"the island is not below the plane: {ground} green samples of 800");
            Assert.True(colours.Count > 30, $"the frame is nearly flat: {colours.Count} colours");
            Assert.True(plane > 15, $"no plane in the middle of the frame: {plane} red samples");

            // The throttle lever at full: its amber fill runs up the slot at the left edge.
            int amber = 0;
            for (int y = 0; y < 10; y++)
            {
                // Column 100, rows 420 to 600 in steps of 20. These are absolute pixels, so they
                // hold only for the size passed to the game above.
                var c = image[100, 420 + y * 20];
                if (c.r > 200 && c.g is > 130 and < 210 && c.b < 90) amber++;
            }
            Assert.True(amber >= 8, $"the throttle's fill is not drawn: {amber} of 10 amber samples");
        }
        finally
        {
            // A folder that cannot be deleted must not hide the test's own result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
