/*
 * Assembles a small scene that shows the renderer's main kinds of surface side by side: textured,
 * glossy, cut by a plane, unlit and transparent. Build sets the surroundings, then the camera with
 * its sound, the sun and the props, and last the interface panel. Solid makes each prop from a
 * mesh and a material, and Environment sets sky, ambient light and fog. The props' places depend
 * on each other and on the camera, so moving one can change what another shows.
 */
using System.Numerics;
using Contrail.Game.Scenes;
using Contrail.Platform.Audio;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Desktop.Showcase;

/// <summary>
/// The desktop's own scene: lit meshes, a textured spinning cube, water, a cut-plane highlight, and a panel
/// with a title, a label, a button and a slider. The window tests look for its beacon and its label.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    public const int BuildIndex = SceneIndex.Showcase;

    /// <summary>An unlit cube of a colour nothing else in the scene has, for finding it in a screenshot.</summary>
    public const string BeaconName = "Beacon";
    public static readonly Color BeaconColor = Color.FromBytes(230, 40, 160);

    public static void Build(Engine engine)
    {
        Environment(engine.Environment);

        var cameraObject = new SceneObject(engine, "Main Camera") { Tag = Camera.MainTag };
        // Looking a little left of the props keeps them clear of the panel on the left.
        cameraObject.Transform.Position = new Vector3(-1.6f, 2.4f, -7.5f);
        // The target has the camera's own x, so the view runs straight along +z, tilted about 13
        // degrees down (1.7 over 7.5).
        cameraObject.Transform.LookAt(new Vector3(-1.6f, 0.7f, 0f));
        cameraObject.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.NearClip = 0.1f; c.FarClip = 500f; });
        cameraObject.AddComponent<AudioListener>();
        // The wind plays from the same object as the listener, so the distance between them stays
        // zero and the loudness does not change with it.
        cameraObject.AddComponent<AudioSource>(a => { a.Clip = ShowcaseSounds.Wind(); a.Loop = true; a.Volume = 0.15f; a.PlayOnAwake = true; });

        var sun = new SceneObject(engine, "Sun");
        sun.Transform.Rotation = Rotations.Euler(50f, 35f, 0f);
        sun.AddComponent<Light>(l => { l.Color = Color.FromBytes(255, 246, 230); l.Intensity = 1.05f; });

        // The texture has 8 cells a side and repeats every 4 units of ground, so each square is
        // half a unit wide.
        Texture grass = ShapeMeshes.Checker(64, 8, Color.FromBytes(92, 142, 78), Color.FromBytes(84, 131, 71), "Grass");
        Solid(engine, "Ground", ShapeMeshes.Plane(80f, 20f), Vector3.Zero, Vector3.One,
            new Material("Ground", Color.White) { Texture = grass, Glossiness = 0.05f });

        Texture crate = ShapeMeshes.Checker(128, 4, Color.FromBytes(245, 240, 228), Color.FromBytes(40, 110, 200), "Crate");
        // A unit mesh scaled to 1.5 and centred at a height of 0.75 stands exactly on the ground;
        // the red sphere and the other cubes are placed by the same rule.
        SceneObject cube = Solid(engine, "Textured Cube", ShapeMeshes.Cube(), new Vector3(0f, 0.75f, 0f), new Vector3(1.5f),
            new Material("Crate", Color.White) { Texture = crate, Glossiness = 0.35f });
        cube.Transform.Rotation = Rotations.Euler(0f, 30f, 0f);
        cube.AddComponent<Spinner>(s => s.DegreesPerSecond = 20f);

        // A gloss of 0.8 is above SurfaceVariant.PixelHighlightGloss, so this sphere's highlight
        // is worked out per pixel, while the crate's 0.35 is lit per vertex.
        Solid(engine, "Red Sphere", ShapeMeshes.Sphere(24, 16), new Vector3(-2.4f, 0.7f, 0.6f), new Vector3(1.4f),
            new Material("Red Paint", Color.FromBytes(214, 52, 44)) { Glossiness = 0.8f });

        var cutMaterial = new Material("Cut Preview", Color.FromBytes(170, 172, 180)) { Glossiness = 0.3f };
        // The normal need not have unit length, as CutBand.Of normalises it. The origin below
        // repeats the cube's centre, so the plane passes through its middle at 45 degrees; move
        // both together.
        cutMaterial.SetVector("CutPlaneNormal", new Vector3(1f, 1f, 0f));
        cutMaterial.SetVector("CutPlaneOrigin", new Vector3(-1.2f, 0.6f, 2.8f));
        Solid(engine, "Cut Preview", ShapeMeshes.Cube(), new Vector3(-1.2f, 0.6f, 2.8f), new Vector3(1.2f), cutMaterial);

        // Unlit, so light does not alter the colour a screenshot is searched for. It stands about
        // 9 units from the camera, nearer than the fog's start at 12, so fog does not tint it
        // either.
        Solid(engine, BeaconName, ShapeMeshes.Cube(), new Vector3(2.4f, 0.6f, 0.2f), new Vector3(1.2f),
            new Material("Beacon", BeaconColor) { Shading = ShadingMode.Unlit });

        // Raised 0.03 above the ground so that the two flat surfaces do not share a depth and
        // flicker. The alpha of 150 out of 255 lets what lies beneath show through.
        Solid(engine, "Pond", ShapeMeshes.Plane(4f), new Vector3(2.2f, 0.03f, 3.4f), Vector3.One,
            new Material("Water", Color.FromBytes(40, 110, 190, 150)) { Shading = ShadingMode.Transparent, Glossiness = 0.9f });
        // Spans heights from -0.15 to 0.25, so it breaks through the water's surface and its base
        // is hidden in the ground.
        Solid(engine, "Pond Stone", ShapeMeshes.Sphere(12, 8), new Vector3(2.6f, 0.05f, 3.6f), new Vector3(0.7f, 0.4f, 0.7f),
            new Material("Stone", Color.FromBytes(120, 116, 110)));

        ShowcaseInterface.Build(engine);
    }

    private static void Environment(SceneEnvironment env)
    {
        env.SkyTop = Color.FromBytes(46, 104, 196);
        env.SkyHorizon = Color.FromBytes(184, 210, 236);
        // The same colour as the horizon, so distant ground fades into the sky. The ground's far
        // edge is 47.5 units ahead of the camera, past the fog's end at 45, and so does not show
        // as a line.
        env.FogColor = Color.FromBytes(184, 210, 236);
        env.Ambient = Color.FromBytes(92, 100, 118);
        env.Fog = true;
        env.FogStart = 12f;
        env.FogEnd = 45f;
    }

    /// <summary>
    /// Returns the object so that the caller can go on with it, as the crate does to turn and spin.
    /// </summary>
    private static SceneObject Solid(Engine engine, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var obj = new SceneObject(engine, name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshFilter>(f => f.SharedMesh = mesh);
        obj.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        return obj;
    }
}
