using Contrail.Game.Core;
using Contrail.Platform.Ads;
using Contrail.Platform.Device;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;
using System.Numerics;

namespace Contrail.Game.Ads;

/// <summary>Whether a banner should be on screen once it has loaded.</summary>
public enum BannerStatus { Show = 0, Hide = 1 }

/// <summary>The two banner types the primary network offers.</summary>
public enum AdSizes { Banner, SmartBanner }

/// <summary>
/// The game's ad service: one object kept across scene loads that drives a primary network (banner, medium
/// rectangle, three interstitial slots, a rewarded slot) and a fallback network (one interstitial and one
/// rewarded placement), and hands the outcome of a rewarded advert back to the caller.
/// </summary>
public sealed class MobAdsNetwork : Behaviour, IAdService
{
    public static MobAdsNetwork? instance;

    public const string ObjectName = "MobAdsNetwork";
    public string RewardedPlacement = "Rewarded_Android";
    public string InterstitialPlacement = "Interstitial_Android";
    public static readonly string[] InterstitialSlots = { "Interstitial_1", "Interstitial_2", "Interstitial_3" };
    public const string PrimaryRewardedSlot = "Rewarded_1";
    public bool TestMode = true;
    public string PackageName = "";
    public AdSizes _bannerType = AdSizes.Banner;
    public AdPosition bannerPosition = AdPosition.BottomRight;
    public AdPosition customBannerPosition = AdPosition.TopLeft;

    public bool initialized;
    public bool isRewardedAdLoaded = true;
    public BannerStatus statusOfBanner = BannerStatus.Show;
    public BannerStatus statusOfCustomBanner = BannerStatus.Show;
    private Action? successAction, failAction;
    private IAdNetwork? primary, secondary;
    private bool secondaryStarted;
    // Which network's rewarded advert is on screen, so its end is read by that network's rules.
    private bool showingFallbackReward;

    public IAdNetwork? Primary => primary;
    public IAdNetwork? Secondary => secondary;

    /// <summary>Whether a full-screen advert covers the game now; the menus leave their keys alone meanwhile.</summary>
    public static bool IsShowingFullScreen =>
        instance && ((instance!.primary as LocalAdNetwork)?.IsShowingFullScreen == true || (instance.secondary as LocalAdNetwork)?.IsShowingFullScreen == true);

    /// <summary>Whether the full-screen advert on screen is a rewarded one (closing it early gives up the reward).</summary>
    public static bool IsShowingRewarded =>
        instance && ((instance!.primary as LocalAdNetwork)?.IsShowingRewarded == true || (instance.secondary as LocalAdNetwork)?.IsShowingRewarded == true);

    /// <summary>The close button of the full-screen advert on screen, while it can be pressed; null otherwise.</summary>
    public static Rect? FullScreenCloseButton =>
        !instance ? null : (instance!.primary as LocalAdNetwork)?.CloseButton ?? (instance.secondary as LocalAdNetwork)?.CloseButton;

    /// <summary>A finger on the screen while a full-screen advert is up: it closes the advert only on its close button.</summary>
    public static bool TapFullScreenAdvert(Vector2 screenPoint) =>
        instance && ((instance!.primary as LocalAdNetwork)?.TapAt(screenPoint) == true || (instance.secondary as LocalAdNetwork)?.TapAt(screenPoint) == true);

    /// <summary>Creates the ad object with its two networks, unless one is kept from an earlier scene already.</summary>
    public static MobAdsNetwork Ensure(Engine engine, bool waitForConsent = false)
    {
        if (instance && ReferenceEquals(instance!.Engine, engine) && !instance.IsDestroyed) return instance;
        var obj = new SceneObject(engine, ObjectName);
        return obj.AddComponent<MobAdsNetwork>(a => a.waitForConsent = waitForConsent);
    }

    /// <summary>Set by a splash still waiting for the privacy consent: the networks start only when it is given.</summary>
    public bool waitForConsent;

    protected override void OnCreated()
    {
        if (instance && !instance!.IsDestroyed && ReferenceEquals(instance.Engine, Engine))
        {
            // A second copy (a scene that brings its own) gives way to the one kept across loads.
            Engine.Destroy(Object);
            return;
        }
        instance = this;
        Engine.KeepAcrossLoads(Object);
        AdProviders providers = AdProviders.Of(Engine);
        primary = Engine.GetService(e => new LocalAdNetwork(e, providers.Primary, "Primary"));
        secondary = Engine.GetService(e =>
        {
            var network = new LocalAdNetwork(e, providers.Fallback, "Fallback");
            e.AddSystem(network);
            return new FallbackAdNetwork(network);
        }).Network;
        Engine.SetService<IAdService>(this);
        primary.BannerLoaded += OnBannerLoaded;
        primary.InterstitialClosed += p => primary.LoadInterstitial(p);
        primary.InterstitialFailedToLoad += (p, why) => Log.Info($"Interstitial '{p}' did not load: {why}");
        primary.RewardedLoaded += _ => isRewardedAdLoaded = true;
        primary.RewardedFailedToLoad += (_, _) => isRewardedAdLoaded = false;
        primary.RewardedFailedToShow += (_, why) => Log.Warning($"Rewarded advert could not be shown: {why}");
        primary.RewardEarned += _ => RunSuccess();
        primary.RewardedClosed += (_, _) => primary.LoadRewarded(PrimaryRewardedSlot);
        secondary.InterstitialClosed += p => secondary.LoadInterstitial(p);
        secondary.RewardedFailedToShow += (_, why) => { Log.Warning($"Fallback rewarded advert could not be shown: {why}"); ClearActions(); };
        secondary.RewardedClosed += OnFallbackRewardClosed;
        if (!waitForConsent) InitializeAds();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Starts the primary network once (every slot is requested when it is ready) and the fallback if it can run.</summary>
    public void InitializeAds()
    {
        if (initialized || primary is null || secondary is null) return;
        if (!primary.IsInitialized && primary.IsSupported) primary.Initialize(OnPrimaryReady);
        if (secondary.IsSupported && !secondaryStarted)
        {
            secondaryStarted = true;
            secondary.Initialize(() =>
            {
                secondary.LoadInterstitial(InterstitialPlacement);
                secondary.LoadRewarded(RewardedPlacement);
            });
        }
    }

    private void OnPrimaryReady()
    {
        initialized = true;
        primary!.LoadBanner(BannerSlot.Standard, BannerSize, bannerPosition);
        primary.LoadBanner(BannerSlot.Custom, AdSize.MediumRectangle, customBannerPosition);
        for (int i = 0; i < InterstitialSlots.Length; i++) primary.LoadInterstitial(InterstitialSlots[i]);
        primary.LoadRewarded(PrimaryRewardedSlot);
    }

    private AdSize BannerSize => _bannerType == AdSizes.SmartBanner ? AdSize.SmartBanner : AdSize.Banner;

    // A banner that arrives late obeys what was last asked of it.
    private void OnBannerLoaded(BannerSlot slot)
    {
        BannerStatus status = slot == BannerSlot.Custom ? statusOfCustomBanner : statusOfBanner;
        if (status == BannerStatus.Show) primary!.ShowBanner(slot); else primary!.HideBanner(slot);
    }

    public void ShowBanner() { statusOfBanner = BannerStatus.Show; SetBanner(BannerSlot.Standard, true); }
    public void HideBanner() { statusOfBanner = BannerStatus.Hide; SetBanner(BannerSlot.Standard, false); }
    public void ShowCustomBanner() { statusOfCustomBanner = BannerStatus.Show; SetBanner(BannerSlot.Custom, true); }
    public void HideCustomBanner() { statusOfCustomBanner = BannerStatus.Hide; SetBanner(BannerSlot.Custom, false); }

    private void SetBanner(BannerSlot slot, bool show)
    {
        if (primary is null) return;
        if (!show) { primary.HideBanner(slot); return; }
        if (primary.IsBannerLoaded(slot)) primary.ShowBanner(slot);
        else if (primary.IsInitialized)
            primary.LoadBanner(slot, slot == BannerSlot.Custom ? AdSize.MediumRectangle : BannerSize, slot == BannerSlot.Custom ? customBannerPosition : bannerPosition);
    }

    /// <summary>Shows the first ready primary slot, else the fallback's interstitial (or asks it for one), then re-requests the slots.</summary>
    public void ShowInterstitial()
    {
        if (primary is null || secondary is null) return;
        bool shown = false;
        for (int i = 0; i < InterstitialSlots.Length && !shown; i++)
            if (primary.IsInterstitialReady(InterstitialSlots[i])) { primary.ShowInterstitial(InterstitialSlots[i]); shown = true; }
        if (!shown)
        {
            Log.Info("No interstitial is loaded on the primary network.");
            if (secondary.IsInterstitialReady(InterstitialPlacement)) secondary.ShowInterstitial(InterstitialPlacement);
            else if (secondary.IsInitialized) secondary.LoadInterstitial(InterstitialPlacement);
        }
        if (primary.IsInitialized)
            for (int i = 0; i < InterstitialSlots.Length; i++)
                if (!primary.IsInterstitialReady(InterstitialSlots[i])) primary.LoadInterstitial(InterstitialSlots[i]);
    }

    /// <summary>
    /// Shows a rewarded advert: <paramref name="Success"/> once the reward is earned, <paramref name="Fail"/> when
    /// none can be shown or the fallback's advert is closed before its end. Loaded but not ready: nothing runs.
    /// </summary>
    public void ShowRewardedAd(Action Success, Action Fail)
    {
        if (primary is null || secondary is null) { Fail(); return; }
        successAction = Success;
        failAction = Fail;
        if (isRewardedAdLoaded)
        {
            if (primary.IsRewardedReady(PrimaryRewardedSlot)) { showingFallbackReward = false; primary.ShowRewarded(PrimaryRewardedSlot); }
            return;
        }
        if (secondary.IsInitialized && secondary.IsRewardedReady(RewardedPlacement))
        {
            showingFallbackReward = true;
            secondary.ShowRewarded(RewardedPlacement);
            return;
        }
        RunFail();
        if (primary.IsInitialized) primary.LoadRewarded(PrimaryRewardedSlot);
        if (secondary.IsInitialized) secondary.LoadRewarded(RewardedPlacement);
    }

    // Only a watched advert pays; one closed early is a failed reward, so exactly one of the two callbacks runs.
    private void OnFallbackRewardClosed(string placement, AdShowResult result)
    {
        if (showingFallbackReward)
        {
            showingFallbackReward = false;
            if (result == AdShowResult.Finished) RunSuccess();
            else { Log.Info($"Fallback rewarded advert ended {result}; no reward."); RunFail(); }
        }
        secondary!.LoadRewarded(placement);
    }

    /// <summary>Opens the game's store page through the device's safe opener.</summary>
    /// <remarks>A desktop cannot follow a "market://details?id=" address, so the store page is an https setting of its own.</remarks>
    public void RateUs() => Browser.Of(Engine).OpenUrl(PublisherAddresses.Of(Engine).StorePage);

    private void RunSuccess()
    {
        Action? success = successAction;
        ClearActions();
        success?.Invoke();
    }

    private void RunFail()
    {
        Action? fail = failAction;
        ClearActions();
        fail?.Invoke();
    }

    private void ClearActions() => successAction = failAction = null;
}
