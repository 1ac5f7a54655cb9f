using System.Globalization;
using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Platform.Audio;
using Contrail.Platform.Scene;

namespace Contrail.Game.UI;

/// <summary>The end steps the result reports schedule: the fail and win panels, the reward and the unlocks.</summary>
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

    private static AudioSource? PlaneAudio()
    {
        SceneObject? plane = SelectedPlane();
        return plane.IsAlive() ? plane.GetComponent<AudioSource>() : null;
    }

    private static AirplaneControl? PlaneControl()
    {
        SceneObject? plane = SelectedPlane();
        return plane.IsAlive() ? plane.GetComponent<AirplaneControl>() : null;
    }

    /// <summary>Half a second after the first failure: sounds stop and the fail panel opens, unless the level was won.</summary>
    public void LevelFailEnd()
    {
        PlaneAudio()?.Stop();
        gamePlayMusic?.Stop();
        warningSound?.Stop();
        // A crash into the target is reported as a win and a crash: the player sees the win, never both panels.
        if (!isLevelWin) failPanel?.SetActive(true);
        G_Analytics.LogEvent("Gameplay", "LevelFailed_", Level);
    }

    /// <summary>Three seconds after the first win: the win panel, the reward and the unlocks.</summary>
    public void LevelWinEnd()
    {
        int level = Level;
        if (level == 9) winNextButton?.SetActive(false);
        failPanel?.SetActive(false);
        retryRewardPanel?.SetActive(false);
        winPanel?.SetActive(true);
        Data.Coins = AddCoins(Data.Coins, WinReward);
        if (rewardText.IsAlive()) rewardText.Content = " " + WinReward.ToString(CultureInfo.InvariantCulture);
        PlaneAudio()?.Stop();
        warningSound?.Stop();
        gamePlayMusic?.Stop();
        int next = level + 1;
        if (next >= 1 && next < Data.unlockLevel.Length && Data.unlockLevel[next] != 1)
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

    /// <summary>A coin balance plus a reward; a balance that would pass the largest storable count stays at it.</summary>
    private int AddCoins(int balance, int reward)
    {
        long sum = (long)balance + reward;
        if (sum <= int.MaxValue) return (int)sum;
        Log.Warning($"Coin balance {balance.ToString(CultureInfo.InvariantCulture)} cannot take {reward.ToString(CultureInfo.InvariantCulture)} more; it stays at {int.MaxValue.ToString(CultureInfo.InvariantCulture)}.");
        return int.MaxValue;
    }

    /// <summary>Once a win is registered the fail panel stays closed, whichever report came first.</summary>
    public const string FailWithContinue = "Your plane went down. Continue from the last checkpoint or try the level again.";
    public const string FailWithoutContinue = "Your plane went down. Try the level again.";
    public const string FailTimeUp = "Time is up. Try the level again.";

    private void ResultPanelRule()
    {
        if (isLevelWin && failPanel.IsAlive() && failPanel.ActiveSelf) failPanel.SetActive(false);
        if (failMessage.IsAlive() && failPanel.IsAlive() && failPanel.ActiveInHierarchy)
        {
            // CONTINUE is offered only once a checkpoint has been passed, and never after the time ran out.
            string says = timeRanOut ? FailTimeUp : retryButton.IsAlive() && retryButton.ActiveSelf ? FailWithContinue : FailWithoutContinue;
            if (failMessage!.Content != says) failMessage.Content = says;
        }
    }

    /// <summary>Lets the flight controller's low-speed warning start again.</summary>
    public void StopTheWarningSound()
    {
        AirplaneControl? control = PlaneControl();
        if (control.IsAlive()) control.isWarningSoundPlaying = false;
    }

    private void Click()
    {
        if (Data.SFX == 0) buttonSound?.Play();
    }
}
