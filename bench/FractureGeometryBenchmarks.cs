using System.Numerics;
using BenchmarkDotNet.Attributes;
using Contrail.Fracture;
using Contrail.Fracture.Demo;

namespace Contrail.Bench;

/// <summary>Delaunay triangulation of random points in the unit square.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class FractureDelaunayBenchmarks
{
    private List<MeshVertex> points = null!;

    [Params(1_000, 10_000, 100_000)]
    public int N;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1);
        points = new List<MeshVertex>(N);
        for (int i = 0; i < N; i++) points.Add(new MeshVertex(new Vector3((float)random.NextDouble(), (float)random.NextDouble(), 0f)));
    }

    [Benchmark]
    public int Triangulate() => new Triangulator(points, -Vector3.UnitZ).Triangulate().Length;
}

/// <summary>Constrained triangulation of a random simple polygon outline (a star polygon, clockwise so its inside is kept).</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class FractureConstrainedBenchmarks
{
    private List<MeshVertex> points = null!;
    private (int, int)[] outline = null!;

    [Params(1_000, 10_000)]
    public int N;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(2);
        points = new List<MeshVertex>(N);
        for (int i = N - 1; i >= 0; i--)
        {
            float angle = (i + 0.1f + 0.8f * (float)random.NextDouble()) * 2f * MathF.PI / N;
            float radius = 0.6f + 0.4f * (float)random.NextDouble();
            points.Add(new MeshVertex(new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f)));
        }
        outline = Enumerable.Range(0, N).Select(i => (i, (i + 1) % N)).ToArray();
    }

    [Benchmark]
    public int Triangulate()
    {
        // The triangulator renumbers its constraint records in place, so each run gets fresh ones.
        var constraints = new List<EdgeConstraint>(outline.Length);
        foreach ((int a, int b) in outline) constraints.Add(new EdgeConstraint(a, b));
        return new ConstrainedTriangulator(points, constraints, -Vector3.UnitZ).Triangulate().Length;
    }
}

/// <summary>Slicing a closed 20,000-triangle sphere through its centre, and welding the cut vertices of such a cut.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class FractureSliceBenchmarks
{
    private FragmentData sphere = null!;
    private List<MeshVertex> cutVertices = null!;
    private FragmentData weldTarget = null!;

    [GlobalSetup]
    public void Setup()
    {
        // 100 segments × 101 rings less the collapsed pole triangles = 20,000 triangles.
        sphere = new FragmentData(DemoMeshes.UvSphere(1f, 100, 101));
        if (sphere.triangleCount != 60_000) throw new InvalidOperationException($"sphere has {sphere.triangleCount / 3} triangles");

        // 10,000 cut vertices as a cut leaves them: each point twice, once from each triangle along an edge.
        cutVertices = new List<MeshVertex>(10_000);
        for (int i = 0; i < 5_000; i++)
        {
            float a = i * 2f * MathF.PI / 5_000;
            var p = new MeshVertex(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)));
            cutVertices.Add(p);
            cutVertices.Add(p);
        }
        weldTarget = new FragmentData(10_000, 0);
    }

    [Benchmark]
    public int SliceThroughCentre()
    {
        MeshSlicer.Slice(sphere, new Vector3(0.3f, 1f, 0.2f), Vector3.Zero, Vector2.One, Vector2.Zero, out FragmentData top, out FragmentData bottom);
        return top.triangleCount + bottom.triangleCount;
    }

    [Benchmark]
    public int Weld10000CutVertices()
    {
        weldTarget.CutVertices = new List<MeshVertex>(cutVertices);
        weldTarget.WeldCutFaceVertices();
        return weldTarget.CutVertices.Count;
    }
}
