using System.Runtime;

namespace Contrail.Platform.Runtime;

/// <summary>
/// Garbage collection around a scene load: none while the old scene is torn down and the new one built (one
/// in the middle would trace and promote the half-built scene), then one on purpose at the end, while the
/// player still sees the load, so play does not start with the young heap full of the load's leftovers.
/// </summary>
internal static class LoadCollections
{
    /// <summary>What a load may allocate before the collector is let in anyway.</summary>
    private const long Allowance = 48L * 1024 * 1024;

    /// <summary>Starts holding collections off; false when that is not possible (a load inside a load, too little memory).</summary>
    public static bool HoldOff()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return false;
        try { return GC.TryStartNoGCRegion(Allowance, disallowFullBlockingGC: true); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException) { return false; }
    }

    /// <summary>Lets the collector in again and collects the young generations now.</summary>
    public static void CollectAfterLoad(bool held)
    {
        // A load that allocated past the allowance has already ended the hold.
        if (held && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            try { GC.EndNoGCRegion(); }
            catch (InvalidOperationException) { }
        }
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
    }
}
