using Contrail.Game.Ads;
using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Game.Scenes;
using Contrail.Platform.Scene;

namespace Contrail.Game.UI;

/// <summary>The panels' buttons: pause and resume, restart, next, home, and the continue offer.</summary>
public sealed partial class UIManager
{
    /// <summary>Build index of the main menu.</summary>
    public const int MainMenuScene = SceneIndex.MainMenu;
    /// <summary>Build index of the gameplay scene.</summary>
    public const int GameplayScene = SceneIndex.Gameplay;

    public void OnPressPause()
    {
        if (!PausePanelOpen) timeScaleBeforePause = Time.TimeScale;
        Time.TimeScale = 0f;
        pausePanel?.SetActive(true);
        AirplaneControl? control = PlaneControl();
        if (control.IsAlive()) control.myAudio?.Stop();
        Click();
    }

    public void OnPressResume()
    {
        // A tutorial message open under the pause panel keeps its freeze; otherwise the game runs again.
        Time.TimeScale = timeScaleBeforePause > 0f && timeScaleBeforePause < 1f ? timeScaleBeforePause : 1f;
        timeScaleBeforePause = 1f;
        AirplaneControl? control = PlaneControl();
        if (control.IsAlive()) control.myAudio?.Play();
        pausePanel?.SetActive(false);
        Click();
    }

    private float timeScaleBeforePause = 1f;

    private bool PausePanelOpen => pausePanel.IsAlive() && pausePanel.ActiveSelf;

    /// <summary>Restarts the level from the beginning.</summary>
    public void OnPressRetry()
    {
        if (!CanLoad(GameplayScene)) { Click(); return; }
        Time.TimeScale = 1f;
        ShowLoading();
        StartRoutine(LoadSceneAsyncronously(GameplayScene));
        Click();
    }

    public void OnPressNext()
    {
        if (!CanLoad(GameplayScene)) { Click(); return; }
        // The level flown, not a damaged stored value, decides which level comes next.
        Data.CurrentLevel = Level + 1;
        ShowLoading();
        StartRoutine(LoadSceneAsyncronously(GameplayScene));
        Click();
        SwapToCustomBanner();
    }

    public void OnPressHome()
    {
        if (!CanLoad(MainMenuScene)) { Click(); return; }
        Time.TimeScale = 1f;
        loadingPanel?.SetActive(true);
        StartRoutine(LoadSceneAsyncronously(MainMenuScene));
        Click();
        SwapToCustomBanner();
    }

    /// <summary>The fail panel's retry: the offer to continue against a rewarded advert.</summary>
    public void OnPressFailRetry()
    {
        Click();
        retryRewardPanel?.SetActive(true);
    }

    public void OnPressRetryYes()
    {
        if (InternetReachable) AdServices.Current?.ShowRewardedAd(SuccessReward, FailReward);
        else
        {
            Log.Info("Error. Check internet connection!");
            noInternetPanel?.SetActive(true);
        }
        Click();
    }

    public void OnPressRetryNO()
    {
        retryRewardPanel?.SetActive(false);
        Click();
    }

    public void NoInternetOK() => noInternetPanel?.SetActive(false);

    private void ShowLoading()
    {
        loadingPanel?.SetActive(true);
        SetLoadingText("Loading ");
    }

    private static void SwapToCustomBanner()
    {
        IAdService? ads = AdServices.Current;
        if (ads == null) return;
        ads.HideBanner();
        ads.ShowCustomBanner();
    }
}
