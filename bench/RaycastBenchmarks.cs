using System.Numerics;
using BenchmarkDotNet.Attributes;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Bench;

/// <summary>
/// Rays straight down onto ground made of overlapping cells, as a level's ground is, with boxes lying on it: the
/// nearest-hit ray a wheel or a ground probe casts, and every hit along it for comparison.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class RaycastBenchmarks
{
    private const int Rays = 256;
    private Engine engine = null!;
    private PhysicsWorld world = null!;
    private readonly Vector3[] origins = new Vector3[Rays];

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Seed = 3 });
        world = PhysicsWorld.Of(engine);
        // 20 × 20 cells of 12 m on a 10 m grid: neighbours overlap by 2 m, their tops all at y = 0.
        for (int i = 0; i < 400; i++)
        {
            var cell = new SceneObject(engine, "Cell");
            cell.Transform.Position = new Vector3((i % 20) * 10f - 100f, -1f, (i / 20) * 10f - 100f);
            cell.AddComponent<BoxCollider>(b => b.Size = new Vector3(12f, 2f, 12f));
        }
        for (int i = 0; i < 100; i++)
        {
            var box = new SceneObject(engine, "Box");
            box.Transform.Position = new Vector3(engine.Random.Range(-90f, 90f), 0.5f, engine.Random.Range(-90f, 90f));
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }
        for (int s = 0; s < 10; s++) world.Step(0.02f);
        for (int i = 0; i < Rays; i++) origins[i] = new Vector3(engine.Random.Range(-95f, 95f), 50f, engine.Random.Range(-95f, 95f));
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int NearestHit()
    {
        int found = 0;
        foreach (Vector3 o in origins)
            if (world.Raycast(o, -Vector3.UnitY, out _, 100f)) found++;
        return found;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int EveryHit()
    {
        int found = 0;
        foreach (Vector3 o in origins) found += world.RaycastAll(o, -Vector3.UnitY, 100f).Count;
        return found;
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();
}
