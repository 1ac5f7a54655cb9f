using Contrail.Game.Autopilot;

namespace Contrail.Game.Tests.Missions;

/// <summary>The mission scenes flown end to end by the automatic pilot, headless: each is cleared, and the timed ones are lost when the clock runs out.</summary>
public class MissionFlightTests
{
    // The table is split in two so the halves run side by side.
    [Theory]
    [InlineData(1, "landing")]
    [InlineData(2, "landing")]
    [InlineData(3, "landing")]
    [InlineData(4, "landing")]
    [InlineData(5, "rescue")]
    [InlineData(6, "landing")]
    [InlineData(7, "rescue")]
    [InlineData(8, "rescue")]
    [InlineData(9, "landing")]
    [InlineData(10, "rescue")]
    [InlineData(11, "landing")]
    [InlineData(12, "rescue")]
    [InlineData(13, "landing")]
    [InlineData(14, "rescue")]
    [InlineData(15, "landing")]
    public void TheFirstFifteenMissionsAreCleared(int scene, string cause) => Cleared(scene, cause);

    [Theory]
    [InlineData(16, "rescue")]
    [InlineData(17, "landing")]
    [InlineData(18, "rescue")]
    [InlineData(19, "rescue")]
    [InlineData(20, "landing")]
    [InlineData(21, "rescue")]
    [InlineData(22, "landing")]
    [InlineData(23, "rescue")]
    [InlineData(24, "landing")]
    [InlineData(25, "rescue")]
    [InlineData(26, "landing")]
    [InlineData(27, "rescue")]
    [InlineData(28, "landing")]
    [InlineData(29, "rescue")]
    [InlineData(30, "rescue")]
    public void TheLastFifteenMissionsAreCleared(int scene, string cause) => Cleared(scene, cause);

    private static void Cleared(int scene, string cause)
    {
        // The missions before this one are cleared, as they must be for the menu to open it.
        using var flight = new MissionFlight("Level" + scene, AutopilotGoal.Win, cleared: scene - 1);
        flight.Engine.Store.SetInt("LevelScore", 700);
        FlightResult result = flight.FlyToTheEnd(maxFrames: 60 * 320);

        Assert.True(flight.Run.Finished, $"the run never ended: {result.ToLine()}");
        Assert.Equal("win", result.Outcome);
        Assert.Equal(cause, result.Cause);
        // The clear counts the scene's number, up to 29: the last mission has no successor to open.
        Assert.Equal(Math.Min(scene, 29), flight.Engine.Store.GetInt("levelscleared", -1));
        Assert.Equal(cause == "landing" ? 800 : 700, flight.Engine.Store.GetInt("LevelScore", -1));
        // No coins: the missions' rewards are their unlocks.
        Assert.Equal(result.CoinsBefore, result.CoinsAfter);
    }

    [Theory]
    [InlineData(8, 90)]
    [InlineData(13, 100)]
    [InlineData(30, 55)]
    public void ATimedMissionIsLostWhenItsClockRunsOut(int scene, int seconds)
    {
        using var flight = new MissionFlight("Level" + scene, AutopilotGoal.Timeout, cleared: scene - 1);
        FlightResult result = flight.FlyToTheEnd(maxFrames: 60 * (seconds + 30));

        Assert.True(flight.Run.Finished, $"the run never ended: {result.ToLine()}");
        Assert.Equal("fail", result.Outcome);
        Assert.Equal("time-limit", result.Cause);
        Assert.InRange(result.ResultSeconds!.Value, seconds - 0.5, seconds + 0.5);
        Assert.Equal(scene - 1, flight.Engine.Store.GetInt("levelscleared", -1));
    }
}
