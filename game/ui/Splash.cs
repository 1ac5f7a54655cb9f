using Contrail.Game.Ads;
using Contrail.Game.Core;
using Contrail.Platform.Audio;
using Contrail.Platform.Scene;

namespace Contrail.Game.UI;

/// <summary>The splash controller: privacy consent on the first run, the analytics and ad services started, then the main menu.</summary>
public sealed class Splash : Behaviour
{
    public const int MainMenuIndex = 1;

    public SceneObject? privacyPolicyPanel;
    public SceneObject? loadingPanel;
    public AudioSource? buttonSound;

    protected override void OnStarted()
    {
        HandedOverByItself = false;
        if (Data.IsFirstTimePlaying == 0)
        {
            privacyPolicyPanel?.SetActive(true);
            return;
        }
        G_Analytics.initialize();
        MobAdsNetwork.instance?.InitializeAds();
        loadingPanel?.SetActive(true);
        privacyPolicyPanel?.SetActive(false);
        Invoke(nameof(LoadNextScene), 2f);
    }

    public void OnPressAccept()
    {
        MobAdsNetwork.instance?.InitializeAds();
        G_Analytics.initialize();
        FrontEnd.Click(buttonSound);
        Data.IsFirstTimePlaying = 1;
        Data.IsTutorial = 0;
        loadingPanel?.SetActive(true);
        privacyPolicyPanel?.SetActive(false);
        Invoke(nameof(LoadNextScene), 2f);
    }

    public void OnPressVisitSite()
    {
        FrontEnd.Click(buttonSound);
        FrontEnd.OpenPrivacyPolicy(Engine);
    }

    /// <summary>Set when the menu follows the splash by itself, unasked; the menu reads and clears it.</summary>
    public static bool HandedOverByItself;

    public void LoadNextScene()
    {
        // A tap to continue may have started the menu's load already; a second load would build it twice.
        if (Engine.Scenes.IsLoadingAsync) return;
        HandedOverByItself = true;
        Engine.Scenes.Load(MainMenuIndex);
    }
}
