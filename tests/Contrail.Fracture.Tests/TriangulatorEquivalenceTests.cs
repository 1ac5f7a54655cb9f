using System.Numerics;
using Contrail.Fracture.Tests.Reference;
using Contrail.Platform.Logging;
using Contrail.Platform.Runtime;

namespace Contrail.Fracture.Tests;

/// <summary>
/// The triangulators are tuned for speed; every result must stay exactly what the first, plain version
/// gave: the same triangles in the same slots and order, the same renumbered edge records, the same
/// normalised points and the same warnings, for tidy outlines and for broken ones.
/// </summary>
public class TriangulatorEquivalenceTests
{
    private static readonly Vector3 Normal = -Vector3.UnitZ;

    public enum Shape
    {
        /// <summary>A spiky star polygon kept inside (radii 0.6 to 1): many outline edges cross many triangles.</summary>
        SpikyStar,
        /// <summary>A gentle star polygon (radii 0.9 to 1).</summary>
        GentleStar,
        /// <summary>A spiky star with a star-shaped hole running the other way.</summary>
        StarWithHole,
        /// <summary>A star with its outline reversed: nothing is kept.</summary>
        ReversedStar,
        /// <summary>Random points joined by random edges that cross each other: stalls, early exits, warnings.</summary>
        CrossingEdges,
        /// <summary>A square grid (cocircular and collinear points) with constraints along grid lines and diagonals.</summary>
        Grid,
        /// <summary>A star whose corners each appear twice, with empty and out-of-range constraints mixed in.</summary>
        DuplicatesAndBadEdges,
        /// <summary>A star with extra edges from its outermost points to the corners of the enclosing triangle.</summary>
        EdgesToEnclosingCorners,
        /// <summary>A star whose constraint records already name triangles, so swaps renumber them too.</summary>
        PreNamedRecords,
        /// <summary>A smooth wavy ring (every outline edge short, most of them Delaunay edges already).</summary>
        WavyRing,
        /// <summary>A wavy ring with four round holes running the other way.</summary>
        RingWithHoles,
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ConstrainedResultsMatchTheReference(Shape shape, int size, int seed)
    {
        (List<MeshVertex> points, Func<List<EdgeConstraint>> outline) = Build(shape, size, seed);

        List<EdgeConstraint> expectedRecords = outline();
        var reference = new ReferenceConstrainedTriangulator(points, expectedRecords, Normal);
        (int[] expected, LogLine[] expectedLog) = Logged(reference.Triangulate);

        List<EdgeConstraint> actualRecords = outline();
        var fast = new ConstrainedTriangulator(points, actualRecords, Normal);
        (int[] actual, LogLine[] actualLog) = Logged(fast.Triangulate);

        Assert.Equal(expected, actual);
        Assert.Equal(expectedLog, actualLog);
        Assert.Equal(reference.triangulation, fast.triangulation);
        Assert.Equal(reference.skipTriangle, fast.skipTriangle);
        Assert.Equal(reference.vertexTriangles, fast.vertexTriangles);
        Assert.Equal(reference.normalizationScaleFactor, fast.normalizationScaleFactor);
        Assert.Equal(reference.points.Select(p => (p.index, p.coords, p.bin)), fast.points.Select(p => (p.index, p.coords, p.bin)));
        Assert.Equal(expectedRecords.Select(Fields), actualRecords.Select(Fields));
    }

    [Theory]
    [InlineData(10, 1)]
    [InlineData(500, 2)]
    [InlineData(2_000, 3)]
    public void DelaunayResultsMatchTheReference(int size, int seed)
    {
        var random = new Random(seed);
        var points = Enumerable.Range(0, size)
            .Select(_ => new MeshVertex(new Vector3((float)random.NextDouble(), (float)random.NextDouble(), 0f))).ToList();
        var reference = new ReferenceTriangulator(points, Normal);
        var fast = new Triangulator(points, Normal);

        Assert.Equal(reference.Triangulate(), fast.Triangulate());
        Assert.Equal(reference.triangulation, fast.triangulation);
    }

    // The order points are inserted in within a bin changes where triangles sit in the table, never which
    // triangles there are: points in general position have one Delaunay triangulation, and one constrained
    // one for a given outline.
    [Theory]
    [InlineData(Shape.SpikyStar, 2_000, 1)]
    [InlineData(Shape.GentleStar, 2_000, 2)]
    [InlineData(Shape.StarWithHole, 2_000, 3)]
    [InlineData(Shape.SpikyStar, 300, 4)]
    [InlineData(Shape.WavyRing, 2_048, 5)]
    [InlineData(Shape.RingWithHoles, 2_000, 6)]
    public void InsertionOrderChangesNoTriangle(Shape shape, int size, int seed)
    {
        (List<MeshVertex> points, Func<List<EdgeConstraint>> outline) = Build(shape, size, seed);
        var inputOrder = new ReferenceConstrainedTriangulator(points, outline(), Normal) { plainBinOrder = true };
        int[] expected = inputOrder.Triangulate();
        int[] actual = new ConstrainedTriangulator(points, outline(), Normal).Triangulate();
        Assert.Equal(Canonical(expected), Canonical(actual));

        var random = new Random(seed);
        var scattered = Enumerable.Range(0, 20 * size)
            .Select(_ => new MeshVertex(new Vector3((float)random.NextDouble(), (float)random.NextDouble(), 0f))).ToList();
        int[] delaunayBefore = new ReferenceTriangulator(scattered, Normal) { plainBinOrder = true }.Triangulate();
        Assert.Equal(Canonical(delaunayBefore), Canonical(new Triangulator(scattered, Normal).Triangulate()));
    }

    // Each triangle turned to start at its lowest index (keeping its winding), the list sorted.
    private static List<(int, int, int)> Canonical(int[] triangles)
    {
        var result = new List<(int, int, int)>(triangles.Length / 3);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if (b < a && b < c) (a, b, c) = (b, c, a);
            else if (c < a && c < b) (a, b, c) = (c, a, b);
            result.Add((a, b, c));
        }
        result.Sort();
        return result;
    }

    public static TheoryData<Shape, int, int> Cases()
    {
        var data = new TheoryData<Shape, int, int>();
        foreach (Shape shape in Enum.GetValues<Shape>())
            foreach (int size in new[] { 10, 60, 300, 2_000 })
                foreach (int seed in new[] { 1, 2, 3 })
                    data.Add(shape, size, seed);
        return data;
    }

    private static (int, int, int, int, int) Fields(EdgeConstraint e) => (e.v1, e.v2, e.t1, e.t2, e.t1Edge);

    private static (int[] Triangles, LogLine[] Log) Logged(Func<int[]> run)
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        int[] triangles = run();
        return (triangles, engine.Captured.Lines.Where(l => l.Level != LogLevel.Info).ToArray());
    }

    // The points, and a maker of fresh constraint records (the triangulator renumbers them in place).
    private static (List<MeshVertex>, Func<List<EdgeConstraint>>) Build(Shape shape, int size, int seed)
    {
        var random = new Random(seed * 7919 + size);
        var points = new List<Vector2>();
        var edges = new List<(int, int, int, int, int)>();

        void AddLoop(List<Vector2> loop)
        {
            int start = points.Count;
            points.AddRange(loop);
            for (int i = 0; i < loop.Count; i++) edges.Add((start + i, start + (i + 1) % loop.Count, -1, -1, 0));
        }

        switch (shape)
        {
            case Shape.SpikyStar:
                AddLoop(Star(random, size, 0.6f, 1f, clockwise: true));
                break;
            case Shape.GentleStar:
                AddLoop(Star(random, size, 0.9f, 1f, clockwise: true));
                break;
            case Shape.StarWithHole:
                AddLoop(Star(random, Math.Max(8, size), 0.6f, 1f, clockwise: true));
                AddLoop(Star(random, Math.Max(3, size / 4), 0.1f, 0.4f, clockwise: false));
                break;
            case Shape.ReversedStar:
                AddLoop(Star(random, size, 0.6f, 1f, clockwise: false));
                break;
            case Shape.CrossingEdges:
                for (int i = 0; i < size; i++) points.Add(new Vector2((float)random.NextDouble(), (float)random.NextDouble()));
                for (int i = 0; i < size; i++) edges.Add((random.Next(size), random.Next(size), -1, -1, 0));
                break;
            case Shape.Grid:
            {
                // Larger grids add nothing new and take the plain version minutes.
                int cells = Math.Min(size, 400);
                int side = Math.Max(3, (int)Math.Sqrt(cells));
                for (int y = 0; y < side; y++)
                    for (int x = 0; x < side; x++) points.Add(new Vector2(x, y));
                for (int i = 0; i < cells; i++)
                {
                    int a = random.Next(points.Count), b = random.Next(points.Count);
                    Vector2 pa = points[a], pb = points[b];
                    // Keep edges on grid lines or diagonals, where they run through other points.
                    if (pa.X == pb.X || pa.Y == pb.Y || Math.Abs(pa.X - pb.X) == Math.Abs(pa.Y - pb.Y)) edges.Add((a, b, -1, -1, 0));
                }
                int last = side - 1;
                edges.Add((0, last * side, -1, -1, 0));
                edges.Add((last * side, last * side + last, -1, -1, 0));
                edges.Add((last * side + last, last, -1, -1, 0));
                edges.Add((last, 0, -1, -1, 0));
                break;
            }
            case Shape.DuplicatesAndBadEdges:
            {
                List<Vector2> star = Star(random, Math.Max(3, size / 2), 0.6f, 1f, clockwise: true);
                foreach (Vector2 p in star) { points.Add(p); points.Add(p); }
                for (int i = 0; i < star.Count; i++) edges.Add((2 * i + random.Next(2), 2 * ((i + 1) % star.Count) + random.Next(2), -1, -1, 0));
                edges.Insert(random.Next(edges.Count), (3, 3, -1, -1, 0));
                edges.Insert(random.Next(edges.Count), (points.Count + 1, 0, -1, -1, 0));
                edges.Insert(random.Next(edges.Count), (-5, 2, -1, -1, 0));
                break;
            }
            case Shape.EdgesToEnclosingCorners:
            {
                AddLoop(Star(random, size, 0.6f, 1f, clockwise: true));
                // Edges from hull points to the enclosing triangle's corners (the indices just past the points)
                // block the flood fill like any outline edge.
                for (int i = 0; i < points.Count; i++)
                    for (int k = 0; k < 3; k++)
                        if (points[i].LengthSquared() > 0.9f) edges.Add((i, points.Count + k, -1, -1, 0));
                break;
            }
            case Shape.WavyRing:
                AddLoop(Ring(random, Vector2.Zero, size, 1f, 0.15f, clockwise: true));
                break;
            case Shape.RingWithHoles:
                AddLoop(Ring(random, Vector2.Zero, size, 1f, 0.05f, clockwise: true));
                foreach (Vector2 centre in new[] { new Vector2(-0.4f, -0.4f), new Vector2(0.4f, -0.4f), new Vector2(-0.4f, 0.4f), new Vector2(0.4f, 0.4f) })
                    AddLoop(Ring(random, centre, Math.Max(3, size / 8), 0.25f, 0f, clockwise: false));
                break;
            case Shape.PreNamedRecords:
            {
                AddLoop(Star(random, size, 0.6f, 1f, clockwise: true));
                int slots = 2 * points.Count + 1;
                for (int i = 0; i < edges.Count; i += 3)
                    edges[i] = (edges[i].Item1, edges[i].Item2, random.Next(slots), random.Next(slots), 3 + random.Next(3));
                break;
            }
        }

        List<MeshVertex> vertices = points.Select(p => new MeshVertex(new Vector3(p, 0f))).ToList();
        return (vertices, () => edges.Select(e => new EdgeConstraint(e.Item1, e.Item2, e.Item3, e.Item4, e.Item5)).ToList());
    }

    // A ring of evenly spaced corners at radius · (1 + wave · sin(6 angle + a random phase)) about the centre.
    private static List<Vector2> Ring(Random random, Vector2 centre, int count, float radius, float wave, bool clockwise)
    {
        double phase = 2 * Math.PI * random.NextDouble();
        var ring = new List<Vector2>(count);
        for (int i = 0; i < count; i++)
        {
            double angle = 2 * Math.PI * i / count;
            double r = radius * (1 + wave * Math.Sin(6 * angle + phase));
            ring.Add(centre + new Vector2((float)(r * Math.Cos(angle)), (float)(r * Math.Sin(angle))));
        }
        if (clockwise) ring.Reverse();
        return ring;
    }

    // Every ray from the centre crosses the polygon once, so it is simple.
    private static List<Vector2> Star(Random random, int count, float minRadius, float maxRadius, bool clockwise)
    {
        var polygon = new List<Vector2>(count);
        for (int i = 0; i < count; i++)
        {
            float angle = (i + 0.1f + 0.8f * (float)random.NextDouble()) * 2f * MathF.PI / count;
            float radius = minRadius + (maxRadius - minRadius) * (float)random.NextDouble();
            polygon.Add(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
        }
        if (clockwise) polygon.Reverse();
        return polygon;
    }
}
