using System.Numerics;
using Contrail.Desktop.Showcase;
using Contrail.Platform.Device;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.UI;
using Rect = Contrail.Platform.UI.Rect;

namespace Contrail.Desktop.Tests.Window;

/// <summary>
/// One run of the real game on the showcase scene, shared by the window tests: 40 frames at 1280×720 and a
/// screenshot, with the store and log in a scratch folder. Also works out where the beacon and the label
/// must appear by building the same scene headless.
/// </summary>
public sealed class ShowcaseRun : IDisposable
{
    public const int Width = 1280, Height = 720, Frames = 40;

    public ShowcaseRun()
    {
        Folder = Directory.CreateTempSubdirectory("contrail-window-").FullName;
        ScreenshotPath = Path.Combine(Folder, "shots", "showcase.png");
        DataDirectory = Path.Combine(Folder, "data");
        if (Display.Name is null) return;
        Result = GameProcess.Run(GameProcess.EntryAssembly(),
            new[] { "--scene", ShowcaseScene.Name, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--screenshot", ScreenshotPath, "--size", $"{Width}x{Height}", "--data-dir", DataDirectory },
            new Dictionary<string, string?> { ["DISPLAY"] = Display.Name, ["CONTRAIL_STATE_DIR"] = Path.Combine(Folder, "state") },
            TimeSpan.FromSeconds(60));
    }

    public TestDisplay Display { get; } = TestDisplay.Shared;
    public string Folder { get; }
    public string ScreenshotPath { get; }
    public string DataDirectory { get; }
    public GameProcess.Result? Result { get; }

    /// <summary>Where the scene puts the beacon's centre and the label's rectangle at the test's window size.</summary>
    public static (Vector2 beacon, Rect label) ExpectedPlaces()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        Screen.Of(engine).Resize(Width, Height);
        SceneLoader.BuildScene(engine, ShowcaseScene.Build);
        Camera camera = Camera.Main(engine)!;
        Vector3 v = camera.WorldToViewport(engine.Find(ShowcaseScene.BeaconName)!.Transform.Position, (float)Width / Height);
        Rect label = engine.Find(ShowcaseInterface.LabelName)!.GetComponent<RectTransform>()!.ScreenRect;
        return (new Vector2(v.X * Width, (1f - v.Y) * Height), label);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
