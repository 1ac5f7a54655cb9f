using System.Globalization;
using Contrail.Platform.Ads;
using Contrail.Platform.Runtime;

namespace Contrail.Game.Ads;

/// <summary>The settings of the two local ad providers, chosen on the command line so every advert path can be tried by hand.</summary>
public sealed class AdProviders
{
    public LocalAdSettings Primary { get; private set; } = new();
    public LocalAdSettings Fallback { get; private set; } = new() { Seed = 11 };

    /// <summary>The primary provider takes these settings and the fallback a copy with its own seed.</summary>
    public void UseForBoth(LocalAdSettings settings)
    {
        Primary = settings;
        Fallback = new LocalAdSettings
        {
            Fill = settings.Fill, FillProbability = settings.FillProbability, LoadDelay = settings.LoadDelay,
            InitializeDelay = settings.InitializeDelay, InterstitialCloseDelay = settings.InterstitialCloseDelay,
            RewardedDuration = settings.RewardedDuration, Seed = settings.Seed + 4, Supported = settings.Supported,
        };
    }

    public static AdProviders Of(Engine engine) => engine.GetService(static _ => new AdProviders());

    /// <summary>
    /// Reads a fill choice: "always", "never" or "chance:P" with P from 0 to 1, optionally ":SEED" after it
    /// ("chance:0.3:42"). Returns an error text for anything else and leaves <paramref name="settings"/> unchanged.
    /// </summary>
    public static string? ApplyFill(LocalAdSettings settings, string? text)
    {
        if (text is null) return null;
        string[] parts = text.Trim().ToLowerInvariant().Split(':');
        switch (parts[0])
        {
            case "always" when parts.Length == 1: settings.Fill = AdFillMode.Always; return null;
            case "never" when parts.Length == 1: settings.Fill = AdFillMode.Never; return null;
            case "chance" when parts.Length is 2 or 3:
                if (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float p) || !(p >= 0f && p <= 1f))
                    return $"The fill chance '{parts[1]}' is not a number from 0 to 1.";
                int seed = settings.Seed;
                if (parts.Length == 3 && !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
                    return $"The fill seed '{parts[2]}' is not a whole number.";
                settings.Fill = AdFillMode.Probability;
                settings.FillProbability = p;
                settings.Seed = seed;
                return null;
            default:
                return $"Unknown advert fill '{text}'; use always, never or chance:P[:SEED].";
        }
    }
}
