using Contrail.Desktop.Hosting;

namespace Contrail.Desktop.Tests.Hosting;

public sealed class FrameTimesTests
{
    [Fact]
    public void Warm_up_frames_and_nonsense_are_left_out_of_the_median()
    {
        var times = new FrameTimes(warmupFrames: 3);
        foreach (float t in new[] { 5f, 5f, 5f, 0.010f, 0.030f, 0.020f, float.NaN, -1f, 0.040f, 0.015f }) times.Add(t);
        Assert.Equal(5, times.Count);
        Assert.Equal(0.020f, times.Percentile(0.5f));
        Assert.Equal(0.040f, times.Percentile(0.95f));
    }

    [Fact]
    public void No_frames_say_so_instead_of_dividing_by_zero()
    {
        var times = new FrameTimes();
        Assert.Equal(0f, times.Percentile(0.5f));
        Assert.Contains("not enough frames", times.Summary(), StringComparison.Ordinal);
    }
}
