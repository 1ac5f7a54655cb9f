using System.Numerics;
using Contrail.Fracture;
using Contrail.Game.Autopilot;
using Contrail.Game.Content;
using Contrail.Game.Core;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Tests.Autopilot;

/// <summary>A broken target in the real gameplay scene comes down whole, lands where it stood and comes to rest.</summary>
[Collection(nameof(SerialPhysics))]
public class FragmentRestTests
{
    [Fact]
    public void TheTowerOfLevel1BrokenAtItsFootComesDownWholeIntoAHeapAtItsFoot()
    {
        using var flight = new AutopilotFlight(1, plane: 0, AutopilotGoal.Timeout);
        flight.Run.Pilot.Enabled = false;
        flight.Engine.Run(30, AutopilotFlight.FrameSeconds);
        SceneObject root = LevelManager.instance!.gameLevel[1]!;
        List<UnfreezeFragment> pieces = root.GetComponentsInChildren<UnfreezeFragment>();
        Assert.True(pieces.Count > 20, $"only {pieces.Count} pieces");
        float top = pieces.Max(p => p.GetComponent<Collider>()!.Bounds.Max.Y);

        // A knock on one piece of the foot, as the plane's would be: everything standing on it comes down too.
        pieces.First(p => p.Transform.Parent!.Object.Name == "TowerFootFragments").Unfreeze();
        flight.Engine.Run(60, AutopilotFlight.FrameSeconds);
        Assert.All(pieces, p => Assert.False(p.IsFrozen, $"{p.Transform.Parent!.Object.Name}/{p.Name} hangs frozen"));

        // Fifteen seconds on, none has been flung away and none is left up high: the tower lies in a heap at its foot.
        flight.Engine.Run(60 * 14, AutopilotFlight.FrameSeconds);
        // The tower stands at (480, 160) on the island.
        var foot = new Vector2(480f, 160f);
        foreach (UnfreezeFragment p in pieces)
        {
            Rigidbody body = p.GetComponent<Rigidbody>()!;
            string piece = $"{p.Transform.Parent!.Object.Name}/{p.Name} at {p.Transform.Position}, {body.Velocity.Length():F2} m/s";
            Assert.True(Vector2.Distance(new Vector2(p.Transform.Position.X, p.Transform.Position.Z), foot) < 150f, piece + " flung away");
            Assert.True(p.Transform.Position.Y < top - 20f, piece + " left up high");
        }
    }

    // Every level whose target is a structure broken in advance; 6 and 9 are the army base, once as the
    // target and once as the missile's surroundings.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(9)]
    public void EveryPieceOfAStructureStartsAboveTheDrawnGroundWithTheStructureStandingOnIt(int level)
    {
        using var flight = new AutopilotFlight(level, plane: 0, AutopilotGoal.Timeout);
        flight.Run.Pilot.Enabled = false;
        flight.Engine.Run(2, AutopilotFlight.FrameSeconds);
        SceneObject root = LevelManager.instance!.gameLevel[level]!;
        List<UnfreezeFragment> pieces = root.GetComponentsInChildren<UnfreezeFragment>();
        Assert.NotEmpty(pieces);
        var buried = new List<string>();
        foreach (UnfreezeFragment p in pieces)
        {
            Vector3 at = p.GetComponent<Rigidbody>()!.WorldCenterOfMass;
            float ground = IslandTerrain.DrawnHeight(at.X, at.Z);
            if (at.Y < ground) buried.Add($"{p.Transform.Parent!.Object.Name}/{p.Name} at {at}, ground {ground:F2}");
        }
        Assert.True(buried.Count == 0, $"{buried.Count} of {pieces.Count} pieces start underground: " + string.Join("; ", buried));

        // Each block's foot stands on level ground, set half a metre into it: under every corner of its footprint
        // the drawn ground lies between the block's lowest point and a metre above it, neither over a gap nor
        // cut into a slope.
        foreach (Transform block in pieces.Select(p => p.Transform.Parent!).Distinct())
        {
            var blockPieces = pieces.Where(p => ReferenceEquals(p.Transform.Parent, block)).ToList();
            Bounds box = blockPieces[0].GetComponent<Collider>()!.Bounds;
            foreach (UnfreezeFragment p in blockPieces) box.Encapsulate(p.GetComponent<Collider>()!.Bounds);
            if (box.Min.Y > IslandTerrain.DrawnHeight(box.Center.X, box.Center.Z) + 2f) continue; // a block standing on another
            foreach (var (x, z) in new[] { (box.Min.X, box.Min.Z), (box.Min.X, box.Max.Z), (box.Max.X, box.Min.Z), (box.Max.X, box.Max.Z) })
            {
                float ground = IslandTerrain.DrawnHeight(x, z);
                Assert.True(ground > box.Min.Y + 0.05f && ground < box.Min.Y + 1f, $"{block.Object.Name}: foot at {box.Min.Y:F2}, ground at ({x:F0}, {z:F0}) is {ground:F2}");
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(9)]
    public void EveryPieceOfABrokenStructureComesToRestAndSleepsWithinTwelveSeconds(int level)
    {
        using var flight = new AutopilotFlight(level, plane: 0, AutopilotGoal.Timeout);
        flight.Run.Pilot.Enabled = false;
        flight.Engine.Run(30, AutopilotFlight.FrameSeconds);
        SceneObject root = LevelManager.instance!.gameLevel[level]!;
        List<UnfreezeFragment> pieces = root.GetComponentsInChildren<UnfreezeFragment>();
        Assert.NotEmpty(pieces);
        var stood = new Dictionary<UnfreezeFragment, Vector3>();
        foreach (UnfreezeFragment p in pieces) stood[p] = p.GetComponent<Rigidbody>()!.WorldCenterOfMass;

        // Every block knocked at once, the worst a run of hits can do: each brings down what stands on it.
        foreach (Transform block in pieces.Select(p => p.Transform.Parent!).Distinct().ToList())
            block.Object.GetComponentInChildren<UnfreezeFragment>()!.Unfreeze();

        // The highest piece falls from under 90 m, in about 4 s (90 = 9.81 t² / 2), and the rubble then has some
        // seconds to tumble down the slope it lands on: twelve seconds after the break every piece lies asleep.
        // None is stopped dead: the step before a piece falls asleep it moves at under a metre a second, a
        // walking pace at most (a piece held fast where it is buried in the ground aside).
        var speedBefore = new Dictionary<UnfreezeFragment, float>();
        var stoppedDead = new List<string>();
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            foreach (UnfreezeFragment p in pieces)
            {
                Rigidbody body = p.GetComponent<Rigidbody>()!;
                speedBefore[p] = body.IsSleeping ? -1f : body.Velocity.Length();
            }
            flight.Engine.Run(1, AutopilotFlight.FrameSeconds);
            foreach (UnfreezeFragment p in pieces)
            {
                Rigidbody body = p.GetComponent<Rigidbody>()!;
                if (body.IsSleeping && speedBefore[p] >= 1f && body.Constraints != RigidbodyConstraints.FreezeAll)
                    stoppedDead.Add($"{p.Transform.Parent!.Object.Name}/{p.Name} at {frame / 60f:F2} s from {speedBefore[p]:F2} m/s");
            }
        }
        Assert.True(stoppedDead.Count == 0, $"{stoppedDead.Count} pieces stopped dead: " + string.Join("; ", stoppedDead.Take(10)));
        foreach (UnfreezeFragment p in pieces)
        {
            Rigidbody body = p.GetComponent<Rigidbody>()!;
            Vector3 at = body.WorldCenterOfMass;
            string piece = $"{p.Transform.Parent!.Object.Name}/{p.Name} at {at}, {body.Velocity.Length():F2} m/s";
            Assert.False(p.IsFrozen, piece + " hangs frozen");
            Assert.True(body.IsSleeping, piece + " still awake");
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(stood[p].X, stood[p].Z)) < 150f, piece + " flung away");
        }

        // Asleep means still: a second later nothing has moved.
        foreach (UnfreezeFragment p in pieces) stood[p] = p.GetComponent<Rigidbody>()!.WorldCenterOfMass;
        flight.Engine.Run(60, AutopilotFlight.FrameSeconds);
        Assert.All(pieces, p => Assert.Equal(stood[p], p.GetComponent<Rigidbody>()!.WorldCenterOfMass));
    }
}
