/*
 * Plays whole gameplay scenes through GameplayDriver and checks what a player or the saved game
 * would notice afterwards. A test picks a level and plane, optionally seeds the store through
 * prepare, then calls UIManager handlers, clicks buttons or taps keys, and lets simulated time
 * run. Most delays are checked from both sides: one look just before the moment and one just
 * after. UIManager.instance, LevelManager.instance and Data are static, and a reload replaces the
 * manager, so a test that crosses a reload keeps the old one in a local and reads driver.UI again
 * for the new one.
 */
using System.Numerics;
using Contrail.Game.Ads;
using Contrail.Game.Core;
using Contrail.Game.UI;
using Contrail.Platform.Ads;
using Contrail.Platform.Analytics;
using Contrail.Platform.Logging;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Tests;

/// <summary>What the in-level flow leaves behind: panels, the store, the log and the analytics events.</summary>
internal static class Flow
{
    /// <summary>
    /// The cast throws unless the engine's analytics provider is the recording one, so this only
    /// works on engines set up for tests.
    /// </summary>
    public static IEnumerable<string> DesignIds(Engine engine) => ((RecordingAnalyticsProvider)AnalyticsService.Of(engine).Provider).DesignIds;

    /// <summary>
    /// Compares the whole line, so a message with a number or name added to it does not match. Use
    /// CountLogged with a prefix test for those.
    /// </summary>
    public static bool Logged(Engine engine, string text) => engine.Captured.Lines.Any(l => l.Text == text);

    public static int CountLogged(Engine engine, Func<string, bool> match) => engine.Captured.Lines.Count(l => match(l.Text));

    /// <summary>
    /// Warnings pass and only Error lines count, so a test that provokes a warning on purpose can
    /// still end with this check.
    /// </summary>
    public static bool NoErrors(Engine engine) => engine.Captured.Lines.All(l => l.Level != LogLevel.Error);

    public static string Content(SceneObject obj) => obj.GetComponent<Text>()!.Content;
}

/// <summary>A win pays, unlocks and reports; a failure shows its panel; a win keeps the fail panel shut.</summary>
public class LevelResultTests
{
    /// <summary>
    /// Level 9 has no level after it: the win still pays and reports, but the next button stays
    /// hidden and "Invalid mode" is logged in place of an unlock.
    /// </summary>
    [Fact]
    public void TheLastLevelsWinPanelShowsTheRewardWithoutANextButton()
    {
        using var driver = new GameplayDriver(level: 9, plane: 3, prepare: e => e.Store.SetInt("Coins", 10));
        driver.Step();
        UIManager ui = driver.UI;
        ui.OnLevelWin();
        // The two waits bracket the delay: the panel is still shut 2.9 s after the win and open at
        // 3.1 s.
        driver.Seconds(2.9f);
        Assert.False(ui.winPanel!.ActiveSelf);
        driver.Seconds(0.2f);
        Assert.True(ui.winPanel.ActiveSelf);
        Assert.Equal(" 200", ui.rewardText!.Content);
        Assert.True(ui.rewardText.Object.ActiveInHierarchy);
        Assert.False(ui.winNextButton!.ActiveSelf);
        // The 10 coins seeded through prepare plus the reward of 200 make 210, which shows that
        // the reward is added to the balance and does not replace it.
        Assert.Equal(210, driver.Engine.Store.GetInt("Coins"));
        Assert.True(Flow.Logged(driver.Engine, "Invalid mode"));
        Assert.Contains("Gameplay:LevelPassed_:9", Flow.DesignIds(driver.Engine));
        Assert.False(ui.gamePlayMusic!.IsPlaying);
        Assert.True(Flow.NoErrors(driver.Engine));
    }

    [Fact]
    public void AFailureOpensTheFailPanelHalfASecondLaterAndStopsTheMusic()
    {
        using var driver = new GameplayDriver(level: 4, plane: 1);
        driver.StartFlying();
        UIManager ui = driver.UI;
        ui.OnLevelFail();
        // The second call must be ignored. The Assert.Single below would find two LevelFailed
        // events if each call reported the failure.
        ui.OnLevelFail();
        driver.Seconds(0.4f);
        Assert.False(ui.failPanel!.ActiveSelf);
        driver.Seconds(0.2f);
        Assert.True(ui.failPanel.ActiveSelf);
        Assert.False(ui.gamePlayMusic!.IsPlaying);
        Assert.Single(Flow.DesignIds(driver.Engine), id => id == "Gameplay:LevelFailed_:4");
        Assert.True(ui.retryButton!.ActiveInHierarchy);
    }

    /// <summary>
    /// The buttons sit 336 units apart. With three, CONTINUE is at -336 and RESTART at 0; with two,
    /// the pair moves to half a step either side of the centre, -168 and 168.
    /// </summary>
    [Fact]
    public void WithoutTheContinueTheFailPanelCentresItsOtherTwoButtons()
    {
        using var driver = new GameplayDriver(level: 6, plane: 0);
        driver.StartFlying();
        UIManager ui = driver.UI;
        ui.retryButton!.SetActive(false);
        ui.OnLevelFail();
        driver.Seconds(0.7f);
        // Looks the button up by name on each call, so the position is the current one. Single
        // throws if the panel has no button of that name or more than one.
        float X(string name) => ui.failPanel!.GetComponentsInChildren<Button>().Single(b => b.Object.Name == name).GetComponent<RectTransform>()!.AnchoredPosition.X;
        Assert.Equal(-168f, X("RestartButton"), 1);
        Assert.Equal(168f, X("HomeButton"), 1);
        // Showing the button while the panel is already open must lay the row out again by the
        // next step, so the layout cannot be done only once at opening.
        ui.retryButton.SetActive(true);
        driver.Step();
        Assert.Equal(-336f, X("RetryButton"), 1);
        Assert.Equal(0f, X("RestartButton"), 1);
    }

    /// <summary>
    /// The win is reported first and has to hold off the failure that follows in the same frame.
    /// Level 0 must then unlock unlockLevel_1, and level 5 unlockLevel_6.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void ACrashReportedAsWinAndFailureShowsOnlyTheWinAndStillPays(int level)
    {
        using var driver = new GameplayDriver(level, plane: 0);
        driver.Step();
        UIManager ui = driver.UI;
        ui.OnLevelWin();
        ui.OnLevelFail();
        // One second is well past the half second a fail panel takes, so a failure that was
        // wrongly accepted would show here. The further 2.2 s reach 3.2 s, past the win panel's
        // delay.
        driver.Seconds(1f);
        Assert.False(ui.failPanel!.ActiveSelf);
        driver.Seconds(2.2f);
        Assert.True(ui.winPanel!.ActiveSelf);
        Assert.False(ui.failPanel.ActiveSelf);
        Assert.Equal(200, Data.Coins);
        Assert.Equal(1, driver.Engine.Store.GetInt("unlockLevel_" + (level + 1)));
    }
}

/// <summary>The continue after a crash: the offer, the rewarded advert and what each of its endings does.</summary>
public class ContinueTests
{
    /// <summary>
    /// Loading and initializing take a fraction of a second so that an advert is ready by the time
    /// the offer is accepted. The rewarded advert lasts 1 s, and the waits in the tests below are
    /// chosen around that length.
    /// </summary>
    private static readonly LocalAdSettings QuickAds = new() { LoadDelay = 0.1f, InitializeDelay = 0.05f, RewardedDuration = 1f };

    /// <summary>Flies, crashes (as the explosion leaves it: plane gone, camera stopped), waits for the fail panel and opens the offer.</summary>
    private static GameplayDriver CrashAndOpenOffer(bool online, AdFillMode fill = AdFillMode.Always)
    {
        // Builds a new object because Fill differs between tests and QuickAds is shared. A further
        // setting given to QuickAds has to be copied here as well, or the driver runs with its
        // default.
        var settings = new LocalAdSettings { LoadDelay = QuickAds.LoadDelay, InitializeDelay = QuickAds.InitializeDelay, RewardedDuration = QuickAds.RewardedDuration, Fill = fill };
        var driver = new GameplayDriver(level: 2, plane: 0, online: online, ads: settings);
        Assert.True(driver.StepUntil(() => driver.Game.planeParent!.ActiveSelf, 600));
        // Online, the level-start interstitial is on screen: the player closes it first.
        Assert.Equal(online && fill == AdFillMode.Always, Network(driver).IsShowingFullScreen);
        if (Network(driver).IsShowingFullScreen) Assert.True(Network(driver).PressClose());
        driver.StartFlying();
        driver.Seconds(1f);
        driver.Plane.Object.SetActive(false);
        driver.Game.mainCamera!.GetComponent<Flight.CameraScript>()!.Enabled = false;
        driver.UI.OnLevelFail();
        // The fail panel opens half a second after the failure, so 0.6 s makes sure its button is
        // there to be clicked.
        driver.Seconds(0.6f);
        driver.ClickOn(driver.UI.failPanel!, "RetryButton");
        Assert.True(driver.UI.retryRewardPanel!.ActiveSelf);
        driver.ClickOn(driver.UI.retryRewardPanel!, "YesButton");
        // The caller owns the driver and disposes it, which the tests do with a using declaration.
        // On return YES has been clicked, and the advert, if there is one, is on screen.
        return driver;
    }

    /// <summary>
    /// The offline tests ask the network whether it shows anything too, so the service has to be
    /// registered without a connection as well.
    /// </summary>
    private static LocalAdNetwork Network(GameplayDriver driver) => driver.Engine.TryGetService<LocalAdNetwork>()!;

    [Theory]
    [InlineData(false, "Your plane went down. Try the level again.")]
    [InlineData(true, "Your plane went down. Continue from the last checkpoint or try the level again.")]
    public void TheFailPanelOffersToContinueOnlyPastACheckpointAndSaysSo(bool pastACheckpoint, string message)
    {
        using var driver = new GameplayDriver(level: 0, plane: 0);
        driver.StartFlying();
        driver.Seconds(1f);
        // A non-null lastCheckPoint is what makes continuing possible. The spawn position serves
        // here, so no real checkpoint has to be flown through.
        if (pastACheckpoint) LevelManager.instance!.lastCheckPoint = LevelManager.instance.spawnPosition;
        driver.Plane.Blast();
        Assert.True(driver.StepUntil(() => driver.UI.failPanel!.ActiveInHierarchy, 600), "no fail panel");
        driver.Step(2);

        Assert.Equal(message, driver.UI.failMessage!.Content);
        // The expected button state is read from the message: only the second text holds
        // "Continue" with a capital C, and Contains is case-sensitive.
        Assert.Equal(message.Contains("Continue"), driver.UI.retryButton!.ActiveSelf);
    }

    [Fact]
    public void AWatchedAdvertPutsThePlaneBackAtTheLastCheckpointAndALaterCrashFailsAgain()
    {
        using GameplayDriver driver = CrashAndOpenOffer(online: true);
        UIManager ui = driver.UI;
        Assert.True(Network(driver).IsShowingFullScreen);
        var checkpoint = new Vector3(120f, 80f, -40f);
        // The spawn point is moved while the advert is still on screen, so the plane can only end
        // up there if the position is read when the reward arrives.
        LevelManager.instance!.spawnPosition!.Position = checkpoint;
        // The rewarded advert runs for 1 s, so after 1.2 s it has ended by itself and paid out,
        // with no close pressed.
        driver.Seconds(1.2f);

        Assert.False(Network(driver).IsShowingFullScreen);
        Flight.AirplaneControl plane = driver.Plane;
        Assert.True(plane.Object.ActiveSelf);
        Assert.True(plane.flying && !plane.isBlasting);
        Assert.False(ui.isLevelFail);
        Assert.False(ui.failPanel!.ActiveSelf || ui.retryRewardPanel!.ActiveSelf || ui.warningImage!.ActiveSelf);
        Assert.Equal(0.35f, plane.slider!.Value, 3);
        Assert.True(driver.Game.mainCamera!.GetComponent<Flight.CameraScript>()!.Enabled);
        // The plane is flying again by the time of this check, so it is only required to be within
        // 3 units of the checkpoint.
        Assert.True(Vector3.Distance(checkpoint, plane.Transform.Position) < 3f, $"the plane is at {plane.Transform.Position}");
        Assert.Equal(270f, plane.Transform.EulerAngles.Y, 0);

        // Reporting a failure is ignored while one is already pending, so the panel opening again
        // proves that the continue cleared that state completely.
        ui.OnLevelFail();
        driver.Seconds(0.6f);
        Assert.True(ui.failPanel.ActiveSelf);
        Assert.True(Flow.NoErrors(driver.Engine));
    }

    /// <summary>
    /// Each ending tells the player something different. Offline logs the connection error and
    /// opens its own panel, no fill logs "Reward failed!", and closing early does neither. In all
    /// three the plane stays gone and the level stays failed.
    /// </summary>
    [Theory]
    [InlineData("offline")]
    [InlineData("no fill")]
    [InlineData("closed early")]
    public void AContinueThatGetsNoRewardChangesNothingAndLeavesTheOfferOpen(string ending)
    {
        using GameplayDriver driver = CrashAndOpenOffer(online: ending != "offline", fill: ending == "no fill" ? AdFillMode.Never : AdFillMode.Always);
        UIManager ui = driver.UI;
        if (ending == "closed early")
        {
            Assert.True(Network(driver).IsShowingFullScreen);
            // 0.3 s into a 1 s advert is too early to have earned the reward, yet the close press
            // must be accepted.
            driver.Seconds(0.3f);
            Assert.True(Network(driver).PressClose());
        }
        // Outlasts the advert's full length, so a reward that was wrongly still on its way would
        // have arrived before the checks.
        driver.Seconds(1.5f);

        Assert.Equal(ending == "offline", Flow.Logged(driver.Engine, "Error. Check internet connection!"));
        Assert.Equal(ending == "offline", ui.noInternetPanel!.ActiveSelf);
        Assert.Equal(ending == "no fill", Flow.Logged(driver.Engine, "Reward failed!"));
        Assert.False(Network(driver).IsShowingFullScreen);
        Assert.True(ui.retryRewardPanel!.ActiveSelf && ui.failPanel!.ActiveSelf);
        Assert.True(ui.isLevelFail);
        Assert.False(driver.Plane.Object.ActiveSelf);

        if (ending == "offline")
        {
            driver.ClickOn(ui.noInternetPanel, "OkButton");
            Assert.False(ui.noInternetPanel.ActiveSelf);
        }
        driver.ClickOn(ui.retryRewardPanel, "NoButton");
        Assert.False(ui.retryRewardPanel.ActiveSelf);
        Assert.True(ui.failPanel.ActiveSelf);
    }

    /// <summary>
    /// Leaves the level while the advert is up, then calls both reward handlers on the destroyed
    /// manager. Neither may throw, log, or reach the manager of the reloaded level.
    /// </summary>
    [Fact]
    public void ARewardThatArrivesAfterTheLevelWasLeftDoesNothing()
    {
        using GameplayDriver driver = CrashAndOpenOffer(online: true);
        UIManager old = driver.UI;
        Assert.True(Network(driver).IsShowingFullScreen);
        old.OnPressRetry();
        // The reload comes two seconds after the press, so 2.2 s is enough for the new scene to
        // have replaced the old manager.
        driver.Seconds(2.2f);
        Assert.NotSame(old, UIManager.instance);
        Assert.True(old.IsDestroyed);

        old.SuccessReward();
        old.FailReward();
        driver.Step();
        UIManager fresh = driver.UI;
        Assert.False(fresh.isLevelFail);
        Assert.False(fresh.failPanel!.ActiveSelf);
        Assert.False(Flow.Logged(driver.Engine, "Reward failed!"));
        Assert.True(Flow.NoErrors(driver.Engine));
    }
}

/// <summary>Restart, next, home and pause: the loading caption, the advert flag and what is left running.</summary>
public class LeavingTheLevelTests
{
    [Theory]
    [InlineData(true, "Loading ad ")]
    [InlineData(false, "Loading ")]
    public void RestartShowsTheCaptionForTwoSecondsThenReloadsAndFlagsTheMenuAdvertOnlyOnline(bool online, string caption)
    {
        // showAd is static and outlives the driver, so it is cleared before the test and again at
        // the end. A leftover true would make the offline case fail.
        Data.showAd = false;
        using var driver = new GameplayDriver(level: 3, plane: 2, online: online);
        driver.Step();
        UIManager ui = driver.UI;
        ui.OnPressRetry();
        Assert.True(ui.loadingPanel!.ActiveSelf);
        Assert.Equal(caption, Flow.Content(ui.loadingText!));
        driver.Seconds(1.9f);
        Assert.Same(ui, UIManager.instance);
        // The flag must still be down while the caption shows; it is raised together with the
        // reload and not by the button press.
        Assert.False(Data.showAd);
        driver.Seconds(0.2f);
        Assert.NotSame(ui, UIManager.instance);
        Assert.Equal(online, Data.showAd);
        Assert.Equal(3, Data.CurrentLevel);
        Data.showAd = false;
    }

    /// <summary>
    /// Starts at half speed because a handler that resets the clock to 1 would go unnoticed at
    /// normal speed.
    /// </summary>
    [Fact]
    public void NextLoadsTheFollowingLevelWithoutTouchingTheTimeScale()
    {
        using var driver = new GameplayDriver(level: 5, plane: 0);
        driver.Step();
        driver.Engine.Time.TimeScale = 0.5f;
        driver.UI.OnPressNext();
        Assert.Equal(0.5f, driver.Engine.Time.TimeScale);
        Assert.Equal("Loading ", Flow.Content(driver.UI.loadingText!));
        // At half speed 4.2 s of frames are only 2.1 s of game time, which still covers the
        // two-second loading wait if that wait runs on scaled time.
        driver.Seconds(4.2f);
        Assert.Equal(6, Data.CurrentLevel);
        // driver.UI is now the new scene's manager, so this text proves that level 6 was really
        // loaded and not merely stored as the current level.
        Assert.Equal("By following map clear all checkpoints and crash the plane into army base.", driver.UI.pauseText!.Content);
    }

    [Fact]
    public void HomeFromThePausedLevelRunsTheClockAgainAndLoadsTheMainMenuOnceAfterTheWait()
    {
        using var driver = new GameplayDriver(level: 1, plane: 0);
        driver.StartFlying();
        UIManager ui = driver.UI;
        ui.OnPressPause();
        Assert.Equal(0f, driver.Engine.Time.TimeScale);
        driver.ClickOn(ui.pausePanel!, "HomeButton");
        // The clock has to run again before the loading wait starts. At a time scale of 0, a wait
        // counted in game time would never end.
        Assert.Equal(1f, driver.Engine.Time.TimeScale);
        Assert.True(ui.loadingPanel!.ActiveSelf);
        driver.Seconds(1.5f);
        // The gameplay scene, index 4, is still active 1.5 s after the press; 2.5 s after it,
        // index 1 is active and the main menu's manager exists.
        Assert.Equal(4, driver.Engine.Scenes.ActiveIndex);
        driver.Seconds(1f);
        Assert.Equal(1, driver.Engine.Scenes.ActiveIndex);
        Assert.NotNull(MainMenuManager.instance);
    }
}

/// <summary>The keyboard reaches every button of the result panels through the focus, as the mouse does.</summary>
public class ResultPanelKeyTests
{
    /// <summary>
    /// Holds the key for one step and releases it for another. Without the released step, two taps
    /// of the same key in a row would look like one long press.
    /// </summary>
    private static void Tap(GameplayDriver driver, Platform.Input.Key key)
    {
        driver.Keys.Add(key);
        driver.Step();
        driver.Keys.Remove(key);
        driver.Step();
    }

    /// <summary>
    /// The card plays an opening animation, so the test waits up to 60 steps for its "Open" state
    /// and then two more before it relies on the focus.
    /// </summary>
    private static void WaitOpen(GameplayDriver driver, SceneObject panel)
    {
        Platform.Animation.Animator card = panel.GetComponentInChildren<Platform.Animation.Animator>()!;
        Assert.True(driver.StepUntil(() => card.GetCurrentStateName() == "Open", 60));
        driver.Step(2);
    }

    [Fact]
    public void EnterPressesTheFocusedButtonAndTheArrowsMoveAlongTheRow()
    {
        using var driver = new GameplayDriver(level: 3, plane: 0);
        driver.StartFlying();
        UIManager ui = driver.UI;
        ui.OnLevelFail();
        driver.Seconds(0.6f);
        WaitOpen(driver, ui.failPanel!);
        EventSystem events = EventSystem.Of(driver.Engine);
        Assert.Equal("RetryButton", events.Focus.Focused!.Object.Name);

        Tap(driver, Platform.Input.Key.Enter);
        Assert.True(ui.retryRewardPanel!.ActiveSelf, "Enter on CONTINUE opens the offer");
        WaitOpen(driver, ui.retryRewardPanel);
        Tap(driver, Platform.Input.Key.Right);
        Assert.Equal("NoButton", events.Focus.Focused!.Object.Name);
        Tap(driver, Platform.Input.Key.Enter);
        Assert.False(ui.retryRewardPanel.ActiveSelf);

        // Closing the offer hands the focus back to the fail panel. From CONTINUE two taps right
        // reach HOME, and one left goes back to RESTART, which Space then presses.
        driver.Step(2);
        Tap(driver, Platform.Input.Key.Right);
        Tap(driver, Platform.Input.Key.Right);
        Assert.Equal("HomeButton", events.Focus.Focused!.Object.Name);
        Tap(driver, Platform.Input.Key.Left);
        Tap(driver, Platform.Input.Key.Space);
        Assert.True(ui.loadingPanel!.ActiveSelf, "Space on RESTART leaves through the loading panel");
    }
}

/// <summary>The level start: the objective, the interstitial, the music, the drones and the control hints.</summary>
public class LevelStartTests
{
    /// <summary>
    /// One letter per tenth of a second would give ten in a second; 8 to 10 leaves room for waits
    /// that end on whole frames. The text has 53 characters, so the last 6 s are enough to finish
    /// it.
    /// </summary>
    [Fact]
    public void TheObjectiveIsWholeOnThePausePanelAndTypedOneLetterATenthOfASecondOnTheTaskPanel()
    {
        using var driver = new GameplayDriver(level: 8, plane: 0);
        const string objective = "Find out the enemy drone and crash the plane into it.";
        driver.Step();
        Assert.Equal(objective, driver.UI.pauseText!.Content);
        Assert.True(driver.StepUntil(() => driver.Game.planeParent!.ActiveSelf, 600));
        Text typed = driver.UI.levelMissionText!;
        int start = typed.Content.Length;
        Assert.InRange(start, 1, 2);
        driver.Seconds(1f);
        int typedInASecond = typed.Content.Length - start;
        Assert.InRange(typedInASecond, 8, 10);
        Assert.Equal(objective[..typed.Content.Length], typed.Content);
        // Typing runs on game time, so a paused level must not reveal any more letters.
        driver.Engine.Time.TimeScale = 0f;
        driver.Seconds(1f);
        Assert.Equal(start + typedInASecond, typed.Content.Length);
        driver.Engine.Time.TimeScale = 1f;
        driver.Seconds(6f);
        Assert.Equal(objective, typed.Content);
    }

    [Theory]
    [InlineData(7, true, false)]
    [InlineData(8, false, true)]
    [InlineData(2, false, false)]
    public void ConfirmingTheTaskShowsTheControlsAndTheDroneOfItsLevel(int level, bool drone0, bool drone1)
    {
        using var driver = new GameplayDriver(level, plane: 0);
        // These objects replace the level's own drones before the first step. The drone the level
        // should show starts hidden, so finding it active proves that the game switched it on.
        var drones = new[] { new SceneObject(driver.Engine, "Drone0"), new SceneObject(driver.Engine, "Drone1") };
        drones[0].SetActive(level != 7);
        drones[1].SetActive(level != 8);
        driver.UI.drone_0 = drones[0];
        driver.UI.drone_1 = drones[1];
        Assert.True(driver.StepUntil(() => driver.Game.planeParent!.ActiveSelf, 600));
        Assert.True(driver.UI.gameplayPanel!.ActiveSelf, "the controls appear with the plane");
        driver.StartFlying();
        Assert.False(driver.UI.taskPanel!.ActiveSelf);
        // On levels 7 and 8 the other drone starts active and is left alone, hence the extra level
        // test in both lines. On level 2 both start active and both must end hidden.
        Assert.Equal(drone0 || level == 8, drones[0].ActiveSelf);
        Assert.Equal(drone1 || level == 7, drones[1].ActiveSelf);
    }

    /// <summary>
    /// Online, the cover is up from the first step, still there after 0.3 s and gone after 0.5 s.
    /// Offline it must not be seen at any of these moments.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheInterstitialScreenCoversTheStartOnlyWithAConnection(bool online)
    {
        using var driver = new GameplayDriver(level: 0, plane: 0, online: online);
        driver.Step();
        Assert.Equal(online, driver.UI.loadingAdPanel!.ActiveSelf);
        driver.Seconds(0.3f);
        Assert.Equal(online, driver.UI.loadingAdPanel.ActiveSelf);
        driver.Seconds(0.2f);
        Assert.False(driver.UI.loadingAdPanel.ActiveSelf);
    }

    /// <summary>
    /// The stored value reads the other way round from what its key suggests: 0 plays the music and
    /// 1 silences it.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheLevelMusicFollowsTheMusicSetting(int music, bool plays)
    {
        using var driver = new GameplayDriver(level: 0, plane: 0, prepare: e => e.Store.SetInt("Music", music));
        driver.Step(2);
        Assert.Equal(plays, driver.UI.gamePlayMusic!.IsPlaying);
    }

    /// <summary>
    /// tutorial: 0 leaves the hints pending. A throttle of 0.49 keeps the stick hidden and exactly
    /// 0.5 shows it, so the limit itself counts as reached.
    /// </summary>
    [Fact]
    public void PendingHintsHideTheStickUntilTheThrottleReachesHalf()
    {
        using var driver = new GameplayDriver(level: 0, plane: 0, tutorial: 0);
        driver.StartFlying();
        UIManager ui = driver.UI;
        Assert.True(ui.hand_0!.ActiveSelf && ui.tutorialImage!.ActiveSelf);
        Assert.False(ui.joystick!.ActiveSelf || ui.hand_1!.ActiveSelf);
        driver.Plane.slider!.Value = 0.49f;
        driver.Step(2);
        Assert.False(ui.joystick.ActiveSelf);
        driver.Plane.slider.Value = 0.5f;
        driver.Step();
        Assert.True(ui.joystick.ActiveSelf && ui.hand_1!.ActiveSelf);
        Assert.False(ui.hand_0.ActiveSelf);
    }
}

/// <summary>A store that does not fit the game: the game says so and keeps what it can.</summary>
public class InLevelStoreInputTests
{
    /// <summary>
    /// The balance starts at 2147483597, only 50 below the largest int, so adding 200 would wrap to
    /// a negative number. It must stop at the limit instead, and the win still unlocks level 3.
    /// </summary>
    [Fact]
    public void ACoinBalanceAtTheLimitStaysThereWithAWarningAndTheUnlockStillHappens()
    {
        using var driver = new GameplayDriver(level: 2, plane: 0, prepare: e => e.Store.SetInt("Coins", int.MaxValue - 50));
        driver.ExpectWarning("Coin balance");
        driver.Step();
        driver.UI.OnLevelWin();
        driver.Seconds(3.2f);
        Assert.Equal(int.MaxValue, driver.Engine.Store.GetInt("Coins"));
        Assert.Contains(driver.Engine.Captured.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Coin balance 2147483597 cannot take 200 more", StringComparison.Ordinal));
        Assert.Equal(1, driver.Engine.Store.GetInt("unlockLevel_3"));
    }

    [Fact]
    public void FlagsPastTheGamesLevelsAreKeptAndAStoredLevelOutOfRangeIsFlownAndWonAsTheFirstLevel()
    {
        using var driver = new GameplayDriver(level: 12, plane: 0, prepare: e =>
        {
            e.Store.SetInt("unlockLevel_10", 1);
            // The value 7 is neither 0 nor 1, so reading it back unchanged shows that flags past
            // the last level are left as stored and not tidied up.
            e.Store.SetInt("unlockLevel_11", 7);
            e.Store.SetInt("unlockLevel_4", 1);
        });
        driver.ExpectWarning("Stored CurrentLevel 12");
        driver.ExpectWarning("The store holds unlockLevel_10");
        driver.Step();
        Assert.Equal("By following map clear all checkpoints and Skillfully land the plane on the designated landing area.", driver.UI.pauseText!.Content);
        driver.UI.OnLevelWin();
        driver.Seconds(3.2f);
        Assert.Equal(200, Data.Coins);
        // Level 12 is played as level 0, so the win unlocks level 1. Flag 4, seeded above, must
        // survive that write.
        Assert.Equal(1, driver.Engine.Store.GetInt("unlockLevel_1"));
        Assert.Equal(1, driver.Engine.Store.GetInt("unlockMode_1"));
        Assert.Equal(1, driver.Engine.Store.GetInt("unlockLevel_4"));
        Assert.Equal(1, driver.Engine.Store.GetInt("unlockLevel_10"));
        Assert.Equal(7, driver.Engine.Store.GetInt("unlockLevel_11"));
        Assert.Equal(1, Flow.CountLogged(driver.Engine, t => t.StartsWith("The store holds unlockLevel_10", StringComparison.Ordinal)));

        driver.ClickOn(driver.UI.winPanel!, "NextButton");
        // Next counts on from the level actually flown, 0 + 1, and not from the 12 that was
        // stored.
        Assert.Equal(1, driver.Engine.Store.GetInt("CurrentLevel"));
        Assert.True(Flow.NoErrors(driver.Engine));
    }
}
