using Contrail.Platform.Ads;
using Contrail.Platform.Runtime;

namespace Contrail.Game.Ads;

/// <summary>
/// The ad service over one ad network: it starts the network, keeps a banner, a custom banner, an
/// interstitial and a rewarded advert requested, and hands a rewarded advert's outcome to the caller.
/// </summary>
public sealed class LocalAdService : IAdService
{
    public const string InterstitialPlacement = "Interstitial_Android";
    public const string RewardedPlacement = "Rewarded_Android";

    /// <summary>The strip sits in the bottom-right corner, clear of the turn buttons and the stick.</summary>
    private const AdPosition BannerPlace = AdPosition.BottomRight;

    private readonly Engine engine;
    private readonly IAdNetwork network;
    private Action? successAction, failAction;
    private bool bannerWanted, customBannerWanted;

    /// <summary>False only after a rewarded request came back empty.</summary>
    public bool isRewardedAdLoaded { get; private set; } = true;

    public LocalAdService(Engine engine, IAdNetwork network)
    {
        this.engine = engine;
        this.network = network;
        network.BannerLoaded += OnBannerLoaded;
        network.InterstitialClosed += _ => network.LoadInterstitial(InterstitialPlacement);
        network.RewardedLoaded += _ => isRewardedAdLoaded = true;
        network.RewardedFailedToLoad += (_, _) => isRewardedAdLoaded = false;
        network.RewardedFailedToShow += (_, why) => engine.Log.Warning($"Rewarded advert could not be shown: {why}");
        network.RewardEarned += _ => RunSuccess();
        network.RewardedClosed += (_, _) => network.LoadRewarded(RewardedPlacement);
        InitializeAds();
    }

    public IAdNetwork Network => network;

    /// <summary>Starts the network once; when it is ready every slot is requested.</summary>
    public void InitializeAds()
    {
        if (network.IsInitialized || !network.IsSupported) return;
        network.Initialize(RequestAll);
    }

    private void RequestAll()
    {
        network.LoadBanner(BannerSlot.Standard, AdSize.Banner, BannerPlace);
        network.LoadBanner(BannerSlot.Custom, AdSize.MediumRectangle, AdPosition.TopLeft);
        network.LoadInterstitial(InterstitialPlacement);
        network.LoadRewarded(RewardedPlacement);
    }

    // A banner that arrives late obeys what was last asked of it.
    private void OnBannerLoaded(BannerSlot slot)
    {
        bool wanted = slot == BannerSlot.Custom ? customBannerWanted : bannerWanted;
        if (wanted) network.ShowBanner(slot); else network.HideBanner(slot);
    }

    public void ShowBanner() => SetBanner(BannerSlot.Standard, bannerWanted = true);
    public void HideBanner() => SetBanner(BannerSlot.Standard, bannerWanted = false);
    public void ShowCustomBanner() => SetBanner(BannerSlot.Custom, customBannerWanted = true);
    public void HideCustomBanner() => SetBanner(BannerSlot.Custom, customBannerWanted = false);

    private void SetBanner(BannerSlot slot, bool show)
    {
        if (!show) { network.HideBanner(slot); return; }
        if (network.IsBannerLoaded(slot)) network.ShowBanner(slot);
        else if (network.IsInitialized)
            network.LoadBanner(slot, slot == BannerSlot.Custom ? AdSize.MediumRectangle : AdSize.Banner, slot == BannerSlot.Custom ? AdPosition.TopLeft : BannerPlace);
    }

    public void ShowInterstitial()
    {
        if (network.IsInterstitialReady(InterstitialPlacement)) network.ShowInterstitial(InterstitialPlacement);
        else
        {
            engine.Log.Info("No interstitial advert is loaded yet; one is requested.");
            if (network.IsInitialized) network.LoadInterstitial(InterstitialPlacement);
        }
    }

    public void ShowRewardedAd(Action success, Action fail)
    {
        successAction = success;
        failAction = fail;
        if (isRewardedAdLoaded)
        {
            // Loaded but not ready yet: nothing runs, the offer stays open and can be tried again.
            if (network.IsRewardedReady(RewardedPlacement)) network.ShowRewarded(RewardedPlacement);
            return;
        }
        Action? failed = failAction;
        ClearActions();
        failed?.Invoke();
        if (network.IsInitialized) network.LoadRewarded(RewardedPlacement);
    }

    private void RunSuccess()
    {
        Action? success = successAction;
        ClearActions();
        success?.Invoke();
    }

    private void ClearActions() => successAction = failAction = null;
}
