using System.Numerics;
using Contrail.Game.Ads;
using Contrail.Game.Autopilot;
using Pilot = Contrail.Game.Autopilot.Autopilot;
using Contrail.Game.Content;
using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Game.UI;
using Contrail.Platform.Audio;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Scenes;

/// <summary>
/// The gameplay scene: the island, all ten level roots and all six planes, the chase camera, the take-off
/// cut-scene and the in-level interface. The managers pick the level and plane from the stored choices.
/// </summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";

    /// <summary>Names of the level roots by level index.</summary>
    public static readonly string[] LevelNames =
    {
        "Level0_FreeFlight", "Level1_Tower", "Level2_ResidentialBuilding", "Level3_Abandoned", "Level4_Castle",
        "Level5_SpaceBase", "Level6_ArmyBase", "Level7_DroneHunt", "Level8_DroneHunt", "Level9_Missile",
    };

    /// <summary>
    /// Time limit of each level in seconds: free flight leaves room to tour the island before landing; the
    /// target levels leave less to spare the further on they are.
    /// </summary>
    public static readonly float[] TimeLimits = { 600f, 200f, 220f, 230f, 260f, 340f, 400f, 200f, 300f, 360f };

    /// <summary>The planes line up facing west (-x) at the runway's east end.</summary>
    public const float StartHeading = -90f;

    public static void Build(Engine engine) => Build(engine, demo: false);

    /// <summary>The same scene flown hands-off by the demo pilot (attract mode and window checks).</summary>
    public static void BuildDemo(Engine engine) => Build(engine, demo: true);

    private static void Build(Engine engine, bool demo) => Build(engine, demo, world: null);

    /// <summary>Where the planes line up before take-off: a point on a runway and the heading of the take-off run.</summary>
    internal readonly record struct RunwayStart(Vector3 Point, float HeadingDegrees);

    /// <summary>The east end of the main island's runway, nose to the west.</summary>
    internal static readonly RunwayStart MainRunway = new(IslandBuilder.StartPoint, StartHeading);

    /// <summary>
    /// Builds the scene round a world: the island and the ten levels, or, given a world builder, that world with
    /// no levels of its own (the mission scenes, which bring their own objects and may line the planes up on
    /// another runway). Returns the in-flight controls.
    /// </summary>
    internal static FlightControls Build(Engine engine, bool demo, Action<Engine, Palette>? world, RunwayStart? lineUp = null)
    {
        RunwayStart start = lineUp ?? MainRunway;
        Quaternion facing = Rotations.Euler(0f, start.HeadingDegrees, 0f);
        var palette = new Palette();
        SetEnvironment(engine);
        var sun = new SceneObject(engine, "Sun");
        sun.Transform.Rotation = Rotations.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>(l => { l.Color = new Color(1f, 0.96f, 0.88f); l.Intensity = 1.1f; });

        if (world is null) IslandBuilder.Build(engine, palette);
        else world(engine, palette);
        EffectTemplates effects = EffectTemplates.Build(engine, IslandBuilder.SeaLevel);

        var managers = new SceneObject(engine, "Managers");
        GameManager game = managers.AddComponent<GameManager>();
        // Published now rather than when the scene wakes, so the builders below read the one resolved choice too.
        GameManager.instance = game;
        LevelManager levels = managers.AddComponent<LevelManager>();

        var levelRoot = new SceneObject(engine, "Levels");
        for (int i = 0; i < Data.LevelCount && world is null; i++)
        {
            levels.gameLevel[i] = new SceneObject(engine, LevelNames[i], levelRoot.Transform);
            float limit = TimeLimits[i];
            levels.gameLevel[i]!.AddComponent<LevelData>(d => d.totalTime = limit);
            bool targetLevel = i >= 1;
            levels.gameLevel[i]!.AddComponent<LevelContentCheck>(c => c.needsTarget = targetLevel);
        }
        var spawn = SceneParts.Node(engine, "SpawnPosition", levelRoot.Transform, start.Point + new Vector3(0f, 60f, 0f), new Vector3(0f, start.HeadingDegrees, 0f));
        levels.spawnPosition = spawn.Transform;
        var levelObjects = new LevelObjectPalette();
        SceneObject? drone0 = null, drone1 = null;
        if (world is null)
        {
            FreeFlightLevel.Build(engine, levels.gameLevel[0]!.Transform, levelObjects);
            var roots = new Transform[Data.LevelCount];
            for (int i = 0; i < roots.Length; i++) roots[i] = levels.gameLevel[i]!.Transform;
            (drone0, drone1) = TargetLevels.Build(engine, roots, levelObjects);
        }

        var uiObject = new SceneObject(engine, "InLevelUI");
        UIManager ui = uiObject.AddComponent<UIManager>();
        ui.drone_0 = drone0;
        ui.drone_1 = drone1;
        ui.buttonSound = uiObject.AddComponent<AudioSource>(a => a.Clip = EngineSound.Click("Button", 700f));
        var music = new SceneObject(engine, "GameplayMusic", uiObject.Transform);
        ui.gamePlayMusic = music.AddComponent<AudioSource>(a => { a.Clip = LevelMusic.Loop(); a.Loop = true; a.Volume = 0.35f; });
        AdServices.EnsureLocal(engine);
        FlightControls controls = FlightControlsLayout.Build(engine, ui, ControlBindings.HelpText());
        controls.Canvas.SetActive(false);
        game.mainCanvas = controls.Canvas;
        uiObject.AddComponent<DeviceControls>(d => d.Wire(controls.Throttle, controls.Stick, controls.Left, controls.Right, controls.Land, controls.Gear, controls.Pause));
        // The demo is flown by the automatic pilot, with the player's controls, circling until the level ends.
        if (demo) new SceneObject(engine, "DemoPilot").AddComponent<Pilot>(a => a.goal = AutopilotGoal.Timeout);

        var planeParent = new SceneObject(engine, "Planes");
        var cutscene = new SceneObject(engine, "TakeOffCutscene");
        for (int i = 0; i < Data.PlaneCount; i++)
        {
            BuiltPlane plane = PlaneBuilder.Build(engine, i, planeParent.Transform, cutscene.Transform, controls, effects, start.Point, start.HeadingDegrees);
            game.mainPlane[i] = plane.Flying;
            game.cameraTarget[i] = plane.CameraTarget;
            game.takeOffPlane[i] = plane.TakeOffModel;
            game.wheelPlane[i] = plane.WheelModel;
        }
        planeParent.SetActive(false);
        game.planeParent = planeParent;

        // The cut-scene camera stands beside the runway, 70 m down the take-off run and 24 m to its left.
        var cutsceneCameraObject = SceneParts.Node(engine, "CutsceneCamera", cutscene.Transform,
            start.Point + facing.Rotate(new Vector3(-24f, 4f, 70f)));
        cutsceneCameraObject.Tag = Camera.MainTag;
        Camera cutsceneCamera = cutsceneCameraObject.AddComponent<Camera>(c => { c.Depth = 1f; c.FieldOfView = 50f; });
        cutscene.AddComponent<TakeOffCutscene>(t =>
        {
            t.start = start.Point;
            t.heading = facing.Rotate(Vector3.UnitZ);
            t.cutsceneCamera = cutsceneCamera;
        });
        cutscene.SetActive(false);
        game.takeOffCutscene = cutscene;

        var cameraObject = new SceneObject(engine, "Main Camera") { Tag = Camera.MainTag };
        Transform startView = game.CameraTarget!;
        cameraObject.Transform.Position = startView.Position;
        cameraObject.Transform.Rotation = startView.Rotation;
        cameraObject.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.NearClip = 0.5f; c.FarClip = GameManager.FlyingFarClip; });
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<CameraScript>();
        cameraObject.AddComponent<ImpactView>();
        game.mainCamera = cameraObject;

        game.minimap = MiniMapObject.Build(engine);
        MapMarks.Build(engine, game.minimap.GetComponent<Platform.MiniMap.MiniMap>()!);
        return controls;
    }

    /// <summary>The archipelago's daylight: sky, haze and ambient light, shared by the flight and the mission board.</summary>
    internal static void SetEnvironment(Engine engine)
    {
        SceneEnvironment env = engine.Environment;
        env.SkyTop = Color.FromHex("#3C7DD9");
        env.SkyHorizon = Color.FromHex("#BFE3F5");
        env.FogColor = Color.FromHex("#BFE3F5");
        env.Ambient = new Color(0.42f, 0.45f, 0.52f);
        env.FogStart = 700f;
        env.FogEnd = 3200f;
        env.Fog = true;
    }
}
