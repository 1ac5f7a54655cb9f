using System.Numerics;
using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Platform.Analytics;
using Contrail.Platform.Audio;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Scene;

namespace Contrail.Game.Tests;

/// <summary>Touchdown, the crash rules on contact, the explosion's retry offer and sinking.</summary>
public class FlightEndingTests
{
    public enum Landing { Touchdown, Blast, NotBlast }

    public static TheoryData<float, bool, bool, Landing> TouchdownCases => new()
    {
        { 0.31f, true, true, Landing.Touchdown },
        { 0.30f, true, true, Landing.Blast },
        { 0.31f, false, true, Landing.Blast },
        { 0.31f, false, false, Landing.Blast },
        { 0.10f, false, false, Landing.Blast },
        { 0.30f, true, false, Landing.NotBlast },
        { 0.00f, true, false, Landing.NotBlast },
        { 0.31f, true, false, Landing.Touchdown },
    };

    [Theory]
    [MemberData(nameof(TouchdownCases))]
    public void LandDecidesBySpeedGearAndWhetherThePlaneIsAirborne(float speed, bool gearOpen, bool airborne, Landing expected)
    {
        using var w = new RulesWorld(level: 2);
        var smoke = new SceneObject(w.Engine, "SmokeTemplate");
        smoke.SetActive(false);
        w.Control.smoke = smoke;
        w.Control.smokePos1 = RulesWorld.Child(w.Plane, "SmokePos1").Transform;
        w.Control.smokePos2 = RulesWorld.Child(w.Plane, "SmokePos2").Transform;
        w.Control.screechSFX = new AudioClip("Screech", new float[44100], 44100);
        w.Control.myAudio = w.Plane.AddComponent<AudioSource>();
        if (gearOpen) w.Control.OpenLandingGear();
        w.Control.flying = airborne;
        w.Body.UseGravity = false;
        w.Body.Constraints = RigidbodyConstraints.FreezeRotation;
        w.Control.normalizedSpeed = speed;

        w.Control.Land();
        Assert.Equal(expected == Landing.Touchdown, w.Control.myAudio!.IsPlaying);
        w.Engine.Run(1, RulesWorld.Dt);

        Assert.Equal(expected == Landing.Blast, w.Control.isBlasting);
        Assert.Equal(expected == Landing.Blast, w.UI.isLevelFail);
        Assert.Equal(expected == Landing.Blast ? 1 : 0, w.Count("(handled) Blast number 0"));
        Assert.Equal(expected == Landing.NotBlast ? 1 : 0, w.Count("NOT BLAST!"));
        int puffs = w.Engine.Objects.Count(o => o.Name.StartsWith("SmokeTemplate", StringComparison.Ordinal)) - 1;
        Assert.Equal(expected == Landing.Touchdown ? 2 : 0, puffs);
        if (expected != Landing.Touchdown) return;
        Assert.False(w.Control.flying);
        Assert.True(w.Body.UseGravity);
        Assert.Equal(RigidbodyConstraints.None, w.Body.Constraints);
        w.Steps(152);
        Assert.Equal(0, w.Engine.Objects.Count(o => o.Name.StartsWith("SmokeTemplate", StringComparison.Ordinal)) - 1);
    }

    public enum Crash { Nothing, Fail, Win, NotBlast }

    public static TheoryData<string, int, bool, Crash> CrashCases => new()
    {
        { "Enemy", 0, false, Crash.Nothing },
        { "Enemy", 4, false, Crash.Win },
        { "Enemy", 9, true, Crash.Win },
        { "TakeOffArea", 3, false, Crash.Nothing },
        { "LandingArea", 0, false, Crash.NotBlast },
        { "LandingArea", 6, false, Crash.NotBlast },
        { "Untagged", 0, false, Crash.Fail },
        { "Hill", 7, false, Crash.Fail },
        { "Untagged", 5, true, Crash.NotBlast },
    };

    [Theory]
    [MemberData(nameof(CrashCases))]
    public void TheCrashRulesActOnTheOtherTagTheLevelAndWhichColliderTouched(string tag, int level, bool wheelOnly, Crash expected)
    {
        using var w = new RulesWorld(level);
        // A low wall meets only the wheel, which hangs a unit below the body.
        // The plane is held level so the wheel's knock cannot tip the body onto the wall as well.
        if (wheelOnly)
        {
            w.Box("Thing", tag, new Vector3(0f, 44.65f, 0f), new Vector3(20f, 9.3f, 2f));
            w.Body.Constraints = RigidbodyConstraints.FreezeRotation;
        }
        else w.Box("Thing", tag, new Vector3(0f, 50f, 0f), new Vector3(20f, 20f, 2f));
        w.Fly(new Vector3(0f, 50f, -6f), new Vector3(0f, 0f, 20f), 40);

        Assert.Equal(expected is Crash.Fail or Crash.Win, w.Control.isBlasting);
        Assert.Equal(expected == Crash.Fail, w.UI.isLevelFail);
        Assert.Equal(expected == Crash.Win, w.UI.isLevelWin);
        Assert.Equal(expected is Crash.Fail or Crash.Win ? 1 : 0, w.Count("Plane is blasting!"));
        Assert.Equal(expected is Crash.Fail or Crash.Win ? 1 : 0, w.Explosions);
        Assert.Equal(expected == Crash.NotBlast, w.Count("NOT BLAST") > 0);
        if (expected == Crash.Fail) Assert.True(w.Count("(handled) Blast number 1") >= 1);
        Assert.Equal(expected is Crash.Fail or Crash.Win, !w.Plane.ActiveSelf);
    }

    [Fact]
    public void AFreeFlightCrashFailsOnceThoughBothBlastAndTheRuleReportIt()
    {
        using var w = new RulesWorld(level: 0);
        w.Box("Building", "Untagged", new Vector3(0f, 50f, 0f), new Vector3(20f, 20f, 2f));
        w.Fly(new Vector3(0f, 50f, -6f), new Vector3(0f, 0f, 20f), 40);
        w.Steps(60);
        Assert.True(w.FailPanel.ActiveSelf);
        var analytics = (RecordingAnalyticsProvider)AnalyticsService.Of(w.Engine).Provider;
        Assert.Equal(1, analytics.Events.Count(e => e.Id == "Gameplay:LevelFailed_:0"));
        Assert.Equal(1, w.Count("Plane is blasting!"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnExplosionOffersTheRetryOnlyAfterACheckpointAndTellsTheTutorial(bool checkpointPassed)
    {
        using var w = new RulesWorld(level: 3);
        if (checkpointPassed) w.Levels.lastCheckPoint = new SceneObject(w.Engine, "Check4").Transform;
        w.RetryButton.SetActive(!checkpointPassed);
        float? blastDelay = null;
        AirplaneControl.levelEvent listener = d => blastDelay = d;
        AirplaneControl.blastEvent += listener;
        try
        {
            w.Control.Blast();
            w.Control.Blast();
        }
        finally { AirplaneControl.blastEvent -= listener; }
        w.Steps(1);
        Assert.Equal(1f, blastDelay);
        Assert.Equal(checkpointPassed, w.RetryButton.ActiveSelf);
        Assert.Equal(checkpointPassed ? 1 : 0, w.Count("IF = Check4 (Transform)"));
        Assert.Equal(checkpointPassed ? 0 : 1, w.Count("ELSE = "));
        Assert.False(w.UI.isLevelFail, "outside free flight the caller decides the result");
        Assert.Equal(1, w.Explosions);
        Assert.False(w.Plane.ActiveSelf);
    }

    [Fact]
    public void APlaneWithNoEffectTemplatesStillExplodesAndSaysSoOnce()
    {
        using var w = new RulesWorld(level: 0);
        w.Control.blastObj = null;
        w.Control.Blast();
        w.Plane.SetActive(true);
        w.Control.isBlasting = false;
        w.Control.Blast();
        w.Steps(1);
        Assert.Equal(2, w.Count("Plane is blasting!"));
        Assert.Equal(1, w.Lines().Count(l => l == "Plane 'Plane' has no blastObj; that effect is skipped."));
    }

    private static (SceneObject water, SceneObject surface) Splashes(RulesWorld w)
    {
        var water = new SceneObject(w.Engine, "WaterSplashTemplate");
        water.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, -MathF.PI / 2f, 0f);
        water.SetActive(false);
        var surface = new SceneObject(w.Engine, "SurfaceSplashTemplate");
        surface.SetActive(false);
        w.Control.waterSplash = water;
        w.Control.surfaceSplash = surface;
        return (water, surface);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APlaneInTheWaterSplashesSinksAndIsRemoved(bool sceneHasLevelController)
    {
        using var w = new RulesWorld(level: 0);
        var (waterTemplate, _) = Splashes(w);
        w.Control.splashSFX = new AudioClip("Splash", new float[44100 * 2], 44100);
        var camera = new SceneObject(w.Engine, "Camera");
        w.Control.camScript = camera.AddComponent<CameraScript>(c => c.Enabled = false);
        GameplayControl? controller = sceneHasLevelController ? new SceneObject(w.Engine, "Controller").AddComponent<GameplayControl>() : null;
        w.Steps(1);
        float? gameOverDelay = null;
        AirplaneControl.levelEvent listener = d => gameOverDelay = d;
        AirplaneControl.gameOverEvent += listener;
        try
        {
            w.Box("Sea", "Water", new Vector3(0f, 10f, 0f), new Vector3(200f, 4f, 200f), trigger: true);
            AirplaneControl control = w.Control;
            w.Fly(new Vector3(0f, 20f, 0f), new Vector3(0f, -30f, 0f), 20);
            Assert.Equal(3f, gameOverDelay);
            Assert.True(control.IsDestroyed, "the flight controller goes at once");
            Assert.True(w.Plane.GetComponent<Sink>()!.Enabled);
            Assert.True(camera.GetComponent<CameraScript>() is null);
            SceneObject waterCopy = w.Engine.Objects.First(o => o.Name.StartsWith("WaterSplashTemplate", StringComparison.Ordinal) && o != waterTemplate);
            SceneObject surfaceCopy = w.Engine.Objects.First(o => o.Name.StartsWith("SurfaceSplashTemplate", StringComparison.Ordinal) && o != w.Control.surfaceSplash);
            Assert.Equal(12f, waterCopy.Transform.Position.Y);
            Assert.Equal(13f, surfaceCopy.Transform.Position.Y);
            Assert.Equal(waterTemplate.Transform.Rotation, waterCopy.Transform.Rotation);
            Assert.Single(AudioMixer.Of(w.Engine).Voices, v => v.Clip.Name == "Splash");
            float sunkFrom = w.Plane.Transform.Position.Y;
            w.Steps(10);
            Assert.True(w.Plane.Transform.Position.Y < sunkFrom - 15f, "the plane is pulled down at 100 units per second");

            w.Steps(40);
            Assert.Single(AudioMixer.Of(w.Engine).Voices, v => v.Clip.Name == "Splash");
            w.Steps(120);
            Assert.True(w.Plane.IsDestroyed);
            Assert.True(waterCopy.IsDestroyed && surfaceCopy.IsDestroyed);
            // Where a level controller ends the level, the interface is left alone; without one it shows the failure.
            Assert.Equal(!sceneHasLevelController, w.UI.isLevelFail);
            Assert.Equal(!sceneHasLevelController, w.FailPanel.ActiveSelf);
            if (!sceneHasLevelController) Assert.False(w.RetryButton.ActiveSelf, "no retry for a plane that is gone");
            else
            {
                Assert.True(controller!.IsGameOver);
                Assert.Equal(1e-7f, w.Engine.Time.TimeScale);
            }
        }
        finally { AirplaneControl.gameOverEvent -= listener; }
    }

    [Fact]
    public void APlaneThatHasGoneIntoTheWaterDoesNotExplodeOnTheSeaBed()
    {
        using var w = new RulesWorld(level: 4);
        Splashes(w);
        SceneObject sensor = RulesWorld.Child(w.Plane, "Sensor");
        sensor.AddComponent<BoxCollider>(b => { b.Size = new Vector3(3f, 3f, 5f); b.IsTrigger = true; });
        sensor.AddComponent<Contrail.Game.Missions.BlastDetector>();
        w.Box("Sea", "Water", new Vector3(0f, -25f, 0f), new Vector3(200f, 50f, 200f), trigger: true);
        // The sea bed lies two units down: in one long frame the plane enters the water, then its sensor and its
        // body meet the bed, all before the frame ends and the sunk controller is gone.
        w.Box("SeaBed", "Untagged", new Vector3(0f, -4f, 0f), new Vector3(200f, 4f, 200f));
        w.Plane.Transform.Position = new Vector3(0f, 1f, 0f);
        w.Body.Velocity = new Vector3(0f, -20f, 0f);
        w.Engine.Frame(0.16f);
        w.Steps(200);
        Assert.True(w.Plane.IsDestroyed);
        Assert.Equal(0, w.Count("Plane is blasting!"));
        Assert.Equal(0, w.Explosions);
        Assert.DoesNotContain(w.Engine.Captured.Lines, l => l.Level == Contrail.Platform.Logging.LogLevel.Warning && l.Text.Contains("Crash sensor", StringComparison.Ordinal));
    }

    [Fact]
    public void APropGivesWayToItsExplosionOnceWhenThePlanesBodyHitsIt()
    {
        using var w = new RulesWorld(level: 0);
        SceneObject prop = w.Box("Drone", "Untagged", new Vector3(0f, 50f, 0f), new Vector3(4f, 4f, 1f));
        prop.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.IsKinematic = true; });
        var blast = new SceneObject(w.Engine, "DroneBlast");
        blast.SetActive(false);
        prop.AddComponent<DetectCollision>(d => { d.originalObject = prop; d.blastObject = blast; });
        var bystander = new SceneObject(w.Engine, "Crate") { Tag = "Cargo" };
        bystander.Transform.Position = new Vector3(30f, 50f, 0f);
        bystander.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        bystander.AddComponent<Rigidbody>(r => r.UseGravity = false);
        bystander.GetComponent<Rigidbody>()!.Velocity = new Vector3(-40f, 0f, 0f);
        w.Plane.SetActive(false);
        w.Steps(40);
        Assert.Equal(new[] { "JKHGDKFG", "Crate", "Cargo" }, w.Lines().SkipWhile(l => l != "JKHGDKFG").Take(3));
        Assert.True(prop.ActiveSelf);

        w.Plane.SetActive(true);
        w.Fly(new Vector3(0f, 50f, -6f), new Vector3(0f, 0f, 20f), 40);
        Assert.False(prop.ActiveSelf);
        SceneObject copy = Assert.Single(w.Engine.Objects, o => o.Name.StartsWith("DroneBlast", StringComparison.Ordinal) && o != blast);
        Assert.Equal(new Vector3(0f, 50f, 0f), copy.Transform.Position);
    }

    [Theory]
    [InlineData(true, "Body", true, "IF = Check2 (Transform)")]
    [InlineData(false, "Body", false, "ELSE IF = ")]
    [InlineData(false, "Wreck", false, "ELSE IF = ")]
    [InlineData(true, "Wreck", true, "ELSE = Check2 (Transform)  gameObject.tag Wreck  gameObject.name Wreck")]
    public void DeadTimeLimitsItsObjectsLifeByWhetherACheckpointWasReached(bool checkpoint, string tag, bool retryKept, string line)
    {
        using var w = new RulesWorld(level: 1);
        if (checkpoint) w.Levels.lastCheckPoint = new SceneObject(w.Engine, "Check2").Transform;
        var wreck = new SceneObject(w.Engine, "Wreck") { Tag = tag };
        wreck.AddComponent<DeadTime>(d => { d.LifeTime = 1f; d.RetryLifeTime = 2f; });
        w.Steps(1);
        Assert.Equal(1, w.Count(line));
        Assert.Equal(retryKept, w.RetryButton.ActiveSelf);
        w.Steps(52);
        bool keptForever = checkpoint && tag != "Body";
        Assert.Equal(!checkpoint, wreck.IsDestroyed);
        w.Steps(50);
        Assert.Equal(!keptForever, wreck.IsDestroyed);
    }

    [Fact]
    public void InTheGameplaySceneAPlaneThatSinksFailsTheLevelOnceWithNoRetry()
    {
        using var driver = new GameplayDriver(level: 0, plane: 0);
        driver.StartFlying();
        AirplaneControl plane = driver.Plane;
        SceneObject planeObject = plane.Object;
        plane.flying = true;
        plane.rigBody!.UseGravity = false;
        planeObject.Transform.Position = new Vector3(2500f, 6f, 2500f);
        plane.rigBody.Velocity = new Vector3(0f, -15f, 0f);
        Assert.True(driver.StepUntil(() => plane.IsDestroyed, 120), "the plane never reached the sea");
        Assert.False(driver.UI.isLevelFail && driver.UI.failPanel!.ActiveSelf, "the fail panel waits for the splash");
        driver.Step(60);
        Assert.True(driver.UI.isLevelFail);
        Assert.True(driver.UI.failPanel!.ActiveSelf);
        Assert.False(driver.UI.retryButton!.ActiveSelf);
        Assert.Equal(0, driver.Engine.Captured.Lines.Count(l => l.Text == "Plane is blasting!"));
        driver.Step(150);
        Assert.True(planeObject.IsDestroyed);
    }
}
