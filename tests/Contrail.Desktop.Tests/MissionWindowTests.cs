using System.Globalization;
using Contrail.Desktop.Tests.Window;

namespace Contrail.Desktop.Tests;

/// <summary>
/// The real executable shows the mission board readably, and three missions of different kinds in flight with
/// what the player must see: the rings ahead, the strip to land on, the rescue boat's beam, and the clock.
/// </summary>
public class MissionWindowTests
{
    private const int Width = 1280, Height = 720;

    [Fact]
    public void TheMissionBoardShowsEachMissionsTextWithTheFirstOpenAndTheRestLocked()
    {
        PngImage image = Screenshot("Menu", 120, autopilot: false);

        // Six columns of five rows of cards, 205 px apart across and 95 px down, from (28, 95) at 1280 x 720.
        for (int mission = 1; mission <= 30; mission++)
        {
            int col = (mission - 1) % 6, row = (mission - 1) / 6;
            int left = 28 + col * 205, top = 95 + row * 95;
            int red = Count(image, left + 110, top + 10, left + 195, top + 32, Red);
            int text = Count(image, left + 8, top + 38, left + 190, top + 84, Light);
            // The card's objective is written out in light letters on a dark card: readable, not a blank tile.
            Assert.True(text > 40, $"mission {mission}: the objective text is missing ({text} light pixels)");
            if (mission == 1) Assert.True(red < 10, $"mission 1 is open on a fresh store, yet it shows {red} red pixels of a lock mark");
            else Assert.True(red > 40, $"mission {mission}: the red LOCKED mark is missing ({red} red pixels)");
        }
        // The first card is the chosen one, lit amber; the start button under the grid is green.
        Assert.True(Count(image, 40, 100, 220, 180, c => c.r > 90 && c.r - c.b > 40 && c.g is > 60 and < 170) > 6000, "the chosen first mission is not highlighted");
        Assert.True(Count(image, 990, 625, 1155, 690, c => c.g > 170 && c.r < 110 && c.b < 150) > 3000, "the START button is not drawn");
        Assert.True(Count(image, 520, 25, 760, 70, White) > 400, "the MISSIONS title is missing");
    }

    public enum Kind { Rings, Landing, Rescue }

    [Theory]
    // Mission 3 at 25 s: climbing out along the main runway with its three rings ahead.
    [InlineData(Kind.Rings, "Level3", 1500)]
    // Mission 22 at 48 s: on the final approach to the reef's strip with the passengers.
    [InlineData(Kind.Landing, "Level22", 2900)]
    // Mission 8 at 32 s: low over the sea with the boat's distress beam ahead.
    [InlineData(Kind.Rescue, "Level8", 1900)]
    public void AMissionInFlightShowsWhatThePlayerFliesTo(Kind kind, string scene, int frames)
    {
        PngImage image = Screenshot(scene, frames, autopilot: true);

        // The view between the instruments: clear of the throttle, the dials, the map, the stick and the buttons.
        const int x0 = 180, y0 = 190, x1 = 980, y1 = 590;
        switch (kind)
        {
            case Kind.Rings:
                int ring = Count(image, x0, y0, x1, y1, Warm);
                Assert.True(ring > 80, $"no ring on screen: {ring} amber pixels in the view");
                break;
            case Kind.Landing:
                // The strip's asphalt above the plane, straight ahead.
                int asphalt = Count(image, 480, 200, 800, 335, c => Spread(c) < 16 && c.r is > 40 and < 115);
                Assert.True(asphalt > 2000, $"no runway ahead: {asphalt} asphalt pixels");
                break;
            case Kind.Rescue:
                int beam = Count(image, x0, 70, x1, y1, Warm);
                Assert.True(beam > 150, $"no distress beam over the boat: {beam} orange pixels in the view");
                break;
        }
        if (kind != Kind.Rings)
        {
            // The countdown of a timed mission: white digits in the box at the top centre.
            int digits = Count(image, 565, 15, 715, 58, White);
            Assert.True(digits > 150, $"the mission clock is not readable: {digits} white pixels in its box");
        }
        else Assert.True(Count(image, 565, 15, 715, 58, White) < 20, "an untimed mission shows a clock");
    }

    private static PngImage Screenshot(string scene, int frames, bool autopilot)
    {
        string display = TestDisplay.Shared.Require();
        string dir = Directory.CreateTempSubdirectory("contrail-missions-").FullName;
        string shot = Path.Combine(dir, "mission.png");
        try
        {
            var args = new List<string> { "--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--steady-time",
                "--screenshot", shot, "--size", $"{Width}x{Height}", "--offline", "--data-dir", Path.Combine(dir, "data") };
            if (autopilot) args.Add("--autopilot");
            GameProcess.Result result = GameProcess.Run(GameProcess.EntryAssembly(), args,
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["CONTRAIL_STATE_DIR"] = Path.Combine(dir, "state") },
                TimeSpan.FromSeconds(300));
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}\n{result.Error}");
            // The flight has not ended before the picture: the pilot is still on its way.
            if (autopilot) Assert.Contains("\"outcome\":\"none\"", result.Output);
            PngImage image = PngImage.Load(shot);
            Assert.Equal((Width, Height), (image.Width, image.Height));
            return image;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static int Count(PngImage image, int x0, int y0, int x1, int y1, Func<(byte r, byte g, byte b), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(image[x, y])) n++;
        return n;
    }

    private static int Spread((byte r, byte g, byte b) c) => Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b));
    private static bool White((byte r, byte g, byte b) c) => c.r > 200 && c.g > 200 && c.b > 200;
    private static bool Light((byte r, byte g, byte b) c) => c.r > 130 && c.g > 130 && c.b > 130;
    private static bool Red((byte r, byte g, byte b) c) => c.r > 170 && c.g < 110 && c.b < 120;
    // Amber rings and the orange beam, warm against the blue sky and sea and the green land.
    private static bool Warm((byte r, byte g, byte b) c) => c.r > 170 && c.g is > 120 and < 220 && c.b < 140 && c.r - c.b > 60;
}
