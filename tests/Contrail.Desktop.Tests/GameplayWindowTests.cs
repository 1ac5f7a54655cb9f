using System.Diagnostics;
using Raylib_cs;

namespace Contrail.Desktop.Tests;

/// <summary>The real executable flies the gameplay scene's demo under a display and the screenshot shows a game.</summary>
public class GameplayWindowTests
{
    [Fact]
    public void ScreenshotInFlightShowsSkySeaAndIsland()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        Process? xvfb = null;
        if (string.IsNullOrEmpty(display))
        {
            display = ":" + (90 + Environment.ProcessId % 9);
            xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"{display} -screen 0 1280x720x24") { RedirectStandardError = true, UseShellExecute = false });
            Thread.Sleep(800);
        }
        string dir = Directory.CreateTempSubdirectory("contrail-window-").FullName;
        string shot = Path.Combine(dir, "flight.png");
        try
        {
            var start = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Contrail.Desktop.dll"), "--scene", "40", "--frames", "2600",
                    "--screenshot", shot, "--size", "1280x720", "--offline", "--data-dir", Path.Combine(dir, "data") },
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            start.Environment["DISPLAY"] = display;
            using Process game = Process.Start(start)!;
            string output = game.StandardOutput.ReadToEnd() + game.StandardError.ReadToEnd();
            Assert.True(game.WaitForExit(240_000), "the game did not exit");
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode} (is GameScenes registered by the desktop?):\n{output}");
            Assert.True(File.Exists(shot), output);

            Image image = Raylib.LoadImage(shot);
            try
            {
                Color Pixel(float fx, float fy) => Raylib.GetImageColor(image, (int)(fx * (image.Width - 1)), (int)(fy * (image.Height - 1)));
                Color sky = Pixel(0.5f, 0.05f);
                Assert.True(sky.B > sky.R + 40 && sky.B > 150, $"no sky at the top: {sky.R},{sky.G},{sky.B}");
                int ground = 0, distinct;
                var colours = new HashSet<int>();
                for (int y = 0; y < 20; y++)
                    for (int x = 0; x < 40; x++)
                    {
                        Color c = Pixel(x / 39f, 0.55f + y / 19f * 0.44f);
                        colours.Add(c.R << 16 | c.G << 8 | c.B);
                        if (c.G > c.R + 20 && c.G > c.B) ground++;
                    }
                distinct = colours.Count;
                Assert.True(ground > 200, $"the island is not below the plane: {ground} green samples of 800");
                Assert.True(distinct > 30, $"the frame is nearly flat: {distinct} colours");
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally
        {
            if (xvfb is not null && !xvfb.HasExited) xvfb.Kill();
            xvfb?.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }
}
