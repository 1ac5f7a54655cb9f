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
                UpdatePixels(e.Texture, texture.Pixels);
                e.Version = texture.Version;
            }
            return e.Texture;
        }
        e = new Entry { Texture = UploadPixels(texture.Pixels, texture.Width, texture.Height, texture.Repeat), Version = texture.Version };
        uploaded[texture] = e;
        return e.Texture;
    }

    private static unsafe Texture2D UploadPixels(uint[] pixels, int width, int height, bool repeat)
    {
        Texture2D t;
        fixed (uint* p = pixels)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(image);
        }
        if (width > 1 && height > 1)
        {
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(t, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return t;
    }

    private static unsafe void UpdatePixels(Texture2D texture, uint[] pixels)
    {
        fixed (uint* p = pixels) Raylib.UpdateTexture(texture, p);
    }

    public void Dispose()
    {
        foreach (Entry e in uploaded.Values) Raylib.UnloadTexture(e.Texture);
        uploaded.Clear();
        Raylib.UnloadTexture(White);
    }
}
