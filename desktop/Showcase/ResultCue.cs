using Contrail.Game.UI;
using Contrail.Platform.Ads;
using Contrail.Platform.Scene;

namespace Contrail.Desktop.Showcase;

/// <summary>
/// How a staged level ends, for looking at its panels: won, failed, failed and continued through an advert,
/// or never, pausing and resuming over and over so a panel is always opening (for frame-time runs).
/// </summary>
public enum StagedEnding { Won, Failed, Continued, PauseCycle }

/// <summary>
/// Plays a level to a chosen ending without a pilot: confirms the task once its panel is up, reports the
/// result a moment later and, for a continue, asks for the rewarded advert from the fail panel.
/// </summary>
public sealed class ResultCue : Behaviour
{
    public StagedEnding ending;
    private float flying = -1f;
    private bool reported, offered;

    protected internal override void OnUpdate()
    {
        UIManager? ui = UIManager.instance;
        if (!ui.IsAlive()) return;
        // A level-start interstitial is closed as soon as it lets the player.
        if (Engine.TryGetService<LocalAdNetwork>() is { IsShowingFullScreen: true, CanClose: true } ads && !offered) ads.PressClose();

        if (!ui.NowStartTheLevel)
        {
            if (ui.taskPanel.IsAlive() && ui.taskPanel.ActiveInHierarchy && ui.levelMissionText is { } typed && typed.Content.Length > 40) ui.OnPressTaskOK();
            return;
        }
        flying += Time.UnscaledDeltaTime;
        if (ending == StagedEnding.PauseCycle)
        {
            // After the take-off, half a second flying and half a second paused: the pause panel pops open once a second.
            if (flying < 4f) return;
            bool paused = ui.pausePanel.IsAlive() && ui.pausePanel.ActiveSelf;
            if (flying % 1f >= 0.5f != paused) { if (paused) ui.OnPressResume(); else ui.OnPressPause(); }
            return;
        }
        if (!reported && flying > 1.5f)
        {
            reported = true;
            if (ending == StagedEnding.Won) ui.OnLevelWin(); else ui.OnLevelFail();
        }
        if (ending == StagedEnding.Continued && !offered && ui.failPanel.IsAlive() && ui.failPanel.ActiveSelf && flying > 3f)
        {
            offered = true;
            ui.OnPressFailRetry();
            ui.OnPressRetryYes();
        }
    }
}
