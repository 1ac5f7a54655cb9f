using System.Numerics;
using Contrail.Fracture;
using Contrail.Platform.Runtime;
using FsCheck.Xunit;

namespace Contrail.Fracture.Tests;

/// <summary>
/// Cut-face triangulation. Points lie in the plane z = 0 with normal (0, 0, -1), so the triangulator's 2D
/// frame is (x, y) turned in-plane: an outline kept inside runs clockwise in (x, y), a hole counter-clockwise.
/// </summary>
public class TriangulatorTests
{
    private static readonly Vector3 Normal = -Vector3.UnitZ;
    private static readonly Vector2[] Square = { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };

    [Fact]
    public void SquareWithItsOutlineGivesTwoTrianglesFacingTheNormal()
    {
        int[] triangles = Triangulate(Square, Loop(0, 4));
        Assert.Equal(6, triangles.Length);
        List<MeshVertex> points = Points(Square);
        for (int t = 0; t < triangles.Length; t += 3)
        {
            Vector3 a = points[triangles[t]].position, b = points[triangles[t + 1]].position, c = points[triangles[t + 2]].position;
            Vector3 n = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(n, Normal) > 0f);
        }
        // The outline is already in the Delaunay triangulation: nothing changes.
        Assert.Equal(new Triangulator(points, Normal).Triangulate(), triangles);
    }

    [Fact]
    public void SquareWithItsOutlineReversedGivesNothing()
    {
        Assert.Empty(Triangulate(Square, Loop(0, 4, reversed: true)));
    }

    [Fact]
    public void SquareWithASquareHoleGivesARing()
    {
        Vector2[] points = Square.Concat(Square.Select(p => p * 0.4f + new Vector2(0.3f, 0.3f))).ToArray();
        var outline = Loop(0, 4).Concat(Loop(4, 4, reversed: true)).ToList();
        int[] triangles = Triangulate(points, outline);

        Assert.Equal(1.0 - 0.16, Area(points, triangles), 5);
        foreach (Vector2 c in Centroids(points, triangles))
            Assert.False(c.X > 0.3f && c.X < 0.7f && c.Y > 0.3f && c.Y < 0.7f, $"centroid {c} inside the hole");
    }

    [Property(MaxTest = 200)]
    public void RandomPolygonsAreCoveredExactly(int seed, bool withHole)
    {
        var random = new Random(seed);
        // With eight or more outer corners no outer edge comes within 0.45 of the centre, so a hole of radius 0.4 fits.
        int outerCount = random.Next(withHole ? 8 : 3, 40);
        List<Vector2> outer = StarPolygon(random, outerCount, 0.6f, 1f, clockwise: true);
        List<Vector2> hole = withHole ? StarPolygon(random, random.Next(3, 12), 0.1f, 0.4f, clockwise: false) : new List<Vector2>();
        Vector2[] points = outer.Concat(hole).ToArray();
        var outline = Loop(0, outer.Count).Concat(withHole ? Loop(outer.Count, hole.Count) : Enumerable.Empty<EdgeConstraint>()).ToList();

        using var engine = new Engine(new EngineOptions { Seed = 1 });
        int[] triangles = Triangulate(points, outline);

        double expected = Math.Abs(Shoelace(outer)) - Math.Abs(Shoelace(hole));
        Assert.True(Math.Abs(Area(points, triangles) - expected) < 1e-4 * expected, $"area {Area(points, triangles)} of {expected}");
        foreach (Vector2 c in Centroids(points, triangles))
        {
            Assert.True(Inside(outer, c), $"centroid {c} outside the outline");
            Assert.False(withHole && Inside(hole, c), $"centroid {c} inside the hole");
        }
    }

    // Spiky stars of many corners: long runs of swaps that still cross an outline edge are progress, and once
    // left half done they let the fill leak over the outline. Both point orders, the inside kept each time.
    [Theory]
    [InlineData(1_000, false)]
    [InlineData(1_000, true)]
    [InlineData(10_000, false)]
    [InlineData(10_000, true)]
    public void SpikyStarsAreFilledExactlyInsideTheirOutline(int corners, bool reversed)
    {
        var random = new Random(2);
        var star = new List<Vector2>(corners);
        for (int i = corners - 1; i >= 0; i--)
        {
            float angle = (i + 0.1f + 0.8f * (float)random.NextDouble()) * 2f * MathF.PI / corners;
            float radius = 0.6f + 0.4f * (float)random.NextDouble();
            star.Add(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
        }
        // Reversed: the same outline listed from its other end, with the edges turned so the inside is still kept.
        if (reversed) star.Reverse();
        Vector2[] points = star.ToArray();
        List<EdgeConstraint> outline = Loop(0, corners, reversed);

        using var engine = new Engine(new EngineOptions { Seed = 1 });
        int[] triangles = Triangulate(points, outline);

        Assert.Equal(3 * (corners - 2), triangles.Length);
        double expected = Math.Abs(Shoelace(star));
        Assert.True(Math.Abs(Area(points, triangles) - expected) < 1e-5 * expected, $"area {Area(points, triangles)} of {expected}");
        int outside = Centroids(points, triangles).Count(c => !Inside(star, c));
        Assert.Equal(0, outside);
    }

    // A point on a long edge to the super triangle once failed its walk and was dropped, leaving its outline open.
    [Fact]
    public void PointOnALongEdgeIsStillInserted() => RandomPolygonsAreCoveredExactly(14050, false);

    [Theory]
    [InlineData(3, 1)]
    [InlineData(16, 2)]
    [InlineData(81, 3)]
    public void BinGridGrowsWithTheFourthRootOfThePointCount(int count, int grid)
    {
        var random = new Random(count);
        var points = Enumerable.Range(0, count).Select(_ => new Vector2((float)random.NextDouble(), (float)random.NextDouble())).ToArray();
        var probe = new BinProbe(Points(points));
        TriangulationPoint[] order = probe.Order();

        Assert.Equal(grid * grid - 1, probe.points.Take(count).Max(p => p.bin));
        // One bin: input order. Otherwise every point once, in whatever order inserts them fastest.
        if (grid == 1) Assert.Equal(probe.points, order);
        Assert.Equal(probe.points.Take(count).OrderBy(p => p.index), order.Take(count).OrderBy(p => p.index));
    }

    [Fact]
    public void BinNumbersSnakeAcrossTheRows()
    {
        int[] bins = Enumerable.Range(0, 9).Select(k => BinSort.GetBinNumber(k / 3, k % 3, 3)).ToArray();
        Assert.Equal(new[] { 0, 1, 2, 5, 4, 3, 6, 7, 8 }, bins);
    }

    [Fact]
    public void TooFewOrCoincidentPointsGiveNoTriangles()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        Assert.Empty(Triangulate(new[] { Vector2.Zero, Vector2.One }, new List<EdgeConstraint>()));

        var same = new Triangulator(Points(new[] { Vector2.One, Vector2.One, Vector2.One, Vector2.One }), Normal);
        Assert.Empty(same.Triangulate());
        Assert.All(same.points.Take(4), p => Assert.True(float.IsFinite(p.coords.X) && float.IsFinite(p.coords.Y)));
        Assert.True(engine.Captured.ContainsWarning("no cut face"));
    }

    [Fact]
    public void DelaunayOfRandomPointsNeverOverlaps()
    {
        var random = new Random(5);
        Vector2[] points = Enumerable.Range(0, 500).Select(_ => new Vector2((float)random.NextDouble(), (float)random.NextDouble())).ToArray();
        var corners = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        points = corners.Concat(points).ToArray();

        int[] triangles = new Triangulator(Points(points), Normal).Triangulate();
        // A finite super triangle can lose hull edges along nearly straight sides, never add overlap.
        double area = Area(points, triangles);
        Assert.InRange(area, 0.99, 1.0 + 1e-6);
        Assert.DoesNotContain(triangles, i => i >= points.Length);
    }

    // ---- fixtures ----

    /// <summary>Exposes the insertion order of the bin sort.</summary>
    private sealed class BinProbe : Triangulator
    {
        public BinProbe(List<MeshVertex> points) : base(points, Normal) { }

        public TriangulationPoint[] Order()
        {
            AddSuperTriangle();
            NormalizeCoordinates();
            return SortPointsIntoBins();
        }
    }

    private static int[] Triangulate(Vector2[] points, List<EdgeConstraint> outline) =>
        new ConstrainedTriangulator(Points(points), outline, Normal).Triangulate();

    private static List<MeshVertex> Points(IEnumerable<Vector2> points) => points.Select(p => new MeshVertex(new Vector3(p, 0f))).ToList();

    private static List<EdgeConstraint> Loop(int start, int count, bool reversed = false) =>
        Enumerable.Range(0, count)
            .Select(i => reversed ? new EdgeConstraint(start + (i + 1) % count, start + i) : new EdgeConstraint(start + i, start + (i + 1) % count))
            .ToList();

    // A polygon that every ray from its centre crosses once, so it is simple.
    private static List<Vector2> StarPolygon(Random random, int count, float minRadius, float maxRadius, bool clockwise)
    {
        var angles = Enumerable.Range(0, count).Select(i => (i + 0.1f + 0.8f * (float)random.NextDouble()) * 2f * MathF.PI / count).ToList();
        var polygon = angles.Select(a => new Vector2(MathF.Cos(a), MathF.Sin(a)) * (minRadius + (maxRadius - minRadius) * (float)random.NextDouble())).ToList();
        if (clockwise) polygon.Reverse();
        return polygon;
    }

    private static double Shoelace(IReadOnlyList<Vector2> polygon)
    {
        double sum = 0;
        for (int i = 0; i < polygon.Count; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % polygon.Count];
            sum += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        return sum / 2;
    }

    private static double Area(Vector2[] points, int[] triangles)
    {
        double sum = 0;
        for (int t = 0; t < triangles.Length; t += 3)
            sum += Math.Abs(Shoelace(new[] { points[triangles[t]], points[triangles[t + 1]], points[triangles[t + 2]] }));
        return sum;
    }

    private static IEnumerable<Vector2> Centroids(Vector2[] points, int[] triangles)
    {
        for (int t = 0; t < triangles.Length; t += 3)
            yield return (points[triangles[t]] + points[triangles[t + 1]] + points[triangles[t + 2]]) / 3f;
    }

    private static bool Inside(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            Vector2 a = polygon[i], b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
