using System.Globalization;
using Contrail.Desktop.Tests.Window;

namespace Contrail.Desktop.Tests;

/// <summary>A plane flown into a building in the real window blows up on screen.</summary>
public class CrashWindowTests
{
    [Fact]
    public void AFewFramesAfterTheCrashTheExplosionFillsTheViewAroundTheCrashPoint()
    {
        var display = TestDisplay.Shared;
        string name = display.Require();
        string dir = Directory.CreateTempSubdirectory("contrail-crash-").FullName;
        string shot = Path.Combine(dir, "crash.png");
        try
        {
            // The frozen staged crash stops the clock 8 frames after the blast; the run goes on long past it.
            GameProcess.Result result = GameProcess.Run(GameProcess.EntryAssembly(),
                new[] { "--scene", "GameplayCrashFrozen", "--frames", 400.ToString(CultureInfo.InvariantCulture), "--steady-time", "--screenshot", shot,
                    "--size", "1280x720", "--offline", "--data-dir", Path.Combine(dir, "data") },
                new Dictionary<string, string?> { ["DISPLAY"] = name, ["CONTRAIL_STATE_DIR"] = Path.Combine(dir, "state") },
                TimeSpan.FromSeconds(240));
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}\n{result.Error}");
            Assert.Contains("Plane is blasting!", result.Output);
            Assert.Contains("freezes 8 frames after the blast", result.Output);
            Assert.True(File.Exists(shot), result.Output);

            PngImage image = PngImage.Load(shot);
            // The chase camera stops where it was, behind the plane: the crash point is ahead of it, in the middle of the frame.
            int fire = 0, hot = 0, samples = 0;
            for (int y = 0; y < 30; y++)
                for (int x = 0; x < 40; x++)
                {
                    var (r, g, b) = image[(int)((0.3f + x / 39f * 0.4f) * (image.Width - 1)), (int)((0.3f + y / 29f * 0.45f) * (image.Height - 1))];
                    samples++;
                    // Flame colours: red well above blue, green between them (yellow to deep orange).
                    if (r > 190 && r - b > 90 && g > 70 && g < r - 10) fire++;
                    if (r > 200 && g > 170 && b < 160) hot++;
                }
            Assert.True(fire > samples / 5, $"too little fire around the crash point: {fire} of {samples} samples");
            Assert.True(hot > samples / 20, $"no bright core or flash: {hot} of {samples} samples");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
