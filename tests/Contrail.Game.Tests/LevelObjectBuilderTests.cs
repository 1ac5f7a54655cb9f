using System.Numerics;
using Contrail.Game.Content;
using Contrail.Game.Core;
using Contrail.Game.Effects;
using Contrail.Game.Missions;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Tests;

/// <summary>The level objects as built: their triggers sit where they are drawn, their moving parts move as their tags say.</summary>
public class LevelObjectBuilderTests : IDisposable
{
    private const float Step = 1f / 50f;
    private readonly Engine engine = new(new EngineOptions { Seed = 9 });
    private readonly LevelObjectPalette look = new();

    public LevelObjectBuilderTests()
    {
        engine.MakeCurrent();
        PhysicsWorld.Of(engine).Gravity = Vector3.Zero;
        // No gameplay scene here: a manager left by an earlier test would hand the launcher its plane as the target.
        GameManager.instance = null;
    }

    public void Dispose() => engine.Dispose();

    // A stand-in for the plane's body: a box tagged "Body" on a body that coasts in a straight line, as the plane does.
    private SceneObject Body(Vector3 at)
    {
        var obj = new SceneObject(engine, "Body") { Tag = "Body" };
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>(b => b.Size = new Vector3(3f, 1.5f, 6f));
        obj.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Drag = 0f; r.Constraints = RigidbodyConstraints.FreezeRotation; });
        return obj;
    }

    private void Carry(SceneObject body, Vector3 to, int steps)
    {
        Vector3 from = body.Transform.Position;
        body.GetComponent<Rigidbody>()!.Velocity = (to - from) / (steps * Step);
        engine.Run(steps, Step);
    }

    [Theory]
    // Through the middle, and through the opening near its rim, count; past the hoop's outside does not.
    [InlineData(0f, 0f, true)]
    [InlineData(10f, 0f, true)]
    [InlineData(0f, 18f, false)]
    [InlineData(20f, 0f, false)]
    public void ARingCountsOnlyABodyThatFliesThroughItsOpening(float across, float up, bool counts)
    {
        GameplayControl.rings = 2;
        var centre = new Vector3(100f, 40f, 50f);
        SceneObject ring = RingBuilder.Build(engine, null!, look, centre, 90f, radius: 14f);
        engine.Frame(Step);
        // The ring faces along x (heading 90): fly along x, offset across (z) and up (y).
        SceneObject body = Body(centre + new Vector3(-40f, up, across));
        engine.Frame(Step);
        Carry(body, centre + new Vector3(40f, up, across), 40);
        Assert.Equal(counts ? 1 : 2, GameplayControl.rings);
        Assert.Equal(counts, ring.GetComponent<MeshRenderer>() is null);
    }

    [Fact]
    public void ALaidAirportStripIsSafeGroundAtItsHeightUnderATriggerThePlaneMeetsComingDown()
    {
        var centre = new Vector3(300f, 12f, -40f);
        AirportBuilder.Build(engine, null!, look, "Airport2", centre, 30f, 400f, 40f, layStrip: true);
        engine.Frame(Step);
        PhysicsWorld physics = PhysicsWorld.Of(engine);
        // Along the strip (heading 30 degrees), 150 m from its middle.
        Vector3 along = new(MathF.Sin(30f * MathF.PI / 180f), 0f, MathF.Cos(30f * MathF.PI / 180f));
        Vector3 probe = centre + along * 150f;
        Assert.True(physics.Raycast(probe + new Vector3(0f, 50f, 0f), -Vector3.UnitY, out RaycastHit ground, 100f, triggers: TriggerQuery.Ignore));
        Assert.Equal(centre.Y, ground.Point.Y, 2);
        Assert.Equal("TakeOffArea", ground.Object.Tag);
        Assert.True(physics.Raycast(probe + new Vector3(0f, 50f, 0f), -Vector3.UnitY, out RaycastHit trigger, 100f, triggers: TriggerQuery.Collide));
        Assert.Equal("Airport2", trigger.Object.Tag);
        Assert.InRange(trigger.Point.Y, centre.Y + 3f, centre.Y + 8f);
        // Beside the strip there is no ground of the airport's.
        Assert.False(physics.Raycast(probe + new Vector3(along.Z, 0f, -along.X) * 30f + new Vector3(0f, 50f, 0f), -Vector3.UnitY, out _, 100f));
    }

    // What passes through a drone: a gate's or ring's trigger volume, a missile, or the plane's crash sensor.
    // Only the plane breaks it into pieces.
    [Theory]
    [InlineData("Untagged", false)]
    [InlineData("Missile-1", false)]
    [InlineData("Body", false)]
    [InlineData("CrashSensor", true)]
    public void ADroneBreaksOnlyWhenThePlaneFliesIntoIt(string tag, bool breaks)
    {
        var centre = new Vector3(0f, 100f, 0f);
        // Radius 0 and speed 0: the drone hovers in place.
        SceneObject drone = DroneBuilder.Build(engine, null!, new TargetLook(), "drone_0", centre, 0f, 0f, 0f);
        drone.SetActive(true);
        engine.Frame(Step);
        var passing = new SceneObject(engine, "Passing") { Tag = tag };
        passing.Transform.Position = centre + new Vector3(0f, 0f, -40f);
        passing.AddComponent<BoxCollider>(b => { b.Size = new Vector3(6f, 3f, 6f); b.IsTrigger = true; });
        passing.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Drag = 0f; });
        Carry(passing, centre + new Vector3(0f, 0f, 40f), 40);

        Assert.Equal(breaks, !drone.ActiveSelf);
        Assert.Equal(breaks, engine.Find("drone_0Fragments") is { } root && root.Transform.ChildCount > 0);
    }

    [Fact]
    public void TheMissileLeavesItsRailsForTheTargetWithATrailThatFollowsIt()
    {
        Missle launcher = MissileLauncherBuilder.Build(engine, null!, look, new EffectMeshes(), Vector3.Zero, "Missile-1", 80f);
        var target = new SceneObject(engine, "Target");
        target.Transform.Position = new Vector3(0f, 60f, 600f);
        launcher.target = target;
        SceneObject missile = launcher.missile!;
        Vector3 onRails = missile.Transform.Position;
        engine.Run(50, Step);

        Vector3 flown = missile.Transform.Position;
        Assert.True(Vector3.Distance(flown, onRails) > 60f, $"the missile stayed near its rails: {flown}");
        Assert.True(flown.Z > onRails.Z + 50f, "the missile did not fly at the target");
        List<EffectPuff> puffs = engine.Objects.Where(o => o.Name == "TrailPuff").Select(o => o.GetComponent<EffectPuff>()!).ToList();
        List<EffectPuff> showing = puffs.Where(p => p.GetComponent<MeshRenderer>()!.Enabled).ToList();
        Assert.True(showing.Count >= 10, $"only {showing.Count} trail puffs showing");
        // The trail lies behind the missile, between the rails and where it is now.
        Assert.All(showing, p => Assert.InRange(p.Transform.Position.Z, onRails.Z - 10f, flown.Z + 1f));
        Assert.Equal(MissileLauncherBuilder.TrailLength, puffs.Count);
    }

    [Theory]
    // A turbine's rotor turns 8 degrees a frame about its axle; the radar 1 degree a frame about its upright.
    [InlineData("windmill", "Rotor", 8f)]
    [InlineData("radar", "RadarHead", 1f)]
    public void SpinnersTurnAsTheirTagsSay(string kind, string part, float degreesPerFrame)
    {
        SceneObject built = kind == "windmill"
            ? WindmillBuilder.Build(engine, null!, look, Vector3.Zero, 0f)
            : RadarBuilder.Build(engine, null!, look, Vector3.Zero);
        Transform spinner = built.GetComponentsInChildren<RotateTrainTyre>().Single().Transform;
        Assert.Equal(part, spinner.Object.Name);
        engine.Frame(Step);
        Quaternion before = spinner.LocalRotation;
        engine.Run(5, Step);
        float turned = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(before, spinner.LocalRotation)))) * 180f / MathF.PI;
        Assert.Equal(5f * degreesPerFrame, turned, 1);
    }
}
