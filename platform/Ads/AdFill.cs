namespace Contrail.Platform.Ads;

/// <summary>Whether a load request gets an advert: always, never, or with a probability.</summary>
public enum AdFillMode { Always, Never, Probability }

/// <summary>The local provider's settings, so every success and failure path of the game can be reached.</summary>
public sealed class LocalAdSettings
{
    public AdFillMode Fill { get; set; } = AdFillMode.Always;

    /// <summary>Chance of a fill in 0..1 when the mode is a probability.</summary>
    public float FillProbability { get; set; } = 0.5f;

    /// <summary>Real seconds from a load request to its answer.</summary>
    public float LoadDelay { get; set; } = 0.5f;

    /// <summary>Real seconds from initialising to being ready.</summary>
    public float InitializeDelay { get; set; } = 0.1f;

    /// <summary>Real seconds before an interstitial's close button appears.</summary>
    public float InterstitialCloseDelay { get; set; } = 3f;

    /// <summary>Real seconds a rewarded advert runs before it earns the reward and closes.</summary>
    public float RewardedDuration { get; set; } = 5f;

    /// <summary>Seed of the fill draws, so probability runs repeat.</summary>
    public int Seed { get; set; } = 7;

    public bool Supported { get; set; } = true;
}
