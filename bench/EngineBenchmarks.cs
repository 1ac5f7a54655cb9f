using System.Numerics;
using BenchmarkDotNet.Attributes;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Bench;

/// <summary>A behaviour that does almost nothing, so the loop's own cost shows.</summary>
public sealed class Idle : Behaviour
{
    public int Ticks;
    protected internal override void OnUpdate() => Ticks++;
    protected internal override void OnFixedUpdate() => Ticks++;
}

/// <summary>The player loop's overhead per notification with 10,000 live behaviours.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class PlayerLoopBenchmarks
{
    private Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        for (int i = 0; i < 10_000; i++) new SceneObject(engine, "o").AddComponent<Idle>();
        engine.Run(5, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>One frame of exactly one fixed step: 20,000 calls (10,000 updates and 10,000 fixed updates).</summary>
    [Benchmark]
    public void FrameOf10000Behaviours()
    {
        engine.MakeCurrent();
        engine.Frame(0.02f);
    }
}

/// <summary>Building a scene of 10,000 objects and loading it over the previous one.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class SceneLoadBenchmarks
{
    private Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        engine.Scenes.Register(0, "Big", Build);
        engine.Scenes.Register(1, "Other", Build);
        engine.Scenes.Load(0);
    }

    private static void Build(Engine e)
    {
        // 1,000 roots of 10 objects each, half of them with a behaviour.
        for (int r = 0; r < 1_000; r++)
        {
            var root = new SceneObject(e, "root");
            for (int c = 0; c < 9; c++)
            {
                var child = new SceneObject(e, "child", root.Transform);
                child.Transform.LocalPosition = new Vector3(c, 0, r);
                if ((c & 1) == 0) child.AddComponent<Idle>();
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void Load10000ObjectScene()
    {
        engine.MakeCurrent();
        engine.Scenes.Load(engine.Scenes.ActiveIndex == 0 ? 1 : 0);
    }
}

/// <summary>Reading a world position at the end of a chain right after its root moved.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class TransformChainBenchmarks
{
    private Engine engine = null!;
    private Transform root = null!, leaf = null!;
    private float x;

    /// <summary>Chain length; 8 is the budgeted case, the others show the cost per level.</summary>
    [Params(1, 4, 8)]
    public int Depth;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        Transform? parent = null;
        for (int i = 0; i < Depth; i++)
        {
            var o = new SceneObject(engine, "link", parent);
            o.Transform.LocalPosition = new Vector3(0, 0, 1);
            o.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0.05f, 0f);
            parent = o.Transform;
            if (i == 0) root = o.Transform;
        }
        leaf = parent!;
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public Vector3 WorldPositionAfterRootMove()
    {
        x += 0.001f;
        root.LocalPosition = new Vector3(x, 0, 0);
        return leaf.Position;
    }
}
