using Contrail.Desktop.Painting;
using Contrail.Desktop.Rendering;
using Contrail.Platform.Ads;
using Contrail.Platform.Device;
using Contrail.Platform.MiniMap;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;
using Raylib_cs;

namespace Contrail.Desktop.Hosting;

/// <summary>
/// Draws one whole frame in its layers: the 3D scene, the mini-map, the canvases, the overlay labels and,
/// above everything, the adverts.
/// </summary>
internal sealed class FramePainter : IDisposable
{
    private readonly GpuTextureCache textures;
    private readonly SceneRenderer scene;
    private readonly FontBook fonts;
    private readonly UiPainter ui;
    private readonly AdPainter ads;

    public FramePainter(AssetFiles assets, Platform.Logging.Log log)
    {
        textures = new GpuTextureCache();
        try
        {
            scene = new SceneRenderer(assets, log, textures);
            fonts = new FontBook(assets);
        }
        catch
        {
            scene?.Dispose();
            textures.Dispose();
            throw;
        }
        var text = new TextPainter(fonts);
        ui = new UiPainter(text, textures);
        ads = new AdPainter(text);
    }

    public RenderStats LastStats { get; private set; }

    public void Paint(Engine engine, int width, int height)
    {
        LastStats = scene.Draw(engine, width, height);

        // Widgets overlap in painting order and may be turned: no face culling in 2D.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();

        if (LiveComponents<MiniMap>.Of(engine).First is { } map) MiniMapPainter.Paint(map);
        ui.PaintCanvases(engine);
        ui.PaintOverlayLabels(Overlay.Of(engine).Draw(engine));
        if (engine.TryGetService<LocalAdNetwork>() is { } network) ads.Paint(network.BuildOverlay(), width, height);
        if (engine.TryGetService<Contrail.Game.Ads.FallbackAdNetwork>() is { } fallback) ads.Paint(fallback.Network.BuildOverlay(), width, height);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Builds the fonts of the interface that is not shown yet and draws its kinds of widgets once out of sight, hands
    /// the scene's meshes and textures to the driver and draws a speck of each of its materials, so its first frames
    /// wait for none of these.
    /// </summary>
    public void Warm(Engine engine)
    {
        // Widgets are drawn as in a frame: no face culling in 2D.
        Rlgl.DisableBackfaceCulling();
        ui.Warm(engine);
        ui.PaintCanvasesAhead(engine);
        Rlgl.EnableBackfaceCulling();
        scene.Upload(engine);
        Screen screen = Screen.Of(engine);
        scene.WarmStates(engine, screen.Width, screen.Height);
    }

    public void Dispose()
    {
        fonts.Dispose();
        scene.Dispose();
        textures.Dispose();
    }
}
