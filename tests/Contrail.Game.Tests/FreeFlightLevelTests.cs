using System.Numerics;
using Contrail.Game.Content;
using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Game.Missions;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Tests;

/// <summary>Level 0 as built in the gameplay scene: its checkpoint chain, its landing field and the crashes around it.</summary>
public class FreeFlightLevelTests
{
    [Fact]
    public void TheClockShowsTheTenMinutesOfFreeFlightBeforeTheTaskIsConfirmed()
    {
        using var driver = new GameplayDriver(level: 0, plane: 0);
        driver.Step(3);
        Assert.Equal("10:00", driver.UI.timerText!.Content);
        driver.StartFlying();
        driver.Seconds(1.5f);
        Assert.Equal("09:58", driver.UI.timerText.Content);
    }

    [Fact]
    public void TheCheckpointChainStartsWithItsFirstGateAndEachPassedGateMovesTheRespawnPoint()
    {
        using var driver = new GameplayDriver(level: 0, plane: 0);
        driver.StartFlying();
        // Level 0's own gates: the other levels have chains of their own under their roots.
        List<CheckPoint> chain = Contrail.Game.Core.LevelManager.instance!.gameLevel[0]!.GetComponentsInChildren<CheckPoint>(includeInactive: true);
        Assert.Equal(7, chain.Count);
        Assert.Single(chain, c => c.Object.ActiveInHierarchy);
        // Following the links from the active gate visits every gate once and ends at the last, which has no successor.
        CheckPoint gate = chain.Single(c => c.Object.ActiveInHierarchy);
        var visited = new List<CheckPoint> { gate };
        while (gate.nextCheckPoint is { } next) { gate = next.GetComponent<CheckPoint>()!; visited.Add(gate); }
        Assert.Equal(7, visited.Distinct().Count());

        // Carry the plane through the first two gates; the respawn point follows to the second.
        AirplaneControl plane = driver.Plane;
        foreach (CheckPoint passing in visited.Take(2))
        {
            Vector3 through = passing.Transform.Position;
            Vector3 facing = passing.Transform.Forward;
            plane.Transform.Position = through - facing * 30f;
            plane.Transform.Rotation = passing.Transform.Rotation;
            plane.rigBody!.Velocity = facing * 60f;
            Assert.True(driver.StepUntil(() => !passing.Object.ActiveSelf, 100), $"{passing.Name} was not passed");
        }
        Assert.True(visited[2].Object.ActiveSelf);
        Assert.Equal(visited[1].Transform.Position, LevelManager.instance!.spawnPosition!.Position);
        Assert.False(driver.UI.isLevelFail, "flying through the gates crashed the plane");
    }

    // The plane comes down from 3 m at 60 m/s heading west, wheels out or up, over a point of the island.
    [Theory]
    [InlineData("field", true, true, false)]
    [InlineData("field", false, false, true)]
    [InlineData("grass west of the runway", true, false, true)]
    public void ComingDownOnTheFieldWinsAndAnywhereElseOrWheelsUpCrashes(string where, bool gearOpen, bool wins, bool fails)
    {
        using var driver = new GameplayDriver(level: 0, plane: 2);
        driver.StartFlying();
        AirplaneControl plane = driver.Plane;
        Vector3 ground = where == "field"
            ? new Vector3(IslandTerrain.FieldCentre.X + 120f, IslandBuilder.FieldTop, IslandTerrain.FieldCentre.Y)
            : new Vector3(-560f, IslandTerrain.DrawnHeight(-560f, -150f), -150f);
        plane.Transform.Position = ground + new Vector3(0f, 3f, 0f);
        plane.Transform.Rotation = Rotations.Euler(0f, -90f, 0f);
        plane.flying = true;
        plane.rigBody!.UseGravity = false;
        plane.rigBody.Constraints = RigidbodyConstraints.FreezeRotation;
        plane.rigBody.Velocity = new Vector3(-60f, -4f, 0f);
        if (!gearOpen) plane.CloseLandingGear();

        driver.StepUntil(() => driver.UI.isLevelWin || driver.UI.isLevelFail, 50 * 6);
        Assert.Equal(wins, driver.UI.isLevelWin);
        Assert.Equal(fails, driver.UI.isLevelFail);
        if (wins)
        {
            Assert.True(plane.Object.GetComponent<LandPlane>()!.Enabled || plane.Object.GetComponent<LandPlane>()!.isLandingPlane);
            // The roll-out ends with the plane standing on the field, not under it.
            driver.Step(50 * 3);
            Assert.True(plane.Transform.Position.Y > IslandBuilder.FieldTop - 0.5f, $"the plane sank into the field: {plane.Transform.Position}");
        }
        else Assert.True(plane.isBlasting, "the crash did not blow the plane up");
    }
}
