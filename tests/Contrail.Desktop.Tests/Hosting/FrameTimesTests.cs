/*
 * Feeds hand-made frame lengths in seconds to FrameTimes and checks its counts, percentiles and
 * printed summary. The first test mixes a slow start, two later hitches and invalid values, to
 * show which figures cover the whole run and which only the part after the warm-up. The others
 * cover the rank a percentile picks and a recorder with no frames.
 */
using Contrail.Desktop.Hosting;

namespace Contrail.Desktop.Tests.Hosting;

public sealed class FrameTimesTests
{
    [Fact]
    public void Every_frame_counts_from_the_first_and_the_first_second_is_told_apart()
    {
        var times = new FrameTimes(warmupSeconds: 1f);
        // A 0.5 s first frame and a 0.2 s hitch inside the first second, then steady 10 ms frames with one
        // 20 ms and one 40 ms frame; nonsense values are left out.
        times.Add(0.5f);
        times.Add(0.2f);
        times.Add(float.NaN);
        times.Add(-1f);
        // The NaN and the negative value are not counted, so frame i of this loop is number i + 3
        // of the run: the 40 ms frame (i = 50) is frame 53, as the summary says below.
        for (int i = 0; i < 100; i++) times.Add(i == 50 ? 0.040f : i == 70 ? 0.020f : 0.010f);

        Assert.Equal(102, times.Count);
        Assert.Equal(0.5f, times.Worst());
        Assert.Equal(0.010f, times.Percentile(0.5f));
        // 0.7 s of warm-up, then 30 frames of 10 ms reach 1.0 s: frame 33 is the first to end after it.
        int after = times.FirstAfterWarmup;
        // The value is a zero-based index: frames 0 to 31 belong to the warm-up.
        Assert.Equal(32, after);
        Assert.Equal(0.040f, times.Worst(after));
        Assert.Equal(2, times.CountOver(1f / 60f, after));
        Assert.Equal(1, times.CountOver(2f / 60f, after));
        // Over the whole run the 500 ms and 200 ms frames count as well, next to the 40 ms one;
        // the 20 ms frame stays under 33.3 ms.
        Assert.Equal(3, times.CountOver(2f / 60f));

        string summary = times.Summary();
        Assert.Contains("Frame times over 102 frames from the first", summary, StringComparison.Ordinal);
        Assert.Contains("First frame 500.0 ms", summary, StringComparison.Ordinal);
        Assert.Contains("first 1 s: 32 frames, worst 500.0 ms, 2 over 16.7 ms, 2 over 33 ms", summary, StringComparison.Ordinal);
        // 102 frames less the 32 of the warm-up.
        Assert.Contains("After the first 1 s: 70 frames: median 10.00 ms", summary, StringComparison.Ordinal);
        Assert.Contains("worst 40.0 ms (frame 53 at", summary, StringComparison.Ordinal);
        Assert.Contains("2 over 16.7 ms, 1 over 33 ms", summary, StringComparison.Ordinal);
    }

    [Fact]
    public void Percentiles_pick_the_frame_at_or_above_the_share()
    {
        var times = new FrameTimes();
        for (int i = 1; i <= 100; i++) times.Add(i / 1000f);
        // With 1 to 100 ms recorded, the half share is the 50th frame itself; a value interpolated
        // between neighbours would be 50.5 ms.
        Assert.Equal(0.050f, times.Percentile(0.5f));
        Assert.Equal(0.095f, times.Percentile(0.95f));
        Assert.Equal(0.099f, times.Percentile(0.99f));
        Assert.Equal(0.100f, times.Worst());
    }

    [Fact]
    public void No_frames_say_so_instead_of_dividing_by_zero()
    {
        var times = new FrameTimes();
        Assert.Equal(0f, times.Percentile(0.5f));
        Assert.Equal(0f, times.Worst());
        Assert.Contains("not enough frames", times.Summary(), StringComparison.Ordinal);
    }
}
