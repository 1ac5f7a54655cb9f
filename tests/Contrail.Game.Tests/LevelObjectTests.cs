/*
 * Places trigger boxes in a RulesWorld, flies the plane through them and checks what the passage
 * changes. A flight is given as a start point, a velocity and a number of steps; further steps
 * then let delayed effects happen. Results are read from static fields of GameplayControl, from
 * the world's Control and Levels, and from the components left on the objects. The static fields
 * outlive a world, so a test sets the ones it depends on before it flies.
 */
using System.Numerics;
using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Game.Missions;
using Contrail.Platform.Audio;
using Contrail.Platform.Rendering;
using Contrail.Platform.Scene;

namespace Contrail.Game.Tests;

/// <summary>Rings, checkpoints, airports and boats report the plane's passage to the level's shared state.</summary>
public class LevelObjectTests
{
    /// <summary>
    /// At the height of the test objects (y 50) and 40 units before z 0, so a flight along +z meets
    /// them in order of their z.
    /// </summary>
    private static readonly Vector3 Far = new(0f, 50f, -40f);
    private static readonly Vector3 Through = new(0f, 0f, 40f);

    /// <summary>
    /// The box is 12 units wide and high but 2 deep, so a plane flying along z crosses it quickly.
    /// The audio source and renderer are there because the passage treats them differently: one
    /// plays, the other goes.
    /// </summary>
    private static SceneObject Ring(RulesWorld w, string name, Vector3 at)
    {
        SceneObject ring = w.Box(name, "Untagged", at, new Vector3(12f, 12f, 2f), trigger: true);
        ring.AddComponent<AudioSource>();
        ring.AddComponent<MeshRenderer>();
        ring.AddComponent<RingScript>(r => r.ringSound = Clip("Ring"));
        return ring;
    }

    /// <summary>
    /// A second of silence, 44100 zero samples at 44100 a second. The tests ask only whether a
    /// source is playing, so the content does not matter.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[44100], 44100);

    /// <summary>
    /// The last row is the clamp: passing a ring with the count already at 0 leaves 0, not -1, and
    /// the ring still plays and vanishes.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void APassedRingLowersTheCountNeverBelowZeroAndVanishes(int before, int after)
    {
        // A value of 1 means effects are off, as the message on the sound check below says.
        using var w = new RulesWorld(sfx: 1);
        SceneObject ring = Ring(w, "Ring", new Vector3(0f, 50f, 0f));
        // Set after the ring is built, so the pass starts from the row's value whatever the set-up
        // left in the static count.
        GameplayControl.rings = before;
        w.Fly(Far, Through, 100);
        Assert.Equal(after, GameplayControl.rings);
        // Script and renderer go at once, so the ring can neither count twice nor be seen, while
        // the object itself stays for its sound to play.
        Assert.Null(ring.GetComponent<RingScript>());
        Assert.Null(ring.GetComponent<MeshRenderer>());
        Assert.True(ring.GetComponent<AudioSource>()!.IsPlaying, "the ring sounds even with effects off");
        w.Steps(100);
        Assert.True(ring.IsDestroyed, "the ring is removed 2 seconds after it is passed");
    }

    [Fact]
    public void OnlyThePlanesBodyCountsForRingsCheckpointsAndBoats()
    {
        using var w = new RulesWorld();
        // The objects know the plane by the tag of its body collider. Without it the same flight
        // crosses all three triggers, at z 0, 8 and 16, and must change nothing.
        w.BodyCollider.Tag = "Untagged";
        SceneObject ring = Ring(w, "Ring", new Vector3(0f, 50f, 0f));
        SceneObject check = w.Box("Check", "Untagged", new Vector3(0f, 50f, 8f), new Vector3(12f, 12f, 2f), trigger: true);
        check.AddComponent<CheckPoint>(c => c.nextCheckPoint = new SceneObject(w.Engine, "Next"));
        GameplayControl.rings = 0;
        w.Box("Boat", "Untagged", new Vector3(0f, 50f, 16f), new Vector3(12f, 12f, 2f), trigger: true).AddComponent<BoatScript>();
        GameplayControl.rings = 1;
        w.Fly(Far, Through, 120);
        Assert.Equal(1, GameplayControl.rings);
        Assert.NotNull(ring.GetComponent<RingScript>());
        Assert.True(check.ActiveSelf);
        Assert.False(w.Control.alwaysUp);
    }

    [Fact]
    public void TheCheckpointChainMovesTheRespawnPointAndTheLastLinkKeepsThePreviousOne()
    {
        using var w = new RulesWorld(sfx: 1);
        SceneObject[] chain = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            chain[i] = w.Box("Check" + i, "Untagged", new Vector3(0f, 50f, i * 20f), new Vector3(12f, 12f, 2f), trigger: true);
            // Each chime sits on an object of its own, so switching off a passed checkpoint does
            // not cut its sound.
            new SceneObject(w.Engine, "Chime" + i).AddComponent<AudioSource>(a => a.Clip = Clip("Chime"));
        }
        // A second loop, because each link points at the next one, which must already exist. The
        // copy k gives each lambda its own number; a for loop's variable is shared by the lambdas
        // that capture it.
        for (int i = 0; i < 3; i++)
        {
            int k = i;
            chain[i].AddComponent<CheckPoint>(c =>
            {
                c.nextCheckPoint = k < 2 ? chain[k + 1] : null;
                c.checkSound = w.Engine.Find("Chime" + k)!.GetComponent<AudioSource>();
            });
        }
        chain[1].SetActive(false);
        chain[2].SetActive(false);
        // A turn other than the identity, so the check that passing checkpoints leaves the
        // rotation alone can fail if something resets it.
        w.Levels.spawnPosition!.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        Quaternion spawnTurn = w.Levels.spawnPosition.Rotation;

        // Only the active link can be passed; chain order holds even when the plane reaches a later one first.
        w.Fly(new Vector3(0f, 50f, 30f), Through, 40);
        Assert.Null(w.Levels.lastCheckPoint);

        // This leg is short so that the one-second chime is still running when it is checked; the
        // 120 steps after it carry the plane through the other links.
        w.Fly(Far, Through, 55);
        Assert.True(w.Engine.Find("Chime0")!.GetComponent<AudioSource>()!.IsPlaying, "the chime plays with effects off");
        w.Steps(120);
        Assert.All(chain, c => Assert.False(c.ActiveSelf));
        // The last link, at z 40, switches itself off but does not record itself, so the respawn
        // point stays at the second link, z 20.
        Assert.Same(chain[1].Transform, w.Levels.lastCheckPoint);
        Assert.Equal(new Vector3(0f, 50f, 20f), w.Levels.spawnPosition.Position);
        Assert.Equal(spawnTurn, w.Levels.spawnPosition.Rotation);
        Assert.False(w.Engine.Find("Chime2")!.GetComponent<AudioSource>()!.IsPlaying, "the last link is silent");
        // The logged line is the proof that the last link was really passed, since it plays
        // nothing and moves nothing.
        Assert.Equal(1, w.Count("Checkpoint 'Check2' is the last of its chain."));
    }

    [Fact]
    public void AnAirportHandsThePlaneToTouchdownAndRecordsItsTag()
    {
        using var w = new RulesWorld(level: 2);
        GameplayControl.airportID = "";
        w.Control.flying = true;
        w.Control.OpenLandingGear();
        w.Steps(1);
        SceneObject airport = w.Box("Airport", "Airport1", new Vector3(0f, 50f, 0f), new Vector3(20f, 6f, 10f), trigger: true);
        airport.AddComponent<AirportDetection>();
        // A body that is not the plane rests inside the trigger (x 7 to 9 within -10 to 10), held
        // up by having no gravity. The tag must stay unrecorded.
        w.Box("Stranger", "Untagged", new Vector3(8f, 50f, 0f), new Vector3(2f, 2f, 2f)).AddComponent<Contrail.Platform.Physics.Rigidbody>(r => r.UseGravity = false);
        w.Steps(2);
        Assert.Equal("", GameplayControl.airportID);

        // Fast enough with the gear open: a touchdown, entered by the body and the wheel alike.
        w.Fly(Far, new Vector3(0f, 0f, 60f), 60);
        Assert.Equal("Airport1", GameplayControl.airportID);
        // Both flags are needed: no longer flying and not blasting together mean a landing, not a
        // crash.
        Assert.False(w.Control.flying);
        Assert.False(w.Control.isBlasting);
    }

    /// <summary>
    /// Scene and tag must both match: the first row has both, and each of the others changes one of
    /// them.
    /// </summary>
    [Theory]
    [InlineData("Level1", "Airport2", 1)]
    [InlineData("Level1", "Airport1", 0)]
    [InlineData("Level2", "Airport2", 0)]
    public void TheBrakingHintOpensOnTheFirstTouchdownAtTheDestinationOfTheFirstTrainingFlightOnly(string scene, string tag, int opened)
    {
        using var w = new RulesWorld(scene: scene);
        var tutorial = new SceneObject(w.Engine, "Tutorial");
        var box = new SceneObject(w.Engine, "MessageBox");
        var message = new SceneObject(w.Engine, "Message", box.Transform).AddComponent<Contrail.Platform.UI.Text>();
        TutorialScript script = tutorial.AddComponent<TutorialScript>(t => t.tutorialMessage = message);
        SceneObject airport = w.Box("Airport", tag, new Vector3(0f, 50f, 0f), new Vector3(20f, 6f, 10f), trigger: true);
        airport.AddComponent<AirportDetection>(a => a.tut = script);
        w.Control.OpenLandingGear();
        // Setting flying again makes the second pass a fresh touchdown, which must not reopen the
        // hint even in the row where the first pass did.
        for (int pass = 0; pass < 2; pass++)
        {
            w.Control.flying = true;
            w.Fly(Far, new Vector3(0f, 0f, 60f), 50);
            // An open hint all but stops the game with a time scale of 1e-7. The value is
            // assigned, not computed, so exact comparison holds.
            Assert.Equal(pass == 0 && opened == 1 ? 1e-7f : 1f, w.Engine.Time.TimeScale);
            // Called even when no hint opened, where it must leave the time scale at 1. Where one
            // did open, it restores time for the next pass.
            script.EndLandingTutorial();
            Assert.Equal(1f, w.Engine.Time.TimeScale);
        }
        string hint = "Once on the ground reduce your speed to zero and use land button to apply brakes";
        Assert.Equal(opened == 1 ? hint : "", message.Content);
        Assert.Equal(tag, GameplayControl.airportID);
    }

    [Fact]
    public void ABoatStartsTheClearOnlyWithNoRingsLeft()
    {
        using var w = new RulesWorld();
        float? raised = null;
        // The event is static, so the delegate is kept in a variable and removed in the finally
        // block; otherwise a failed assertion would leave it listening during later tests.
        AirplaneControl.levelEvent listener = d => raised = d;
        AirplaneControl.levelClearEvent += listener;
        try
        {
            w.Box("Boat", "Untagged", new Vector3(0f, 50f, 0f), new Vector3(12f, 12f, 2f), trigger: true).AddComponent<BoatScript>();
            GameplayControl.rings = 1;
            GameplayControl.stopTimer = false;
            w.Fly(Far, Through, 100);
            Assert.False(w.Control.alwaysUp);
            Assert.False(GameplayControl.stopTimer);

            // The same boat is used again: a pass refused for a remaining ring must not use it up.
            GameplayControl.rings = 0;
            w.Fly(Far, Through, 60);
            Assert.True(w.Control.alwaysUp);
            Assert.True(GameplayControl.stopTimer);
            // The clear has two stages. The plane's climb flag and the stopped timer come with the
            // pass; the event follows only later, within the next 160 steps, with the value 0.
            Assert.Null(raised);
            w.Steps(160);
            Assert.Equal(0f, raised);
        }
        finally { AirplaneControl.levelClearEvent -= listener; }
    }
}
