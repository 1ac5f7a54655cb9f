using System.Collections.Concurrent;
using Contrail.Platform.Runtime;

namespace Contrail.Platform.Ads;

/// <summary>
/// Calls posted from any thread (SDK callbacks) and run on the main thread at the start of the next frame,
/// in the order they were posted; a failing call is logged and the rest still run.
/// </summary>
public sealed class MainThreadQueue : IFrameSystem
{
    private readonly Engine engine;
    private readonly ConcurrentQueue<Action> pending = new();

    public MainThreadQueue(Engine engine) => this.engine = engine;

    public static MainThreadQueue Of(Engine engine) => engine.GetService(static e => new MainThreadQueue(e));

    public int Order => FrameOrder.MainThreadCallbacks;

    public int PendingCount => pending.Count;

    public void Post(Action call) { if (call is not null) pending.Enqueue(call); }

    public void OnFrameStart() => RunPending();

    /// <summary>Runs what was posted before this call; calls posted while running wait for the next frame.</summary>
    public void RunPending()
    {
        int count = pending.Count;
        for (int i = 0; i < count && pending.TryDequeue(out Action? call); i++)
        {
            try { call(); }
            catch (Exception e) { engine.ReportException(this, "an advert callback", e); }
        }
    }
}
