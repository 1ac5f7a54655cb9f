using System.Globalization;
using System.Text;

namespace Contrail.Desktop.Hosting;

/// <summary>
/// Frame durations of a run from its first frame on, summarised as a player feels them: median, 95th and 99th
/// percentile, the worst frames and the frames over one and two 60 Hz intervals, with the first second
/// (start-up and first-use work) told apart from the rest.
/// </summary>
public sealed class FrameTimes
{
    /// <summary>One 60 Hz interval and two, in seconds: the frames a player sees as late and as a stutter.</summary>
    public const float LateFrame = 1f / 60f, StutterFrame = 2f / 60f;

    private readonly float warmupSeconds;
    private float[] samples = new float[1024];
    private double[] endsAt = new double[1024];
    private double elapsed;
    private int count;

    /// <param name="warmupSeconds">How long from the first frame counts as the warm-up, reported apart.</param>
    public FrameTimes(float warmupSeconds = 1f) { this.warmupSeconds = warmupSeconds; }

    public int Count => count;

    /// <summary>Adds the next frame's duration; a value that is not a positive number is left out.</summary>
    public void Add(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return;
        if (count == samples.Length)
        {
            Array.Resize(ref samples, count * 2);
            Array.Resize(ref endsAt, count * 2);
        }
        elapsed += seconds;
        samples[count] = seconds;
        endsAt[count] = elapsed;
        count++;
    }

    /// <summary>The value below which the given share of frames fall (0.5 = median), in seconds; 0 without samples.</summary>
    public float Percentile(float share) => Percentile(0, count, share);

    /// <summary>The same for the frames from the given index on.</summary>
    public float Percentile(int from, float share) => Percentile(Math.Clamp(from, 0, count), count, share);

    /// <summary>The duration of the frame at an index, in seconds.</summary>
    public float this[int index] => (uint)index < (uint)count ? samples[index] : 0f;

    /// <summary>The indices of the longest frames, longest first.</summary>
    public int[] Longest(int how) => LongestOf(0, count, how);

    /// <summary>The indices of the longest frames from the given index on, longest first.</summary>
    public int[] LongestFrom(int from, int how) => LongestOf(Math.Clamp(from, 0, count), count, how);

    private int[] LongestOf(int from, int to, int how)
    {
        int[] order = new int[Math.Max(to - from, 0)];
        for (int i = 0; i < order.Length; i++) order[i] = from + i;
        Array.Sort(order, (a, b) => samples[b].CompareTo(samples[a]));
        return order[..Math.Min(how, order.Length)];
    }

    /// <summary>The index of the first frame that ends after the warm-up.</summary>
    public int FirstAfterWarmup
    {
        get
        {
            int i = 0;
            while (i < count && endsAt[i] <= warmupSeconds) i++;
            return i;
        }
    }

    /// <summary>The longest frame from the given index on, in seconds; 0 without samples.</summary>
    public float Worst(int from = 0) => Worst(from, count);

    /// <summary>How many frames from the given index on took longer than the given seconds.</summary>
    public int CountOver(float seconds, int from = 0) => CountOver(seconds, from, count);

    private float Worst(int from, int to)
    {
        float worst = 0f;
        for (int i = from; i < to; i++) worst = MathF.Max(worst, samples[i]);
        return worst;
    }

    private int CountOver(float seconds, int from, int to)
    {
        int n = 0;
        for (int i = from; i < to; i++) if (samples[i] > seconds) n++;
        return n;
    }

    private float Percentile(int from, int to, float share)
    {
        int n = to - from;
        if (n <= 0) return 0f;
        float[] sorted = samples[from..to];
        Array.Sort(sorted);
        int at = (int)MathF.Ceiling(Math.Clamp(share, 0f, 1f) * n) - 1;
        return sorted[Math.Clamp(at, 0, n - 1)];
    }

    public string Summary()
    {
        if (count == 0) return "Frame times: not enough frames to measure.";
        var text = new StringBuilder();
        CultureInfo c = CultureInfo.InvariantCulture;
        text.Append(c, $"Frame times over {count} frames from the first: ");
        Describe(text, 0, count);
        int after = FirstAfterWarmup;
        text.Append(c, $"\nFirst frame {samples[0] * 1000f:F1} ms; first {warmupSeconds:0.#} s: {after} frames, worst {Worst(0, after) * 1000f:F1} ms, ");
        text.Append(c, $"{CountOver(LateFrame, 0, after)} over 16.7 ms, {CountOver(StutterFrame, 0, after)} over 33 ms");
        text.Append(c, $"\nAfter the first {warmupSeconds:0.#} s: ");
        if (after < count) { text.Append(c, $"{count - after} frames: "); Describe(text, after, count); }
        else text.Append("no frames");
        return text.ToString();
    }

    private void Describe(StringBuilder text, int from, int to)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        float median = Percentile(from, to, 0.5f) * 1000f;
        text.Append(c, $"median {median:F2} ms ({1000f / median:F1} fps), 95th percentile {Percentile(from, to, 0.95f) * 1000f:F2} ms, ");
        text.Append(c, $"99th percentile {Percentile(from, to, 0.99f) * 1000f:F2} ms, worst ");
        // The five longest frames, with when they ended, so a hitch can be matched to what happened then.
        int[] order = LongestOf(from, to, 5);
        for (int k = 0; k < order.Length; k++)
        {
            int i = order[k];
            if (k > 0) text.Append(", ");
            text.Append(c, $"{samples[i] * 1000f:F1} ms (frame {i + 1} at {endsAt[i]:F2} s)");
        }
        text.Append(c, $"; {CountOver(LateFrame, from, to)} over 16.7 ms, {CountOver(StutterFrame, from, to)} over 33 ms");
    }
}
