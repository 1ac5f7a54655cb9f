using System.Numerics;
using BenchmarkDotNet.Attributes;
using Contrail.Fracture;
using Contrail.Fracture.Demo;
using Contrail.Game.Content;
using Contrail.Game.FractureDemo;
using Contrail.Game.Scenes;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Bench;

/// <summary>
/// A run-time fracture of a closed 2,000-triangle sphere into fragment objects with island detection on:
/// the cuts, the meshes, the islands and the copies of the template (their physics shapes are built later, on the next step),
/// once the runtime has optimised the code.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class FractureFragmentBenchmarks
{
    [Params(10, 50, 200)]
    public int Fragments;

    private Engine engine = null!;
    private SceneObject source = null!, template = null!, parent = null!;
    private FractureOptions options = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Seed = 3 });
        // 40 segments × 26 rings, less the collapsed pole triangles: exactly 2,000 triangles.
        Mesh sphere = DemoMeshes.UvSphere(1f, 40, 26);
        if (sphere.TriangleCount != 2000) throw new InvalidOperationException($"the sphere has {sphere.TriangleCount} triangles");
        source = new SceneObject(engine, "Source");
        source.AddComponent<MeshFilter>(f => f.SharedMesh = sphere);
        template = new SceneObject(engine, "Fragment");
        template.SetActive(false);
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>(r => r.SharedMaterials = new[] { new Material("Outside"), new Material("Inside") });
        template.AddComponent<MeshCollider>(m => m.Convex = true);
        template.AddComponent<Rigidbody>();
        parent = new SceneObject(engine, "Fragments");
        options = new FractureOptions { fragmentCount = Fragments, detectFloatingFragments = true };
        // Each timed fracture is one call between clean-ups, so the short job alone times a dozen calls: code the
        // runtime has not optimised yet. Fracturing for a second first lets it settle; the first fracture a player
        // meets is timed by the fracture-times harness instead.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < WarmUpFractures || clock.Elapsed.TotalSeconds < 1.0; i++)
        {
            Fracture();
            RemoveFragments();
        }
    }

    /// <summary>Fractures run before measuring, at the least: enough calls for tiered compilation to settle.</summary>
    private const int WarmUpFractures = 60;

    [Benchmark]
    public int Fracture()
    {
        Fragmenter.Fracture(source, options, template, parent.Transform);
        return parent.Transform.Children.Count;
    }

    [IterationCleanup]
    public void RemoveFragments()
    {
        foreach (Transform child in parent.Transform.Children.ToArray()) engine.DestroyNow(child.Object);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();
}

/// <summary>Island search over a 50,000-vertex mesh of 2,000 separate boxes (24 vertices each, corners shared by three faces) plus one sphere.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class FractureIslandBenchmarks
{
    private Mesh mesh = null!;

    [GlobalSetup]
    public void Setup()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        void Add(Mesh part, Vector3 offset)
        {
            int start = positions.Count;
            foreach (Vector3 p in part.GetPositions()) positions.Add(p + offset);
            normals.AddRange(part.GetNormals());
            uvs.AddRange(part.GetUVs());
            foreach (int i in part.GetAllIndices()) indices.Add(start + i);
        }
        Mesh box = DemoMeshes.Box(new Vector3(0.8f));
        for (int i = 0; i < 2000; i++) Add(box, new Vector3(i % 20, i / 400, (i / 20) % 20));
        Mesh sphere = DemoMeshes.UvSphere(3f, 40, 24);
        Add(sphere, new Vector3(-10f, 0f, 0f));
        mesh = new Mesh("Islands");
        mesh.SetData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
        if (mesh.VertexCount < 50_000) throw new InvalidOperationException($"only {mesh.VertexCount} vertices");
    }

    [Benchmark]
    public int FindDisconnectedMeshes() => MeshUtils.FindDisconnectedMeshes(mesh).Length;
}

/// <summary>
/// One physics step of the fracture demo room with 500 free fragments in the air: a block above the props
/// broken as the scene starts. Each iteration puts every fragment back where it was made, at rest, so all
/// the timed steps are of pieces falling (they would take about a second to land). The set-up first runs the
/// same fall a dozen times, so the physics code is measured as it runs once the runtime has optimised it rather
/// than in its first few hundred steps (which the short job alone would mostly time).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class FractureDemoStepBenchmarks
{
    private Engine engine = null!;
    private PhysicsWorld world = null!;
    private Rigidbody[] fragments = null!;
    private (Vector3 position, Quaternion rotation)[] start = null!;

    /// <summary>Steps on several threads in the library's own order (the default) or in the fixed, repeatable one.</summary>
    [Params(false, true)]
    public bool RepeatableWhenThreaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Seed = 1 });
        GameScenes.Register(engine);
        PhysicsWorld.Of(engine).RepeatableWhenThreaded = RepeatableWhenThreaded;
        engine.Scenes.Load(FractureDemoScene.RainName);
        engine.Frame(1f / 60f);
        world = PhysicsWorld.Of(engine);
        SceneObject root = engine.Find("Rain BlockFragments") ?? throw new InvalidOperationException("the rain block did not break");
        fragments = root.GetComponentsInChildren<Rigidbody>().ToArray();
        // A cut through the centre of a sliver's bounds can leave one side empty, so a piece or two fewer than asked is
        // normal; far fewer means the block did not break as the scene does.
        if (fragments.Length < FractureDemoRain.Pieces * 9 / 10) throw new InvalidOperationException($"only {fragments.Length} fragments");
        start = fragments.Select(f => (f.Transform.Position, f.Transform.Rotation)).ToArray();
        world.Step(engine.Time.FixedDeltaTime);
        for (int round = 0; round < WarmUpFalls; round++)
        {
            Lift();
            for (int i = 0; i < 25; i++) Step();
        }
    }

    /// <summary>Falls run before measuring: enough steps for tiered compilation to settle.</summary>
    private const int WarmUpFalls = 12;

    [IterationSetup]
    public void Lift()
    {
        for (int i = 0; i < fragments.Length; i++)
        {
            fragments[i].Transform.SetPositionAndRotation(start[i].position, start[i].rotation);
            fragments[i].Velocity = Vector3.Zero;
            fragments[i].AngularVelocity = Vector3.Zero;
        }
        world.Step(engine.Time.FixedDeltaTime);
    }

    [Benchmark, InvocationCount(25)]
    public void Step() => world.Step(engine.Time.FixedDeltaTime);

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();
}
