/*
 * Sets up the scene that tests of a flight's end share, and gives them helpers to place obstacles,
 * fly the plane and count the outcome. The constructor fills the store, then builds the managers,
 * the interface and the plane, and runs one frame so that a test starts from a running scene. A
 * test then typically adds boxes, calls Fly or Steps, and reads the log lines, the panels or the
 * number of explosions. Disposing the world is itself a check, as it fails the test if an error
 * was logged.
 */
using System.Numerics;
using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Game.UI;
using Contrail.Platform.Animation;
using Contrail.Platform.Logging;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Tests;

/// <summary>
/// A small headless scene for the rules of a flight's end: the managers, the in-level interface's result
/// objects, and one plane (a root with the flight controller, a "Body" box and a wheel box) flying along +z.
/// </summary>
internal sealed class RulesWorld : IDisposable
{
    /// <summary>
    /// Seconds per frame for Steps and Fly alike: 50 frames make one second.
    /// </summary>
    public const float Dt = 0.02f;
    public readonly Engine Engine;
    public readonly GameManager Game;
    public readonly LevelManager Levels;
    public readonly UIManager UI;
    public readonly SceneObject Plane;
    public readonly AirplaneControl Control;
    public readonly Rigidbody Body;
    public readonly SceneObject BodyCollider, Wheel;
    public readonly Animator Gear;
    public readonly SceneObject RetryButton, FailPanel, WinPanel, Explosion;

    public RulesWorld(int level = 0, int sfx = 0, int plane = 0, string scene = "Rules")
    {
        // The stick is static and outlives the engine, so a deflection left by an earlier test
        // would steer this plane. Dispose clears it again for the next one.
        JoyStick.inputVector = Vector2.Zero;
        Engine = new Engine(new EngineOptions { Seed = 3 });
        Engine.Scenes.Register(0, scene, static _ => { });
        Engine.Scenes.Load(0);
        // Single-threaded physics, together with the fixed seed above, keeps a flight repeatable
        // from run to run.
        PhysicsWorld.Of(Engine).Threading = PhysicsThreading.SingleThreaded;
        // Stored before the managers are created, so that whatever they read while starting is
        // already in place.
        Engine.Store.SetInt("CurrentLevel", level);
        Engine.Store.SetInt("SelectedPlane", plane);
        Engine.Store.SetInt("SFX", sfx);

        var managers = new SceneObject(Engine, "Managers");
        Game = managers.AddComponent<GameManager>();
        Levels = managers.AddComponent<LevelManager>();
        Levels.spawnPosition = new SceneObject(Engine, "SpawnPosition").Transform;

        var ui = new SceneObject(Engine, "InLevelUI");
        UI = ui.AddComponent<UIManager>();
        RetryButton = Child(ui, "RetryButton");
        FailPanel = Child(ui, "FailPanel", active: false);
        WinPanel = Child(ui, "WinPanel", active: false);
        UI.retryButton = RetryButton;
        UI.failPanel = FailPanel;
        UI.winPanel = WinPanel;

        Explosion = new SceneObject(Engine, "ExplosionTemplate");
        // Inactive, since it serves only as the template for the explosions the plane sets off.
        // Explosions subtracts it from its count.
        Explosion.SetActive(false);

        Plane = new SceneObject(Engine, "Plane");
        // Without gravity a plane sent along a line by Fly is not pulled off it.
        Body = Plane.AddComponent<Rigidbody>(r => { r.Mass = 1000f; r.UseGravity = false; });
        BodyCollider = Child(Plane, "Body");
        BodyCollider.Tag = "Body";
        BodyCollider.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 1f, 4f));
        Wheel = Child(Plane, "Wheel");
        Wheel.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        Wheel.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.4f, 0.4f, 0.4f));
        var gear = new AnimatorController("Gear");
        gear.AddParameter("Open");
        gear.AddState("Idle", null);
        Gear = Plane.AddComponent<Animator>(a => a.Controller = gear);
        Control = Plane.AddComponent<AirplaneControl>(c =>
        {
            c.maxSpeed = 100f;
            c.landingGearAnim = Gear;
            c.blastObj = Explosion;
        });
        // Present but switched off, as is the Sink below, so neither acts until something enables
        // it.
        Plane.AddComponent<LandPlane>(l => l.Enabled = false);
        c_sink = Plane.AddComponent<Sink>(s => s.Enabled = false);
        Control.sink = c_sink;
        // The slot must match the SelectedPlane stored above, hence the one parameter for both. It
        // is filled before the first frame runs.
        Game.mainPlane[plane] = Plane;
        Engine.Run(1, Dt);
    }

    private readonly Sink c_sink;

    public static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var o = new SceneObject(parent.Engine, name, parent.Transform);
        o.SetActive(active);
        return o;
    }

    /// <summary>A static box with a tag, solid or a trigger volume, centred at a point.</summary>
    public SceneObject Box(string name, string tag, Vector3 at, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(Engine, name) { Tag = tag };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = trigger; });
        return o;
    }

    public void Steps(int count) => Engine.Run(count, Dt);

    /// <summary>Puts the plane at a point with a velocity and runs frames until it is gone or the frames are used up.</summary>
    public void Fly(Vector3 from, Vector3 velocity, int frames)
    {
        Plane.Transform.Position = from;
        Body.Velocity = velocity;
        // Stops early once the plane is deactivated, so frames is an upper limit. At a speed of 50
        // one frame moves the plane by 1 unit, which matters when choosing how thick a box to put
        // in its way.
        for (int i = 0; i < frames && Plane.ActiveInHierarchy; i++) Engine.Frame(Dt);
    }

    /// <summary>
    /// Matches whole lines, so a message with anything added to it is not counted.
    /// </summary>
    public int Count(string line) => Lines().Count(l => l == line);

    public IEnumerable<string> Lines() => Engine.Captured.Lines.Select(l => l.Text);

    /// <summary>
    /// Counts objects by the start of their name and takes off the template: the template and one
    /// copy give 2 - 1 = 1.
    /// </summary>
    public int Explosions => Engine.Objects.Count(o => o.Name.StartsWith("ExplosionTemplate", StringComparison.Ordinal)) - 1;

    public void Dispose()
    {
        JoyStick.inputVector = Vector2.Zero;
        // The log is read before the engine goes and asserted after, so the engine is released
        // even when the check fails. An assertion thrown here replaces one already on its way out
        // of the test, so look in the log message for the first cause.
        string[] errors = Engine.Captured.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        Engine.Dispose();
        Assert.True(errors.Length == 0, "errors in the log: " + string.Join("\n", errors));
    }
}
