namespace Contrail.Desktop.Rendering;

/// <summary>
/// The smaller copies of an image that a texture is sampled from when it is drawn small, each level half the size of
/// the one before (rounded down, at least one pixel) down to 1 × 1, worked out on the processor.
/// </summary>
/// <remarks>
/// The driver could make them (glGenerateMipmap), but a software rasteriser does that by drawing into the texture:
/// the first time, it compiles shaders for that (about a tenth of a second in the first frame that needs a texture),
/// and in most runs a texture made so at the load was afterwards waited on each time a frame drew with it, as if it
/// were still being drawn into (four waits a frame, 2 to 3 ms, in the 500-fragment rain).
/// </remarks>
internal static class MipChain
{
    /// <summary>Levels from the full image down to 1 × 1, the full image included.</summary>
    public static int LevelCount(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"An image of {width} × {height} pixels has no levels.");
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// Every level, largest first, packed one after another as the texture upload reads them. Each pixel of a level is
    /// the average of the pixels of the level above that it covers, weighted by how much of each it covers (for an
    /// even size, the 2 × 2 under it), every channel alpha included on its own, rounded to the nearest value.
    /// </summary>
    /// <param name="pixels">Packed RGBA pixels, a row of <paramref name="width"/> after another.</param>
    public static uint[] Build(ReadOnlySpan<uint> pixels, int width, int height, out int levels)
    {
        levels = LevelCount(width, height);
        if (pixels.Length != width * height)
            throw new ArgumentException($"An image of {width} × {height} pixels needs {width * height} of them, not {pixels.Length}.", nameof(pixels));
        int total = 0;
        for (int w = width, h = height, l = 0; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h;
        var chain = new uint[total];
        pixels.CopyTo(chain);
        int source = 0, sw = width, sh = height;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2), target = source + sw * sh;
            Halve(chain.AsSpan(source, sw * sh), sw, sh, chain.AsSpan(target, dw * dh), dw, dh);
            source = target;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    private static void Halve(ReadOnlySpan<uint> from, int sw, int sh, Span<uint> to, int dw, int dh)
    {
        Span<int> xs = stackalloc int[MaxTaps], ys = stackalloc int[MaxTaps];
        Span<float> xw = stackalloc float[MaxTaps], yw = stackalloc float[MaxTaps];
        for (int y = 0; y < dh; y++)
        {
            int ny = Taps(y, sh, dh, ys, yw);
            for (int x = 0; x < dw; x++)
            {
                int nx = Taps(x, sw, dw, xs, xw);
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int j = 0; j < ny; j++)
                    for (int i = 0; i < nx; i++)
                    {
                        uint p = from[ys[j] * sw + xs[i]];
                        float w = xw[i] * yw[j];
                        r += w * (p & 0xFF);
                        g += w * ((p >> 8) & 0xFF);
                        b += w * ((p >> 16) & 0xFF);
                        a += w * (p >> 24);
                    }
                to[y * dw + x] = Byte(r) | Byte(g) << 8 | Byte(b) << 16 | Byte(a) << 24;
            }
        }
    }

    // A level pixel covers at most three source pixels' width (an odd size) and so touches at most four.
    private const int MaxTaps = 4;

    /// <summary>The source pixels along one axis that pixel <paramref name="at"/> of the smaller level covers, and how much of each.</summary>
    private static int Taps(int at, int sourceSize, int size, Span<int> index, Span<float> weight)
    {
        double scale = (double)sourceSize / size, start = at * scale, end = start + scale;
        int n = 0;
        for (int i = (int)Math.Floor(start); i < sourceSize && i < end; i++)
        {
            double covered = Math.Min(end, i + 1) - Math.Max(start, i);
            if (covered <= 1e-9) continue;
            index[n] = i;
            weight[n] = (float)(covered / scale);
            n++;
        }
        return n;
    }

    private static uint Byte(float v) => (uint)Math.Clamp((int)MathF.Floor(v + 0.5f), 0, 255);
}
