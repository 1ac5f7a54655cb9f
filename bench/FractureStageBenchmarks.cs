using BenchmarkDotNet.Attributes;
using Contrail.Fracture;
using Contrail.Fracture.Demo;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;

namespace Contrail.Bench;

/// <summary>
/// The two geometric stages of the 50-fragment fracture of the closed 2,000-triangle sphere, apart: the 49 cuts
/// breadth first through the centres of the pieces' bounds (splitting, welding and filling the cut faces), and the
/// island search of the 50 pieces. What is left of the whole fracture is making the fragment objects.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class FractureStageBenchmarks
{
    private const int Pieces = 50;
    private Engine engine = null!;
    private Mesh sphere = null!;
    private readonly FractureOptions options = new() { fragmentCount = Pieces, detectFloatingFragments = true };
    private FragmentData[] pieces = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Seed = 3 });
        sphere = DemoMeshes.UvSphere(1f, 40, 26);
        if (sphere.TriangleCount != 2000) throw new InvalidOperationException($"the sphere has {sphere.TriangleCount} triangles");
        pieces = Cut().ToArray();
    }

    [Benchmark]
    public int Cuts() => Cut().Count;

    [Benchmark]
    public int Islands()
    {
        int islands = 0;
        foreach (FragmentData piece in pieces) islands += MeshUtils.FindDisconnectedMeshes(piece, out _).Length;
        return islands;
    }

    private Queue<FragmentData> Cut() => Fragmenter.CutIntoPieces(new FragmentData(sphere), options, new Fragmenter.GameRandomSource(engine));

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();
}
