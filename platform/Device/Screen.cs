using Contrail.Platform.Runtime;

namespace Contrail.Platform.Device;

/// <summary>The size of the game's window in pixels, told by the desktop whenever it changes.</summary>
public sealed class Screen
{
    public const int DefaultWidth = 1920, DefaultHeight = 1080;

    public static Screen Of(Engine engine) => engine.GetService(static _ => new Screen());

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Bumped on every change, so layouts know to recompute.</summary>
    public int Version { get; private set; }

    /// <summary>Sets the window size; sizes below one pixel (a minimised window) are kept at one.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }
}
