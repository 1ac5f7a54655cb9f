/*
 * Turns each analytics event into a line of JSON and appends it to a file. Send numbers the event,
 * stamps it with the clock and passes both to ToJson, which depends only on its arguments, so a
 * test can supply a fixed clock or call it directly. Nothing is caught here: AnalyticsService
 * wraps the call.
 */
using System.Text;
using System.Text.Json;
using Contrail.Platform.Storage;

namespace Contrail.Platform.Analytics;

/// <summary>Appends one JSON object per event, one per line, to a file (by default under the user's state directory).</summary>
public sealed class JsonLinesAnalyticsProvider : IAnalyticsProvider
{
    private readonly Func<DateTimeOffset> clock;
    /// <summary>
    /// Number of the last event, counted per provider: a new provider appending to an existing file
    /// starts again at 1. It rises before the append, so a failed write leaves a gap.
    /// </summary>
    private long sequence;

    public JsonLinesAnalyticsProvider(string? path = null, Func<DateTimeOffset>? clock = null)
    {
        Path = path ?? DefaultPath();
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public static string DefaultPath() => System.IO.Path.Combine(UserDirectories.StateDirectory(), "analytics.jsonl");

    public string Path { get; }

    /// <summary>Writes the line; an IO failure propagates to the service, which logs it.</summary>
    public void Send(AnalyticsEvent e)
    {
        // GetFullPath gives a bare file name a directory; the result is null only for a root path.
        string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (dir is not null) Directory.CreateDirectory(dir);
        File.AppendAllText(Path, ToJson(e, ++sequence, clock()) + "\n", new UTF8Encoding(false));
    }

    public static string ToJson(AnalyticsEvent e, long sequence, DateTimeOffset time)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before the buffer is read.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("seq", sequence);
            w.WriteString("time", time.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", e.Kind switch
            {
                AnalyticsEventKind.Initialize => "initialize",
                AnalyticsEventKind.Design => "design",
                AnalyticsEventKind.Progression => "progression",
                AnalyticsEventKind.Advert => "advert",
                _ => "end",
            });
            if (e.Id is not null) w.WriteString("id", e.Id);
            // Utf8JsonWriter throws on NaN and infinity, so such a value is left out and the event
            // is still written.
            if (e.Value is { } v && float.IsFinite(v)) w.WriteNumber("value", v);
            if (e.Status is { } s) w.WriteString("status", s.ToString().ToLowerInvariant());
            if (e.Progression1 is not null) w.WriteString("progression1", e.Progression1);
            if (e.Progression2 is not null) w.WriteString("progression2", e.Progression2);
            if (e.Score is { } score) w.WriteNumber("score", score);
            if (e.AdAction is { } a) w.WriteString("adAction", a.ToString());
            if (e.AdType is { } t) w.WriteString("adType", t.ToString());
            if (e.Network is not null) w.WriteString("network", e.Network);
            if (e.Placement is not null) w.WriteString("placement", e.Placement);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
