using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Contrail.Desktop.Tests.Window;

/// <summary>
/// The X display the window tests draw on: the one in DISPLAY, or a private Xvfb started for the tests and
/// stopped with them. Without either the tests fail and say so.
/// </summary>
public sealed partial class TestDisplay : IDisposable
{
    private const int SignalTerminate = 15;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    private static readonly Lazy<TestDisplay> shared = new(() =>
    {
        var display = new TestDisplay();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => display.Dispose();
        return display;
    });

    /// <summary>
    /// The one display every window test of this run shares. Test classes run in parallel; private servers
    /// per class raced for the same display number, and one class stopped the server another still drew on.
    /// </summary>
    public static TestDisplay Shared => shared.Value;

    private readonly Process? xvfb;

    private TestDisplay()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(existing)) { Name = existing; return; }
        string? server = FindOnPath("Xvfb");
        if (server is null)
        {
            Problem = "The window tests need an X display: DISPLAY is not set and Xvfb is not on the PATH (./test.sh installs it when it may).";
            return;
        }
        for (int number = 120; number < 220 && xvfb is null; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var start = new ProcessStartInfo(server) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // -noreset: by default the server starts over when its last client leaves, and a game connecting
            // in that moment is refused (window tests start and end games in parallel).
            foreach (string a in new[] { $":{number}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
            Process p = Process.Start(start)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            if (WaitForSocket(number, p)) { xvfb = p; Name = $":{number}"; }
            else if (!p.HasExited) p.Kill();
        }
        if (xvfb is null) Problem = "Xvfb is on the PATH but no private display could be started.";
    }

    /// <summary>The DISPLAY value to give the game; null when there is none (see <see cref="Problem"/>).</summary>
    public string? Name { get; }
    public string? Problem { get; }

    /// <summary>Fails the calling test with the reason when there is no display.</summary>
    public string Require()
    {
        if (Name is null) Assert.Fail(Problem);
        return Name!;
    }

    /// <summary>
    /// Waits until the server answers a client as the game will open it: the socket file appears before the
    /// server accepts connections, and on a loaded machine the gap was long enough for a game to be refused.
    /// </summary>
    private static bool WaitForSocket(int number, Process p)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (p.HasExited) return false;
            if (File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                // The socket may belong to another server that won the same number; ours then exits.
                Thread.Sleep(300);
                if (p.HasExited) return false;
                if (Contrail.Desktop.Launch.DisplayCheck.Problem($":{number}", null) is null) return true;
            }
            Thread.Sleep(50);
        }
        return false;
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        if (xvfb is null) return;
        try
        {
            // A terminated X server removes its socket and lock file; a killed one leaves them behind.
            if (!xvfb.HasExited) SendSignal(xvfb.Id, SignalTerminate);
            if (!xvfb.WaitForExit(5000)) xvfb.Kill();
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}
