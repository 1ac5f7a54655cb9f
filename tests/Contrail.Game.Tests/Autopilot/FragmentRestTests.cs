using System.Numerics;
using Contrail.Fracture;
using Contrail.Game.Autopilot;
using Contrail.Game.Core;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Tests.Autopilot;

/// <summary>A broken target in the real gameplay scene comes down whole and lands where it stood.</summary>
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
}
