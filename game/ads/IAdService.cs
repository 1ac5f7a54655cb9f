namespace Contrail.Game.Ads;

/// <summary>The advert calls the game makes: banners, the level-start interstitial and rewarded adverts.</summary>
public interface IAdService
{
    void ShowBanner();
    void HideBanner();
    void ShowCustomBanner();
    void HideCustomBanner();
    void ShowInterstitial();

    /// <summary>Shows a rewarded advert: <paramref name="success"/> once the reward is earned, <paramref name="fail"/> when none can be shown.</summary>
    void ShowRewardedAd(Action success, Action fail);
}
