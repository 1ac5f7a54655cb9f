using System.Globalization;
using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Platform.Audio;
using Contrail.Platform.Scene;

namespace Contrail.Game.UI;

/// <summary>The end steps the result reports schedule, and pausing, which the in-flight pause button needs.</summary>
public sealed partial class UIManager
{
    /// <summary>Coins paid for every won level.</summary>
    public const int WinReward = 200;

    /// <summary>The selected flying plane, or none.</summary>
    private static SceneObject? SelectedPlane()
    {
        GameManager? manager = GameManager.instance;
        return manager.IsAlive() ? manager.FlyingPlane : null;
    }

    /// <summary>The level being flown.</summary>
    private static int Level => GameManager.CurrentChoice.Level;

    private static AirplaneControl? FlyingControl()
    {
        SceneObject? plane = SelectedPlane();
        return plane.IsAlive() ? plane.GetComponent<AirplaneControl>() : null;
    }

    private static AudioSource? PlaneAudio()
    {
        SceneObject? plane = SelectedPlane();
        return plane.IsAlive() ? plane.GetComponent<AudioSource>() : null;
    }

    /// <summary>Half a second after the first failure: sounds stop and the fail panel opens.</summary>
    public void LevelFailEnd()
    {
        PlaneAudio()?.Stop();
        gamePlayMusic?.Stop();
        warningSound?.Stop();
        failPanel?.SetActive(true);
        G_Analytics.LogEvent("Gameplay", "LevelFailed_", Level);
    }

    /// <summary>Three seconds after the first win: the win panel, the reward and the unlocks.</summary>
    public void LevelWinEnd()
    {
        int level = Level;
        if (level == 9) winNextButton?.SetActive(false);
        winPanel?.SetActive(true);
        Data.Coins += WinReward;
        if (rewardText != null) rewardText!.Content = " " + WinReward.ToString(CultureInfo.InvariantCulture);
        PlaneAudio()?.Stop();
        warningSound?.Stop();
        gamePlayMusic?.Stop();
        int next = level + 1;
        if (next >= 1 && next <= 9 && Data.unlockLevel[next] != 1)
        {
            Data.unlockLevel[next] = 1;
            Data.SaveData();
        }
        int mode = level switch { 0 => 1, 6 => 2, 8 => 3, _ => -1 };
        if (mode < 0) Log.Info("Invalid mode");
        else
        {
            Data.unlockMode[mode] = 1;
            Data.SaveData();
        }
        G_Analytics.LogEvent("Gameplay", "LevelPassed_", level);
    }

    /// <summary>Lets the flight controller's low-speed warning start again.</summary>
    public void StopTheWarningSound()
    {
        AirplaneControl? control = FlyingControl();
        if (control.IsAlive()) control.isWarningSoundPlaying = false;
    }

    public void OnPressPause()
    {
        Time.TimeScale = 0f;
        pausePanel?.SetActive(true);
        AirplaneControl? control = FlyingControl();
        if (control.IsAlive()) control.myAudio?.Stop();
        Click();
    }

    public void OnPressResume()
    {
        Time.TimeScale = 1f;
        AirplaneControl? control = FlyingControl();
        if (control.IsAlive()) control.myAudio?.Play();
        pausePanel?.SetActive(false);
        Click();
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

    private void Click()
    {
        if (Data.SFX == 0) buttonSound?.Play();
    }
}
