/*
 * Carries one analytics event from AnalyticsService to whichever IAnalyticsProvider is plugged in.
 * The service fills in only the properties that belong to the event's kind, and the rest stay
 * null, which lets a provider omit them. The recording provider simply keeps the events in the
 * order they were sent.
 */
namespace Contrail.Platform.Analytics;

public enum AnalyticsEventKind { Initialize, Design, Progression, Advert, EndRun }

public enum ProgressionStatus { Start, Complete, Fail }

public enum AdAction { Clicked, Show, FailedShow, RewardReceived, Request, Loaded }

public enum AdType { Video, RewardedVideo, Playable, Interstitial, OfferWall, Banner }

/// <summary>One event sent to the analytics service; the fields of other kinds are empty.</summary>
public sealed record AnalyticsEvent(AnalyticsEventKind Kind)
{
    public string? Id { get; init; }
    public float? Value { get; init; }
    public ProgressionStatus? Status { get; init; }
    public string? Progression1 { get; init; }
    public string? Progression2 { get; init; }
    public int? Score { get; init; }
    public AdAction? AdAction { get; init; }
    public AdType? AdType { get; init; }
    public string? Network { get; init; }
    public string? Placement { get; init; }
}

/// <summary>Where analytics events go.</summary>
public interface IAnalyticsProvider
{
    void Send(AnalyticsEvent e);
}

/// <summary>Keeps every event in memory, for tests.</summary>
public sealed class RecordingAnalyticsProvider : IAnalyticsProvider
{
    private readonly List<AnalyticsEvent> events = new();
    /// <summary>
    /// A live view: later events appear in a reference already handed out, and Clear empties it
    /// too.
    /// </summary>
    public IReadOnlyList<AnalyticsEvent> Events => events;
    /// <summary>
    /// Evaluated lazily on each enumeration; the service stores "" for a null design id.
    /// </summary>
    public IEnumerable<string> DesignIds => events.Where(e => e.Kind == AnalyticsEventKind.Design).Select(e => e.Id!);
    public void Send(AnalyticsEvent e) => events.Add(e);
    public void Clear() => events.Clear();
}
