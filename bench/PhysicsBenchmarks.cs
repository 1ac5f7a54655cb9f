/*
 * Measures world.Step on piles of different sizes and threading modes. BenchmarkDotNet takes each
 * Case as Setup, calls BuildPile before an iteration and then times 50 calls of Step on the pile
 * it left. Those calls share the engine and world fields, so each step carries on from the last
 * and Step must not run before BuildPile.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Bench;

/// <summary>
/// One physics step of a pile of convex bodies (about 30 hull points each) settling on a ground box:
/// each iteration rebuilds the pile, lets it fall for a second, then times the next steps while it lands and stacks.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class PhysicsPileBenchmarks
{
    /// <summary>A pile size and how the step uses threads.</summary>
    public sealed record Case(int Bodies, PhysicsThreading Threading, bool RepeatableWhenThreaded = false)
    {
        /// <summary>
        /// Labels the case in the results: the fifth reads "1000 MultiThreaded repeatable", which
        /// tells it from the first.
        /// </summary>
        public override string ToString() => $"{Bodies} {Threading}{(RepeatableWhenThreaded ? " repeatable" : "")}";
    }

    public static IEnumerable<Case> Cases() =>
    [
        new(1000, PhysicsThreading.MultiThreaded),
        new(1000, PhysicsThreading.SingleThreaded),
        new(100, PhysicsThreading.SingleThreaded),
        new(100, PhysicsThreading.Automatic),
        new(1000, PhysicsThreading.MultiThreaded, RepeatableWhenThreaded: true),
    ];

    [ParamsSource(nameof(Cases))]
    public Case Setup { get; set; } = new(100, PhysicsThreading.SingleThreaded);

    private Engine? engine;
    private PhysicsWorld? world;

    [IterationSetup]
    public void BuildPile()
    {
        // Drops the previous iteration's engine; null on the first call. A new engine with the
        // same seed then starts each pile alike.
        engine?.Dispose();
        engine = new Engine(new EngineOptions { Seed = 7 });
        world = PhysicsWorld.Of(engine);
        world.Threading = Setup.Threading;
        world.RepeatableWhenThreaded = Setup.RepeatableWhenThreaded;

        // The box is 1 high and centred at -0.5, so its top lies at y = 0.
        var ground = new SceneObject(engine, "Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(200, 1, 200));

        Mesh rock = RockMesh(engine.Random, 30);
        for (int i = 0; i < Setup.Bodies; i++)
        {
            var obj = new SceneObject(engine, "Rock");
            // Layers of 10 × 10, 1.3 apart: rock 234 starts at (-1.3, 3.6, -2.6). Points lie at
            // most 0.5 from a rock's centre, so neighbours start clear of each other.
            obj.Transform.Position = new Vector3((i % 10) * 1.3f - 6.5f, 1f + (i / 100) * 1.3f, ((i / 10) % 10) * 1.3f - 6.5f);
            obj.AddComponent<MeshCollider>(m => m.SharedMesh = rock);
            obj.AddComponent<Rigidbody>();
        }
        for (int s = 0; s < 50; s++) world.Step(0.02f);
    }

    [Benchmark, InvocationCount(50)]
    public void Step() => world!.Step(0.02f);

    [GlobalCleanup]
    public void Cleanup() => engine?.Dispose();

    private static Mesh RockMesh(Contrail.Platform.Mathematics.GameRandom random, int points)
    {
        var positions = new Vector3[points];
        for (int i = 0; i < points; i++) positions[i] = random.OnUnitSphere() * random.Range(0.4f, 0.5f);
        var mesh = new Mesh("Rock");
        mesh.SetData(positions, new Vector3[points], new Vector2[points], [0, 1, 2]);
        return mesh;
    }
}
