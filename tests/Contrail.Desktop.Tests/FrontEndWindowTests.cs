using System.Globalization;
using Contrail.Desktop.Tests.Window;

namespace Contrail.Desktop.Tests;

/// <summary>The real executable draws each screen of the player's path with something on it: splash, menu, plane and mode choice, flight.</summary>
public class FrontEndWindowTests
{
    [Theory]
    [InlineData("0", 90)]  // splash
    [InlineData("1", 120)] // main menu
    [InlineData("2", 120)] // plane selection
    [InlineData("3", 120)] // mode and level selection
    [InlineData("4", 600)] // a level in flight
    public void EachScreenIsDrawnAndNotBlank(string scene, int frames)
    {
        string display = TestDisplay.Shared.Require();
        string dir = Directory.CreateTempSubdirectory("contrail-screens-").FullName;
        string shot = Path.Combine(dir, "screen.png");
        try
        {
            GameProcess.Result result = GameProcess.Run(GameProcess.EntryAssembly(),
                new[] { "--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--steady-time", "--screenshot", shot,
                    "--size", "1280x720", "--offline", "--data-dir", Path.Combine(dir, "data") },
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["CONTRAIL_STATE_DIR"] = Path.Combine(dir, "state") },
                TimeSpan.FromSeconds(240));
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}\n{result.Error}");
            PngImage image = PngImage.Load(shot);
            Assert.Equal((1280, 720), (image.Width, image.Height));

            // Colours sampled on a 64 x 36 grid, 16 levels a channel: a blank or single-colour frame has one bucket.
            var buckets = new Dictionary<int, int>();
            int samples = 0, bright = 0;
            for (int gy = 0; gy < 36; gy++)
                for (int gx = 0; gx < 64; gx++)
                {
                    var (r, g, b) = image[gx * 20 + 10, gy * 20 + 10];
                    int key = (r >> 4) << 8 | (g >> 4) << 4 | (b >> 4);
                    buckets[key] = buckets.GetValueOrDefault(key) + 1;
                    samples++;
                    if (r > 200 && g > 200 && b > 200) bright++;
                }
            int largest = buckets.Values.Max();
            Assert.True(buckets.Count >= 8, $"scene {scene}: only {buckets.Count} colours on screen");
            Assert.True(largest < samples * 0.85, $"scene {scene}: one colour covers {largest} of {samples} samples");
            Assert.True(bright > 0, $"scene {scene}: no white text or widget anywhere");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
