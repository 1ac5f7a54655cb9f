using System.Runtime;

namespace Contrail.Platform.Runtime;

/// <summary>
/// Garbage collection around a scene load: no full collection while the old scene is torn down and the new one
/// built (one in the middle traces the half-built scene), then a collection of the young generations on purpose
/// at the end, while the player still sees the load, so play does not start with the load's leftovers.
/// </summary>
internal static class LoadCollections
{
    /// <summary>Keeps full collections off for the load; returns what to restore after it.</summary>
    public static GCLatencyMode HoldOff()
    {
        GCLatencyMode before = GCSettings.LatencyMode;
        if (before is GCLatencyMode.Interactive or GCLatencyMode.SustainedLowLatency) GCSettings.LatencyMode = GCLatencyMode.LowLatency;
        return before;
    }

    /// <summary>Restores the collector's mode and collects the young generations now.</summary>
    public static void CollectAfterLoad(GCLatencyMode before)
    {
        if (GCSettings.LatencyMode == GCLatencyMode.LowLatency) GCSettings.LatencyMode = before;
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
    }
}
