using System.Runtime.InteropServices;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Keeps memory the C library frees for reuse instead of handing it back to the system at once.
/// Software OpenGL bins every frame into tens of megabytes of blocks that it frees when the frame is drawn;
/// with the library's default thresholds those pages go back to the system and return zero-filled on the
/// next frame, and the page faults alone cost several milliseconds a frame.
/// </summary>
internal static partial class NativeHeap
{
    // mallopt parameters (glibc malloc.h).
    private const int TrimThresholdParameter = -1;
    private const int MmapThresholdParameter = -3;
    private const int TrimThresholdBytes = 256 << 20;
    // The largest value glibc accepts on 64-bit systems; blocks below it come from the reused heap.
    private const int MmapThresholdBytes = 32 << 20;

    private static bool applied;

    /// <summary>Raises the thresholds once per process; false where the C library has no such setting.</summary>
    public static bool KeepFreedMemory()
    {
        if (applied) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            applied = Mallopt(TrimThresholdParameter, TrimThresholdBytes) != 0
                & Mallopt(MmapThresholdParameter, MmapThresholdBytes) != 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
        return applied;
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
