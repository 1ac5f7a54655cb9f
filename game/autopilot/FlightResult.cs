using System.Text;
using System.Text.Json;

namespace Contrail.Game.Autopilot;

/// <summary>How an automatic-pilot run of a level came out, as the one line a table of runs reads.</summary>
public sealed record FlightResult
{
    public const string LinePrefix = "result: ";

    public string Scene { get; init; } = "";
    public int BuildIndex { get; init; }
    public int Level { get; init; }
    public int Plane { get; init; }
    public string Goal { get; init; } = "";
    /// <summary>"win", "fail" or "none".</summary>
    public string Outcome { get; init; } = "none";
    /// <summary>What ended the level ("landing", "target", "crash", "water", ...) or the run ("frames").</summary>
    public string Cause { get; init; } = "";
    /// <summary>The object the plane ran into, when a crash ended the level.</summary>
    public string? Hit { get; init; }
    /// <summary>Game seconds from the start of the run to its end.</summary>
    public double GameSeconds { get; init; }
    /// <summary>Game seconds from the start to the moment the result was registered; null without one.</summary>
    public double? ResultSeconds { get; init; }
    public long Frames { get; init; }
    public int CoinsBefore { get; init; }
    public int CoinsAfter { get; init; }

    /// <summary>The line printed at exit: "result: " and the fields as one JSON object.</summary>
    public string ToLine()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("scene", Scene);
            json.WriteNumber("buildIndex", BuildIndex);
            json.WriteNumber("level", Level);
            json.WriteNumber("plane", Plane);
            json.WriteString("goal", Goal);
            json.WriteString("outcome", Outcome);
            json.WriteString("cause", Cause);
            if (Hit is null) json.WriteNull("hit"); else json.WriteString("hit", Hit);
            json.WriteNumber("gameSeconds", Math.Round(GameSeconds, 2));
            if (ResultSeconds is { } at) json.WriteNumber("resultSeconds", Math.Round(at, 2)); else json.WriteNull("resultSeconds");
            json.WriteNumber("frames", Frames);
            json.WriteNumber("coinsBefore", CoinsBefore);
            json.WriteNumber("coinsAfter", CoinsAfter);
            json.WriteEndObject();
        }
        return LinePrefix + Encoding.UTF8.GetString(buffer.ToArray());
    }
}
