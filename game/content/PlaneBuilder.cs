/*
 * Builds a playable plane from a PlaneDesign, together with two still models of it for the cut
 * scene. Build makes the airframe and wheel meshes once, shares them between both versions, then
 * adds physics, crash sensor, gear, wheel colliders and camera point before wiring them all into
 * AirplaneControl. Heights are measured from the plane's origin, which sits GroundClearance above
 * the ground, so wheels, sensor and suspension depend on that one figure. GearController supplies
 * the animation that shrinks the visible wheels, and BuiltPlane carries the results back to the
 * scene.
 */
using System.Numerics;
using Contrail.Game.Flight;
using Contrail.Game.Missions;
using Contrail.Platform.Animation;
using Contrail.Platform.Audio;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>What one built plane hands to the scene: the flying plane, its camera target and its cut-scene models.</summary>
internal sealed record BuiltPlane(SceneObject Flying, Transform CameraTarget, SceneObject TakeOffModel, SceneObject WheelModel);

/// <summary>Builds a flying plane (body, collider, wheels, gear animation, engine sound, controller) and its cut-scene models.</summary>
internal static class PlaneBuilder
{
    public const string BodyTag = "Body";
    /// <summary>The tag of the plane's crash sensor: what breaks a target that shatters when the plane flies into it.</summary>
    public const string SensorTag = "CrashSensor";
    /// <summary>
    /// Sets both the spring strength and the mounting height of the wheel colliders, so changing it
    /// here keeps the plane resting at the same height.
    /// </summary>
    public const float SuspensionTravel = 0.3f;
    /// <summary>How far below the resting wheels the crash sensor reaches, so touching the landing field counts.</summary>
    public const float CrashSensorReach = 0.05f;

    /// <summary>Where the camera target sits behind and above each plane, and how far it looks down.</summary>
    public static readonly Vector3 ChaseOffset = new(0f, 4.5f, -17f);
    /// <summary>
    /// Over the 17 units to the plane the view line drops about 2.4, so from 4.5 up it passes
    /// roughly 2.1 above the plane's origin.
    /// </summary>
    public const float ChasePitch = 8f;

    /// <summary>
    /// The order is a contract: each material colours the sub-mesh with the same index, so moving
    /// an entry recolours the airframe and the wheels.
    /// </summary>
    public static Material[] Materials(PlaneDesign design) => new[]
    {
        new Material(design.Name + "Primary", design.Primary) { Glossiness = 0.45f },
        new Material(design.Name + "Secondary", design.Secondary) { Glossiness = 0.45f },
        new Material(design.Name + "Glass", Color.FromHex("#6EC6F0")) { Glossiness = 0.9f },
        new Material(design.Name + "Dark", Color.FromHex("#26282C")),
        new Material(design.Name + "Metal", Color.FromHex("#B8C0C8")) { Glossiness = 0.7f },
    };

    /// <summary>
    /// The index must be valid for PlaneDesign.All. The start point is on the ground, and the plane
    /// is raised from it by the ground clearance.
    /// </summary>
    public static BuiltPlane Build(Engine engine, int index, Transform planeParent, Transform cutsceneParent, FlightControls controls, EffectTemplates effects, Vector3 start, float headingDegrees)
    {
        PlaneDesign design = PlaneDesign.All[index];
        Material[] materials = Materials(design);
        var airframe = new MeshBuilder(PlaneModels.SubMeshes);
        PlaneModels.Build(airframe, index);
        Mesh airframeMesh = airframe.Build(design.Name);
        var tyre = new MeshBuilder(PlaneModels.SubMeshes);
        PlaneModels.Wheel(tyre, design.WheelRadius, design.WheelRadius * 0.7f);
        Mesh wheelMesh = tyre.Build(design.Name + "Wheel");

        SceneObject plane = SceneParts.Node(engine, "Plane_" + design.Name, planeParent, start + new Vector3(0f, PlaneDesign.GroundClearance, 0f), new Vector3(0f, headingDegrees, 0f));
        Rigidbody body = plane.AddComponent<Rigidbody>(r => { r.Mass = design.Mass; r.Drag = design.MinDrag; r.AngularDrag = 3f; });
        AudioSource engineSound = plane.AddComponent<AudioSource>(a =>
        {
            a.Clip = EngineSound.Loop(design.Name + "Engine", design.EngineBaseHz, index + 1);
            a.Loop = true; a.Volume = 0.55f;
        });

        SceneObject visual = SceneParts.Model(engine, "Body", plane.Transform, airframeMesh, materials);
        visual.Tag = BodyTag;
        Bounds shape = airframeMesh.Bounds;
        // The collider keeps clear of the ground so only the wheels touch the runway.
        float bottom = MathF.Max(shape.Min.Y, -0.45f);
        // Width is capped at 3.2, so the wings of a wider plane reach outside this solid box and
        // only the crash sensor covers them. The vertical centre is the middle of the trimmed
        // height: from -0.45 to 1.35 gives a centre of 0.45 and a height of 1.8.
        SceneParts.Box(visual, new Vector3(0f, (bottom + shape.Max.Y) / 2f, shape.Center.Z),
            new Vector3(MathF.Min(shape.Size.X, 3.2f), shape.Max.Y - bottom, shape.Size.Z * 0.9f));

        // The crash sensor covers the whole airframe, wings too, down to just below where the wheels rest.
        SceneObject sensor = SceneParts.Node(engine, "CrashSensor", plane.Transform, Vector3.Zero);
        // The missile level's fracture accepts this tag alone, so the tag has to stay on the
        // object that owns the trigger box.
        sensor.Tag = SensorTag;
        float sensorBottom = -PlaneDesign.GroundClearance - CrashSensorReach;
        SceneParts.Box(sensor, new Vector3(shape.Center.X, (sensorBottom + shape.Max.Y) / 2f, shape.Center.Z),
            new Vector3(shape.Size.X, shape.Max.Y - sensorBottom, shape.Size.Z), trigger: true);
        sensor.AddComponent<BlastDetector>();
        // Added switched off, like Sink further down; nothing in this builder turns either of them
        // on.
        plane.AddComponent<LandPlane>(l => l.Enabled = false);

        // The gear clips find this node by the name "Gear", so the two must match. Only the
        // visible wheels hang from it: the wheel colliders belong to the plane itself and keep
        // their size when the gear folds.
        SceneObject gear = SceneParts.Node(engine, "Gear", plane.Transform, Vector3.Zero);
        // Puts the bottom of the tyre exactly one ground clearance below the origin. With a
        // clearance of 1.2 and a radius of 0.4 the wheel centre is at -0.8 and the tyre ends at
        // -1.2.
        float wheelY = -PlaneDesign.GroundClearance + design.WheelRadius;
        SceneObject front = SceneParts.Model(engine, "FrontWheel", gear.Transform, wheelMesh, materials, new Vector3(0f, wheelY, design.NoseWheelZ));
        SceneObject rearLeft = SceneParts.Model(engine, "RearWheelLeft", gear.Transform, wheelMesh, materials, new Vector3(-design.MainWheelTrack / 2f, wheelY, design.MainWheelZ));
        // Turned half round: the controller spins this wheel about its own left axis, the others about their right.
        SceneObject rearRight = SceneParts.Model(engine, "RearWheelRight", gear.Transform, wheelMesh, materials, new Vector3(design.MainWheelTrack / 2f, wheelY, design.MainWheelZ), new Vector3(0f, 180f, 0f));

        // Four wheel colliders: the two near the nose steer, the two mains carry most of the weight.
        float spring = design.Mass * 9.81f / (4f * SuspensionTravel * 0.5f);
        // The spring above lets four wheels carry the weight at half travel, 0.15 each. The damper
        // is 60% of critical damping for a quarter of the mass: for a mass of 1000 the spring is
        // 16350 and the damper about 2426.
        float damper = 2f * MathF.Sqrt(spring * design.Mass / 4f) * 0.6f;
        // The mount sits half the travel above the wheel centre, so a spring compressed to its
        // half-way rest point leaves the collider's wheel level with the visible one.
        float colliderY = wheelY + SuspensionTravel * 0.5f;
        WheelCollider Wheel(string name, Vector3 at) =>
            SceneParts.Node(engine, name, plane.Transform, at).AddComponent<WheelCollider>(w =>
            {
                w.Radius = design.WheelRadius; w.SuspensionDistance = SuspensionTravel; w.Spring = spring; w.Damper = damper;
            });
        // Two colliders, 0.35 to either side, stand in for the single visible nose wheel; both go
        // to the controller.
        WheelCollider wheel1 = Wheel("WheelColliderFrontLeft", new Vector3(-0.35f, colliderY, design.NoseWheelZ));
        WheelCollider wheel2 = Wheel("WheelColliderFrontRight", new Vector3(0.35f, colliderY, design.NoseWheelZ));
        // The rear pair's results are dropped because the controller is not given them; they still
        // hold the plane up.
        Wheel("WheelColliderRearLeft", new Vector3(-design.MainWheelTrack / 2f, colliderY, design.MainWheelZ));
        Wheel("WheelColliderRearRight", new Vector3(design.MainWheelTrack / 2f, colliderY, design.MainWheelZ));

        Animator gearAnimator = plane.AddComponent<Animator>(a => a.Controller = GearController());
        // A wheel's position within Gear can serve as a position on the plane only because Gear
        // has no offset or turn of its own; the cut-scene wheels below rely on this too.
        SceneObject smoke1 = SceneParts.Node(engine, "SmokePos1", plane.Transform, rearLeft.Transform.LocalPosition);
        SceneObject smoke2 = SceneParts.Node(engine, "SmokePos2", plane.Transform, rearRight.Transform.LocalPosition);
        SceneObject cameraPoint = SceneParts.Node(engine, "CameraTarget", plane.Transform, ChaseOffset, new Vector3(ChasePitch, 0f, 0f));

        plane.AddComponent<AirplaneControl>(c =>
        {
            c.rigBody = body;
            c.myAudio = engineSound;
            c.landingGearAnim = gearAnimator;
            c.wheel1 = wheel1; c.wheel2 = wheel2;
            c.body = visual.Transform;
            c.frontWheel = front.Transform; c.rearWheel1 = rearLeft.Transform; c.rearWheel2 = rearRight.Transform;
            c.smokePos1 = smoke1.Transform; c.smokePos2 = smoke2.Transform;
            c.slider = controls.Throttle;
            c.speedoMeter = controls.Speedometer;
            c.landingGearButton = controls.Gear;
            c.landingGearActive = design.RetractableGear;
            c.maxSpeed = design.MaxSpeed;
            c.maxSteerAngle = design.MaxSteerAngle;
            c.maxTakeOffAngle = design.MaxTakeOffAngle;
            c.maxTurnAngle = design.MaxTurnAngle;
            c.minDrag = design.MinDrag;
            c.engineTorqueMul = design.EngineTorqueMul;
            c.lowSpeedCol = FlightControlsLayout.LowSpeed; c.medSpeedCol = FlightControlsLayout.MediumSpeed; c.highSpeedCol = FlightControlsLayout.HighSpeed;
            c.landingGearSFX = EngineSound.Click("Gear", 320f);
            c.screechSFX = effects.Screech;
            c.splashSFX = effects.SplashSound;
            c.blastObj = effects.Explosion;
            c.smoke = effects.TouchdownSmoke;
            c.waterSplash = effects.WaterSplash;
            c.surfaceSplash = effects.SurfaceSplash;
            c.sink = plane.AddComponent<Sink>(s => s.Enabled = false);
        });

        // Cut-scene models: the airframe and, as a second model, its wheels.
        SceneObject takeOff = SceneParts.Model(engine, "TakeOff_" + design.Name, cutsceneParent, airframeMesh, materials, start + new Vector3(0f, PlaneDesign.GroundClearance, 0f), new Vector3(0f, headingDegrees, 0f));
        // The wheels get the airframe's pose but stay a separate object, so the scene can handle
        // them apart. They line up with the flying plane only while both parents share the same
        // placement.
        SceneObject wheels = SceneParts.Node(engine, "TakeOffWheels_" + design.Name, cutsceneParent, takeOff.Transform.LocalPosition, new Vector3(0f, headingDegrees, 0f));
        foreach (Transform w in new[] { front.Transform, rearLeft.Transform, rearRight.Transform })
            SceneParts.Model(engine, w.Object.Name, wheels.Transform, wheelMesh, materials, w.LocalPosition);
        return new BuiltPlane(plane, cameraPoint.Transform, takeOff, wheels);
    }

    /// <summary>Gear states "Open" and "Closed", switched by the boolean "Open"; closing folds the wheels away.</summary>
    private static AnimatorController GearController()
    {
        // The parameter starts true to agree with the default state; otherwise the gear would
        // begin folding at once.
        var controller = new AnimatorController("LandingGear").AddParameter("Open", true);
        var openClip = new AnimationClip("GearOpen");
        var closedClip = new AnimationClip("GearClosed");
        foreach (AnimatedProperty axis in new[] { AnimatedProperty.ScaleX, AnimatedProperty.ScaleY, AnimatedProperty.ScaleZ })
        {
            openClip.Add("Gear", axis, AnimationCurve.Constant(1f));
            // Shrinks evenly from full size to 0.01 over 0.8, passing about 0.5 half-way, and
            // stops short of zero scale. All three axes need the curve, or the wheels would
            // flatten instead of shrinking.
            closedClip.Add("Gear", axis, AnimationCurve.Linear(0f, 1f, 0.8f, 0.01f));
        }
        AnimatorState open = controller.AddState("Open", openClip);
        AnimatorState closed = controller.AddState("Closed", closedClip);
        controller.DefaultState = open;
        controller.AddTransition(open, closed).When("Open", false);
        controller.AddTransition(closed, open).When("Open", true);
        return controller;
    }
}
