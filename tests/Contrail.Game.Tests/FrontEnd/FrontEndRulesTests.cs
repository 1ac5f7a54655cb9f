/*
 * Checks the conditions under which the front end lets the player go on: consent given, coins
 * sufficient, an advert watched to its end, or an unlock entry in the store. Each test seeds the
 * store, starts a FrontEndDriver on the scene concerned, steps it so that the screen is built, and
 * then compares panels, buttons and stored values. Some tests press buttons by name, others call a
 * screen's handler directly to get past what the screen offers. Static state such as Data.showAd
 * and TaptoContinue.async1 is written only after the driver has been built.
 */
using Contrail.Game.Core;
using Contrail.Game.UI;
using Contrail.Platform.Ads;
using Contrail.Platform.Logging;

namespace Contrail.Game.Tests.FrontEnd;

/// <summary>The consent, the purchases, the rewarded unlocks, the locks and the interstitial, each from a store set up for it.</summary>
public class FrontEndRulesTests
{
    /// <summary>
    /// A stored 0 means that consent is still missing, 1 that it was given. IsTutorial starts at 1
    /// so that the 0 written by Accept can be told from a value that was never touched.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheConsentIsAskedOnlyOnTheFirstRunAndTheMenuFollowsTwoSecondsAfterIt(int consent, bool asked)
    {
        using var game = new FrontEndDriver(store: s => s.Set("IsFirstTimePlaying", consent).Set("IsTutorial", 1));
        game.Step();
        Splash splash = game.Engine.FindComponent<Splash>()!;
        Assert.Equal(asked, splash.privacyPolicyPanel!.ActiveSelf);
        if (asked)
        {
            // Four seconds is twice the normal hand-over delay, so the splash is waiting for the
            // answer and not merely slow.
            game.Seconds(4f);
            Assert.Equal(0, game.Scene);
            Assert.False(game.PrimaryAds.IsInitialized, "the adverts started without the consent");
            game.Click("VisitSite");
            Assert.Equal(new[] { "https://contrail-game.com/privacy" }, game.Opened);
            Assert.True(splash.privacyPolicyPanel.ActiveSelf);
            // Reading the policy is not agreeing to it: the panel stays open and the stored
            // consent stays 0 until Accept is pressed.
            Assert.Equal(0, game.Store.GetInt("IsFirstTimePlaying"));
            game.Click("Accept");
            Assert.Equal(0, game.Store.GetInt("IsTutorial"));
        }
        Assert.True(splash.loadingPanel!.ActiveSelf);
        // Brackets the two-second delay: at about 1.8 s the splash must still be there, and the
        // next 20 steps must cross the mark. The time counts from Accept when the policy was
        // shown, otherwise from the start.
        game.Seconds(1.8f);
        Assert.Equal(0, game.Scene);
        Assert.True(game.StepUntil(() => game.Scene == 1, 20));
        Assert.Equal(1, game.Store.GetInt("IsFirstTimePlaying"));
        Assert.True(game.PrimaryAds.IsInitialized);
    }

    /// <summary>
    /// The argument is not the plane number: 0 buys plane 4 for 5000 and 1 buys plane 5 for 7000.
    /// So 9000 coins leave 2000, exactly 5000 leave 0, and a balance one coin short (4999 or 6999)
    /// buys nothing, opens the not-enough-coins panel and keeps the lock button.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 4999, 4999, false)]
    [InlineData(4, 0, 5000, 0, true)]
    [InlineData(5, 1, 6999, 6999, false)]
    [InlineData(5, 1, 9000, 2000, true)]
    public void APlaneIsBoughtOnlyWhenTheBalanceCoversItsPrice(int plane, int argument, int coins, int left, bool bought)
    {
        using var game = new FrontEndDriver(scene: 2, store: s => s.Set("Coins", coins));
        game.Step();
        PlaneSelection selection = game.Engine.FindComponent<PlaneSelection>()!;
        selection.OnPressPurchasePlane(argument);
        Assert.Equal(left, game.Store.GetInt("Coins"));
        Assert.Equal(bought ? 1 : 0, game.Store.GetInt("unlockPlane_" + plane));
        Assert.Equal(!bought, selection.notEnoughCoinsPanel!.ActiveSelf);
        Assert.Equal(!bought, selection.lockButton[plane]!.ActiveSelf);
        // Only arguments 0 and 1 are used for a sale above. A 2 must leave the balance as the
        // first purchase left it.
        selection.OnPressPurchasePlane(2);
        Assert.Equal(left, game.Store.GetInt("Coins"));
    }

    /// <summary>
    /// How the test ends the advert that comes up. When none is showing, the value has no effect on
    /// the case.
    /// </summary>
    public enum AdvertEnd { Watched, ClosedEarly }

    /// <summary>
    /// The primary network is used when it fills and the fallback when it does not. In the fifth
    /// case neither fills, so nothing can be watched, and in the last the player is offline
    /// although both would fill. Only an advert watched to its end unlocks the plane, whichever
    /// network showed it.
    /// </summary>
    [Theory]
    [InlineData(true, AdFillMode.Always, AdFillMode.Always, AdvertEnd.Watched, true)]
    [InlineData(true, AdFillMode.Never, AdFillMode.Always, AdvertEnd.Watched, true)]
    [InlineData(true, AdFillMode.Never, AdFillMode.Always, AdvertEnd.ClosedEarly, false)]
    [InlineData(true, AdFillMode.Always, AdFillMode.Always, AdvertEnd.ClosedEarly, false)]
    [InlineData(true, AdFillMode.Never, AdFillMode.Never, AdvertEnd.Watched, false)]
    [InlineData(false, AdFillMode.Always, AdFillMode.Always, AdvertEnd.Watched, false)]
    public void APlaneIsUnlockedByAnAdvertOnlyWhenOneIsWatchedToItsEnd(bool online, AdFillMode primary, AdFillMode fallback, AdvertEnd end, bool unlocked)
    {
        using var game = new FrontEndDriver(scene: 2, online: online, primary: primary, fallback: fallback, store: s => s.Set("IsFirstTimePlaying", 1));
        game.Seconds(1.5f); // the providers start and answer their first requests
        PlaneSelection selection = game.Engine.FindComponent<PlaneSelection>()!;
        // Brings plane 3 on show first, because its Lock_3 button is the one pressed next.
        selection.ShowPlane(3);
        game.Click("Lock_3");
        Assert.True(selection.planeRewardPanel!.ActiveSelf);
        game.Click("Yes", selection.planeRewardPanel);
        // Null here means that no advert came up, which is the expected result offline or without
        // fill. The test then only steps on and checks that the plane is still locked.
        LocalAdNetwork? showing = game.PrimaryAds.IsShowingFullScreen ? game.PrimaryAds : game.FallbackAds.IsShowingFullScreen ? game.FallbackAds : null;
        if (showing is not null)
        {
            if (end == AdvertEnd.Watched) game.WatchAdvert(showing); else game.CloseAdvert(showing);
        }
        else game.Step(3);
        Assert.Equal(unlocked ? 1 : 0, game.Store.GetInt("unlockPlane_3"));
        Assert.Equal(!unlocked, selection.lockButton[3]!.ActiveSelf);
        Assert.Equal(!unlocked, selection.planeLock[3]!.ActiveSelf);
        // The no-internet panel belongs to the offline case alone. Being online with no advert to
        // show must not open it.
        Assert.Equal(!online, selection.noInternetPanel!.ActiveSelf);
        Assert.Equal(0, game.Store.GetInt("Coins"));
    }

    /// <summary>
    /// Position in each array is the number in the store key. In the second case modes 0 and 1 are
    /// open, as are levels 1 and 2, while levels 3 to 8 stay locked. Mode 0 has to be open even
    /// when the store says 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new[] { 1, 1, 0, 0 }, new[] { 1, 1, 1, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new[] { 1, 1, 1, 1 }, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 })]
    public void ModesAndLevelsOpenExactlyAsTheStoreSaysWithFreeFlightAlwaysOpen(int[] modes, int[] levels)
    {
        using var game = new FrontEndDriver(scene: 3, store: s =>
        {
            for (int i = 0; i < modes.Length; i++) s.Set("unlockMode_" + i, modes[i]);
            for (int i = 0; i < levels.Length; i++) s.Set("unlockLevel_" + i, levels[i]);
        });
        game.Step();
        LevelSelection selection = LevelSelection.instance!;
        for (int i = 0; i < 4; i++)
        {
            bool open = i == 0 || modes[i] == 1;
            Assert.Equal(open, selection.modes[i]!.GetComponent<Platform.UI.Button>()!.Interactable);
            Assert.Equal(!open, selection.modeLock[i]!.ActiveSelf);
        }
        for (int level = 1; level <= 8; level++)
        {
            bool open = levels[level] == 1;
            Assert.Equal(open, selection.levels[level]!.GetComponent<Platform.UI.Button>()!.Interactable);
            Assert.Equal(!open, selection.levelLock[level]!.ActiveSelf);
        }
        // The first case stores 0 under both keys, so reading 1 here proves that the screen itself
        // writes the first mode and level as open.
        Assert.Equal(1, game.Store.GetInt("unlockMode_0"));
        Assert.Equal(1, game.Store.GetInt("unlockLevel_0"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheMenuShowsAnInterstitialOnlyWhenTheLevelLoadAskedForOne(bool showAd, bool shown)
    {
        using var game = new FrontEndDriver(scene: 1, store: s => s.Set("IsFirstTimePlaying", 1));
        game.Seconds(1.5f); // the providers start and fill their slots
        // Set only after the first menu has run, so that the reload below is the one that meets
        // it. The earlier wait gives the network time to have an advert ready, otherwise a missing
        // one would prove nothing about the flag.
        Data.showAd = showAd;
        game.Engine.Scenes.Load(1); // the menu again, now that the flag is set as a level would leave it
        game.Seconds(1.5f);
        Assert.Equal(shown, game.PrimaryAds.IsShowingFullScreen);
        // The menu panel has to be open in both cases, with or without an advert over it.
        Assert.True(MainMenuManager.instance!.mainMenuPanel!.ActiveSelf);
        Assert.Contains(game.Engine.Captured.Lines, l => l.Text == "Data.ShowAd = " + (showAd ? "True" : "False"));
    }

    /// <summary>
    /// Covers a menu entered with no consent stored, where the policy takes the place of the menu
    /// panel. Until Accept is pressed there must be no way to dismiss it, by button or by Escape,
    /// because nothing else would be left to press.
    /// </summary>
    [Fact]
    public void AMenuStartedWithoutConsentShowsThePolicyWhoseAcceptOpensTheMenu()
    {
        using var game = new FrontEndDriver(scene: 1, store: s => s.Set("IsFirstTimePlaying", 0));
        game.Step();
        MainMenuManager menu = MainMenuManager.instance!;
        Assert.True(menu.privacyPolicyPanel!.ActiveSelf, "the menu without consent shows nothing to press");
        Assert.False(menu.mainMenuPanel!.ActiveSelf);
        Assert.False(menu.privacyCloseButton!.ActiveSelf, "a CLOSE that cannot close is offered before the consent");
        game.Tap(Platform.Input.Key.Escape);
        Assert.True(menu.privacyPolicyPanel.ActiveSelf, "Escape closed the policy without the consent and left a dead end");
        game.Click("Accept", menu.privacyPolicyPanel);
        Assert.Equal(1, game.Store.GetInt("IsFirstTimePlaying"));
        Assert.False(menu.privacyPolicyPanel.ActiveSelf);
        Assert.True(menu.mainMenuPanel.ActiveSelf);
        // With consent stored, the same panel opened from the menu is only for reading, so this
        // time Close has to work.
        game.Click("Privacy");
        game.Click("Close", menu.privacyPolicyPanel);
        Assert.False(menu.privacyPolicyPanel.ActiveSelf);
    }

    [Fact]
    public void TheMenuMissionsButtonOpensTheMissionBoard()
    {
        using var game = new FrontEndDriver(scene: 1, store: s => s.Set("IsFirstTimePlaying", 1));
        Assert.True(game.StepUntil(() => MainMenuManager.instance!.mainMenuPanel!.ActiveSelf, 5));
        game.Click("Missions");
        Assert.Equal(60, game.Scene);
    }

    /// <summary>
    /// Three bad values at once: a selected plane without an unlock entry, a negative balance, and
    /// an unlock for plane 6 where the planes end at 5. Each has to give a warning, and none may be
    /// repaired, spent or flown.
    /// </summary>
    [Fact]
    public void ADamagedStoreNeverFliesALockedPlaneNorSellsOnNegativeCoins()
    {
        using var game = new FrontEndDriver(scene: 2, store: s => s.Set("SelectedPlane", 3).Set("Coins", -500).Set("unlockPlane_6", 1));
        game.ExpectWarning("unlockPlane_6");
        game.ExpectWarning("Plane 3 is locked");
        game.ExpectWarning("-500 coins");
        game.Step();
        PlaneSelection selection = game.Engine.FindComponent<PlaneSelection>()!;
        // The locked plane is still the one on show. It is refused only when the player tries to
        // fly it.
        Assert.Equal(3, selection.ShownPlane);
        Assert.True(selection.lockButton[3]!.ActiveSelf);
        // Calls the handler directly, past the lock button that the screen shows for this plane,
        // so the refusal has to come from the handler and not from a hidden button.
        selection.OnPressPlayButton(3);
        game.Step();
        Assert.Equal(2, game.Scene);
        selection.OnPressPurchasePlane(0);
        Assert.True(selection.notEnoughCoinsPanel!.ActiveSelf);
        Assert.Equal(-500, game.Store.GetInt("Coins"));
        Assert.Equal(0, game.Store.GetInt("unlockPlane_4"));
        // The entry for the plane that does not exist stays in the store as it was, and the count
        // below allows one warning for it, not one per step.
        Assert.Equal(1, game.Store.GetInt("unlockPlane_6"));
        Assert.Equal(1, game.Engine.Captured.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("unlockPlane_6")));
    }

    /// <summary>
    /// The same negative balance is read by three different screens, so each is started on its own.
    /// The zero is for display only: the stored -500 has to survive.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ANegativeBalanceShowsZeroOnEveryScreenWithOneWarning(int scene)
    {
        using var game = new FrontEndDriver(scene, store: s => s.Set("IsFirstTimePlaying", 1).Set("Coins", -500));
        game.ExpectWarning("-500 coins");
        game.Step(3);
        string shown = scene switch
        {
            1 => MainMenuManager.instance!.coinsText!.Content,
            2 => game.Engine.FindComponent<PlaneSelection>()!.coinText!.Content,
            _ => LevelSelection.instance!.levelCoinText!.Content,
        };
        // Trimmed because the coin label may carry spaces around the number, which are no concern
        // of this rule.
        Assert.Equal("0", shown.Trim());
        Assert.Equal(1, game.Engine.Captured.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("-500 coins")));
        Assert.Equal(-500, game.Store.GetInt("Coins"));
    }

    /// <summary>
    /// The stored Music value works the other way round from what its name suggests: 0 plays the
    /// tune and 1 keeps it silent.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheMenuTuneStartsWithTheSplashAndCarriesOnIntoTheMenu(int music, bool heard)
    {
        using var game = new FrontEndDriver(store: s => s.Set("IsFirstTimePlaying", 1).Set("Music", music));
        game.Step();
        Platform.Audio.AudioSource? tune = BGMLoop.BGM;
        Assert.True(tune is not null && tune, "the splash has no music object");
        Assert.Equal(heard, tune!.IsPlaying);
        Assert.True(game.StepUntil(() => game.Scene == 1, 200));
        game.Step();
        // The identical source must still be there after the scene change, so the tune carries on
        // and does not start again. The single tagged object below shows that the menu added no
        // second one.
        Assert.Same(tune, BGMLoop.BGM);
        Assert.Equal(heard, tune.IsPlaying);
        Assert.Single(game.Engine.FindAllWithTag("BGMLoop"));
    }

    /// <summary>
    /// Only a full https address is taken. Plain http, an app link, a script and https without a
    /// host are all refused, and Rate Us then opens the default store page.
    /// </summary>
    [Theory]
    [InlineData("https://pages.example.org/contrail/store", true)]
    [InlineData("http://pages.example.org/contrail/store", false)]
    [InlineData("market://details?id=com.contrail", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://", false)]
    public void TheStorePageIsASettingThatTakesOnlyHttps(string address, bool taken)
    {
        using var game = new FrontEndDriver(scene: 1, store: s => s.Set("IsFirstTimePlaying", 1));
        // SetStorePage answers null when it takes the address and something else when it refuses,
        // hence the comparison with null.
        Assert.Equal(taken, PublisherAddresses.Of(game.Engine).SetStorePage(address) is null);
        Assert.True(game.StepUntil(() => MainMenuManager.instance!.mainMenuPanel!.ActiveSelf, 5));
        game.Click("RateUs");
        game.Click("Yes", MainMenuManager.instance!.RateUSPanel);
        Assert.Equal(new[] { taken ? address : "https://contrail-game.com/store" }, game.Opened);
    }

    [Fact]
    public void ContinueOnTheSplashLoadsTheMenuInTheBackgroundOverItsLoadingScreenAndOnlyOnce()
    {
        using var game = new FrontEndDriver(store: s => s.Set("IsFirstTimePlaying", 1));
        int menuBuilds = 0;
        // Counts how often scene 1 is built. It is attached before the first step, so no load of
        // the menu can be missed.
        game.Engine.Scenes.Loaded += e => { if (e.BuildIndex == 1) menuBuilds++; };
        game.Step();
        Menu1 screen = game.Engine.FindComponent<TaptoContinue>()!.LoadingScreen!;
        Assert.False(screen.isOpen);
        Assert.Equal("0%", game.Engine.FindComponent<LoadingPercentage1>()!._MyText!.Content);
        game.Click("TapToContinue");
        Assert.True(game.StepUntilWithin(() => game.Scene == 1, TimeSpan.FromSeconds(20)), "the menu never came after CONTINUE");
        Assert.True(TaptoContinue.async1 is { IsDone: true, Progress: 1f });
        // The splash's own hand-over at 2 s finds the menu loaded and does not build it again.
        game.Seconds(2.5f);
        Assert.Equal(1, game.Scene);
        Assert.Equal(1, menuBuilds);
    }

    [Fact]
    public void ThePercentageLabelFollowsTheRealProgressOfTheLoadItWatches()
    {
        using var game = new FrontEndDriver(store: s => s.Set("IsFirstTimePlaying", 1));
        // The two events keep the load and the test in step: the preparation signals the first
        // after reporting one half, then waits on the second until the test has read the label. It
        // has to run on another thread, since the test goes on stepping meanwhile.
        using var reported = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // A scene whose preparation reports half its work done, then waits to be let go.
        game.Engine.Scenes.Register(990, "HeldScene", _ => { }, progress =>
        {
            progress(0.5f);
            reported.Set();
            // The wait is limited, so a test that fails before setting the event does not leave
            // the preparation blocked for good.
            release.Wait(TimeSpan.FromSeconds(20));
            progress(1f);
        });
        // The field is static and may still hold a finished load from earlier. Cleared, it leaves
        // the label nothing to watch, which must read as 0%.
        TaptoContinue.async1 = null;
        game.Step(3);
        Platform.UI.Text label = game.Engine.FindComponent<LoadingPercentage1>()!._MyText!;
        Assert.Equal("0%", label.Content);
        TaptoContinue.async1 = game.Engine.Scenes.LoadAsync(990);
        Assert.True(reported.Wait(TimeSpan.FromSeconds(20)));
        game.Step(3);
        Assert.Equal("45%", label.Content); // half the preparation is 0.45 of the load
        Assert.Equal(0, game.Scene);
        release.Set();
        Assert.True(game.StepUntilWithin(() => game.Scene == 990, TimeSpan.FromSeconds(20)));
        Assert.Equal(1f, TaptoContinue.async1.Progress);
    }

    /// <summary>
    /// A finished load is put into async2 first, because a label that read it would jump straight
    /// to 100%. Starting the mission has to replace it, so one second later the label must still
    /// say 0%.
    /// </summary>
    [Fact]
    public void TheMissionLoadingScreenCountsItsOwnLoadFromZeroAndLogsItsFill()
    {
        using var game = new FrontEndDriver(scene: 60, store: s => s.Set("IsFirstTimePlaying", 1));
        game.Step();
        // A load finished earlier in the run, as the last mission's would be.
        Game.Missions.MenuManger.async2 = game.Engine.Scenes.LoadAsync(60);
        Assert.True(game.StepUntil(() => Game.Missions.MenuManger.async2.IsDone, 30));
        game.Step();
        Game.Missions.MenuManger menu = game.Engine.FindComponent<Game.Missions.MenuManger>()!;
        menu.Load_Level1();
        game.Seconds(1f);
        LoadingPercentage label = game.Engine.FindComponent<LoadingPercentage>()!;
        Assert.Equal("0%", label._MyText!.Content);
        // Waits on the scene's name, and the fill lines are looked for only afterwards, when the
        // whole load has had its chance to log them.
        Assert.True(game.StepUntil(() => game.Engine.Scenes.ActiveName == "Level1", 60 * 5));
        Assert.Contains(game.Engine.Captured.Lines, l => l.Text.StartsWith("Fill: ", StringComparison.Ordinal));
    }
}
