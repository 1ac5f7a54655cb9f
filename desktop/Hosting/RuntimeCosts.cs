using System.Globalization;
using System.Runtime;

namespace Contrail.Desktop.Hosting;

/// <summary>
/// What the .NET runtime itself cost each frame: collections and their pauses, and methods compiled by the JIT
/// (first uses, and hot code recompiled optimised), so a long frame can be told apart from the game's own work.
/// </summary>
public sealed class RuntimeCosts
{
    private float[] pauseMs = new float[1024];
    private float[] jitMs = new float[1024];
    private int[] jitMethods = new int[1024];
    private float[] ownJitMs = new float[1024];
    private int[] ownJitMethods = new int[1024];
    private byte[] collections = new byte[1024];
    private byte[] deepest = new byte[1024];
    private int count;

    private TimeSpan lastPause, lastJit, lastOwnJit;
    private long lastMethods, lastOwnMethods;
    private int last0, last1, last2;

    /// <summary>
    /// Starts counting from now, on the frame loop's thread: what came before (the start-up and the load) is left out.
    /// </summary>
    public RuntimeCosts()
    {
        Read(out lastPause, out lastJit, out lastMethods, out last0, out last1, out last2);
        lastOwnJit = JitInfo.GetCompilationTime(currentThread: true);
        lastOwnMethods = JitInfo.GetCompiledMethodCount(currentThread: true);
    }

    public int Count => count;

    /// <summary>Records what the runtime spent since the last call as the next frame's share.</summary>
    public void EndFrame()
    {
        if (count == pauseMs.Length)
        {
            int size = count * 2;
            Array.Resize(ref pauseMs, size);
            Array.Resize(ref jitMs, size);
            Array.Resize(ref jitMethods, size);
            Array.Resize(ref ownJitMs, size);
            Array.Resize(ref ownJitMethods, size);
            Array.Resize(ref collections, size);
            Array.Resize(ref deepest, size);
        }
        Read(out TimeSpan pause, out TimeSpan jit, out long methods, out int c0, out int c1, out int c2);
        pauseMs[count] = (float)(pause - lastPause).TotalMilliseconds;
        jitMs[count] = (float)(jit - lastJit).TotalMilliseconds;
        jitMethods[count] = (int)Math.Min(methods - lastMethods, int.MaxValue);
        // What the frame itself waited for: methods compiled on the loop's thread at their first call, as against
        // the runtime's background thread recompiling hot code, which only competes for a core.
        TimeSpan ownJit = JitInfo.GetCompilationTime(currentThread: true);
        long ownMethods = JitInfo.GetCompiledMethodCount(currentThread: true);
        ownJitMs[count] = (float)(ownJit - lastOwnJit).TotalMilliseconds;
        ownJitMethods[count] = (int)Math.Min(ownMethods - lastOwnMethods, int.MaxValue);
        lastOwnJit = ownJit; lastOwnMethods = ownMethods;
        // A gen-2 collection also counts as a gen-0 and gen-1 one: the gen-0 count is the number of collections.
        collections[count] = (byte)Math.Min(c0 - last0, byte.MaxValue);
        deepest[count] = (byte)(c2 > last2 ? 2 : c1 > last1 ? 1 : 0);
        lastPause = pause; lastJit = jit; lastMethods = methods; last0 = c0; last1 = c1; last2 = c2;
        count++;
    }

    /// <summary>Collection pause of a frame, in milliseconds.</summary>
    public float PauseMs(int frame) => (uint)frame < (uint)count ? pauseMs[frame] : 0f;

    /// <summary>Time the JIT spent compiling during a frame, in milliseconds (all threads).</summary>
    public float JitMs(int frame) => (uint)frame < (uint)count ? jitMs[frame] : 0f;

    /// <summary>Methods the JIT compiled during a frame (all threads).</summary>
    public int JitMethods(int frame) => (uint)frame < (uint)count ? jitMethods[frame] : 0;

    /// <summary>Collections that started during a frame.</summary>
    public int Collections(int frame) => (uint)frame < (uint)count ? collections[frame] : 0;

    /// <summary>Time the JIT spent compiling on the frame loop's thread during a frame, in milliseconds.</summary>
    public float OwnJitMs(int frame) => (uint)frame < (uint)count ? ownJitMs[frame] : 0f;

    /// <summary>
    /// "runtime: 2 collections (deepest gen 1), pause 3.1 ms; JIT 40 methods, 12.0 ms, of which in the frame 5, 2.0 ms"
    /// for one frame.
    /// </summary>
    public string Describe(int frame)
    {
        if ((uint)frame >= (uint)count) return "runtime: not recorded";
        CultureInfo c = CultureInfo.InvariantCulture;
        string gc = collections[frame] == 0 ? "no collection" : string.Create(c,
            $"{collections[frame]} collection{(collections[frame] == 1 ? "" : "s")} (deepest gen {deepest[frame]}), pause {pauseMs[frame]:F1} ms");
        return string.Create(c,
            $"runtime: {gc}; JIT {jitMethods[frame]} methods, {jitMs[frame]:F1} ms, of which in the frame {ownJitMethods[frame]}, {ownJitMs[frame]:F1} ms");
    }

    /// <summary>Totals over a range of frames: collections, their pauses, methods compiled and compile time.</summary>
    public string Totals(int from, int to)
    {
        int gcs = 0, methods = 0, own = 0;
        float pause = 0f, jit = 0f, ownJit = 0f;
        for (int i = Math.Max(from, 0); i < Math.Min(to, count); i++)
        {
            gcs += collections[i]; pause += pauseMs[i]; methods += jitMethods[i]; jit += jitMs[i];
            own += ownJitMethods[i]; ownJit += ownJitMs[i];
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{gcs} collections, pause {pause:F1} ms; JIT {methods} methods, {jit:F1} ms, of which in the frames {own}, {ownJit:F1} ms");
    }

    private static void Read(out TimeSpan pause, out TimeSpan jit, out long methods, out int c0, out int c1, out int c2)
    {
        pause = GC.GetTotalPauseDuration();
        jit = JitInfo.GetCompilationTime(currentThread: false);
        methods = JitInfo.GetCompiledMethodCount(currentThread: false);
        c0 = GC.CollectionCount(0);
        c1 = GC.CollectionCount(1);
        c2 = GC.CollectionCount(2);
    }
}
