using Contrail.Game.Autopilot;
using Contrail.Game.UI;

namespace Contrail.Game.Tests.Autopilot;

/// <summary>Level 0 flown end to end by the automatic pilot through the player's widgets, headless.</summary>
public class AutopilotFlightTests
{
    // Every plane, from the slow biplane to the jet that needs twice the room to turn.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Level0IsWonByFlyingTheCheckpointsAndLandingOnTheField(int plane)
    {
        using var flight = new AutopilotFlight(level: 0, plane, AutopilotGoal.Win);
        FlightResult result = flight.FlyToTheEnd(maxFrames: 60 * 600);

        Assert.True(flight.Run.Finished, $"the run never ended: {result.ToLine()}");
        Assert.Equal("win", result.Outcome);
        Assert.Equal("landing", result.Cause);
        ExactlyOneResult(flight, won: true);
        // Every gate of the chain was flown through before the landing counted.
        Assert.All(Contrail.Game.Core.LevelManager.instance!.gameLevel[0]!.GetComponentsInChildren<Contrail.Game.Missions.CheckPoint>(includeInactive: true), c => Assert.False(c.Object.ActiveSelf));
        Assert.Equal(result.CoinsBefore + 200, result.CoinsAfter);
        AssertEndsSoonAfterThePanel(result);
    }

    [Theory]
    [InlineData(AutopilotGoal.Hill, "crash")]
    [InlineData(AutopilotGoal.Sea, "water")]
    [InlineData(AutopilotGoal.GearUp, "bad-touchdown")]
    [InlineData(AutopilotGoal.Timeout, "time-limit")]
    public void Level0IsLostTheWayThePilotWasAskedToLoseIt(AutopilotGoal goal, string cause)
    {
        using var flight = new AutopilotFlight(level: 0, plane: 0, goal);
        FlightResult result = flight.FlyToTheEnd(maxFrames: 60 * 700);

        Assert.True(flight.Run.Finished, $"the run never ended: {result.ToLine()}");
        Assert.Equal("fail", result.Outcome);
        Assert.Equal(cause, result.Cause);
        ExactlyOneResult(flight, won: false);
        // No reward for a lost level.
        Assert.Equal(result.CoinsBefore, result.CoinsAfter);
        AssertEndsSoonAfterThePanel(result);
    }

    // On a target level the landing area is ground like any other: landing there would crash the plane.
    [Fact]
    public void OnATargetLevelThePilotNeverPlansToLand()
    {
        using var flight = new AutopilotFlight(level: 4, plane: 0, AutopilotGoal.Win);
        Assert.True(flight.Engine.RunUntil(() => flight.Run.Pilot.Plan is not null, 60 * 60, AutopilotFlight.FrameSeconds), "the pilot never made a plan");
        FlightPlan plan = flight.Run.Pilot.Plan!;
        Assert.NotEqual(FlightFinish.Land, plan.Finish);
        Assert.Null(plan.Strip);
    }

    /// <summary>One result registered and one panel showing, the other never.</summary>
    private static void ExactlyOneResult(AutopilotFlight flight, bool won)
    {
        UIManager ui = UIManager.instance!;
        Assert.Equal(won, ui.isLevelWin);
        Assert.Equal(!won, ui.isLevelFail);
        Assert.Equal(won, ui.winPanel!.ActiveSelf);
        Assert.Equal(!won, ui.failPanel!.ActiveSelf);
        Assert.Single(flight.Engine.Captured.Lines, l => l.Text.StartsWith("Autopilot: the level ended", StringComparison.Ordinal));
    }

    // The fail panel opens half a second after the failure and the win panel three seconds after the win;
    // the run goes on three seconds more.
    private static void AssertEndsSoonAfterThePanel(FlightResult result)
    {
        Assert.NotNull(result.ResultSeconds);
        double after = result.GameSeconds - result.ResultSeconds!.Value;
        Assert.InRange(after, 3.4, 6.5);
    }
}
