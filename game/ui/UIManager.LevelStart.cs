using System.Collections;
using Contrail.Game.Ads;
using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Game.Missions;
using Contrail.Platform.Audio;
using Contrail.Platform.Device;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.UI;

/// <summary>The level start: banner, hints, music, the level-start interstitial, the objective and the task panel.</summary>
public sealed partial class UIManager
{
    /// <summary>Throttle value at which the hint moves from the throttle to the stick.</summary>
    private const float HintThrottle = 0.5f;

    protected override void OnStarted()
    {
        IAdService? ads = AdServices.Current;
        if (ads != null)
        {
            ads.ShowBanner();
            ads.HideCustomBanner();
        }

        if (Data.IsTutorial == 0 && takeOffHints)
        {
            hand_0?.SetActive(true);
            tutorialImage?.SetActive(true);
            joystick?.SetActive(false);
        }
        else hand_0?.SetActive(false);

        int music = Data.Music;
        if (music == 0) gamePlayMusic?.Play();
        else if (music == 1) gamePlayMusic?.Stop();

        if (InternetReachable) StartRoutine(_StartAdPlay());

        string? objective = LevelObjectives.For(Level);
        if (objective is null) return;
        fullText = objective;
        if (pauseText.IsAlive()) pauseText.Content = objective;
    }

    protected override void OnUpdate()
    {
        HintStep();
        ResultPanelRule();
    }

    private void HintStep()
    {
        if (!hand_0.IsAlive() || !hand_0.ActiveSelf || Data.IsTutorial != 0) return;
        AirplaneControl? control = PlaneControl();
        if (!control.IsAlive() || control.slider == null || control.slider!.Value < HintThrottle) return;
        hand_0!.SetActive(false);
        hand_1?.SetActive(true);
        joystick?.SetActive(true);
    }

    /// <summary>Takes the take-off hints off the screen and shows the stick: the player has taken off, or the plane was put in the air.</summary>
    public void HideTakeOffHints()
    {
        hand_0?.SetActive(false);
        hand_1?.SetActive(false);
        tutorialImage?.SetActive(false);
        joystick?.SetActive(true);
    }

    private bool InternetReachable => Reachability.Of(Engine).IsInternetReachable;

    /// <summary>Covers the screen while the level-start interstitial is asked for.</summary>
    private IEnumerator _StartAdPlay()
    {
        loadingAdPanel?.SetActive(true);
        yield return new WaitSeconds(0.4f);
        AdServices.Current?.ShowInterstitial();
        yield return null;
        loadingAdPanel?.SetActive(false);
    }

    /// <summary>Types the objective onto the task panel.</summary>
    public void StartTheText() => StartRoutine(ShowText());

    private IEnumerator ShowText()
    {
        string text = fullText;
        for (int i = 0; i < text.Length; i++)
        {
            if (levelMissionText.IsAlive()) levelMissionText.Content += text[i];
            yield return new WaitSeconds(delay);
        }
    }

    /// <summary>Hands the plane to the player: controls shown, engine heard, low-speed warning quiet for 4 seconds.</summary>
    public void OnPlane()
    {
        gameplayPanel?.SetActive(true);
        SceneObject? plane = SelectedPlane();
        if (!plane.IsAlive()) return;
        plane.SetActive(true);
        plane.GetComponent<AudioSource>()?.Play();
        AirplaneControl? control = plane.GetComponent<AirplaneControl>();
        if (control.IsAlive()) control.isWarningSoundPlaying = true;
        Invoke(nameof(StopTheWarningSound), 4f);
    }

    /// <summary>Starts the level once the task is confirmed: controls and mini-map appear, the drones of their levels.</summary>
    public void OnPressTaskOK()
    {
        taskPanel?.SetActive(false);
        NowStartTheLevel = true;
        GameManager? manager = GameManager.instance;
        if (manager.IsAlive()) manager.minimap?.SetActive(true);
        gameplayPanel?.SetActive(true);
        int level = Level;
        if (level == 7) drone_0?.SetActive(true);
        else if (level == 8) drone_1?.SetActive(true);
        else
        {
            drone_0?.SetActive(false);
            drone_1?.SetActive(false);
        }
    }
}
