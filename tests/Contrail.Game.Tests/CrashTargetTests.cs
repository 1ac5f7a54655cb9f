/*
 * Tests what can end or threaten a flight in small worlds built by RulesWorld: the trigger box
 * ahead of the plane that carries BlastDetector, the launchers run by Missle, and the objects
 * turned by RotateTrainTyre. The sensor tests send the plane into a tagged box with Fly, then read
 * the outcome from the result flags, the explosion count and the log. The missile tests get their
 * scene from Launcher and move it on with Steps, at 0.02 s a step. Launcher hands over a world
 * that its caller has to dispose, hence the using blocks around those tests.
 */
using System.Numerics;
using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Game.Missions;
using Contrail.Platform.Audio;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Tests;

/// <summary>The plane's crash sensor, the missile launchers and the spinners.</summary>
public class CrashTargetTests
{
    /// <summary>
    /// Win and Fail come with an explosion. RollOutWin is a win without one, and NotBlast leaves
    /// only a line in the log.
    /// </summary>
    public enum Outcome { Nothing, Fail, Win, NotBlast, RollOutWin }

    /// <summary>
    /// The same tag can end differently by level: a landing area wins level 0 but fails level 3,
    /// while an enemy is spared in level 0 and wins level 4. An object with no special tag is a
    /// crash.
    /// </summary>
    public static TheoryData<string, int, Outcome> SensorCases => new()
    {
        { "TakeOffArea", 0, Outcome.Nothing },
        { "TakeOffArea", 5, Outcome.Nothing },
        { "LandingArea", 0, Outcome.RollOutWin },
        { "LandingArea", 3, Outcome.Fail },
        { "Enemy", 0, Outcome.NotBlast },
        { "Enemy", 4, Outcome.Win },
        { "Untagged", 0, Outcome.Fail },
        { "Hill", 9, Outcome.Fail },
    };

    [Theory]
    [MemberData(nameof(SensorCases))]
    public void TheCrashSensorJudgesWhatThePlaneFliesIntoByTagAndLevel(string tag, int level, Outcome expected)
    {
        using var w = new RulesWorld(level);
        // The sensor reaches well ahead of the body, so it meets the object first.
        SceneObject sensor = RulesWorld.Child(w.Plane, "Sensor");
        sensor.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
        // Four units long and centred 4 ahead, the box reaches from 2 to 6 units in front of the
        // plane.
        sensor.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2f, 2f, 4f); b.IsTrigger = true; });
        sensor.AddComponent<BlastDetector>();
        w.Box("Thing", tag, new Vector3(0f, 50f, 0f), new Vector3(20f, 20f, 2f));
        // The sensor's front starts at z = -14 and the object's near face is at -1. At 30 units
        // per second the 13 units take about 22 steps, so 60 leave room for what follows the
        // contact.
        w.Fly(new Vector3(0f, 50f, -20f), new Vector3(0f, 0f, 30f), 60);

        bool blasted = w.Control.isBlasting;
        Assert.Equal(expected is Outcome.Fail or Outcome.Win, blasted);
        Assert.Equal(expected == Outcome.Fail, w.UI.isLevelFail);
        Assert.Equal(expected is Outcome.Win or Outcome.RollOutWin, w.UI.isLevelWin);
        Assert.Equal(expected == Outcome.NotBlast ? 1 : 0, w.Count("NOT BLAST!"));
        Assert.Equal(expected == Outcome.Fail ? 1 : 0, w.Count("(Handled) Blast number 2"));
        // One explosion however many contacts the crash makes.
        if (blasted) Assert.Equal(1, w.Explosions);
        if (expected == Outcome.RollOutWin)
        {
            // A landing hands the plane over: the flight controls go off, gravity comes on and
            // LandPlane takes charge.
            Assert.False(w.Control.Enabled);
            Assert.True(w.Body.UseGravity);
            Assert.True(w.Plane.GetComponent<LandPlane>()!.Enabled);
            Assert.Equal(1, w.Count("Level 0 called"));
        }
    }

    [Fact]
    public void WithoutTheInLevelInterfaceTheSensorStillExplodesThePlane()
    {
        using var w = new RulesWorld(level: 3);
        // With the interface gone its flags cannot be read, so the test judges by the plane and
        // the explosion count alone.
        w.Engine.DestroyNow(w.UI.Object);
        SceneObject sensor = RulesWorld.Child(w.Plane, "Sensor");
        sensor.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
        sensor.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2f, 2f, 4f); b.IsTrigger = true; });
        sensor.AddComponent<BlastDetector>();
        w.Box("Hill", "Untagged", new Vector3(0f, 50f, 0f), new Vector3(20f, 20f, 2f));
        w.Fly(new Vector3(0f, 50f, -20f), new Vector3(0f, 0f, 30f), 60);
        Assert.True(w.Control.isBlasting);
        Assert.Equal(1, w.Explosions);
    }

    [Fact]
    public void TheFreeFlightLandingIsReportedOnceAndTheRollOutStopsThePlane()
    {
        using var w = new RulesWorld(level: 0);
        SceneObject sensor = RulesWorld.Child(w.Plane, "Sensor");
        sensor.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
        sensor.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2f, 2f, 4f); b.IsTrigger = true; });
        sensor.AddComponent<BlastDetector>();
        w.Box("Area", "LandingArea", new Vector3(0f, 50f, 0f), new Vector3(20f, 20f, 2f));
        // Given no steps, this only sets the plane up. The loop below then stops at the very step
        // that reports the win, so the roll-out can be timed from there.
        w.Fly(new Vector3(0f, 50f, -8f), new Vector3(0f, 0f, 20f), 0);
        for (int i = 0; i < 30 && !w.UI.isLevelWin; i++) w.Steps(1);
        Assert.True(w.UI.isLevelWin);
        // Landing switched gravity on, and the plane is about to be moved into empty air, where it
        // would fall during the roll-out.
        w.Body.UseGravity = false;

        // The roll-out: 20 units per second for 2 seconds, then the plane stands.
        w.Plane.Transform.Position = new Vector3(0f, 200f, 0f);
        // Leftover flight speed would add to the distance measured.
        w.Body.Velocity = Vector3.Zero;
        // 105 steps are 2.1 s, just past the 2 s of rolling, and 20 × 2 gives the 40 units
        // expected below.
        w.Steps(105);
        float stoppedAt = w.Plane.Transform.Position.Z;
        Assert.InRange(stoppedAt, 39f, 41f);
        Assert.True(w.Body.IsKinematic);
        w.Steps(50);
        // Another second must not move the plane, which shows that it has stopped and is not
        // merely slow.
        Assert.Equal(stoppedAt, w.Plane.Transform.Position.Z, 3);
        Assert.False(w.Plane.GetComponent<LandPlane>()!.Enabled);

        // A second entry into the landing area reports nothing more.
        w.Body.IsKinematic = false;
        // Twelve steps at 20 units per second cover 4.8 units, enough to take the sensor's front
        // from z = -2 through the near face at -1.
        w.Fly(new Vector3(0f, 50f, -8f), new Vector3(0f, 0f, 20f), 12);
        Assert.Equal(1, w.Count("Level 0 called"));
    }

    /// <summary>
    /// Builds a launcher the given distance along +x from a plane at the origin, with a turret and
    /// a missile as its children. The missile's tag decides how it aims. The caller owns the
    /// returned world.
    /// </summary>
    private static (RulesWorld w, Missle launcher, SceneObject missile, Transform aim) Launcher(float distance, string missileTag, float speed = 50f, int sfx = 0)
    {
        var w = new RulesWorld(sfx: sfx);
        w.Plane.Transform.Position = Vector3.Zero;
        var aim = new SceneObject(w.Engine, "CameraTarget").Transform;
        aim.Position = new Vector3(0f, 0f, 0f);
        // Registers a camera point apart from the plane, so that a test can move the two away from
        // each other and see which one a missile follows.
        w.Game.cameraTarget[0] = aim;
        var site = new SceneObject(w.Engine, "Launcher");
        site.Transform.Position = new Vector3(distance, 0f, 0f);
        var turret = new SceneObject(w.Engine, "Turret", site.Transform);
        var missile = new SceneObject(w.Engine, "Missile", site.Transform) { Tag = missileTag };
        // One second of sound, long enough to be still playing when a test looks a few steps after
        // the launch.
        missile.AddComponent<AudioSource>(a => a.Clip = new AudioClip("Launch", new float[44100], 44100));
        Missle launcher = site.AddComponent<Missle>(m =>
        {
            m.rotatorObject = turret;
            m.missile = missile;
            m.missileSound = missile.GetComponent<AudioSource>();
            m.missileSpeed = speed;
        });
        return (w, launcher, missile, aim);
    }

    /// <summary>
    /// The limit itself is outside: at exactly 1200 units the missile stays put and silent, at 1199
    /// it flies and is heard.
    /// </summary>
    [Theory]
    [InlineData(1200f, false)]
    [InlineData(1199f, true)]
    public void ALauncherWakesOnlyWithin1200Units(float distance, bool flies)
    {
        var (w, _, missile, _) = Launcher(distance, "Missile-1");
        using (w)
        {
            Vector3 before = missile.Transform.Position;
            w.Steps(2);
            Assert.Equal(flies, missile.Transform.Position != before);
            Assert.Equal(flies, missile.GetComponent<AudioSource>()!.IsPlaying);
        }
    }

    [Fact]
    public void AMissileOtherThanMissile3IsRemovedInTheFrameItComesWithin10UnitsOfItsPointBesideThePlane()
    {
        // 50 units per second at 50 frames per second: one unit a frame, from 30 units east of a plane standing
        // still; it flies at a point 20 units beside the plane, across its line, so it passes 10 or more away.
        var (w, launcher, missile, _) = Launcher(30f, "Missile-1");
        using (w)
        {
            // The missile may pass on either side of the plane, so the nearer of the two points is
            // the one that counts.
            Vector3[] beside = { new(0f, 0f, 20f), new(0f, 0f, -20f) };
            int frames = 0;
            float closest = float.PositiveInfinity;
            while (!missile.IsDestroyed && frames < 100)
            {
                Vector3 at = missile.Transform.Position;
                // Measured before the step, because the rule is about where the missile stands
                // when a frame begins.
                float before = MathF.Min(Vector3.Distance(at, beside[0]), Vector3.Distance(at, beside[1]));
                closest = MathF.Min(closest, at.Length());
                w.Steps(1);
                frames++;
                if (!missile.IsDestroyed) Assert.True(before > 10f, "the missile survived a frame that began within 10 units of its point");
            }
            Assert.True(missile.IsDestroyed, $"still at {missile.Transform.Position} after {frames} frames, target {launcher.target?.Name}");
            // sqrt(30^2 + 20^2) = 36.1 units to the point, removed once within 10: 26 or 27 frames.
            Assert.InRange(frames, 26, 28);
            Assert.True(closest >= 10f, $"the missile came within {closest:F1} units of the plane");
        }
    }

    // Where a missile meant to miss starts, from a plane flying north (+z) at 60 units a second: it must
    // streak past, never touch the plane, and be gone.
    [Theory]
    [InlineData("from ahead", 0f, 700f)]
    [InlineData("from behind", 0f, -350f)]
    [InlineData("from the right", 500f, 150f)]
    [InlineData("from the left, ahead", -400f, 400f)]
    public void ANearMissNeverHitsThePlaneFromAnyDirection(string from, float x, float z)
    {
        var (w, _, missile, _) = Launcher(0f, "Missile-1", speed: 150f);
        using (w)
        {
            // Launcher put the site at the origin; moving the missile's parent moves the missile
            // along with it.
            missile.Transform.Parent!.Object.Transform.Position = new Vector3(x, 40f, z);
            var velocity = new Vector3(0f, 0f, 60f);
            // With the controls off and the body kinematic, the plane holds a straight course of
            // 1.2 units a step, against 3 for the missile, and nothing can push it aside.
            w.Control.Enabled = false;
            w.Body.IsKinematic = true;
            w.Body.Velocity = velocity;
            float closest = float.PositiveInfinity;
            for (int i = 0; i < 600 && !missile.IsDestroyed; i++)
            {
                w.Steps(1);
                // Leaves before measuring, since a destroyed missile has no position worth
                // comparing.
                if (missile.IsDestroyed) break;
                closest = MathF.Min(closest, Vector3.Distance(missile.Transform.Position, w.Plane.Transform.Position));
            }
            Assert.True(missile.IsDestroyed, $"{from}: the missile never finished its pass");
            Assert.True(closest >= 10f, $"{from}: the missile came within {closest:F1} units of the plane");
            Assert.False(w.Control.isBlasting, from);
        }
    }

    [Fact]
    public void Missile3ChasesThePlaneItselfAndIsRemovedOnArrival()
    {
        var (w, _, missile, aim) = Launcher(30f, "Missile-3");
        using (w)
        {
            w.Plane.SetActive(false);
            w.Plane.Transform.Position = new Vector3(0f, 0f, 40f);
            // The camera point lies far off on the other side from the plane, so the direction
            // flown shows which of the two the missile is after.
            aim.Position = new Vector3(0f, 0f, -500f);
            // The plane is sqrt(30^2 + 40^2) = 50 units away and the missile covers one unit a
            // step, so after 10 steps it is still well short.
            w.Steps(10);
            Vector3 toPlane = Vector3.Normalize(w.Plane.Transform.Position - missile.Transform.Position);
            Vector3 travelled = Vector3.Normalize(missile.Transform.Position - new Vector3(30f, 0f, 0f));
            // A dot product above 0.999 allows the two directions to differ by less than 3
            // degrees.
            Assert.True(Vector3.Dot(toPlane, travelled) > 0.999f, "the missile flies at the plane, not the camera point");
            // 70 steps in all, more than the 50 units need.
            w.Steps(60);
            Assert.True(missile.IsDestroyed, "within 1 unit of the plane it is removed");
        }
    }

    [Fact]
    public void WithEffectsOffTheLaunchSoundIsSkippedForGood()
    {
        var (w, launcher, missile, _) = Launcher(300f, "Missile-1", sfx: 1);
        using (w)
        {
            w.Steps(3);
            // In this setting 1 is off and 0 is on. Switching effects on after the launch must not
            // start the sound, because the moment for it has passed.
            w.Engine.Store.SetInt("SFX", 0);
            w.Steps(3);
            Assert.False(missile.GetComponent<AudioSource>()!.IsPlaying);
        }
    }

    [Fact]
    public void ALauncherWithNoTargetSaysSoOnceAndTheLevelGoesOn()
    {
        var (w, _, missile, _) = Launcher(30f, "Missile-1");
        using (w)
        {
            // Cleared before the first step, so the new launcher finds no plane to aim at.
            w.Game.mainPlane[0] = null;
            var site = new SceneObject(w.Engine, "Orphan");
            site.AddComponent<Missle>(m => m.missile = new SceneObject(w.Engine, "OrphanMissile"));
            w.Steps(20);
            // Twenty steps but one line, so the message is not repeated each frame. The launcher's
            // name in it keeps the other launcher of this world out of the count.
            Assert.Equal(1, w.Lines().Count(l => l == "Missile launcher 'Orphan' has no target; it waits."));
        }
    }

    /// <summary>
    /// The three numbers are degrees per frame about x, y and z, chosen by the spinner's tag.
    /// </summary>
    [Theory]
    [InlineData("Windmill", 0f, 0f, 8f)]
    [InlineData("Plane", 0f, 1f, 0f)]
    [InlineData("Untagged", 0f, 0f, 40f)]
    public void SpinnersTurnAFixedAnglePerFrameEvenWhilePaused(string tag, float x, float y, float z)
    {
        using var w = new RulesWorld();
        var spinner = new SceneObject(w.Engine, "Spinner") { Tag = tag };
        spinner.AddComponent<RotateTrainTyre>();
        // With time stopped a turn scaled by elapsed time would be zero, yet two steps must still
        // turn a windmill by 16 degrees.
        w.Engine.Time.TimeScale = 0f;
        w.Steps(2);
        Quaternion expected = Rotations.Euler(x * 2f, y * 2f, z * 2f);
        Assert.True(Rotations.Angle(expected, spinner.Transform.LocalRotation) < 0.01f);
        w.Engine.Time.TimeScale = 1f;
        // This frame is five times as long as a usual step but adds only one more turn, so the
        // windmill stands at 24 degrees.
        w.Engine.Run(1, 0.1f);
        expected = Rotations.Euler(x * 3f, y * 3f, z * 3f);
        Assert.True(Rotations.Angle(expected, spinner.Transform.LocalRotation) < 0.01f, "a longer frame turns no further");
    }
}
