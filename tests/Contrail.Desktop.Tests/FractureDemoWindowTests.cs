using Contrail.Desktop.Tests.Window;
using Contrail.Fracture;
using Contrail.Game.FractureDemo;
using Contrail.Game.Scenes;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Desktop.Tests;

/// <summary>
/// The fracture demo played by its script: headless, the cuts and throws really break things; in a window,
/// the screenshot shows the broken pillar's inside faces, which the untouched room does not have.
/// </summary>
public class FractureDemoWindowTests
{
    [Fact]
    public void TheScriptedDemoSlicesPropsAndAThrownBallKnocksWallPiecesLoose()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        GameScenes.Register(engine);
        engine.Scenes.Load(FractureDemoScene.ScriptedName);
        engine.Frame(1f / 60f);

        List<UnfreezeFragment> wall = engine.FindComponents<UnfreezeFragment>();
        Assert.NotEmpty(wall);
        Assert.All(wall, f => Assert.True(f.IsFrozen));
        int objectsBefore = engine.ObjectCount;

        engine.Run(240, 1f / 60f);

        // Sliced props: each cut object is hidden and its pieces sit under a root of their own.
        SceneObject[] sliceRoots = engine.Objects.Where(o => o.Name.EndsWith("Slices", StringComparison.Ordinal)).ToArray();
        Assert.True(sliceRoots.Length >= 3, $"only {sliceRoots.Length} objects were sliced");
        Assert.All(sliceRoots, r => Assert.True(r.Transform.Children.Count >= 2, $"{r.Name} holds {r.Transform.Children.Count} pieces"));
        Assert.False(engine.Objects.First(o => o.Name == "Crate 1").ActiveSelf);
        Assert.True(engine.ObjectCount > objectsBefore);

        // No script call releases wall pieces: only a ball's contact can have done it.
        List<UnfreezeFragment> loose = wall.Where(f => !f.IsFrozen).ToList();
        Assert.NotEmpty(loose);
        Assert.Contains(wall, f => f.IsFrozen); // one panel is never hit
        Assert.All(loose, f => Assert.Equal(RigidbodyConstraints.None, f.Object.GetComponent<Rigidbody>()!.Constraints));
        Assert.Contains(loose, f => f.Transform.Position.Y < 1.2f || Math.Abs(f.Transform.Position.Z - 8.2f) > 0.3f);
    }

    [Fact]
    public void TheScreenshotsShowTheCutBandWhileAiming_AndInsideFacesOnlyAfterTheScript()
    {
        var display = TestDisplay.Shared;
        string name = display.Require();
        string folder = Directory.CreateTempSubdirectory("contrail-fracture-").FullName;
        try
        {
            PngImage Run(string scene, int frames)
            {
                string shot = Path.Combine(folder, $"{scene}-{frames}.png");
                GameProcess.Result result = GameProcess.Run(GameProcess.EntryAssembly(),
                    new[] { "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--steady-time", "--screenshot", shot,
                        "--size", "1280x720", "--data-dir", Path.Combine(folder, "data") },
                    new Dictionary<string, string?> { ["DISPLAY"] = name, ["CONTRAIL_STATE_DIR"] = Path.Combine(folder, "state") },
                    TimeSpan.FromSeconds(120));
                Assert.True(result.ExitCode == 0, $"{scene}: exit code {result.ExitCode}\n{result.Output}\n{result.Error}");
                PngImage png = PngImage.Load(shot);
                Assert.True(DistinctColours(png) > 300, $"{scene}: the frame looks blank");
                return png;
            }

            PngImage untouched = Run(FractureDemoScene.Name, 30);
            // At frame 20 the script holds the plane through the crates, just before it cuts them.
            PngImage aiming = Run(FractureDemoScene.ScriptedName, 20);
            PngImage played = Run(FractureDemoScene.ScriptedName, 500);
            Assert.True(InsidePixels(untouched) < 20, $"{InsidePixels(untouched)} inside-face pixels before anything was broken");
            Assert.True(BandPixels(untouched) < 20, $"{BandPixels(untouched)} band pixels where the plane touches nothing");
            Assert.True(BandPixels(aiming) > 200, $"only {BandPixels(aiming)} band pixels where the plane crosses the crates");
            Assert.True(InsidePixels(played) > 150, $"only {InsidePixels(played)} inside-face pixels after the script broke the pillar");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Pixels of the deep teal of the pillar's inside, which no outer surface has: the blue bracket has too
    /// little green, the floor under the cut plane's tint too little of either.
    /// </summary>
    private static int InsidePixels(PngImage png)
    {
        int count = 0;
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png[x, y];
                if (g > 110 && g - r > 70 && b - r > 70 && g > 0.65f * b) count++;
            }
        return count;
    }

    /// <summary>Pixels of the cut band's glowing orange, which no prop or wall has.</summary>
    private static int BandPixels(PngImage png)
    {
        int count = 0;
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png[x, y];
                if (r > 230 && g > 130 && g < 175 && b < 60) count++;
            }
        return count;
    }

    private static int DistinctColours(PngImage png)
    {
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
            {
                var (r, g, b) = png[x, y];
                colours.Add(r >> 3 << 10 | g >> 3 << 5 | b >> 3);
            }
        return colours.Count;
    }
}
