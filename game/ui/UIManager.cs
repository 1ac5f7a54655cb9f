using Contrail.Game.Core;
using Contrail.Platform.Audio;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.UI;

/// <summary>
/// Owns the panels of the in-level interface: the state other components read and switch, and the two
/// one-shot result reports that schedule the fail and win end steps.
/// </summary>
public sealed partial class UIManager : Behaviour
{
    public static UIManager? instance;

    public Text? timerText;
    public Text? rewardText;
    public Text? pauseText;
    public Text? levelMissionText;
    public SceneObject? gameplayPanel;
    public SceneObject? winPanel;
    public SceneObject? failPanel;
    public SceneObject? pausePanel;
    public SceneObject? loadingPanel;
    public SceneObject? loadingAdPanel;
    public SceneObject? taskPanel;
    public SceneObject? retryRewardPanel;
    public SceneObject? noInternetPanel;
    public SceneObject? retryButton;
    /// <summary>The fail panel's message, which says what went wrong and whether CONTINUE is offered.</summary>
    public Text? failMessage;
    /// <summary>Set when the level's time limit ran out, so the fail panel says so rather than that the plane went down.</summary>
    public bool timeRanOut;
    public SceneObject? winNextButton;
    public SceneObject? tutorialImage;
    public SceneObject? warningImage;
    public SceneObject? hand_0, hand_1;
    public SceneObject? drone_0, drone_1;
    public SceneObject? joystick;
    /// <summary>Whether the level start shows the take-off hints; a level that teaches with its own tutorial turns them off.</summary>
    public bool takeOffHints = true;
    public SceneObject? loadingText;
    public AudioSource? buttonSound;
    public AudioSource? gamePlayMusic;
    public AudioSource? warningSound;
    public bool NowStartTheLevel;
    private string fullText = "";
    public float delay = 0.1f;
    public bool isLevelFail;
    public bool isLevelWin;

    /// <summary>The objective text of the level once chosen; empty until then.</summary>
    public string FullText { get => fullText; internal set => fullText = value ?? ""; }

    protected override void OnCreated()
    {
        Data.LoadData();
        instance = this;
    }

    /// <summary>Registers a failure once; the fail end step follows half a second later.</summary>
    public void OnLevelFail()
    {
        if (isLevelFail) return;
        Invoke(nameof(LevelFailEnd), 0.5f);
        isLevelFail = true;
    }

    /// <summary>Registers a win once per load; the win end step follows three seconds later.</summary>
    public void OnLevelWin()
    {
        if (isLevelWin) return;
        Invoke(nameof(LevelWinEnd), 3f);
        isLevelWin = true;
    }
}
