/*
 * Holds process-wide counters and timings for the physics code, plus empty-looking marker methods.
 * A measurement takes a start value from T and hands it to Ms, which reads the clock again; the
 * totals are plain static fields that callers add to themselves.
 */
using System.Diagnostics;
namespace Contrail.Platform.Physics;
internal static class PerfTrace
{
    /// <summary>
    /// Read once when the class initialises, and tested only for presence: a value of "0" switches
    /// it on too.
    /// </summary>
    public static readonly bool On = Environment.GetEnvironmentVariable("PERF_TRACE") is not null;
    public static double Create, Add, Rebind, Mass, Sync;
    public static int Steps; public static long DistanceTicks, FilterTicks; public static int DistanceCalls, FilterCalls, Hits;
    public static long T() => Stopwatch.GetTimestamp();
    public static double Ms(long t0) => Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
}
internal static class PerfMarks
{
    /// <summary>
    /// NoInlining keeps a real call at each use, AggressiveOptimization skips tiered recompilation,
    /// and the differing addends keep the bodies distinct.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining | System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static int Step1Begin(int x) => x + 1;
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining | System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static int Step1End(int x) => x + 2;
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining | System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static int Step2Begin(int x) => x + 3;
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining | System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static int Step2End(int x) => x + 4;
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining | System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static int SyncEnd(int x) => x + 5;
}
