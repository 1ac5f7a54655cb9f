using Contrail.Game.UI;
using Contrail.Platform.Scene;

namespace Contrail.Game.Core;

/// <summary>The time limit of one level: counts down once the level has started and fails the level, once, when time is up.</summary>
public sealed class LevelData : Behaviour
{
    public float totalTime;
    private float currentTime;
    private bool failedTheLevel;
    private int shownSeconds = int.MinValue;

    /// <summary>Seconds left.</summary>
    public float CurrentTime => currentTime;

    protected override void OnStarted() => currentTime = totalTime;

    protected override void OnUpdate()
    {
        UIManager? ui = UIManager.instance;
        if (!ui.IsAlive()) return;
        // The whole time is on the clock from the first frame, while it waits for the task and the first take-off.
        if (shownSeconds == int.MinValue) UpdateTimerText();
        if (Data.IsTutorial != 1 || !ui.NowStartTheLevel) return;
        if (currentTime >= 0f)
        {
            if (ui.isLevelWin) return;
            currentTime -= Time.DeltaTime;
            UpdateTimerText();
        }
        if (currentTime < 0f && !failedTheLevel)
        {
            ui.timeRanOut = true;
            ui.OnLevelFail();
            ui.retryButton?.SetActive(false);
            failedTheLevel = true;
        }
    }

    /// <summary>Writes the time left into the interface's timer; below zero it reads 00:00.</summary>
    public void UpdateTimerText()
    {
        UIManager? ui = UIManager.instance;
        if (!ui.IsAlive() || ui.timerText == null) return;
        int whole = currentTime < 0f ? 0 : (int)MathF.Floor(currentTime);
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        ui.timerText!.Content = FormatTime(currentTime);
    }

    /// <summary>Minutes and seconds, floored and two digits each; a negative time reads "00:00".</summary>
    public static string FormatTime(float seconds)
    {
        if (seconds < 0f) seconds = 0f;
        int minutes = (int)MathF.Floor(seconds / 60f);
        int rest = (int)MathF.Floor(seconds % 60f);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, rest);
    }
}
