/*
 * Runs the screen between plane selection and the flight: it opens or locks the modes and levels
 * from the saved flags, records the player's choice and loads the flight scene. The saved data is
 * loaded on creation, because the start step reads its coins and unlock flags to set up labels,
 * locks and glows. Two modes open a level grid first, while free flight and expert store their
 * level and load at once. Both paths meet in one loading routine guarded by a flag. The choice is
 * kept in the static Data, not in this object.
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

/// <summary>Mode and level selection: four modes and the level grids with their locks, and the loading routine into the flight.</summary>
public sealed class LevelSelection : Behaviour
{
    /// <summary>
    /// Both indexes go to Engine.Scenes.Load, so they must follow the game's scene order.
    /// </summary>
    public const int PlaneSelectionIndex = 2;
    public const int GameplayIndex = 4;

    public static LevelSelection? instance;

    public SceneObject? loadingPanel, loadingText, modeSelectionPanel, levelSelectionPanel, beginnerLevel, intermediateLevel;
    public SceneObject?[] modes = new SceneObject?[Data.ModeCount];
    public SceneObject?[] modeLock = new SceneObject?[Data.ModeCount];
    public SceneObject?[] levels = new SceneObject?[Data.LevelCount];
    public SceneObject?[] levelLock = new SceneObject?[Data.LevelCount];
    /// <summary>
    /// Two entries are enough because only modes 0 and 1, the ones that open a level grid, are ever
    /// written to SelectedMode here.
    /// </summary>
    public SceneObject?[] modeGlow = new SceneObject?[2];
    public SceneObject?[] levelGlow = new SceneObject?[Data.LevelCount];
    public AudioSource? buttonSound;
    public Text? modeCoinText, levelCoinText;
    private bool loading;

    protected override void OnCreated()
    {
        Data.LoadData();
        instance = this;
    }

    protected override void OnStarted()
    {
        MobAdsNetwork.instance?.ShowBanner();
        MobAdsNetwork.instance?.HideCustomBanner();
        string coins = Data.Coins.ToString(CultureInfo.InvariantCulture);
        modeCoinText?.SetContent(coins);
        levelCoinText?.SetContent(coins);
        // The first mode and first level are forced open before Locks reads the flags, so a save
        // with nothing unlocked still leaves something to press.
        Data.unlockMode[0] = 1;
        Data.SaveData();
        Data.unlockLevel[0] = 1;
        Data.SaveData();
        G_Analytics.LogEvent("LevelSelection", "UserInLevelSelection", 2);
        Locks(Data.unlockLevel, levelLock, levels);
        Locks(Data.unlockMode, modeLock, modes);
        ModeHighlight();
        // Runs after ModeHighlight, which may switch off glows 0 and 9; with level 9 current, this
        // turns its glow back on.
        LevelHighlight();
    }

    /// <summary>
    /// Flag 1 hides the lock and enables the button at the same index; flag 0 shows the lock and
    /// disables it. The loop ends at the shorter of flags and locks, and a missing button is
    /// skipped.
    /// </summary>
    private static void Locks(int[] flags, SceneObject?[] locks, SceneObject?[] buttons)
    {
        for (int i = 0; i < locks.Length && i < flags.Length; i++)
        {
            // Any other value leaves the lock and button as they already are.
            if (flags[i] != 0 && flags[i] != 1) continue;
            bool open = flags[i] == 1;
            locks[i]?.SetActive(!open);
            Button? b = i < buttons.Length ? buttons[i]?.GetComponent<Button>() : null;
            if (b) b!.Interactable = open;
        }
    }

    private void ModeHighlight()
    {
        int mode = Data.SelectedMode;
        for (int i = 0; i < modeGlow.Length; i++)
        {
            if (i == mode)
            {
                modeGlow[i]?.SetActive(true);
                levelGlow[0]?.SetActive(false);
                if (levelGlow.Length > 9) levelGlow[9]?.SetActive(false);
            }
            else modeGlow[i]?.SetActive(false);
        }
    }

    private void LevelHighlight()
    {
        int level = Data.CurrentLevel;
        for (int i = 0; i < levelGlow.Length; i++) levelGlow[i]?.SetActive(i == level);
    }

    public void OnPressFreeFlight() { Data.CurrentLevel = 0; StartLoading(); Click(); }
    public void OnPressExpert() { Data.CurrentLevel = 9; StartLoading(); Click(); }

    public void OnPressBeginner() => OpenGroup(0, beginnerLevel, intermediateLevel);
    public void OnPressIntermediate() => OpenGroup(1, intermediateLevel, beginnerLevel);

    /// <summary>
    /// The mode is stored before ModeHighlight reads it, and the panel and grid are shown before
    /// the focus is aimed into them.
    /// </summary>
    private void OpenGroup(int mode, SceneObject? shown, SceneObject? hidden)
    {
        Data.SelectedMode = mode;
        levelSelectionPanel?.SetActive(true);
        shown?.SetActive(true);
        hidden?.SetActive(false);
        modeSelectionPanel?.SetActive(false);
        Click();
        ModeHighlight();
        AimLevelFocus(shown);
    }

    /// <summary>
    /// Puts the keys' focus on the level a player would fly next in the opened grid: the one last flown when it
    /// is open, otherwise the highest open one, so Enter never lands on BACK.
    /// </summary>
    private void AimLevelFocus(SceneObject? shown)
    {
        if (shown is null || levelSelectionPanel?.GetComponent<FocusGroup>() is not { } focus) return;
        Button? pick = null;
        for (int i = 0; i < levels.Length; i++)
        {
            // Both grids share the levels array, so the parent check keeps only direct children of
            // the opened grid.
            if (levels[i] is not { } level || !ReferenceEquals(level.Transform.Parent, shown.Transform)) continue;
            if (level.GetComponent<Button>() is not { } button || !button.Interactable) continue;
            pick = button;
            // Later open levels overwrite earlier ones: with 1, 2 and 3 open in this grid, current
            // level 2 stops at 2, while a locked current level 5 lets the loop finish with 3.
            if (i == Data.CurrentLevel) break;
        }
        if (pick is null) return;
        focus.FirstSelected = pick;
        EventSystem.Of(Engine).Focus.Select(pick);
    }

    public void OnPressLevel(int levelNo)
    {
        if (levelNo >= 0 && levelNo < Data.LevelCount) Data.CurrentLevel = levelNo;
        else Log.Info("Invalid level selected!");
        G_Analytics.LogEvent("LevelSelection", "LevelSelected_", Data.CurrentLevel);
        MobAdsNetwork.instance?.HideBanner();
        MobAdsNetwork.instance?.ShowCustomBanner();
        Click();
        LevelHighlight();
        StartLoading();
    }

    private void StartLoading()
    {
        loadingPanel?.SetActive(true);
        // One loading routine per visit: a second press while it waits does not queue another load.
        if (loading) return;
        // Nothing here sets this back to false; the scene change ends the wait, and until then the
        // back key is ignored too.
        loading = true;
        StartRoutine(LoadSceneAsyncronously(GameplayIndex));
    }

    public void OnPressLevelBack() { Click(); modeSelectionPanel?.SetActive(true); levelSelectionPanel?.SetActive(false); }
    public void OnPressModeBack() { Click(); LoadTheScene(PlaneSelectionIndex); }
    public void LoadTheScene(int number) => Engine.Scenes.Load(number);

    /// <summary>Escape: from the level grid back to the modes, from the modes back to plane selection; nothing while loading.</summary>
    public void OnPressBackKey()
    {
        if (loading) return;
        if (levelSelectionPanel is { ActiveSelf: true }) OnPressLevelBack();
        else OnPressModeBack();
    }

    public IEnumerator LoadSceneAsyncronously(int level)
    {
        loadingPanel?.SetActive(true);
        // Reachability is read once, before the wait, so the caption and the showAd flag agree
        // even if the connection changes meanwhile.
        bool online = FrontEnd.InternetReachable(Engine);
        Text? caption = loadingText?.GetComponent<Text>();
        caption?.SetContent(online ? "Loading ad " : "Loading ");
        yield return new WaitSeconds(2f);
        // Stopped only after the two-second wait, just before the scene changes.
        BGMLoop.DestroyMusic();
        if (online) Data.showAd = true;
        Engine.Scenes.Load(level);
    }

    private void Click() => FrontEnd.Click(buttonSound);
}
