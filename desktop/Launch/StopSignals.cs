using System.Runtime.InteropServices;

namespace Contrail.Desktop.Launch;

/// <summary>
/// Turns SIGINT, SIGTERM and SIGHUP into a request to close, so the game ends as when its window is closed
/// (the frame finishes, the store is written). A second signal of the same run ends the process at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private int received;

    public StopSignals()
    {
        foreach (PosixSignal signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>True once a stop signal arrived.</summary>
    public bool Requested => Volatile.Read(ref received) > 0;

    private void OnSignal(PosixSignalContext context)
    {
        // The first asks the loop to stop; a later one is left to end the process, in case the loop is stuck.
        context.Cancel = Interlocked.Increment(ref received) == 1;
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in registrations) r.Dispose();
        registrations.Clear();
    }
}
