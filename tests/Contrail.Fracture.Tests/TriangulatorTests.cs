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

    // A point within the position tolerance of an outline edge's first end makes every edge round that end "touch"
    // the outline edge, so no crossing is found and the edge was once taken as present without a word.
    [Fact]
    public void AnOutlineEdgeFromANearlyDoubledPointIsReported()
    {
        Vector2[] points = Square.Append(new Vector2(1e-6f, 2e-6f)).ToArray();
        var outline = new List<EdgeConstraint> { new(0, 2) };

        using var engine = new Engine(new EngineOptions { Seed = 1 });
        Triangulate(points, outline);
        Assert.True(engine.Captured.ContainsWarning("V0->V2"));
    }

    // A point on a long edge to the super triangle once failed its walk and was dropped, leaving its outline open.
    [Fact]
    public void PointOnALongEdgeIsStillInserted() => RandomPolygonsAreCoveredExactly(14050, false);

    // Cut faces from the fracture fuzz whose outline has a few points close together and nearly in line. Float
    // orientation tests sent the walk back and forth there, and the search that took over put the point into a
    // triangle that only rounding took to hold it: a triangle turned over, an outline edge could not be followed
    // ("Failed to find final triangle") and the piece was left open. The face must be the outline's exact fill:
    // every triangle facing the normal, and its boundary made of the outline edges, each once and in its direction.
    [Theory]
    [InlineData("outline-sphere-nearly-straight-run.txt")]
    [InlineData("outline-far-sphere-point-cluster.txt")]
    public void SavedOutlinesAreFilledExactlyWithinTheirEdges(string fixture)
    {
        (List<MeshVertex> points, List<EdgeConstraint> outline, Vector3 normal) = LoadOutline(fixture);
        var expected = outline.Select(e => (e.v1, e.v2)).OrderBy(e => e).ToList();

        using var engine = new Engine(new EngineOptions { Seed = 1 });
        int[] triangles = new ConstrainedTriangulator(points, outline, normal).Triangulate();

        Assert.Empty(engine.Captured.Lines);
        var edges = new HashSet<(int, int)>();
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            Assert.True(Facing(points[a].position, points[b].position, points[c].position, normal) > 0, $"triangle ({a}, {b}, {c}) is turned over");
            foreach ((int, int) edge in new[] { (a, b), (b, c), (c, a) })
                Assert.True(edges.Add(edge), $"edge {edge} twice in one direction");
        }
        var boundary = edges.Where(e => !edges.Contains((e.Item2, e.Item1))).OrderBy(e => e).ToList();
        Assert.Equal(expected, boundary);
    }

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
        Assert.Equal(1.0, Area(points, triangles), 6);
        Assert.DoesNotContain(triangles, i => i >= points.Length);
    }

    // The enclosing triangle is finite, so long flat triangles along the hull have circumcircles that reach its
    // corners; the result must still be the points' own Delaunay triangulation, filling their convex hull: h hull
    // points give 2n − 2 − h triangles, and every edge between two triangles passes the circle test.
    [Theory]
    [InlineData("random", 100_000)]
    [InlineData("sides", 2_000)]
    [InlineData("lens", 3_000)]
    public void DelaunayFillsTheConvexHull(string layout, int count)
    {
        Vector2[] points = Layout(layout, count);
        var triangulator = new Triangulator(Points(points), Normal);
        int[] triangles = triangulator.Triangulate();

        List<int> hull = ConvexHull(points);
        Assert.Equal(2 * points.Length - 2 - hull.Count, triangles.Length / 3);

        var apex = new Dictionary<(int, int), int>();
        for (int t = 0; t < triangles.Length; t += 3)
            for (int k = 0; k < 3; k++) Assert.True(apex.TryAdd((triangles[t + k], triangles[t + (k + 1) % 3]), triangles[t + (k + 2) % 3]), "an edge used twice the same way");
        long Key(int a, int b) => Math.Min(a, b) * (long)points.Length + Math.Max(a, b);
        var outer = apex.Keys.Where(e => !apex.ContainsKey((e.Item2, e.Item1))).Select(e => Key(e.Item1, e.Item2)).Order();
        var hullEdges = hull.Select((v, i) => Key(v, hull[(i + 1) % hull.Count])).Order();
        Assert.Equal(hullEdges, outer);

        // In the triangulator's own plane coordinates: on flat triangles a rounding of the projection decides.
        Vector2[] plane = triangulator.points.Take(points.Length).Select(p => p.coords).ToArray();
        foreach (((int a, int b), int c) in apex)
            if (apex.TryGetValue((b, a), out int d)) Assert.False(InCircle(plane[a], plane[b], plane[c], plane[d]), $"edge {a}-{b} is not Delaunay");
    }

    // Exactly collinear and cocircular points: every point is a corner of the triangulation, which covers the convex
    // hull without a flat triangle. With b points on the hull's boundary (the collinear ones along its sides
    // included), n points give 2n − 2 − b triangles.
    [Theory]
    [InlineData("line and apex", 1_000, 998)]
    [InlineData("line and apex below", 1_000, 998)]
    [InlineData("line of random spacing and apex", 1_000, 998)]
    [InlineData("line and low apex", 1_000, 998)]
    [InlineData("line and apex beyond its end", 1_000, 998)]
    [InlineData("grid", 900, 1_682)]
    [InlineData("square sides and inside", 1_400, 2_398)]
    [InlineData("two lines", 400, 398)]
    public void DegenerateInputsUseEveryPoint(string layout, int count, int expectedTriangles)
    {
        Vector2[] points = DegenerateLayout(layout, count);
        Assert.Equal(count, points.Length);
        int[] triangles = new Triangulator(Points(points), Normal).Triangulate();

        Assert.Equal(Enumerable.Range(0, count), triangles.Distinct().Order());
        Assert.Equal(expectedTriangles, triangles.Length / 3);
        for (int t = 0; t < triangles.Length; t += 3)
        {
            Vector2 a = points[triangles[t]], b = points[triangles[t + 1]], c = points[triangles[t + 2]];
            double cross = ((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X);
            Assert.True(cross != 0, $"triangle {triangles[t]}, {triangles[t + 1]}, {triangles[t + 2]} is flat");
        }
        Assert.Equal(HullArea(points), Area(points, triangles), 6);
    }

    private static Vector2[] DegenerateLayout(string layout, int count)
    {
        var random = new Random(2);
        switch (layout)
        {
            case "line and apex":
                // 999 points on y = 0 and one above their middle.
                return Enumerable.Range(0, count - 1).Select(i => new Vector2(i / (float)(count - 2), 0f)).Append(new Vector2(0.5f, 1f)).ToArray();
            case "line of random spacing and apex":
                // Once made triangles that were turned over: a point on an edge to the enclosing triangle's far corner by float rounding.
                return Enumerable.Range(0, count - 1).Select(_ => new Vector2((float)random.NextDouble(), 0f)).Append(new Vector2(0.5f, 1f)).ToArray();
            case "line and low apex":
                return Enumerable.Range(0, count - 1).Select(i => new Vector2(i / (float)(count - 2), 0f)).Append(new Vector2(0.5f, 0.002f)).ToArray();
            case "line and apex beyond its end":
                return Enumerable.Range(0, count - 1).Select(i => new Vector2(i / (float)(count - 2), 0f)).Append(new Vector2(1.5f, 0.05f)).ToArray();
            case "line and apex below":
                // The line's points in scrambled order, the apex below them among them.
                var line = Enumerable.Range(0, count - 1).Select(i => (i * 373) % (count - 1)).Select(i => new Vector2(i * 0.125f, 2f)).ToList();
                line.Insert(count / 3, new Vector2(30.3f, -0.7f));
                return line.ToArray();
            case "grid":
            {
                int side = (int)Math.Round(Math.Sqrt(count));
                return Enumerable.Range(0, side * side).Select(i => new Vector2(i % side * 0.25f, i / side * 0.25f)).ToArray();
            }
            case "square sides and inside":
            {
                // 100 points on each side of the unit square, corners once, and 1,004 random points inside.
                var points = new List<Vector2>();
                for (int i = 0; i < 100; i++)
                {
                    float along = i / 100f;
                    points.Add(new Vector2(along, 0f));
                    points.Add(new Vector2(1f, along));
                    points.Add(new Vector2(1f - along, 1f));
                    points.Add(new Vector2(0f, 1f - along));
                }
                while (points.Count < count) points.Add(new Vector2(0.01f + 0.98f * (float)random.NextDouble(), 0.01f + 0.98f * (float)random.NextDouble()));
                return points.ToArray();
            }
            default:
                // Two parallel lines of 200 points each, one a half step along from the other.
                return Enumerable.Range(0, count).Select(i => new Vector2((i % (count / 2) + (i < count / 2 ? 0f : 0.5f)) * 0.0625f, i < count / 2 ? 0f : 3f)).ToArray();
        }
    }

    // The area of the convex hull, from the monotone chain below.
    private static double HullArea(Vector2[] points)
    {
        List<int> hull = ConvexHull(points);
        double area = 0;
        for (int i = 0; i < hull.Count; i++)
        {
            Vector2 a = points[hull[i]], b = points[hull[(i + 1) % hull.Count]];
            area += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        return Math.Abs(area) / 2;
    }

    private static Vector2[] Layout(string layout, int count)
    {
        var random = new Random(1);
        switch (layout)
        {
            case "random":
                // As in the side-by-side benchmark's file: 17 of these triangles once went missing.
                return Enumerable.Range(0, count).Select(_ => new Vector2((float)random.NextDouble(), (float)random.NextDouble())).ToArray();
            case "sides":
            {
                // Random inside, and a quarter of the points within 1e-3 of the square's sides.
                var points = new List<Vector2> { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
                for (int i = 0; i < count; i++)
                {
                    float along = 0.001f + 0.998f * (float)random.NextDouble(), inset = 0.001f * (float)random.NextDouble();
                    points.Add((i % 8) switch
                    {
                        0 => new Vector2(along, inset),
                        1 => new Vector2(1 - inset, along),
                        2 => new Vector2(along, 1 - inset),
                        3 => new Vector2(inset, along),
                        _ => new Vector2((float)random.NextDouble(), (float)random.NextDouble()),
                    });
                }
                return points.ToArray();
            }
            default:
                // A flat lens: every hull edge long and nearly straight, its points on two shallow arcs.
                return Enumerable.Range(0, count).Select(i =>
                {
                    double x = (i + 0.5) / count;
                    double y = 0.02 * x * (1 - x) * (i % 2 == 0 ? 1 : -1) * random.NextDouble();
                    return new Vector2((float)x, (float)y);
                }).ToArray();
        }
    }

    // Andrew's monotone chain in doubles, without collinear points; clockwise or not does not matter here.
    private static List<int> ConvexHull(Vector2[] points)
    {
        int[] order = Enumerable.Range(0, points.Length).OrderBy(i => points[i].X).ThenBy(i => points[i].Y).ToArray();
        double Cross(int o, int a, int b) =>
            ((double)points[a].X - points[o].X) * ((double)points[b].Y - points[o].Y) - ((double)points[a].Y - points[o].Y) * ((double)points[b].X - points[o].X);
        var hull = new List<int>();
        foreach (bool lower in new[] { true, false })
        {
            int start = hull.Count;
            foreach (int i in lower ? order : order.Reverse())
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], i) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(i);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        return hull;
    }

    // Whether d lies inside the circle through clockwise a, b and c by more than float rounding can account for
    // (the determinant against its sum of absolute terms).
    private static bool InCircle(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        double adx = a.X - (double)d.X, ady = a.Y - (double)d.Y, bdx = b.X - (double)d.X, bdy = b.Y - (double)d.Y, cdx = c.X - (double)d.X, cdy = c.Y - (double)d.Y;
        double ad = adx * adx + ady * ady, bd = bdx * bdx + bdy * bdy, cd = cdx * cdx + cdy * cdy;
        double det = adx * (bdy * cd - bd * cdy) - ady * (bdx * cd - bd * cdx) + ad * (bdx * cdy - bdy * cdx);
        double scale = Math.Abs(adx) * (Math.Abs(bdy) * cd + bd * Math.Abs(cdy)) + Math.Abs(ady) * (Math.Abs(bdx) * cd + bd * Math.Abs(cdx))
            + ad * (Math.Abs(bdx) * Math.Abs(cdy) + Math.Abs(bdy) * Math.Abs(cdx));
        return -det > 1e-3 * scale;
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

    // (b − a) × (c − a) · n in double precision: the triangles of a tight run of points are too thin for floats.
    private static double Facing(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        double ux = (double)b.X - a.X, uy = (double)b.Y - a.Y, uz = (double)b.Z - a.Z;
        double vx = (double)c.X - a.X, vy = (double)c.Y - a.Y, vz = (double)c.Z - a.Z;
        return (uy * vz - uz * vy) * n.X + (uz * vx - ux * vz) * n.Y + (ux * vy - uy * vx) * n.Z;
    }

    // Lines "normal x y z", "p x y z" per point and "e a b" per directed outline edge; "#" starts a comment.
    private static (List<MeshVertex>, List<EdgeConstraint>, Vector3) LoadOutline(string name)
    {
        var points = new List<MeshVertex>();
        var outline = new List<EdgeConstraint>();
        Vector3 normal = Vector3.Zero;
        foreach (string line in File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Fixtures", name)))
        {
            string[] f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length == 0 || f[0].StartsWith('#')) continue;
            float F(int i) => float.Parse(f[i], System.Globalization.CultureInfo.InvariantCulture);
            switch (f[0])
            {
                case "normal": normal = new Vector3(F(1), F(2), F(3)); break;
                case "p": points.Add(new MeshVertex(new Vector3(F(1), F(2), F(3)))); break;
                case "e": outline.Add(new EdgeConstraint(int.Parse(f[1]), int.Parse(f[2]))); break;
                default: throw new InvalidDataException($"{name}: unknown line '{line}'.");
            }
        }
        return (points, outline, normal);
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
