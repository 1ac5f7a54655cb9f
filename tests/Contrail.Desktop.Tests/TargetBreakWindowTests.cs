using System.Globalization;
using Contrail.Desktop.Tests.Window;

namespace Contrail.Desktop.Tests;

/// <summary>A target flown into in the real window breaks up on screen: its pieces fly out where there was open sky or ground.</summary>
public class TargetBreakWindowTests
{
    // The staged run of level 1 from the side: the plane meets the tower at frame 189 of a steady run, and the
    // scene freezes a second later. One picture is taken just before the hit and one after the freeze.
    private const int BeforeHitFrames = 175, AfterHitFrames = 300;

    [Fact]
    public void ASecondAfterTheHitTheTowerIsInPiecesFlyingWhereThereWasOpenSky()
    {
        var display = TestDisplay.Shared;
        string name = display.Require();
        string dir = Directory.CreateTempSubdirectory("contrail-break-").FullName;
        try
        {
            string data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "store.json"), "{\"CurrentLevel\": 1, \"IsTutorial\": 1, \"unlockLevel_1\": 1}");
            PngImage before = Shot(name, dir, data, BeforeHitFrames, out string beforeLog);
            PngImage after = Shot(name, dir, data, AfterHitFrames, out string afterLog);
            Assert.DoesNotContain("has hit the target", beforeLog);
            Assert.Contains("has hit the target at frame", afterLog);

            // Around the tower, in the middle of the view: stone-grey pixels where the picture before showed sky
            // or grass are pieces that have left the tower's outline; grey pixels of the outline that are gone
            // are the tower no longer standing.
            int outPieces = 0, goneStone = 0, stoneBefore = 0;
            for (int y = (int)(before.Height * 0.12f); y < before.Height * 0.9f; y += 2)
                for (int x = (int)(before.Width * 0.35f); x < before.Width * 0.65f; x += 2)
                {
                    bool wasStone = Stone(before[x, y]), isStone = Stone(after[x, y]);
                    if (wasStone) stoneBefore++;
                    if (isStone && Open(before[x, y])) outPieces++;
                    if (wasStone && !isStone) goneStone++;
                }
            string counts = string.Create(CultureInfo.InvariantCulture, $"pieces out {outPieces}, stone gone {goneStone} of {stoneBefore}");
            Assert.True(stoneBefore > 1000, "the tower was not in view before the hit: " + counts);
            Assert.True(outPieces > 500, "too few pieces outside the tower's outline: " + counts);
            Assert.True(goneStone > stoneBefore / 4, "the tower still stands: " + counts);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static PngImage Shot(string display, string dir, string data, int frames, out string log)
    {
        string shot = Path.Combine(dir, $"break-{frames}.png");
        GameProcess.Result result = GameProcess.Run(GameProcess.EntryAssembly(),
            new[] { "--scene", "GameplayTargetHit", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--steady-time", "--screenshot", shot,
                "--size", "1280x720", "--offline", "--data-dir", data },
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["CONTRAIL_STATE_DIR"] = Path.Combine(dir, "state") },
            TimeSpan.FromSeconds(240));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}\n{result.Error}");
        Assert.True(File.Exists(shot), result.Output);
        log = result.Output;
        return PngImage.Load(shot);
    }

    // The tower's stone and the pieces' cut faces: greys, neither bright nor black.
    private static bool Stone((byte r, byte g, byte b) c) =>
        Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) < 28 && c.r > 45 && c.r < 190;

    // Sky (blue well above red) or grass (green well above red and blue).
    private static bool Open((byte r, byte g, byte b) c) =>
        c.b > c.r + 40 || (c.g > c.r + 30 && c.g > c.b + 30);
}
