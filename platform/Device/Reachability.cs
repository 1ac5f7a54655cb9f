using System.Net.Sockets;
using Contrail.Platform.Runtime;

namespace Contrail.Platform.Device;

/// <summary>How reachability is decided: by probing the network, or fixed for offline play and tests.</summary>
public enum ReachabilityMode { Probe, AlwaysOffline, AlwaysOnline }

/// <summary>
/// Whether the internet can be reached. The answer is cached and refreshed in the background by a short
/// connection probe, so asking never blocks a frame; until the first probe answers it reads unreachable.
/// </summary>
public sealed class Reachability : IFrameSystem, IDisposable
{
    /// <summary>Hosts tried in turn: public DNS resolvers, which answer TCP on port 53.</summary>
    public static readonly (string host, int port)[] DefaultProbeTargets = { ("1.1.1.1", 53), ("8.8.8.8", 53), ("9.9.9.9", 53) };

    private readonly Engine engine;
    private readonly CancellationTokenSource stop = new();
    private volatile bool lastProbeResult;
    private volatile bool probing;
    private double nextProbeAt;

    public Reachability(Engine engine, Func<CancellationToken, Task<bool>>? probe = null)
    {
        this.engine = engine;
        Probe = probe ?? DefaultProbe;
    }

    public static Reachability Of(Engine engine) => engine.GetService(static e => new Reachability(e));

    public ReachabilityMode Mode { get; set; } = ReachabilityMode.Probe;

    /// <summary>The check run off the main thread; replaceable for tests.</summary>
    public Func<CancellationToken, Task<bool>> Probe { get; set; }

    /// <summary>Seconds of real time between background probes.</summary>
    public double RefreshSeconds { get; set; } = 20;

    /// <summary>Seconds a single connection attempt may take.</summary>
    public static TimeSpan ProbeTimeout { get; set; } = TimeSpan.FromSeconds(1.5);

    public bool HasProbed { get; private set; }

    public bool IsInternetReachable => Mode switch
    {
        ReachabilityMode.AlwaysOffline => false,
        ReachabilityMode.AlwaysOnline => true,
        _ => lastProbeResult,
    };

    /// <summary>Starts a probe now unless one is running.</summary>
    public void Refresh()
    {
        if (Mode != ReachabilityMode.Probe || probing) return;
        probing = true;
        nextProbeAt = engine.Time.RealTimeSinceStartup + RefreshSeconds;
        Func<CancellationToken, Task<bool>> probe = Probe;
        CancellationToken token = stop.Token;
        _ = Task.Run(async () =>
        {
            bool result;
            try { result = await probe(token).ConfigureAwait(false); }
            catch (Exception) { result = false; }
            lastProbeResult = result;
            HasProbed = true;
            probing = false;
        }, token);
    }

    public void OnFrameStart()
    {
        if (Mode == ReachabilityMode.Probe && !probing && engine.Time.RealTimeSinceStartup >= nextProbeAt) Refresh();
    }

    private static async Task<bool> DefaultProbe(CancellationToken token)
    {
        foreach (var (host, port) in DefaultProbeTargets)
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
            timeout.CancelAfter(ProbeTimeout);
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(host, port, timeout.Token).ConfigureAwait(false);
                return true;
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException or IOException) { }
        }
        return false;
    }

    public void Dispose()
    {
        stop.Cancel();
        stop.Dispose();
    }
}
