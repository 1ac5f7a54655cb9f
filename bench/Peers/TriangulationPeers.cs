using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime;
using Contrail.Fracture;

namespace Contrail.Bench.Peers;

/// <summary>
/// The Contrail side of the side-by-side run of cut-face triangulation against other triangulators (see run.sh):
/// writes the seeded input files every tool reads, and times this library's triangulator on them, printing one
/// line per file: path, median microseconds per call, triangle count.
/// </summary>
public static class TriangulationPeers
{
    public static int Run(string[] args)
    {
        if (args.Length == 2 && args[0] == "inputs")
        {
            WriteInputs(args[1]);
            return 0;
        }
        foreach (string path in args) Time(path);
        return 0;
    }

    /// <summary>The inputs: 100,000 random points, an outline of 4,000 corners with 20 holes of 100, and smooth wavy rings.</summary>
    private static void WriteInputs(string folder)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(1);
        var points = new List<Vector2>();
        for (int i = 0; i < 100_000; i++) points.Add(new Vector2((float)random.NextDouble(), (float)random.NextDouble()));
        Write(Path.Combine(folder, "points-100000.txt"), points, new List<List<int>>());

        foreach (int n in new[] { 32, 128, 512, 2_048 })
        {
            points = new List<Vector2>();
            List<int> ring = AddRing(points, Vector2.Zero, n, 1f, 0.15f, 6, counterClockwise: true);
            Write(Path.Combine(folder, $"ring-{n}.txt"), points, new List<List<int>> { ring });
        }

        points = new List<Vector2>();
        var rings = new List<List<int>> { AddRing(points, Vector2.Zero, 4_000, 10f, 0.05f, 8, counterClockwise: true) };
        foreach (float y in new[] { -4.5f, -1.5f, 1.5f, 4.5f })
            foreach (float x in new[] { -6f, -3f, 0f, 3f, 6f })
                rings.Add(AddRing(points, new Vector2(x, y), 100, 0.8f, 0f, 0, counterClockwise: false));
        Write(Path.Combine(folder, "holes-4000-20x100.txt"), points, rings);
    }

    // A ring of n corners at radius · (1 + wave · sin(waves · angle)) about the centre.
    private static List<int> AddRing(List<Vector2> points, Vector2 centre, int n, float radius, float wave, int waves, bool counterClockwise)
    {
        var ring = new List<int>(n);
        for (int i = 0; i < n; i++)
        {
            double angle = 2 * Math.PI * i / n * (counterClockwise ? 1 : -1);
            double r = radius * (1 + wave * Math.Sin(waves * angle));
            ring.Add(points.Count);
            points.Add(centre + new Vector2((float)(r * Math.Cos(angle)), (float)(r * Math.Sin(angle))));
        }
        return ring;
    }

    private static void Write(string path, List<Vector2> points, List<List<int>> rings)
    {
        using var writer = new StreamWriter(path);
        writer.WriteLine($"{points.Count} {rings.Count}");
        foreach (Vector2 p in points) writer.WriteLine(p.X.ToString("R", CultureInfo.InvariantCulture) + " " + p.Y.ToString("R", CultureInfo.InvariantCulture));
        foreach (List<int> ring in rings)
        {
            writer.WriteLine(ring.Count);
            writer.WriteLine(string.Join(' ', ring));
        }
    }

    private static void Time(string path)
    {
        string[] words = File.ReadAllText(path).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        int at = 0;
        int n = int.Parse(words[at++], CultureInfo.InvariantCulture), r = int.Parse(words[at++], CultureInfo.InvariantCulture);
        var points = new List<MeshVertex>(n);
        for (int i = 0; i < n; i++)
            points.Add(new MeshVertex(new Vector3(float.Parse(words[at++], CultureInfo.InvariantCulture), float.Parse(words[at++], CultureInfo.InvariantCulture), 0f)));
        // With the normal -z the kept side of an outline edge is its right in (x, y): the files list outlines
        // counter-clockwise and holes clockwise, so every edge is turned.
        var edges = new List<(int, int)>();
        for (int k = 0; k < r; k++)
        {
            int count = int.Parse(words[at++], CultureInfo.InvariantCulture);
            var ring = new int[count];
            for (int i = 0; i < count; i++) ring[i] = int.Parse(words[at++], CultureInfo.InvariantCulture);
            for (int i = 0; i < count; i++) edges.Add((ring[(i + 1) % count], ring[i]));
        }

        int triangles = Once(points, edges);
        WarmUp(points, edges);
        var times = new List<double>();
        double total = 0;
        // At least 0.3 s of calls (up to 100,000): the median of a small input then spans all of it, not the few
        // milliseconds of 2,000 calls, which one burst of the machine's other work can cover.
        while (times.Count < 5 || (total < 0.3 && times.Count < 100_000))
        {
            long start = Stopwatch.GetTimestamp();
            int t = Once(points, edges);
            double us = Microseconds(start);
            if (t != triangles) Console.Error.WriteLine($"{path}: {triangles} then {t} triangles");
            times.Add(us);
            total += us * 1e-6;
        }
        Console.WriteLine($"{path}\t{Median(times).ToString("F2", CultureInfo.InvariantCulture)}\t{triangles}");
    }

    /// <summary>
    /// Calls the triangulator until the runtime has optimised it: in rounds of a tenth of a second, until two rounds
    /// in a row in which the runtime compiled no method each have a median no better than the best before them by 2 %
    /// (four rounds at least, fifty at most). A fixed time is not enough on a busy machine, where the runtime's
    /// compiler gets little of the processor and the timed calls would mostly time code it has not optimised yet; and
    /// one quiet round is not enough either: the runtime starts counting calls for promotion only once no method has
    /// been compiled for a while (100 ms unless run.sh sets it to 0), so a single quiet round can end before the
    /// optimised code is in.
    /// </summary>
    private static void WarmUp(List<MeshVertex> points, List<(int, int)> edges)
    {
        double best = double.MaxValue;
        int quietRounds = 0;
        var times = new List<double>();
        for (int round = 0; round < 50; round++)
        {
            times.Clear();
            long compiled = JitInfo.GetCompiledMethodCount();
            long roundStart = Stopwatch.GetTimestamp();
            while (times.Count < 5 || Stopwatch.GetElapsedTime(roundStart).TotalSeconds < 0.1)
            {
                long start = Stopwatch.GetTimestamp();
                Once(points, edges);
                times.Add(Microseconds(start));
            }
            double median = Median(times);
            bool settled = median > 0.98 * best && JitInfo.GetCompiledMethodCount() == compiled;
            quietRounds = settled ? quietRounds + 1 : 0;
            if (round >= 3 && quietRounds >= 2) return;
            best = Math.Min(best, median);
        }
    }

    // From the stopwatch's own ticks: a TimeSpan counts in steps of 0.1 µs, a few per cent of a small ring's call.
    private static double Microseconds(long start) => (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency;

    private static double Median(List<double> times)
    {
        times.Sort();
        return times[times.Count / 2];
    }

    private static int Once(List<MeshVertex> points, List<(int, int)> edges)
    {
        if (edges.Count == 0) return new Triangulator(points, -Vector3.UnitZ).Triangulate().Length / 3;
        var constraints = new List<EdgeConstraint>(edges.Count);
        foreach ((int a, int b) in edges) constraints.Add(new EdgeConstraint(a, b));
        return new ConstrainedTriangulator(points, constraints, -Vector3.UnitZ).Triangulate().Length / 3;
    }
}
