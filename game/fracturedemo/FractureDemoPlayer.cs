using System.Numerics;
using Contrail.Fracture.Demo;
using Contrail.Game.Content;
using Contrail.Platform.Audio;
using Contrail.Platform.Input;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.FractureDemo;

/// <summary>
/// The fracture demo's player: a body that walks on the floor, the camera on it, the cut plane held in front
/// of the camera and the launcher that throws a ball where the camera looks.
/// </summary>
internal static class FractureDemoPlayer
{
    public const string PlayerName = "Player";
    public const string CameraName = "Main Camera";
    public const string PlaneName = "Cut Plane";
    public const string LauncherName = "Launcher";
    public const string BallName = "Ball";

    public const float EyeHeight = 0.7f;
    public const float BladeWidth = 3f, BladeLength = 4f;
    /// <summary>Where the plane's centre sits in the camera's axes: a little below the eye so it is seen, not edge-on.</summary>
    public static readonly Vector3 PlaneOffset = new(0f, -0.18f, BladeLength * 0.5f + 0.4f);
    public const Key FireKey = Key.F;
    public const float BallSpeed = 18f;

    public static readonly Vector3 Start = new(0f, 0.95f, -5.5f);

    public static SceneObject Build(Engine engine, FractureDemoLook look)
    {
        var player = new SceneObject(engine, PlayerName);
        player.Transform.Position = Start;
        player.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; });
        player.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 60f;
            b.Constraints = RigidbodyConstraints.FreezeRotation;
            // Enough drag that letting go of the keys stops the walk in a few steps.
            b.Drag = 6f;
        });

        SceneObject camera = SceneParts.Node(engine, CameraName, player.Transform, new Vector3(0f, EyeHeight, 0f), new Vector3(8f, 0f, 0f));
        camera.Tag = Camera.MainTag;
        camera.AddComponent<Camera>(c => { c.FieldOfView = 68f; c.NearClip = 0.05f; c.FarClip = 200f; });
        camera.AddComponent<AudioListener>();
        camera.AddComponent<CameraController>(c => c.lookWhileRightButtonHeld = true);

        SceneObject plane = SceneParts.Model(engine, PlaneName, camera.Transform, FractureDemoMeshes.Blade(BladeWidth, BladeLength), new[] { look.Blade }, PlaneOffset);
        // The plane's volume, so it hears which objects it passes through; it never pushes.
        SceneParts.Box(plane, Vector3.Zero, new Vector3(BladeWidth, 0.04f, BladeLength), trigger: true);
        plane.AddComponent<PlaneSlicer>();

        SceneObject ball = SceneParts.Model(engine, BallName, null, DemoMeshes.UvSphere(0.16f, 20, 12, BallName), new[] { look.Ball });
        ball.Tag = Projectile.ProjectileTag;
        ball.AddComponent<SphereCollider>(s => s.Radius = 0.16f);
        ball.AddComponent<Rigidbody>(b => { b.Mass = 3f; b.Drag = 0.02f; });
        ball.AddComponent<FractureDemoBlast>();
        ball.SetActive(false);

        SceneObject launcher = SceneParts.Node(engine, LauncherName, camera.Transform, new Vector3(0.2f, -0.15f, 0.7f));
        launcher.AddComponent<Projectile>(p => { p.projectile = ball; p.initialVelocity = BallSpeed; p.FireKey = FireKey; });
        return player;
    }
}
