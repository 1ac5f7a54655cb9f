using System.Numerics;
using BenchmarkDotNet.Attributes;
using Contrail.Game.Flight;
using Contrail.Game.Scenes;
using Contrail.Platform.Runtime;

namespace Contrail.Bench;

/// <summary>One fixed step (and its frame) of the gameplay scene with the plane cruising over the island.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class GameFlightBenchmarks
{
    private Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Seed = 3 });
        engine.Store.SetInt("SelectedPlane", 0);
        engine.Store.SetInt("IsTutorial", 1);
        GameScenes.Register(engine);
        engine.Scenes.Load(GameScenes.DemoScene);
        // The demo pilot takes off and climbs through the widgets; wait until it cruises.
        for (int i = 0; i < 50 * 40 && !(AirplaneControl.instance is { flying: true } p && p.Transform.Position.Y > 60f); i++)
            engine.Frame(0.02f);
        if (AirplaneControl.instance is not { flying: true }) throw new InvalidOperationException("The demo plane never took off.");
    }

    [Benchmark]
    public void FixedStepInFlight() => engine.Frame(0.02f);

    [GlobalCleanup]
    public void Cleanup()
    {
        JoyStick.inputVector = Vector2.Zero;
        engine.Dispose();
    }
}
