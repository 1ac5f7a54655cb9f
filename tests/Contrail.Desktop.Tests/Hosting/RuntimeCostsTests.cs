using Contrail.Desktop.Hosting;

namespace Contrail.Desktop.Tests.Hosting;

public sealed class RuntimeCostsTests
{
    [Fact]
    public void Each_frame_gets_the_collections_that_started_in_it_and_the_deepest_generation()
    {
        var costs = new RuntimeCosts();
        costs.EndFrame();
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        costs.EndFrame();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        costs.EndFrame();

        Assert.Equal(3, costs.Count);
        // Other tests of this process may collect while this one runs: a frame has at least what it forced.
        Assert.True(costs.Collections(1) >= 1);
        Assert.True(costs.Collections(2) >= 2);
        Assert.Contains("(deepest gen 2)", costs.Describe(2), StringComparison.Ordinal);
        Assert.True(costs.PauseMs(2) > 0f);
        Assert.Equal("runtime: not recorded", costs.Describe(3));
    }
}
