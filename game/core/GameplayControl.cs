using System.Collections;
using Contrail.Game.Flight;
using Contrail.Game.Missions;
using Contrail.Game.UI;
using Contrail.Platform.Animation;
using Contrail.Platform.Audio;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Core;

/// <summary>
/// The level controller of the mission scenes: the rings still to fly through, the airport reached, an optional
/// countdown, the clear decision, the freeze at the end, and pause, resume, restart and menu for buttons.
/// </summary>
public sealed class GameplayControl : Behaviour
{
    /// <summary>A level sound notification.</summary>
    public delegate void SoundDelegate();

    /// <summary>The only airport tag at which a landing level clears.</summary>
    public const string DestinationAirport = "Airport2";

    public static string airportID = "";
    public static bool stopTimer;
    private AudioSource? myAudio;
    public Menu? mainPanel, gameOverPanel, pausePanel, levelClearPanel, loadingPanel;
    public SceneObject? missionObjective;
    public Text? timerText;
    public Animator? missionObjectiveAnim;
    public int numberOfRings;
    public float timer;
    public float objectiveDelay = 1f;
    public float objectiveTime = 4f;
    public bool timedLevel;
    public bool rescueLevel;
    public AudioClip? clickSFX;
    private bool levelClear;
    private bool gameOver;
    private bool pause_ads;
    public static int rings;
    public static event SoundDelegate? stopLevelSounds;
    public static event SoundDelegate? resumeLevelSounds;

    /// <summary>Whether a level controller is enabled in the engine's scene; a scene without one ends a sinking through the interface.</summary>
    public static bool IsPresent(Engine engine) => engine.TryGetService<Registry>() is { Count: > 0 };

    private sealed class Registry { public int Count; }

    // Kept so subscribing and unsubscribing allocate once, and so unsubscribing removes exactly what was added.
    private AirplaneControl.levelEvent? onClear, onGameOver;
    private int shownSeconds = -1;

    public bool IsLevelClear => levelClear;
    public bool IsGameOver => gameOver;

    protected override void OnCreated()
    {
        myAudio = GetComponent<AudioSource>();
        onClear = CallLevelClear;
        onGameOver = CallGameOver;
    }

    protected override void OnEnabled()
    {
        Engine.GetService(static _ => new Registry()).Count++;
        AirplaneControl.levelClearEvent += onClear;
        AirplaneControl.gameOverEvent += onGameOver;
    }

    protected override void OnDisabled()
    {
        Engine.GetService(static _ => new Registry()).Count--;
        AirplaneControl.levelClearEvent -= onClear;
        AirplaneControl.gameOverEvent -= onGameOver;
    }

    protected override void OnStarted()
    {
        pause_ads = true;
        Engine.Store.SetInt("adss_gameover", 0);
        Engine.Store.SetInt("adss_clear", 0);
        Engine.Store.SetInt("adss_pause", 0);
        Engine.Store.SetInt("ShowInterstitial", 0);
        rings = numberOfRings;
        CheckRingCount();
        levelClear = gameOver = false;
        stopTimer = false;
        Time.TimeScale = 1f;
        airportID = "";
        timerText?.Object.SetActive(timedLevel);
        Invoke(nameof(OpenObjective), objectiveDelay);
    }

    // A ring count above the rings in the scene could never reach 0 and the level could never be cleared.
    private void CheckRingCount()
    {
        int placed = Engine.FindComponents<RingScript>(includeInactive: true).Count;
        if (placed == numberOfRings) return;
        if (placed < numberOfRings)
        {
            Log.Warning($"Level controller '{Name}' counts {numberOfRings} rings but the scene has {placed}; counting {placed}.");
            rings = placed;
        }
        else Log.Warning($"Level controller '{Name}' counts {numberOfRings} rings but the scene has {placed}; the extra rings are not needed.");
    }

    protected override void OnUpdate()
    {
        if (!timedLevel || levelClear || gameOver || stopTimer) return;
        timer -= Time.DeltaTime;
        if (timer <= 0f)
        {
            timer = 0f;
            CallGameOver(1f);
        }
        ShowTimer();
    }

    private void ShowTimer()
    {
        if (timerText == null) return;
        int whole = (int)timer;
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        timerText!.Content = FormatTimer(timer);
    }

    /// <summary>Minutes and seconds of a countdown, two digits each, both truncated: 95.7 s reads "01:35".</summary>
    public static string FormatTimer(float seconds)
    {
        int minutes = (int)(seconds / 60f);
        int rest = (int)(seconds % 60f);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, rest);
    }

    public void OpenObjective()
    {
        missionObjective?.SetActive(true);
        missionObjectiveAnim?.SetBool("On", true);
        Invoke(nameof(CloseObjective), objectiveTime);
    }

    public void CloseObjective()
    {
        missionObjectiveAnim?.SetBool("On", false);
        Invoke(nameof(DisableObjective), 1f);
    }

    public void DisableObjective() => missionObjective?.SetActive(false);

    /// <summary>Loses the level once, unless it has ended already; time freezes after the delay.</summary>
    public void CallGameOver(float delay)
    {
        if (gameOver || levelClear) return;
        gameOver = true;
        StartRoutine(GameOver(delay));
    }

    /// <summary>Clears the level once when no rings are left and, on a landing level, the destination airport was reached.</summary>
    public void CallLevelClear(float delay)
    {
        if (gameOver || levelClear) return;
        if (rings != 0) return;
        if (!rescueLevel)
        {
            if (airportID != DestinationAirport) return;
            Engine.Store.SetInt("LevelScore", Engine.Store.GetInt("LevelScore", 0) + 100);
        }
        levelClear = true;
        StartRoutine(LevelClear(delay));
    }

    private IEnumerator GameOver(float delay)
    {
        yield return new WaitSeconds(delay);
        stopLevelSounds?.Invoke();
        Time.TimeScale = Clock.Frozen;
    }

    private IEnumerator LevelClear(float delay)
    {
        yield return new WaitSeconds(delay);
        stopLevelSounds?.Invoke();
        string scene = Engine.Scenes.ActiveName;
        for (int n = 1; n <= 29; n++)
        {
            if (scene != "Level" + n.ToString(System.Globalization.CultureInfo.InvariantCulture)) continue;
            if (Engine.Store.GetInt("levelscleared", 0) < n) Engine.Store.SetInt("levelscleared", n);
        }
        Time.TimeScale = Clock.Frozen;
    }

    public void Pause()
    {
        if (pause_ads)
        {
            Log.Info("Pause is here");
            pause_ads = false;
        }
        Click();
        Time.TimeScale = Clock.Frozen;
        stopLevelSounds?.Invoke();
    }

    public void Resume()
    {
        pause_ads = true;
        Click();
        Time.TimeScale = 1f;
        resumeLevelSounds?.Invoke();
    }

    public void Restart()
    {
        Click();
        Engine.Scenes.LoadAsync(Engine.Scenes.ActiveIndex);
    }

    public void Continue()
    {
        Click();
        Engine.Scenes.LoadAsync("Menu");
    }

    public void MainMenu()
    {
        Engine.Store.SetInt("MenuAds", 1);
        Log.Info("Menu is here");
        Click();
        Engine.Scenes.LoadAsync("Menu");
    }

    // The click plays whatever the sound setting says.
    private void Click()
    {
        if (myAudio.IsAlive() && clickSFX is not null) myAudio.PlayOneShot(clickSFX);
    }
}
