using Contrail.Platform.Runtime;

namespace Contrail.Platform.Analytics;

/// <summary>
/// The analytics service the game reports to: initialise, design, progression and advert events, end of
/// run. It hands each event to its provider at once; a failing provider is logged and never reaches game code.
/// </summary>
public sealed class AnalyticsService
{
    private readonly Engine engine;
    private bool warnedFailure;

    public AnalyticsService(Engine engine) => this.engine = engine;

    public static AnalyticsService Of(Engine engine) => engine.GetService(static e => new AnalyticsService(e));

    /// <summary>Where events go; an in-memory recorder until the desktop plugs in the file provider.</summary>
    public IAnalyticsProvider Provider { get; set; } = new RecordingAnalyticsProvider();

    public bool Initialized { get; private set; }
    public bool Ended { get; private set; }

    public void Initialize()
    {
        Initialized = true;
        Ended = false;
        Send(new AnalyticsEvent(AnalyticsEventKind.Initialize));
    }

    /// <summary>An event whose id is ":"-separated parts, with an optional number.</summary>
    public void DesignEvent(string? eventId, float? value = null) =>
        Send(new AnalyticsEvent(AnalyticsEventKind.Design) { Id = eventId ?? "", Value = value });

    public void ProgressionEvent(ProgressionStatus status, string? progression1, string? progression2, int score) =>
        Send(new AnalyticsEvent(AnalyticsEventKind.Progression) { Status = status, Progression1 = progression1 ?? "", Progression2 = progression2 ?? "", Score = score });

    public void AdEvent(AdAction action, AdType type, string? network, string? placement) =>
        Send(new AnalyticsEvent(AnalyticsEventKind.Advert) { AdAction = action, AdType = type, Network = network ?? "", Placement = placement ?? "" });

    public void EndRun()
    {
        Send(new AnalyticsEvent(AnalyticsEventKind.EndRun));
        Ended = true;
    }

    private void Send(AnalyticsEvent e)
    {
        try { Provider.Send(e); }
        catch (Exception ex)
        {
            // The game must go on without analytics; say so once rather than on every event.
            if (warnedFailure) return;
            warnedFailure = true;
            engine.Log.Warning($"Analytics event not recorded ({ex.GetType().Name}: {ex.Message}); further failures are not logged.");
        }
    }
}
