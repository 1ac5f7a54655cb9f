/*
 * Runs the main menu scene: at start it fills in the coins, level and switch states from the
 * stored `Data`, then opens one of three ways. Without consent only the privacy panel shows; with
 * an advert due, a short routine covers the wait and then opens the menu; otherwise the menu opens
 * at once. After that the public methods do the work as button handlers, each changing panels,
 * stored values or the scene and playing a click. `Data` and the `Splash` flag are static, so they
 * carry state between scenes.
 */
using System.Collections;
using System.Globalization;
using Contrail.Game.Ads;
using Contrail.Game.Core;
using Contrail.Platform.Audio;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.UI;

/// <summary>The main menu: coins and progress, the sound and music switches, privacy, rating, coins for an advert, and play.</summary>
public sealed class MainMenuManager : Behaviour
{
    public const int PlaneSelectionIndex = 2;
    /// <summary>How long after an unasked hand-over from the splash Enter waits before it presses PLAY, in seconds.</summary>
    private const float HandOverSubmitHold = 0.4f;

    public static MainMenuManager? instance;

    public SceneObject? mainMenuPanel, privacyPolicyPanel, settingPanel, loadingPanel, RateUSPanel, coinsRewardPanel, noInternetPanel;
    public Text? coinsText, currentLevelText;
    public SceneObject? soundOn, soundOff, musicOn, musicOff;
    public AudioSource? buttonSound;
    public Image? levelFillImage;
    /// <summary>The privacy panel's close button, hidden until the policy is accepted: before that, closing could lead nowhere.</summary>
    public SceneObject? privacyCloseButton;

    protected override void OnCreated() => instance = this;

    protected override void OnStarted()
    {
        G_Analytics.LogEvent("MainMenu", "UserInMainMenu", 0);
        coinsText?.SetContent(Data.Coins.ToString(CultureInfo.InvariantCulture));
        // Levels are stored from 0 and shown from 1: a stored 0 reads "1".
        currentLevelText?.SetContent((Data.CurrentLevel + 1).ToString(CultureInfo.InvariantCulture));
        MobAdsNetwork.instance?.HideCustomBanner();
        MobAdsNetwork.instance?.ShowBanner();
        // Pausing a level sets this scale to 0, so the menu puts normal speed back however it was
        // reached.
        Time.TimeScale = 1f;
        // The stored switches are inverted: 0 means on and anything else means off, for music here
        // and for sound effects below.
        if (Data.Music != 0) { musicOn?.SetActive(false); musicOff?.SetActive(true); }
        else
        {
            // Started only when silent, so a track already running is left alone.
            if (BGMLoop.BGM && !BGMLoop.BGM!.IsPlaying) BGMLoop.BGM.Play();
            musicOn?.SetActive(true); musicOff?.SetActive(false);
        }
        bool sfxOff = Data.SFX != 0;
        soundOn?.SetActive(!sfxOff);
        soundOff?.SetActive(sfxOff);
        if (Data.IsFirstTimePlaying != 1)
        {
            // Without consent the menu waits behind the privacy policy; its ACCEPT opens the menu.
            privacyCloseButton?.SetActive(false);
            privacyPolicyPanel?.SetActive(true);
            // Nothing below runs on this path, neither the Enter hold nor the advert;
            // `OnPressAccept` opens the menu panel directly.
            return;
        }
        // Come up by itself from the splash, the menu lets a moment pass before Enter presses PLAY: the key was
        // most likely meant for the splash's CONTINUE, pressed as the splash handed over.
        if (Splash.HandedOverByItself && mainMenuPanel?.GetComponent<FocusGroup>() is { } focus)
            focus.SubmitHeldUntil = Time.UnscaledTime + HandOverSubmitHold;
        // The flag is static and would outlive this scene; clearing it keeps a later return to the
        // menu from being held as well.
        Splash.HandedOverByItself = false;
        Log.Info("Data.ShowAd = " + (Data.showAd ? "True" : "False"));
        // Plane selection's back button sets `showAd` to false, so coming back from there opens
        // the menu without an advert.
        if (Data.showAd) StartRoutine(_StartAdPlay());
        else mainMenuPanel?.SetActive(true);
    }

    /// <summary>
    /// Covers the screen for 0.4 seconds, asks for the advert, then swaps the cover for the menu on
    /// the next frame. The swap does not depend on the advert's outcome, so the menu opens even
    /// when there is no ad service.
    /// </summary>
    private IEnumerator _StartAdPlay()
    {
        loadingPanel?.SetActive(true);
        yield return new WaitSeconds(0.4f);
        MobAdsNetwork.instance?.ShowInterstitial();
        yield return null;
        loadingPanel?.SetActive(false);
        mainMenuPanel?.SetActive(true);
    }

    protected override void OnUpdate()
    {
        // The bar counts ten levels: a stored level of 3 gives 4 / 10 = 0.4, and 9 or more stays
        // at a full 1. Dividing by `10f` keeps the fraction that integer division would drop.
        if (levelFillImage) levelFillImage!.FillAmount = Math.Clamp(Data.CurrentLevel + 1, 0, 10) / 10f;
    }

    public const string MissionMenuName = "Menu";

    public void OnPressPlay() { Click(); Engine.Scenes.Load(PlaneSelectionIndex); }
    public void OnPressMissions() { Click(); Engine.Scenes.Load(MissionMenuName); }
    public void LoadNextScene(int Value) => Engine.Scenes.Load(Value);
    public void OnPressSetting() { settingPanel?.SetActive(true); Click(); }
    public void OnPressSettingClose() { settingPanel?.SetActive(false); Click(); }

    /// <summary>
    /// The handlers are named after the button pressed, which shows the current state: pressing ON
    /// turns the sound off and stores 1.
    /// </summary>
    public void OnPressSoundON() { soundOn?.SetActive(false); soundOff?.SetActive(true); Data.SFX = 1; Click(); }
    public void OnPressSoundOFF() { soundOn?.SetActive(true); soundOff?.SetActive(false); Data.SFX = 0; Click(); }

    public void OnPressMusicON()
    {
        musicOn?.SetActive(false); musicOff?.SetActive(true);
        if (BGMLoop.BGM) BGMLoop.BGM!.Pause();
        Data.Music = 1;
        Click();
    }

    public void OnPressMusicOFF()
    {
        musicOn?.SetActive(true); musicOff?.SetActive(false);
        // `UnPause` resumes a track that `OnPressMusicON` paused. If the menu opened with music
        // off there may be nothing to resume, so a track still silent is started with `Play`.
        if (BGMLoop.BGM) { BGMLoop.BGM!.UnPause(); if (!BGMLoop.BGM.IsPlaying) BGMLoop.BGM.Play(); }
        Data.Music = 0;
        Click();
    }

    public void OnPressPrivacy() { Click(); privacyPolicyPanel?.SetActive(true); }

    public void OnPressAccept()
    {
        Click();
        if (Data.IsFirstTimePlaying == 0) Data.IsFirstTimePlaying = 1;
        privacyCloseButton?.SetActive(true);
        privacyPolicyPanel?.SetActive(false);
        mainMenuPanel?.SetActive(true);
    }

    public void OnPressVisitSite() { Click(); FrontEnd.OpenPrivacyPolicy(Engine); ClosePrivacyIfConsented(); }
    public void OnPressPrivacyPolicyClose() { Click(); ClosePrivacyIfConsented(); }

    // Until the policy is accepted the panel is the only way on, so it stays open.
    private void ClosePrivacyIfConsented() { if (Data.IsFirstTimePlaying == 1) privacyPolicyPanel?.SetActive(false); }
    public void OnPressRateUS() { Click(); RateUSPanel?.SetActive(true); }
    public void OnPressRateUSYes() { MobAdsNetwork.instance?.RateUs(); Click(); RateUSPanel?.SetActive(false); }
    public void OnPressRateUSNo() { Click(); RateUSPanel?.SetActive(false); }
    public void OnPressRateUSClose() { RateUSPanel?.SetActive(false); Click(); }
    public void OnPressRewardCoins() { coinsRewardPanel?.SetActive(true); Click(); }

    public void OnPressConfirmationYes()
    {
        // No coins are given here: `SuccessReward` adds them when the ad service calls back. The
        // question panel stays open after a failure or without a connection, so the player can try
        // again or decline.
        if (FrontEnd.InternetReachable(Engine)) AdServices.Current?.ShowRewardedAd(SuccessReward, FailReward);
        else
        {
            Log.Info("Error. Check internet connection!");
            noInternetPanel?.SetActive(true);
        }
        Click();
    }

    public void OnPressConfirmationNO() { coinsRewardPanel?.SetActive(false); Click(); }
    public void OnPressNoInternetCross() { Click(); noInternetPanel?.SetActive(false); }

    public void SuccessReward()
    {
        // A balance of 150 becomes 350, and the label is rewritten at once because it is otherwise
        // filled only at start.
        Data.Coins += 200;
        coinsText?.SetContent(" " + Data.Coins.ToString(CultureInfo.InvariantCulture));
        coinsRewardPanel?.SetActive(false);
    }

    public void FailReward() => Log.Info("Reward failed!");

    /// <summary>Escape: the topmost open panel closes; on the menu itself nothing happens.</summary>
    public void OnPressBackKey()
    {
        // The order matters: the no-connection message opens while the coin question is still up,
        // so it is tested first, and each press closes just one panel.
        if (noInternetPanel is { ActiveSelf: true }) OnPressNoInternetCross();
        else if (coinsRewardPanel is { ActiveSelf: true }) OnPressConfirmationNO();
        else if (RateUSPanel is { ActiveSelf: true }) OnPressRateUSClose();
        else if (settingPanel is { ActiveSelf: true }) OnPressSettingClose();
        else if (privacyPolicyPanel is { ActiveSelf: true } && Data.IsFirstTimePlaying == 1) OnPressPrivacyPolicyClose();
    }

    private void Click() => FrontEnd.Click(buttonSound);
}
