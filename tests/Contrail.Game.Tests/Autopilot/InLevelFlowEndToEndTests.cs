/*
 * Flies level 0 headless with the automatic pilot and checks the panels, the stored coins and
 * unlock keys, and the continue bought with a rewarded advert. Each test builds its own
 * AutopilotFlight first, because the singletons it then reads, such as UIManager.instance, belong
 * to that running scene. The two continue tests go through the panels with Press, which steps
 * frames until a button can be used. The waiting loops here stop after a fixed number of frames,
 * so a stalled flow ends in a failed assertion and not in a hang.
 */
using Contrail.Game.Autopilot;
using Contrail.Game.UI;
using Contrail.Platform.Ads;
using Contrail.Platform.Animation;
using Contrail.Platform.Device;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Tests.Autopilot;

/// <summary>Level 0 flown by the automatic pilot through to its panels, the store and the continue after a crash, headless.</summary>
public class InLevelFlowEndToEndTests
{
    [Fact]
    public void AWonFreeFlightShowsTheRewardAndUnlocksTheFirstLevelAndTheBeginnerModeInTheStore()
    {
        using var flight = new AutopilotFlight(level: 0, plane: 0, AutopilotGoal.Win);
        FlightResult result = flight.FlyToTheEnd(maxFrames: 60 * 600);
        Assert.Equal("win", result.Outcome);

        UIManager ui = UIManager.instance!;
        Assert.True(ui.winPanel!.ActiveInHierarchy);
        Assert.False(ui.failPanel!.ActiveSelf);
        // The text is compared whole, so the leading space is part of what the panel must show.
        Assert.Equal(" 200", ui.rewardText!.Content);
        Assert.True(ui.winNextButton!.ActiveInHierarchy);
        Assert.Equal(200, flight.Engine.Store.GetInt("Coins"));
        Assert.Equal(1, flight.Engine.Store.GetInt("unlockLevel_1"));
        Assert.Equal(1, flight.Engine.Store.GetInt("unlockMode_1"));
        // A win opens the next level alone: level 1 is stored as open while level 2 stays at 0.
        Assert.Equal(0, flight.Engine.Store.GetInt("unlockLevel_2"));
    }

    [Fact]
    public void ACrashIsContinuedThroughARewardedAdvertFromTheLastCheckpointAndALaterCrashIsOfferedAgain()
    {
        using var flight = new AutopilotFlight(level: 0, plane: 0, AutopilotGoal.Hill);
        // Pinned online so that the advert does not hang on the network of the machine running the
        // test.
        Reachability.Of(flight.Engine).Mode = ReachabilityMode.AlwaysOnline;
        FlightResult crash = flight.FlyToTheEnd();
        Assert.Equal("fail", crash.Outcome);
        UIManager ui = UIManager.instance!;
        Assert.True(ui.failPanel!.ActiveInHierarchy);

        // The player presses CONTINUE, then WATCH AD, and watches the advert to its end.
        flight.Engine.Destroy(flight.Run.Pilot.Object);
        Press(flight, ui.failPanel!, "RetryButton");
        Press(flight, ui.retryRewardPanel!, "YesButton");
        var ads = flight.Engine.TryGetService<LocalAdNetwork>()!;
        Assert.True(ads.IsShowingFullScreen, "no rewarded advert came up");
        // Ends as soon as the advert closes, after 480 frames at the latest.
        for (int i = 0; i < 60 * 8 && ads.IsShowingFullScreen; i++) flight.Engine.Frame(AutopilotFlight.FrameSeconds);
        flight.Engine.Frame(AutopilotFlight.FrameSeconds);

        Assert.False(ui.isLevelFail);
        Assert.False(ui.failPanel.ActiveSelf || ui.retryRewardPanel!.ActiveSelf);
        Flight.AirplaneControl plane = Flight.AirplaneControl.instance!;
        Assert.True(plane.Object.ActiveSelf && plane.flying);
        // The plane is already flying again by now, so it is held to within 30 units of the spawn
        // point and not to the exact spot.
        Assert.True(System.Numerics.Vector3.Distance(Core.LevelManager.instance!.spawnPosition!.Position, plane.Transform.Position) < 30f,
            $"the plane is at {plane.Transform.Position}, not at the last checkpoint");

        // Flown on from there into the hill again, the level fails again and the continue is offered again.
        AutopilotRun again = AutopilotRun.Start(flight.Engine, AutopilotGoal.Hill, out string? refusal) ?? throw new InvalidOperationException(refusal);
        // The first pilot was destroyed before the continue, so this new run is the one steering.
        for (int i = 0; i < 60 * 300 && !again.Finished; i++) flight.Engine.Frame(AutopilotFlight.FrameSeconds);
        Assert.Equal("fail", again.Result().Outcome);
        Assert.True(ui.failPanel.ActiveInHierarchy);
        Assert.True(ui.retryButton!.ActiveInHierarchy);
        Assert.Equal(0, flight.Engine.Store.GetInt("Coins"));
    }

    [Fact]
    public void AfterACrashContinuedThroughARewardedAdvertThePilotFliesTheRestOfTheLevelAndWins()
    {
        using var flight = new AutopilotFlight(level: 0, plane: 0, AutopilotGoal.Win);
        Reachability.Of(flight.Engine).Mode = ReachabilityMode.AlwaysOnline;
        Core.LevelManager levels = Core.LevelManager.instance!;

        // Past the checkpoints, on the final approach, the plane meets something solid: the crash rule a collision runs.
        for (int i = 0; i < 60 * 500 && flight.Run.Pilot.CurrentPhase != Game.Autopilot.Autopilot.Phase.Final; i++) flight.Engine.Frame(AutopilotFlight.FrameSeconds);
        // Without a stored checkpoint the crash would not test a continue from one.
        Assert.NotNull(levels.lastCheckPoint);
        // Tells a pilot that reached the final approach from a loop that merely ran out of its
        // 30,000 frames.
        Assert.Equal(Game.Autopilot.Autopilot.Phase.Final, flight.Run.Pilot.CurrentPhase);
        Flight.AirplaneControl.instance!.Blast();
        UIManager ui = UIManager.instance!;
        // The panel comes up some frames after the blast, so up to 180 frames are allowed for it.
        for (int i = 0; i < 60 * 3 && !ui.failPanel!.ActiveInHierarchy; i++) flight.Engine.Frame(AutopilotFlight.FrameSeconds);
        Assert.True(ui.failPanel!.ActiveInHierarchy);
        Assert.True(ui.retryButton!.ActiveInHierarchy);

        // CONTINUE, WATCH AD, and the advert watched through its countdown until it closes with the reward.
        Press(flight, ui.failPanel!, "RetryButton");
        Press(flight, ui.retryRewardPanel!, "YesButton");
        var ads = flight.Engine.TryGetService<LocalAdNetwork>()!;
        Assert.True(ads.IsShowingFullScreen, "no rewarded advert came up");
        for (int i = 0; i < 60 * 30 && ads.IsShowingFullScreen; i++) flight.Engine.Frame(AutopilotFlight.FrameSeconds);
        // Proves that the loop ended because the advert closed and not because its 1,800 frames
        // were used up.
        Assert.False(ads.IsShowingFullScreen);

        // The same pilot flies on from the checkpoint, through the checkpoints left, and lands.
        FlightResult result = flight.FlyToTheEnd(maxFrames: 60 * 600);
        Assert.Equal("win", result.Outcome);
        Assert.Equal("landing", result.Cause);
        Assert.True(ui.winPanel!.ActiveInHierarchy);
        Assert.False(ui.failPanel.ActiveSelf || ui.retryRewardPanel!.ActiveSelf);
        // Exactly 200: the crash and the continue neither add to the reward nor take from it.
        Assert.Equal(200, flight.Engine.Store.GetInt("Coins"));
        Assert.Equal(1, flight.Engine.Store.GetInt("unlockLevel_1"));
    }

    /// <summary>Waits for the panel's card to open, then presses the button as the keyboard would.</summary>
    private static void Press(AutopilotFlight flight, SceneObject panel, string buttonName)
    {
        Animator card = panel.GetComponentInChildren<Animator>()!;
        Button? button = null;
        // The button is found by its object's name; if two share the name, the last one found is
        // pressed.
        foreach (Button b in panel.GetComponentsInChildren<Button>()) if (b.Object.Name == buttonName) button = b;
        Assert.NotNull(button);
        // Both conditions are needed, the card's animation in its open state and the button
        // accepting input. After 120 frames the click is sent regardless, and the caller's next
        // assertion shows whether it worked.
        for (int i = 0; i < 120 && !(card.GetCurrentStateName() == "Open" && button!.IsInteractable()); i++) flight.Engine.Frame(AutopilotFlight.FrameSeconds);
        EventSystem.Of(flight.Engine).SimulateClick(button!.GetComponent<RectTransform>()!);
        // One frame more, so that the caller sees the state after the click has been processed.
        flight.Engine.Frame(AutopilotFlight.FrameSeconds);
    }
}
