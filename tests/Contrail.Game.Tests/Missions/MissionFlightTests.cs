using Contrail.Game.Autopilot;

namespace Contrail.Game.Tests.Missions;

/// <summary>The mission scenes flown end to end by the automatic pilot, headless: each is cleared, and the timed ones are lost when the clock runs out.</summary>
public class MissionFlightTests
{
    // The table is split in two so the halves run side by side. The stated times are the objectives' own.
    [Theory]
    [InlineData(1, "landing", 0)]
    [InlineData(2, "landing", 0)]
    [InlineData(3, "landing", 0)]
    [InlineData(4, "landing", 0)]
    [InlineData(5, "rescue", 0)]
    [InlineData(6, "landing", 0)]
    [InlineData(7, "rescue", 0)]
    [InlineData(8, "rescue", 90)]
    [InlineData(9, "landing", 150)]
    [InlineData(10, "rescue", 120)]
    [InlineData(11, "landing", 120)]
    [InlineData(12, "rescue", 100)]
    [InlineData(13, "landing", 100)]
    [InlineData(14, "rescue", 100)]
    [InlineData(15, "landing", 90)]
    public void TheFirstFifteenMissionsAreCleared(int scene, string cause, int statedSeconds) => Cleared(scene, cause, statedSeconds);

    [Theory]
    [InlineData(16, "rescue", 90)]
    [InlineData(17, "landing", 90)]
    [InlineData(18, "rescue", 90)]
    [InlineData(19, "rescue", 90)]
    [InlineData(20, "landing", 90)]
    [InlineData(21, "rescue", 75)]
    [InlineData(22, "landing", 75)]
    [InlineData(23, "rescue", 75)]
    [InlineData(24, "landing", 75)]
    [InlineData(25, "rescue", 75)]
    [InlineData(26, "landing", 75)]
    [InlineData(27, "rescue", 60)]
    [InlineData(28, "landing", 75)]
    [InlineData(29, "rescue", 60)]
    [InlineData(30, "rescue", 55)]
    public void TheLastFifteenMissionsAreCleared(int scene, string cause, int statedSeconds) => Cleared(scene, cause, statedSeconds);

    private static void Cleared(int scene, string cause, int statedSeconds)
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
        // The clock stops at the boat or at the clear on the strip; the pilot leaves a tenth of the stated time or
        // more on it, a margin a player flying a little wider can still make.
        var control = flight.Engine.FindComponent<Contrail.Game.Core.GameplayControl>()!;
        if (statedSeconds > 0)
            Assert.True(control.timer >= 0.1f * statedSeconds, $"Level{scene} cleared with {control.timer:F1} s of {statedSeconds} s left");
        // The transport missions deliver their passengers: aboard from the take-off, at the destination after the clear.
        var passengers = flight.Engine.FindComponent<Contrail.Game.Missions.PassengerTransfer>();
        Assert.Equal(scene is 4 or 11 or 22, passengers is not null);
        if (passengers is not null)
        {
            Assert.True(passengers.Aboard && passengers.Delivered, $"Level{scene}: aboard {passengers.Aboard}, delivered {passengers.Delivered}");
            Assert.False(passengers.waiting!.ActiveSelf);
            Assert.True(passengers.arrived!.ActiveSelf);
        }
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
