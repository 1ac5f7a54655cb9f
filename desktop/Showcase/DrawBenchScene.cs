/*
 * Lays out a fixed field of spinning spheres with a camera, a sun and fog, so the cost of drawing
 * can be compared with and without repeated meshes. BuildShared and BuildUnique are the scene
 * builders, and both run Build with one flag. The flag decides only where an object's mesh comes
 * from; layout, materials and spin are the same in both.
 */
using System.Numerics;
using Contrail.Game.Scenes;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Desktop.Showcase;

/// <summary>
/// A load for measuring the renderer: 2,000 spinning meshes of 48 triangles over a field, one light and fog.
/// In the shared form a few meshes and materials repeat (as scenery does); in the unique form every object
/// has a mesh of its own, so nothing can be instanced.
/// </summary>
public static class DrawBenchScene
{
    public const string SharedName = "DrawBench";
    public const int SharedIndex = SceneIndex.DrawBenchShared;
    public const string UniqueName = "DrawBenchUnique";
    public const int UniqueIndex = SceneIndex.DrawBenchUnique;
    public const int ObjectCount = 2000;

    public static void BuildShared(Engine engine) => Build(engine, uniqueMeshes: false);
    public static void BuildUnique(Engine engine) => Build(engine, uniqueMeshes: true);

    private static void Build(Engine engine, bool uniqueMeshes)
    {
        SceneEnvironment env = engine.Environment;
        env.Fog = true;
        env.FogStart = 40f;
        env.FogEnd = 160f;

        var cameraObject = new SceneObject(engine, "Main Camera") { Tag = Camera.MainTag };
        cameraObject.Transform.Position = new Vector3(0f, 14f, -30f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 30f));
        cameraObject.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.FarClip = 400f; });

        var sun = new SceneObject(engine, "Sun");
        sun.Transform.Rotation = Rotations.Euler(45f, 30f, 0f);
        sun.AddComponent<Light>();

        // Four separate Mesh objects of equal geometry, matching the unique form's meshes, so both
        // forms hold the same 96,000 triangles.
        Mesh[] shapes = { ShapeMeshes.Sphere(6, 5), ShapeMeshes.Sphere(6, 5), ShapeMeshes.Sphere(6, 5), ShapeMeshes.Sphere(6, 5) };
        Material[] paints =
        {
            new("Red", Color.FromBytes(200, 60, 50)), new("Gold", Color.FromBytes(220, 180, 60)) { Glossiness = 0.7f },
            new("Teal", Color.FromBytes(40, 160, 150)), new("Slate", Color.FromBytes(110, 120, 140)),
        };
        const int columns = 50;
        for (int i = 0; i < ObjectCount; i++)
        {
            // Fills 40 rows of 50: x runs from -55 to 52.8, and z from 0 to 85.8, away from the
            // camera.
            int column = i % columns, row = i / columns;
            var obj = new SceneObject(engine, "Bench " + i);
            obj.Transform.Position = new Vector3((column - columns / 2) * 2.2f, 0.6f, row * 2.2f);
            obj.Transform.LocalScale = new Vector3(1.2f);
            Mesh mesh = uniqueMeshes ? ShapeMeshes.Sphere(6, 5) : shapes[i % shapes.Length];
            obj.AddComponent<MeshFilter>(f => f.SharedMesh = mesh);
            // The paint changes every 7 objects and the shape every object, so each shape meets
            // each paint. The lambdas share the loop's single i, so they need AddComponent to run
            // them before the loop steps on.
            obj.AddComponent<MeshRenderer>(r => r.SharedMaterial = paints[(i / 7) % paints.Length]);
            obj.AddComponent<Spinner>(s => s.DegreesPerSecond = 20f + i % 40);
        }
    }
}
