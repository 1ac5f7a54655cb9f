/*
 * Plays the front end through clicks, key taps and stepped frames, checking the scene number, the
 * stored values and the visible panels as it goes. Each test builds its own FrontEndDriver, which
 * seeds the store and picks the starting scene: 0 is the splash, 1 the main menu, 2 plane
 * selection, 3 mode and level selection, 4 free flight. Steps between clicks give a newly loaded
 * screen time to come up, so their order matters. The private helpers at the end look up the live
 * screen in the current engine.
 */
using Contrail.Game.Ads;
using Contrail.Game.Autopilot;
using Contrail.Game.UI;
using Contrail.Platform.Input;
using Contrail.Platform.UI;

namespace Contrail.Game.Tests.FrontEnd;

/// <summary>The whole game from the first start: splash, menu, plane purchase, level selection, a won flight and home again.</summary>
public class FrontEndPathTests
{
    /// <summary>
    /// One continuous run, because each stage feeds the next: the seeded 5000 coins pay for plane 4
    /// and leave 0, so the 200 on the win panel and in the menu can come only from the flight.
    /// </summary>
    [Fact]
    public void FromTheFirstStartThroughAPurchaseAndAWonFreeFlightBackToTheMenuWithTheNewCoinsAndTheInterstitial()
    {
        using var game = new FrontEndDriver(store: s => s.Set("Coins", 5000));
        Assert.True(game.StepUntil(() => game.Scene == 0 && Splash().privacyPolicyPanel!.ActiveSelf, 10));
        // Three seconds is longer than the two-second hand-over that follows consent, so still
        // being in scene 0 shows that the unanswered policy holds the splash back.
        game.Seconds(3f);
        Assert.Equal(0, game.Scene);
        Assert.False(game.PrimaryAds.IsInitialized, "the adverts started before the consent");

        game.Click("Accept");
        Assert.Equal(1, game.Store.GetInt("IsFirstTimePlaying"));
        Assert.True(game.StepUntil(() => game.Scene == 1, 60 * 3));
        Assert.True(game.PrimaryAds.IsInitialized);
        // The scene number changes before the menu panel is necessarily open, so the panel gets a
        // few steps of its own before its coin text is read.
        Assert.True(game.StepUntil(() => MainMenuManager.instance!.mainMenuPanel!.ActiveSelf, 5));
        Assert.Equal("5000", MainMenuManager.instance!.coinsText!.Content);
        Assert.True(BGMLoop.BGM && BGMLoop.BGM!.IsPlaying, "the menu music does not play");

        game.Click("Play");
        Assert.Equal(2, game.Scene);
        game.Step();
        // No SelectedPlane is stored, so browsing starts at plane 0 and four presses reach plane
        // 4, whose price is exactly the 5000 coins in the store.
        game.Click("Next");
        game.Click("Next");
        game.Click("Next");
        game.Click("Next");
        Assert.Equal(4, Selection().ShownPlane);
        game.Click("Buy");
        Assert.Equal(0, game.Store.GetInt("Coins"));
        Assert.Equal(1, game.Store.GetInt("unlockPlane_4"));
        game.Click("Play_4");
        Assert.Equal(3, game.Scene);
        Assert.Equal(4, game.Store.GetInt("SelectedPlane"));

        game.Step();
        game.Click("FreeFlight");
        Assert.Equal("Loading ad ", LevelSelection.instance!.loadingText!.GetComponent<Platform.UI.Text>()!.Content);
        Assert.True(game.StepUntil(() => game.Scene == 4, 60 * 3));
        Assert.False(BGMLoop.BGM, "the menu music survived into the flight");
        // The level load sets this flag and the menu acts on it after the flight, which is what
        // brings up the interstitial checked at the end.
        Assert.True(Core.Data.showAd);

        // Start gives null and a reason when it refuses, and the throw puts that reason into the
        // test failure.
        AutopilotRun run = AutopilotRun.Start(game.Engine, AutopilotGoal.Win, out string? refusal) ?? throw new InvalidOperationException(refusal);
        // The value -1 means the event has not happened yet. Each variable takes the loop index of
        // the first frame that shows its event and is not written again, so a later advert cannot
        // move the times.
        int shownAt = -1, closedAt = -1, startedAt = -1;
        for (int i = 0; i < 60 * 600 && !run.Finished; i++)
        {
            game.Step();
            // Either network may have supplied the advert, so both are asked.
            bool advertUp = game.PrimaryAds.IsShowingFullScreen || game.FallbackAds.IsShowingFullScreen;
            if (shownAt < 0 && advertUp) shownAt = i;
            if (shownAt >= 0 && closedAt < 0 && !advertUp) closedAt = i;
            if (startedAt < 0 && UIManager.instance!.NowStartTheLevel) startedAt = i;
        }
        Assert.Equal("win", run.Result().Outcome);
        // The level-start interstitial is closed through its close button, which comes after 3 s, and only then is the task confirmed.
        Assert.True(shownAt >= 0, "no interstitial at the level start");
        Assert.True(closedAt > shownAt, "the pilot never closed the level-start interstitial");
        // Frames times the step length give seconds: with a step of 1/60 s, an advert shown at
        // frame 120 and closed at 312 was up for 3.2 s. The lower bound is the delay of the close
        // button, and the rest leaves the pilot time to press it.
        Assert.InRange((closedAt - shownAt) * FrontEndDriver.Dt, 3f, 4.5f);
        // The comparison is strict, so a level that starts in the same frame as the advert goes
        // down fails too.
        Assert.True(startedAt > closedAt, $"the level started at frame {startedAt}, under the advert (shown {shownAt}, closed {closedAt})");
        Assert.Contains(game.Engine.Captured.Lines, l => l.Text == "Autopilot: closed the advert");
        // The pilot has done its part. With its object gone, the remaining presses come from the
        // test alone.
        game.Engine.Destroy(run.Pilot.Object);
        // Any advert still up is closed, as a player would.
        while (game.PrimaryAds.IsShowingFullScreen || game.FallbackAds.IsShowingFullScreen)
            game.CloseAdvert(game.PrimaryAds.IsShowingFullScreen ? game.PrimaryAds : game.FallbackAds);
        Assert.True(game.StepUntil(() => UIManager.instance!.winPanel!.ActiveInHierarchy, 60 * 5), "the win panel never opened");
        Assert.Equal(200, game.Store.GetInt("Coins"));
        game.Click("HomeButton", UIManager.instance!.winPanel);
        Assert.True(game.StepUntil(() => game.Scene == 1, 60 * 3), $"still in {game.Scene}; ads up {game.PrimaryAds.IsShowingFullScreen} {game.FallbackAds.IsShowingFullScreen}; loading {UIManager.instance?.loadingPanel?.ActiveSelf}; log: {string.Join(" | ", game.Engine.Captured.Lines.TakeLast(8))}");
        game.Step();
        Assert.Equal("200", MainMenuManager.instance!.coinsText!.Content);
        // The order on the return is loading panel, interstitial, menu panel. This check has to
        // come right after the first step in the menu scene, before the advert replaces the wait.
        Assert.True(MainMenuManager.instance.loadingPanel!.ActiveSelf, "no loading panel before the interstitial: " + string.Join(" | ", game.Engine.Captured.Lines.TakeLast(6)));
        Assert.True(game.StepUntil(() => game.PrimaryAds.IsShowingFullScreen, 60), "the interstitial did not show on the return");
        // The test does not close this advert, so the menu panel has to open, and the loading
        // panel to go, without waiting for that.
        Assert.True(game.StepUntil(() => MainMenuManager.instance.mainMenuPanel!.ActiveSelf, 5));
        Assert.False(MainMenuManager.instance.loadingPanel.ActiveSelf);
    }

    /// <summary>
    /// Enter is never aimed at a button here: reaching scene 2 shows that the menu starts with the
    /// focus on the button that leads to the planes. The second half shows the limit of Escape,
    /// which does nothing once a level is loading.
    /// </summary>
    [Fact]
    public void EscapeGoesBackOneScreenAtATimeAndTheKeyboardPressesTheFocusedButton()
    {
        using var game = new FrontEndDriver(scene: 1, store: s => s.Set("IsFirstTimePlaying", 1));
        game.Step(2);
        game.Tap(Key.Enter);
        Assert.Equal(2, game.Scene);
        game.Step();
        game.Tap(Key.Escape);
        Assert.Equal(1, game.Scene);
        // Coming back from plane selection is not a return from a flight, so no interstitial may
        // be requested for the menu.
        Assert.False(Core.Data.showAd);

        game.Click("Play");
        game.Step();
        game.Click("Play_0");
        Assert.Equal(3, game.Scene);
        game.Step();
        game.Click("FreeFlight");
        Assert.True(LevelSelection.instance!.loadingPanel!.ActiveSelf);
        // Without the loading panel Escape would go from the modes to scene 2. Staying in 3 shows
        // that the load under way is not abandoned.
        game.Tap(Key.Escape);
        Assert.Equal(3, game.Scene);
    }

    /// <summary>
    /// Two Escapes do different things: the first swaps panels inside scene 3, the second leaves
    /// for scene 2. Mode 1 is unlocked in the store so that Beginner can be pressed.
    /// </summary>
    [Fact]
    public void EscapeLeavesTheLevelGridForTheModesAndTheModesForPlaneSelection()
    {
        using var game = new FrontEndDriver(scene: 3, store: s => s.Set("IsFirstTimePlaying", 1).Set("unlockMode_1", 1));
        game.Step(2);
        game.Click("Beginner");
        Assert.True(LevelSelection.instance!.levelSelectionPanel!.ActiveSelf);
        game.Tap(Key.Escape);
        Assert.True(LevelSelection.instance.modeSelectionPanel!.ActiveSelf);
        game.Tap(Key.Escape);
        Assert.Equal(2, game.Scene);
    }

    [Theory]
    [InlineData(0, false)] // the owned first plane: Enter flies it
    [InlineData(3, true)]  // a locked plane on show: Enter offers to unlock it
    public void EnterOnThePlaneScreenFliesTheShownPlaneOrOffersToUnlockIt(int shown, bool locked)
    {
        using var game = new FrontEndDriver(scene: 2, store: s => s.Set("IsFirstTimePlaying", 1).Set("SelectedPlane", shown));
        // Announced before the first step, so the warning is expected whenever the locked
        // selection is noticed. Plane 3 is stored as selected but has no unlock entry.
        if (locked) game.ExpectWarning("not owned");
        game.Step(2);
        game.Tap(Key.Enter);
        game.Step();
        Assert.Equal(locked ? 2 : 3, game.Scene);
        if (locked) Assert.True(Selection().planeRewardPanel!.ActiveSelf);
        else Assert.Equal(shown, Core.Data.SelectedPlane);
    }

    /// <summary>
    /// The planes are numbered 0 to 5 and browsing starts at 0, so Right gives 1 and Left wraps to
    /// 5. Neither is unlocked in this store, which is why the focus is expected on a Lock button
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.Left, 5)] // browsing wraps round the six
    public void TheSideArrowsBrowseThePlanesAndLeaveTheFocusOnPlay(Key key, int expected)
    {
        using var game = new FrontEndDriver(scene: 2, store: s => s.Set("IsFirstTimePlaying", 1));
        game.Step(2);
        FocusNavigator focus = EventSystem.Of(Engine()).Focus;
        Assert.Equal("Play_0", focus.Focused!.Object.Name);

        game.Tap(key);
        Assert.Equal(expected, Selection().ShownPlane);
        // The shown plane is locked: the focus moved to its UNLOCK, not to an arrow button.
        Assert.Equal("Lock_" + expected, focus.Focused!.Object.Name);
    }

    /// <summary>
    /// The same Right key that browses planes on the bare screen must belong to the question while
    /// it is open: the focus goes from Yes to No and the shown plane stays 0.
    /// </summary>
    [Fact]
    public void WithAQuestionOpenTheSideArrowsMoveAlongItsButtonsAndBrowseNothing()
    {
        using var game = new FrontEndDriver(scene: 2, store: s => s.Set("IsFirstTimePlaying", 1));
        game.Step(2);
        game.Click("RewardCoins");
        game.Step();
        FocusNavigator focus = EventSystem.Of(Engine()).Focus;
        Assert.Equal("Yes", focus.Focused!.Object.Name);

        game.Tap(Key.Right);
        Assert.Equal("No", focus.Focused!.Object.Name);
        Assert.Equal(0, Selection().ShownPlane);
    }

    [Fact]
    public void TabReachesEveryButtonOfThePlaneScreenAndShiftTabGoesBack()
    {
        using var game = new FrontEndDriver(scene: 2, store: s => s.Set("IsFirstTimePlaying", 1));
        game.Step(2);
        FocusNavigator focus = EventSystem.Of(Engine()).Focus;
        var seen = new HashSet<string>();
        // The name is recorded before each Tab, so the button focused at the start counts as well.
        // Eight rounds leave room for more stops than the five names required below.
        for (int i = 0; i < 8; i++)
        {
            seen.Add(focus.Focused!.Object.Name);
            game.Tap(Key.Tab);
        }
        // The first set is the required part and the second what was visited, so further buttons
        // in the Tab order do not fail the test.
        Assert.Superset(new HashSet<string> { "Back", "Previous", "Next", "RewardCoins", "Play_0" }, seen);

        string before = focus.Focused!.Object.Name;
        game.Tap(Key.Tab);
        // Shift must be held before the Tab and let go after it. One Tab forward and one back then
        // have to end on the button noted before them.
        game.Keys.Add(Key.LeftShift);
        game.Tap(Key.Tab);
        game.Keys.Remove(Key.LeftShift);
        Assert.Equal(before, focus.Focused!.Object.Name);
        // The focus passed over Previous and Next, and the plane is unchanged, so focusing a
        // button does not press it.
        Assert.Equal(0, Selection().ShownPlane);
    }

    [Theory]
    [InlineData(false)] // the key held over a frame
    [InlineData(true)]  // pressed and let go between two frames
    public void OneEnterOnTheSplashsContinueOpensTheMainMenuAndGoesNoFurther(bool quick)
    {
        using var game = new FrontEndDriver(store: s => s.Set("IsFirstTimePlaying", 1));
        Assert.True(game.StepUntil(() => Splash().loadingPanel is { ActiveInHierarchy: true }, 300), "no CONTINUE on the splash");
        game.Step(2);
        if (quick) game.QuickTap(Key.Enter); else game.Tap(Key.Enter);
        // The load behind CONTINUE runs in the background, so the wait is bounded by a time span
        // and not by a number of steps.
        Assert.True(game.StepUntilWithin(() => game.Scene == 1, TimeSpan.FromSeconds(20)), "the menu never came");
        // If the same Enter also reached the menu it would press Play and lead to scene 2. The
        // extra second gives such a leak time to show.
        game.Seconds(1f);
        Assert.Equal(1, game.Scene);
    }

    [Fact]
    public void AnEnterPressedAsTheSplashHandsOverByItselfDoesNotPressTheMenusPlay()
    {
        using var game = new FrontEndDriver(store: s => s.Set("IsFirstTimePlaying", 1));
        FocusNavigator focus = EventSystem.Of(game.Engine).Focus;
        // Waits for the exact state in which Enter would press Play: menu loaded and Play focused.
        // Nothing was pressed on the splash, so it got here by its own timer.
        Assert.True(game.StepUntil(() => game.Scene == 1 && focus.Focused?.Object.Name == "Play", 200), "the splash never handed over");
        // The key meant for CONTINUE arrives as the menu comes up.
        game.QuickTap(Key.Enter);
        game.Step(3);
        Assert.Equal(1, game.Scene);
        // A moment later Enter is the player's answer to the menu.
        game.Seconds(0.5f);
        game.Tap(Key.Enter);
        Assert.Equal(2, game.Scene);
    }

    /// <summary>
    /// Levels 1 and 2 are open in each case, and only CurrentLevel differs. Level 1 is open and
    /// gets the focus itself, while 0 and the locked 5 both fall back to level 2, the highest open
    /// one.
    /// </summary>
    [Theory]
    [InlineData(0, "Level_2")] // back from free flight: the highest open level
    [InlineData(1, "Level_1")] // the level last flown, when it is open
    [InlineData(5, "Level_2")] // a stored level that is locked is passed over
    public void TheLevelGridOpensWithTheFocusOnTheLevelToFlyNextNotOnBack(int current, string focused)
    {
        using var game = new FrontEndDriver(scene: 3, store: s => s.Set("IsFirstTimePlaying", 1).Set("unlockMode_1", 1)
            .Set("unlockLevel_1", 1).Set("unlockLevel_2", 1).Set("CurrentLevel", current));
        game.Step(2);
        game.Click("Beginner");
        game.Step();
        Assert.Equal(focused, EventSystem.Of(game.Engine).Focus.Focused!.Object.Name);
    }

    /// <summary>From the level grid into free flight, the adverts started on the screens before it as in a real run.</summary>
    private static void FlyFreeFlight(FrontEndDriver game)
    {
        game.Seconds(1.5f); // the providers start and answer their first requests
        game.Click("FreeFlight");
        Assert.True(game.StepUntil(() => game.Scene == 4, 600), "free flight never loaded");
    }

    [Fact]
    public void TheLevelStartInterstitialStaysOverTheFlightUntilItsCloseButtonIsPressed()
    {
        using var game = new FrontEndDriver(scene: 3, store: s => s.Set("IsFirstTimePlaying", 1));
        FlyFreeFlight(game);
        game.Seconds(1f);
        Assert.True(MobAdsNetwork.IsShowingFullScreen, "no interstitial at the level start");
        // Long past the cut-scene nobody has closed it: it is still up, and the level has not started behind it.
        game.Seconds(20f);
        Assert.True(MobAdsNetwork.IsShowingFullScreen, "the interstitial closed by itself");
        Assert.False(UIManager.instance!.NowStartTheLevel);

        // The pattern also fails when there is no close button. The tap goes to the centre of the
        // button, must be accepted by the network, and has to close the advert without a further
        // step.
        Assert.True(MobAdsNetwork.FullScreenCloseButton is { } close && MobAdsNetwork.TapFullScreenAdvert(close.Center));
        Assert.False(MobAdsNetwork.IsShowingFullScreen);
    }

    [Fact]
    public void TheAutomaticPilotClosesTheLevelStartInterstitialThroughItsCloseButtonAndThenStartsTheLevel()
    {
        using var game = new FrontEndDriver(scene: 3, store: s => s.Set("IsFirstTimePlaying", 1));
        FlyFreeFlight(game);
        using AutopilotRun run = AutopilotRun.Start(game.Engine, AutopilotGoal.Win, out string? refusal) ?? throw new InvalidOperationException(refusal);
        bool seen = false;
        // The condition runs on each step, so it doubles as a probe: by the time the level starts
        // the advert is gone, and only the flag collected here proves that it was up.
        Assert.True(game.StepUntil(() =>
        {
            seen |= MobAdsNetwork.IsShowingFullScreen;
            return UIManager.instance!.NowStartTheLevel;
        }, 60 * 30), "the level never started");
        Assert.True(seen, "no interstitial came up at the level start");
        Assert.False(MobAdsNetwork.IsShowingFullScreen);
        Assert.Contains(game.Engine.Captured.Lines, l => l.Text == "Autopilot: closed the advert");
    }

    /// <summary>
    /// Searches again on each call, so after a scene change it gives the screen that is loaded now.
    /// A reference kept from before the change would not.
    /// </summary>
    private static Splash Splash() => Engine().FindComponent<Splash>()!;
    private static PlaneSelection Selection() => Engine().FindComponent<PlaneSelection>()!;
    private static Platform.Runtime.Engine Engine() => Platform.Runtime.Engine.Current;
}
