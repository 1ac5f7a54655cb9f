/*
 * Checks how analytics calls made on an engine's AnalyticsService turn into events for a
 * replaceable provider. The first test sends them through a JSON Lines provider and parses the
 * resulting file, the second plugs in a provider that throws on every send, and the last reads the
 * recorder a new engine starts with. A replacement provider has to be set before the first call,
 * or the earlier events go to the recorder instead.
 */
using System.Text.Json;
using Contrail.Platform.Analytics;
using Contrail.Platform.Runtime;

namespace Contrail.Platform.Tests.Analytics;

public class AnalyticsTests
{
    [Fact]
    public void Each_event_is_one_json_line_appended_to_the_file()
    {
        // The GUID gives the run its own directory, so leftover lines from another run cannot
        // upset the line counts below.
        string dir = Path.Combine(Path.GetTempPath(), "contrail-analytics-" + Guid.NewGuid().ToString("N"));
        // Neither dir nor its "state" subfolder exists yet, so the provider has to create the
        // missing folders.
        string path = Path.Combine(dir, "state", "analytics.jsonl");
        try
        {
            using var engine = new Engine();
            AnalyticsService analytics = AnalyticsService.Of(engine);
            analytics.Provider = new JsonLinesAnalyticsProvider(path, () => new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero));
            analytics.Initialize();
            analytics.DesignEvent("MainMenu:UserInMainMenu:0");
            // The raw newline must be escaped in the JSON; written as is, it would split this
            // event over two lines and break the count of six.
            analytics.DesignEvent("quote\"and\nnewline", 2.5f);
            analytics.ProgressionEvent(ProgressionStatus.Complete, "GamePlay", "Level", 5);
            analytics.AdEvent(AdAction.RewardReceived, AdType.RewardedVideo, "Menu", "200");
            analytics.EndRun();

            string[] lines = File.ReadAllLines(path);
            // Four explicit events, plus one each from Initialize and EndRun, make six.
            Assert.Equal(6, lines.Length);
            JsonElement[] docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
            Assert.Equal(new[] { "initialize", "design", "design", "progression", "advert", "end" }, docs.Select(d => d.GetProperty("event").GetString()));
            Assert.Equal("MainMenu:UserInMainMenu:0", docs[1].GetProperty("id").GetString());
            // A design event sent without a value leaves the property out rather than writing zero
            // or null.
            Assert.False(docs[1].TryGetProperty("value", out _));
            Assert.Equal("quote\"and\nnewline", docs[2].GetProperty("id").GetString());
            Assert.Equal(2.5, docs[2].GetProperty("value").GetDouble());
            Assert.Equal("complete", docs[3].GetProperty("status").GetString());
            Assert.Equal(5, docs[3].GetProperty("score").GetInt32());
            Assert.Equal("200", docs[4].GetProperty("placement").GetString());
            Assert.Equal("2026-01-02T03:04:05.000Z", docs[0].GetProperty("time").GetString());

            // A second session appends rather than replaces.
            new JsonLinesAnalyticsProvider(path).Send(new AnalyticsEvent(AnalyticsEventKind.Initialize));
            Assert.Equal(7, File.ReadAllLines(path).Length);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    private sealed class BrokenProvider : IAnalyticsProvider
    {
        public void Send(AnalyticsEvent e) => throw new IOException("disk full");
    }

    [Fact]
    public void A_failing_provider_never_throws_into_the_game_and_warns_once()
    {
        using var engine = new Engine();
        AnalyticsService analytics = AnalyticsService.Of(engine);
        analytics.Provider = new BrokenProvider();
        analytics.Initialize();
        analytics.DesignEvent("a:b:1");
        analytics.EndRun();
        // Three calls reach the throwing provider, yet only one captured line carries its message.
        Assert.Single(engine.Captured.Lines, l => l.Text.Contains("disk full", StringComparison.Ordinal));
    }

    [Fact]
    public void The_recording_provider_keeps_events_in_order()
    {
        using var engine = new Engine();
        AnalyticsService analytics = AnalyticsService.Of(engine);
        var recorder = Assert.IsType<RecordingAnalyticsProvider>(analytics.Provider);
        // A null id is recorded as an empty string, and the event is kept rather than dropped.
        analytics.DesignEvent(null);
        analytics.ProgressionEvent(ProgressionStatus.Fail, "GamePlay", "Level", 3);
        Assert.Equal("", recorder.Events[0].Id);
        Assert.Equal(ProgressionStatus.Fail, recorder.Events[1].Status);
    }
}
