namespace Contrail.Platform.Ads;

/// <summary>The two banner sizes: the standard strip and one as wide as the screen.</summary>
public enum AdSize { Banner, SmartBanner, MediumRectangle }

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>The banner slots: the strip and the medium-rectangle "custom" banner.</summary>
public enum BannerSlot { Standard, Custom }

/// <summary>How a full-screen advert ended.</summary>
public enum AdShowResult { Finished, Skipped, Failed }

/// <summary>
/// An ad network SDK as the game's ad service drives it. Every callback is raised on the main thread,
/// during a later frame than the call that caused it.
/// </summary>
public interface IAdNetwork
{
    string Name { get; }
    bool IsSupported { get; }
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="completed"/> runs on the main thread once it is ready.</summary>
    void Initialize(Action? completed);

    void LoadBanner(BannerSlot slot, AdSize size, AdPosition position);
    void ShowBanner(BannerSlot slot);
    void HideBanner(BannerSlot slot);
    void DestroyBanner(BannerSlot slot);
    bool IsBannerLoaded(BannerSlot slot);
    event Action<BannerSlot>? BannerLoaded;
    event Action<BannerSlot, string>? BannerFailedToLoad;

    void LoadInterstitial(string placement);
    bool IsInterstitialReady(string placement);
    void ShowInterstitial(string placement);
    event Action<string>? InterstitialLoaded;
    event Action<string, string>? InterstitialFailedToLoad;
    event Action<string>? InterstitialClosed;

    void LoadRewarded(string placement);
    bool IsRewardedReady(string placement);
    void ShowRewarded(string placement);
    event Action<string>? RewardedLoaded;
    event Action<string, string>? RewardedFailedToLoad;
    event Action<string, string>? RewardedFailedToShow;
    event Action<string>? RewardEarned;
    /// <summary>The advert was closed, with how it ended (finished with the reward, or skipped).</summary>
    event Action<string, AdShowResult>? RewardedClosed;
}
