/*
 * Launches the desktop executable on a scene that leads to one of three panels, takes a screenshot
 * after a set number of frames and looks for the panel's parts by colour. No text is read: a
 * title, message or button counts as drawn when enough samples in its horizontal band have its
 * colour. Bands are given as fractions of the height, so the same checks serve both window sizes.
 * The dark card is tested first, then the switch runs the checks of the panel asked for.
 */
using System.Globalization;
using Contrail.Desktop.Tests.Window;

namespace Contrail.Desktop.Tests;

/// <summary>The real executable shows the task panel with its objective typing out, the win panel and the fail panel, readably.</summary>
public class InLevelPanelWindowTests
{
    /// <summary>
    /// Chooses the set of colour checks; the scene and frame count of the same test case must bring
    /// up the matching panel.
    /// </summary>
    public enum Look { Task, Won, Failed }

    [Theory]
    // The task panel comes up when the 6.4 s take-off cut-scene ends; the staged endings report 1.5 s after the task is confirmed.
    [InlineData(Look.Task, "4", 600, "1280x720")]
    [InlineData(Look.Won, "44", 1000, "1280x720")]
    [InlineData(Look.Failed, "45", 900, "1920x1080")]
    public void ThePanelIsDrawnOverTheLevelWithItsTitleTextAndButtons(Look look, string scene, int frames, string size)
    {
        string display = TestDisplay.Shared.Require();
        string dir = Directory.CreateTempSubdirectory("contrail-panels-").FullName;
        string shot = Path.Combine(dir, "panel.png");
        try
        {
            GameProcess.Result result = GameProcess.Run(GameProcess.EntryAssembly(),
                new[] { "--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--steady-time", "--screenshot", shot,
                    "--size", size, "--offline", "--data-dir", Path.Combine(dir, "data") },
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["CONTRAIL_STATE_DIR"] = Path.Combine(dir, "state") },
                TimeSpan.FromSeconds(240));
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}\n{result.Error}");
            PngImage image = PngImage.Load(shot);
            (byte r, byte g, byte b) Pixel(float fx, float fy) => image[(int)(fx * (image.Width - 1)), (int)(fy * (image.Height - 1))];
            // Counts matching samples in the band from y0 to y1, over the middle 30 % to 70 % of
            // the width. The grid has 120 x 24 = 2880 points, and the limits below are shares of
            // that. The band 0.31 to 0.38 covers rows 222 to 273 of a 720-pixel frame.
            int Count(float y0, float y1, Func<(byte r, byte g, byte b), bool> match)
            {
                int n = 0;
                // Dividing by 119 and 23, one less than the number of steps, puts the first and
                // last samples right on the band's edges.
                for (int y = 0; y < 24; y++)
                    for (int x = 0; x < 120; x++)
                        if (match(Pixel(0.3f + x / 119f * 0.4f, y0 + (y1 - y0) * y / 23f))) n++;
                return n;
            }
            // White needs all three channels high, so a bright but tinted pixel does not pass.
            static bool White((byte r, byte g, byte b) c) => c.r > 200 && c.g > 200 && c.b > 200;
            static bool Amber((byte r, byte g, byte b) c) => c.r > 200 && c.g is > 130 and < 210 && c.b < 90;

            // The card is dark and opaque in the middle of the frame, whatever the level shows behind it.
            var card = Pixel(0.5f, 0.58f);
            Assert.True(card.r < 40 && card.g < 45 && card.b < 70, $"no panel card in the middle: {card}");

            switch (look)
            {
                case Look.Task:
                    // Letters are thin strokes, so 60 of 2880 samples, about 2 %, are enough for a
                    // title.
                    Assert.True(Count(0.31f, 0.38f, White) > 60, "the title YOUR MISSION is missing");
                    // The objective is still being typed at this frame, so only part of its text
                    // can be expected and the limit is lower.
                    int typed = Count(0.46f, 0.53f, White);
                    Assert.True(typed > 40, $"the objective has not started typing: {typed} white samples");
                    // A button is a filled area, hence a far higher limit than for text: 600
                    // samples are about a fifth of the band.
                    Assert.True(Count(0.63f, 0.70f, Amber) > 600, "the FLY! button is not drawn");
                    break;
                case Look.Won:
                    // The limits on red and blue keep white text from passing as the green title.
                    Assert.True(Count(0.24f, 0.31f, c => c.g > 150 && c.r < 110 && c.b < 150) > 60, "the green LEVEL COMPLETE title is missing");
                    Assert.True(Count(0.39f, 0.48f, c => c.r > 220 && c.g > 170 && c.b < 110) > 60, "the gold reward is missing");
                    // Blue is left open here, so greens leaning towards teal pass too.
                    Assert.True(Count(0.65f, 0.74f, c => c.g > 160 && c.r < 110) > 150, "the NEXT button is not drawn");
                    break;
                case Look.Failed:
                    // This panel's bands differ from the win panel's, so each case carries its own
                    // heights.
                    Assert.True(Count(0.28f, 0.35f, c => c.r > 190 && c.g < 110 && c.b < 120) > 60, "the red LEVEL FAILED title is missing");
                    Assert.True(Count(0.40f, 0.48f, White) > 40, "the message under the title is missing");
                    Assert.True(Count(0.61f, 0.70f, c => c.g > 160 && c.r < 110) > 150, "the CONTINUE button is not drawn");
                    break;
            }
        }
        finally
        {
            // Failing to clean up must not replace the outcome of the checks.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
