using Raylib_cs;
using SceneTexture = Contrail.Platform.Rendering.Texture;

namespace Contrail.Desktop.Rendering;

/// <summary>Scene textures on the graphics card, uploaded once and again when their pixels change.</summary>
internal sealed class GpuTextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
    }

    private readonly Dictionary<SceneTexture, Entry> uploaded = new(ReferenceEqualityComparer.Instance);

    public GpuTextureCache()
    {
        White = UploadPixels(new uint[] { 0xFFFFFFFF }, 1, 1, repeat: true);
    }

    /// <summary>A 1×1 white texture for materials without one, so one shader serves both.</summary>
    public Texture2D White { get; }

    public Texture2D Get(SceneTexture? texture)
    {
        if (texture is null) return White;
        if (uploaded.TryGetValue(texture, out Entry? e))
        {
            if (e.Version != texture.Version)
            {
                // Every level is made again from the new pixels: replacing the full image alone would leave the
                // smaller levels showing the old ones wherever the texture is drawn small.
                Raylib.UnloadTexture(e.Texture);
                e.Texture = UploadPixels(texture.Pixels, texture.Width, texture.Height, texture.Repeat);
                e.Version = texture.Version;
            }
            return e.Texture;
        }
        e = new Entry { Texture = UploadPixels(texture.Pixels, texture.Width, texture.Height, texture.Repeat), Version = texture.Version };
        uploaded[texture] = e;
        return e.Texture;
    }

    /// <summary>
    /// Uploads an image with its smaller levels made here (see <see cref="MipChain"/> for why not by the driver),
    /// filtered between pixels; a one-pixel-wide or one-pixel-high image is uploaded alone and drawn unfiltered.
    /// </summary>
    private static unsafe Texture2D UploadPixels(uint[] pixels, int width, int height, bool repeat)
    {
        bool levels = width > 1 && height > 1;
        int count = 1;
        uint[] data = levels ? MipChain.Build(pixels, width, height, out count) : pixels;
        Texture2D t;
        fixed (uint* p = data)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = count, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(image);
        }
        if (levels) Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return t;
    }

    public void Dispose()
    {
        foreach (Entry e in uploaded.Values) Raylib.UnloadTexture(e.Texture);
        uploaded.Clear();
        Raylib.UnloadTexture(White);
    }
}
