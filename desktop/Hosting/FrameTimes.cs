using System.Globalization;

namespace Contrail.Desktop.Hosting;

/// <summary>Frame durations of a run, summarised as median and 95th percentile once the warm-up is over.</summary>
public sealed class FrameTimes
{
    private readonly int warmupFrames;
    private float[] samples = new float[1024];
    private int count, seen;

    public FrameTimes(int warmupFrames = 30) { this.warmupFrames = warmupFrames; }

    public int Count => count;

    public void Add(float seconds)
    {
        if (seen++ < warmupFrames || !float.IsFinite(seconds) || seconds <= 0f) return;
        if (count == samples.Length) Array.Resize(ref samples, count * 2);
        samples[count++] = seconds;
    }

    /// <summary>The value below which the given share of frames fall (0.5 = median), in seconds; 0 without samples.</summary>
    public float Percentile(float share)
    {
        if (count == 0) return 0f;
        float[] sorted = samples[..count];
        Array.Sort(sorted);
        int at = (int)MathF.Ceiling(Math.Clamp(share, 0f, 1f) * count) - 1;
        return sorted[Math.Clamp(at, 0, count - 1)];
    }

    public string Summary()
    {
        if (count == 0) return "Frame times: not enough frames to measure.";
        float median = Percentile(0.5f) * 1000f, p95 = Percentile(0.95f) * 1000f;
        return string.Create(CultureInfo.InvariantCulture,
            $"Frame times over {count} frames: median {median:F2} ms ({1000f / median:F1} fps), 95th percentile {p95:F2} ms");
    }
}
