using Contrail.Game.Autopilot;
using Contrail.Game.Core;
using Contrail.Game.UI;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Tests.Autopilot;

/// <summary>Every level of the gameplay scene flown by the automatic pilot, headless: won as asked, and lost in one other way.</summary>
public class LevelCatalogueFlightTests
{
    // Level and what ended it; the level's own clock must still be running at the win.
    [Theory]
    [InlineData(0, "landing")]
    [InlineData(1, "target")]
    [InlineData(2, "target")]
    [InlineData(3, "target")]
    [InlineData(4, "target")]
    [InlineData(5, "target")]
    [InlineData(6, "target")]
    [InlineData(7, "target")]
    [InlineData(8, "target")]
    [InlineData(9, "target")]
    public void EachLevelIsWonWithinItsTimeLimit(int level, string cause)
    {
        using var flight = new AutopilotFlight(level, plane: 0, AutopilotGoal.Win);
        FlightResult result = flight.FlyToTheEnd(maxFrames: 60 * 420);

        Assert.True(flight.Run.Finished, $"the run never ended: {result.ToLine()}");
        Assert.True(result.Outcome == "win" && result.Cause == cause, result.ToLine() + " " + flight.Run.Pilot.Plan?.Summary);
        Assert.Equal(result.CoinsBefore + 200, result.CoinsAfter);
        // The last level has no next one to open.
        if (level < 9) Assert.Equal(1, flight.Engine.Store.GetInt("unlockLevel_" + (level + 1)));
        // Every gate of the level's chain was flown through first.
        SceneObject root = LevelManager.instance!.gameLevel[level]!;
        Assert.All(root.GetComponentsInChildren<Contrail.Game.Missions.CheckPoint>(includeInactive: true), c => Assert.False(c.Object.ActiveSelf));
        LevelData limit = root.GetComponent<LevelData>()!;
        Assert.NotNull(result.ResultSeconds);
        Assert.True(limit.CurrentTime > 0f, $"won with {limit.CurrentTime:F1} s left of {limit.totalTime} s");
    }

    // Each target level lost in one way: on the sea, into a hill, or by running out of time.
    [Theory]
    [InlineData(1, AutopilotGoal.Sea, "water")]
    [InlineData(2, AutopilotGoal.Hill, "crash")]
    [InlineData(3, AutopilotGoal.Timeout, "time-limit")]
    [InlineData(4, AutopilotGoal.Sea, "water")]
    [InlineData(5, AutopilotGoal.Hill, "crash")]
    [InlineData(6, AutopilotGoal.Timeout, "time-limit")]
    [InlineData(7, AutopilotGoal.Sea, "water")]
    [InlineData(8, AutopilotGoal.Hill, "crash")]
    [InlineData(9, AutopilotGoal.Timeout, "time-limit")]
    public void EachLevelIsLostTheWayThePilotWasAskedToLoseIt(int level, AutopilotGoal goal, string cause)
    {
        using var flight = new AutopilotFlight(level, plane: 0, goal);
        FlightResult result = flight.FlyToTheEnd(maxFrames: 60 * 420);

        Assert.True(flight.Run.Finished, $"the run never ended: {result.ToLine()}");
        Assert.True(result.Outcome == "fail" && result.Cause == cause, result.ToLine());
        Assert.Equal(result.CoinsBefore, result.CoinsAfter);
        Assert.Equal(0, flight.Engine.Store.GetInt("unlockLevel_" + (level + 1)));
    }

    // A level spoiled in one way: it says so once in the log, its clock still runs, and the pilot either
    // flies what is left to a win or says once that it cannot find its way, rather than flying forever.
    [Theory]
    [InlineData(2, "no target", "none", "no-way", "has no target tagged \"Enemy\"")]
    [InlineData(3, "chain cut after the second gate", "win", "target", "gap in its checkpoint chain: checkpoints 'CheckPoint3', 'CheckPoint4' are never")]
    [InlineData(4, "third gate under a switched-off part", "none", "no-way", "gap in its checkpoint chain: checkpoint 'CheckPoint3' is never")]
    public void ASpoiledLevelSaysSoOnceAndStaysPlayable(int level, string damage, string outcome, string cause, string warning)
    {
        using var flight = new AutopilotFlight(level, plane: 0, AutopilotGoal.Win);
        flight.ExpectWarning(warning);
        flight.ExpectWarning("Autopilot: cannot find its way");
        SceneObject root = LevelManager.instance!.gameLevel[level]!;
        List<Contrail.Game.Missions.CheckPoint> gates = root.GetComponentsInChildren<Contrail.Game.Missions.CheckPoint>(includeInactive: true);
        switch (damage)
        {
            case "no target":
                foreach (SceneObject o in flight.Engine.FindAllWithTag("Enemy")) if (o.Transform.IsChildOf(root.Transform)) o.Tag = SceneObject.Untagged;
                break;
            case "chain cut after the second gate":
                gates[1].nextCheckPoint = null;
                break;
            default:
                var hidden = new SceneObject(flight.Engine, "Hidden", root.Transform);
                hidden.SetActive(false);
                gates[2].Transform.SetParent(hidden.Transform);
                break;
        }
        FlightResult result = flight.FlyToTheEnd(maxFrames: 60 * 300);

        Assert.True(flight.Run.Finished, $"the run never ended: {result.ToLine()}");
        Assert.True(result.Outcome == outcome && result.Cause == cause, result.ToLine());
        Assert.Equal(1, flight.Engine.Captured.Lines.Count(l => l.Text.Contains(warning, StringComparison.Ordinal)));
        int lost = flight.Engine.Captured.Lines.Count(l => l.Text.StartsWith("Autopilot: cannot find its way: ", StringComparison.Ordinal));
        Assert.Equal(cause == "no-way" ? 1 : 0, lost);
        // The level went on: its clock ran and nothing threw.
        LevelData limit = root.GetComponent<LevelData>()!;
        Assert.True(limit.CurrentTime < limit.totalTime, "the level's clock never ran");
    }
}
