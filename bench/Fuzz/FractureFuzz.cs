using System.Numerics;
using Contrail.Fracture;
using Contrail.Fracture.Demo;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Bench.Fuzz;

/// <summary>
/// A fuzz run of the slicer and the fragmenter: closed meshes at many sizes and places, cut by random planes,
/// by planes through their own faces, twice by the same plane, with every triangle doubled, and fractured into
/// fragments. Every case has its own seed, printed with any failure, so that one case can be run again alone:
/// <c>dotnet run -c Release --project bench -- fuzz [cases] [first seed]</c> or <c>-- fuzz --replay SEED</c>
/// (add <c>--steps</c> to a fracture case to name the cuts that open a piece, and <c>--dump FILE</c> to write the
/// piece and plane of the first such cut to a file, in the form <see cref="PieceFile"/> reads); <c>-- fuzz cells</c>
/// slices every shape at every size and distance from its origin by the same number of planes (see <see cref="RunCells"/>);
/// <c>-- fuzz options</c> fractures with other options and the game's own meshes (see <see cref="RunOptions"/>).
/// </summary>
public static partial class FractureFuzz
{
    private static bool Verbose;
    private static bool Steps;
    private static string? DumpPath;

    private enum Kind { RandomPlane, FacePlane, SamePlaneAgain, DoubledTriangles, Fracture }

    public static int Run(string[] args)
    {
        if (args.Length > 2 && args[0] == "cells" && args[1] == "--replay") return ReplayCell(int.Parse(args[2]), args.Length > 4 && args[3] == "--dump" ? args[4] : null);
        if (args.Length > 0 && args[0] == "options") return RunOptions(args[1..]);
        if (args.Length > 0 && args[0] == "cells") return RunCells(args.Length > 1 && int.TryParse(args[1], out int planes) ? planes : 500);
        int cases = 10_000;
        long first = 1;
        bool replay = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--replay" && i + 1 < args.Length) { replay = Verbose = true; first = long.Parse(args[++i]); cases = 1; }
            else if (args[i] == "--steps") Steps = true;
            else if (args[i] == "--dump" && i + 1 < args.Length) { Steps = true; DumpPath = args[++i]; }
            else if (i == 0 && int.TryParse(args[i], out int n)) cases = n;
            else if (i == 1 && long.TryParse(args[i], out long s)) first = s;
        }

        var tally = new Dictionary<string, (int cases, int exceptions, int open, int volume)>();
        int failuresShown = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int c = 0; c < cases; c++)
        {
            long seed = first + c;
            string group;
            string? failure;
            try
            {
                (group, failure) = RunCase(seed);
            }
            catch (Exception e)
            {
                group = "exception";
                failure = e.GetType().Name + ": " + e.Message;
                Count(tally, CaseGroup(seed), exception: true);
            }
            if (group != "exception") Count(tally, group, open: failure?.StartsWith("open") == true, volume: failure?.StartsWith("volume") == true);
            if (failure is not null && (replay || failuresShown++ < 40)) Console.WriteLine($"seed {seed} ({group}): {failure}");
        }

        Console.WriteLine($"{cases} cases in {clock.Elapsed.TotalSeconds:F1} s");
        return PrintTally(tally, "open pieces");
    }

    /// <summary>Prints the table of groups; the exit code is 1 when any case threw, opened a piece or lost volume.</summary>
    private static int PrintTally(Dictionary<string, (int cases, int exceptions, int open, int volume)> tally, string openHeader)
    {
        Console.WriteLine($"| group | cases | exceptions | {openHeader} | volume off |");
        Console.WriteLine("|---|---|---|---|---|");
        int bad = 0;
        foreach ((string g, (int n, int e, int o, int v)) in tally.OrderBy(p => p.Key))
        {
            Console.WriteLine($"| {g} | {n} | {e} | {o} | {v} |");
            bad += e + o + v;
        }
        return bad == 0 ? 0 : 1;
    }

    private static void Count(Dictionary<string, (int, int, int, int)> tally, string group, bool exception = false, bool open = false, bool volume = false)
    {
        (int n, int e, int o, int v) = tally.GetValueOrDefault(group);
        tally[group] = (n + 1, e + (exception ? 1 : 0), o + (open ? 1 : 0), v + (volume ? 1 : 0));
    }

    private static readonly float[] Scales = { 0.001f, 0.01f, 0.1f, 1f, 10f, 100f, 1000f };
    private static readonly string[] Shapes = { "box", "sphere", "torus", "lprism" };

    private static Kind KindOf(long seed) => (Kind)(int)(seed % 5);

    private static string CaseGroup(long seed) => KindOf(seed).ToString();

    /// <summary>One case: its group name for the table and a description of what went wrong, or null.</summary>
    public static (string group, string? failure) RunCase(long seed)
    {
        var random = new Random((int)(seed ^ (seed >> 31)) * 7919 + 17);
        Kind kind = KindOf(seed);
        float scale = Scales[random.Next(Scales.Length)];
        string shapeName = Shapes[random.Next(Shapes.Length)];
        // Far from the origin, but not so far that floats cannot hold the mesh's shape: up to 10,000 sizes away.
        float offsetSize = random.Next(2) == 0 ? 0f : MathF.Min(1e4f, scale * MathF.Pow(10, random.Next(1, 5)));
        Vector3 offset = RandomDirection(random) * offsetSize;
        if (kind == Kind.FacePlane) shapeName = "box";
        Mesh mesh = Transformed(Shape(shapeName), scale, offset, doubled: kind == Kind.DoubledTriangles);
        string where = $"{shapeName} × {scale} at {offset}";
        string group = kind + (kind == Kind.RandomPlane ? $" at size {scale}" : "") + (offsetSize > 0f ? " off centre" : "");

        if (kind == Kind.Fracture) return (group, FractureCase(mesh, random, seed, where));

        // A replayed case shows what the library logs.
        using Engine? log = Verbose ? new Engine(new EngineOptions { Seed = 1 }) : null;
        var source = new FragmentData(mesh);
        double whole = Volume(Triangles(source));
        Vector3 normal, origin;
        switch (kind)
        {
            case Kind.FacePlane:
            {
                int axis = random.Next(3);
                float sign = random.Next(2) == 0 ? 1f : -1f;
                normal = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
                normal *= random.Next(2) == 0 ? 1f : -1f;
                Vector3 half = source.Bounds.Size * 0.5f;
                origin = source.Bounds.Center + sign * half * Abs(normal);
                // Through a corner, an edge midpoint or the centre of the face.
                int along = random.Next(3);
                Vector3 inFace = (Vector3.One - Abs(normal)) * half;
                if (along == 0) origin += inFace;
                else if (along == 1) origin += inFace * (axis == 0 ? Vector3.UnitY : Vector3.UnitX);
                where += $", face plane {normal} through {origin}";
                break;
            }
            default:
                normal = RandomDirection(random) * (float)Math.Pow(10, random.Next(-3, 3));
                origin = source.Bounds.Center + source.Bounds.Size * 0.4f * new Vector3(Next(random), Next(random), Next(random));
                where += $", plane {normal} through {origin}";
                break;
        }

        MeshSlicer.Slice(source, normal, origin, Vector2.One, Vector2.Zero, out FragmentData top, out FragmentData bottom);
        var pieces = new List<FragmentData> { top, bottom };
        if (kind == Kind.SamePlaneAgain)
        {
            Vector3 again = random.Next(2) == 0 ? normal : -normal;
            pieces.Clear();
            foreach (FragmentData half in new[] { top, bottom })
            {
                MeshSlicer.Slice(half, again, origin, Vector2.One, Vector2.Zero, out FragmentData a, out FragmentData b);
                pieces.Add(a);
                pieces.Add(b);
            }
            where += $", again with {again}";
        }
        if (log is not null) foreach (var line in log.Captured.Lines) Console.WriteLine("  log: " + line);
        return (group, Check(pieces.Select(Triangles).ToList(), whole, mesh, where));
    }

    private static string? FractureCase(Mesh mesh, Random random, long seed, string where)
    {
        using var engine = new Engine(new EngineOptions { Seed = (int)(seed & 0x7FFFFFFF) });
        var sourceObject = new SceneObject(engine, "Source");
        sourceObject.AddComponent<MeshFilter>().SharedMesh = mesh;
        var template = new SceneObject(engine, "Fragment");
        template.SetActive(false);
        template.AddComponent<MeshFilter>();
        var root = new SceneObject(engine, "Fragments");
        int count = random.Next(2, 40);
        if (Steps) ReportOpeningCuts(mesh, new GameRandom((int)(seed & 0x7FFFFFFF)), new FractureOptions { fragmentCount = count });
        Fragmenter.Fracture(sourceObject, new FractureOptions { fragmentCount = count, detectFloatingFragments = true }, template, root.Transform);

        if (Verbose) foreach (var line in engine.Captured.Lines) Console.WriteLine("  log: " + line);
        double whole = Volume(Triangles(new FragmentData(mesh)));
        var pieces = new List<List<(Vector3, Vector3, Vector3)>>();
        foreach (Transform child in root.Transform.Children)
            pieces.Add(Triangles(child.Object.GetComponent<MeshFilter>()!.SharedMesh!));
        return Check(pieces, whole, mesh, where + $", {count} fragments");
    }

    /// <summary>
    /// The fracture's cuts again, one by one as the fragmenter makes them (same generator, same order), naming
    /// every cut that leaves an open half from a closed piece: where a fracture first goes wrong.
    /// </summary>
    private static void ReportOpeningCuts(Mesh mesh, GameRandom generator, FractureOptions options)
    {
        var random = new Fragmenter.GameRandomSource(generator);
        int count = options.fragmentCount;
        float weld = Weld(mesh);
        var queue = new Queue<(FragmentData piece, int depth)>();
        queue.Enqueue((new FragmentData(mesh), 0));
        for (int cut = 0; queue.Count < count; cut++)
        {
            (FragmentData piece, int depth) = queue.Dequeue();
            // The plane is drawn as the fragmenter draws it, so that it can be written down with the piece.
            Fragmenter.CutPlane(piece, options, random, out Vector3 normal, out Vector3 origin);
            MeshSlicer.Slice(piece, normal, origin, Vector2.One, Vector2.Zero, out FragmentData top, out FragmentData bottom);
            bool wasVerbose = Verbose;
            Verbose = false;
            int before = OpenEdges(Triangles(piece), weld), openTop = OpenEdges(Triangles(top), weld), openBottom = OpenEdges(Triangles(bottom), weld);
            Verbose = wasVerbose;
            bool opened = before == 0 && openTop + openBottom > 0;
            // Or a closed cut whose halves do not add up to the piece, by the measure of Check.
            bool measure = !opened && before == 0;
            double whole = measure ? Volume(Triangles(piece)) : 0, halves = measure ? Volume(Triangles(top)) + Volume(Triangles(bottom)) : 0;
            double slack = measure ? 1e-4 * Math.Abs(whole) + Area(Triangles(piece)) * 1.2e-7 * Magnitude(mesh) : 0;
            bool lost = Math.Abs(halves - whole) > slack;
            if ((opened || lost) && DumpPath is not null)
            {
                PieceFile.Write(DumpPath, piece, normal, origin, $"cut {cut} of the fracture, depth {depth}");
                Console.WriteLine($"  wrote the piece and plane of cut {cut} to {DumpPath}");
                DumpPath = null;
            }
            if (opened)
                Console.WriteLine($"  cut {cut} (depth {depth}, {piece.Vertices.Count} + {piece.CutVertices.Count} vertices): {openTop} open edges on top, {openBottom} below; face of {top.CutVertices.Count} points, {top.Constraints.Count} outline edges, {top.Triangles[1].Count / 3} triangles");
            if (lost) Console.WriteLine($"  cut {cut} (depth {depth}): closed halves of {halves} against {whole}");
            queue.Enqueue((top, depth + 1));
            queue.Enqueue((bottom, depth + 1));
        }
    }

    /// <summary>
    /// The distance within which the checks take two points as one: four float steps of the mesh's coordinates, as far
    /// apart as the sides of a source's own seams lie (a ring closed by sin 2π). Pieces must meet as tightly as their
    /// source; a looser check would also take distinct points of a small mesh far from its origin as one.
    /// </summary>
    private static float Weld(Mesh mesh) => 4f * 1.2e-7f * Magnitude(mesh);

    private static float Magnitude(Mesh mesh) => mesh.GetPositions().Max(p => MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))));

    private static string? Check(List<List<(Vector3, Vector3, Vector3)>> pieces, double whole, Mesh mesh, string where)
    {
        float magnitude = Magnitude(mesh);
        float weld = Weld(mesh);
        double sum = 0, area = 0;
        for (int p = 0; p < pieces.Count; p++)
        {
            int open = OpenEdges(pieces[p], weld);
            if (open > 0) return $"open: piece {p} of {pieces.Count} has {open} unmatched edges; {where}";
            sum += Volume(pieces[p]);
            area += Area(pieces[p]);
        }
        // Every point a cut makes may lie a float step of the coordinates from where it belongs, which moves the faces
        // through it by that much: the pieces' whole surface times a float step, beside a ten-thousandth of the volume.
        double tolerance = 1e-4 * Math.Abs(whole) + area * 1.2e-7 * magnitude;
        if (Math.Abs(sum - whole) > tolerance) return $"volume: {sum} of {whole}; {where}";
        return null;
    }

    /// <summary>
    /// Directed edges not matched by as many running the other way, after merging points closer than weld (the two sides
    /// of a source's seam lie that far apart) and, in turn, every point closer than weld to a merged one: merging points of
    /// a closed surface leaves it closed only when it is done throughout, and a cut point a few float steps from a vertex
    /// merged with it but not with its neighbours would leave their edges unmatched.
    /// </summary>
    private static int OpenEdges(List<(Vector3 a, Vector3 b, Vector3 c)> triangles, float weld)
    {
        var exact = new Dictionary<Vector3, int>();
        var positions = new List<Vector3>();
        int Exact(Vector3 p)
        {
            if (exact.TryGetValue(p, out int id)) return id;
            exact[p] = positions.Count;
            positions.Add(p);
            return positions.Count - 1;
        }
        var corners = new List<(int, int, int)>(triangles.Count);
        foreach ((Vector3 a, Vector3 b, Vector3 c) in triangles) corners.Add((Exact(a), Exact(b), Exact(c)));

        int[] parent = new int[positions.Count];
        for (int p = 0; p < parent.Length; p++) parent[p] = p;
        int Root(int p)
        {
            while (parent[p] != p) p = parent[p] = parent[parent[p]];
            return p;
        }
        var cells = new Dictionary<(long, long, long), List<int>>();
        double cell = Math.Max(weld * 4, 1e-30);
        for (int p = 0; p < positions.Count; p++)
        {
            Vector3 at = positions[p];
            long x = (long)Math.Floor(at.X / cell), y = (long)Math.Floor(at.Y / cell), z = (long)Math.Floor(at.Z / cell);
            for (long dx = -1; dx <= 1; dx++)
            for (long dy = -1; dy <= 1; dy++)
            for (long dz = -1; dz <= 1; dz++)
                if (cells.TryGetValue((x + dx, y + dy, z + dz), out var near))
                    foreach (int q in near)
                        if (Vector3.Distance(at, positions[q]) <= weld) parent[Root(p)] = Root(q);
            if (!cells.TryGetValue((x, y, z), out var own)) cells[(x, y, z)] = own = new List<int>();
            own.Add(p);
        }
        // Each group of merged points is known by its first point.
        int[] group = new int[positions.Count];
        var first = new Dictionary<int, int>();
        var where = new Dictionary<int, Vector3>();
        for (int p = 0; p < positions.Count; p++)
        {
            if (!first.TryGetValue(Root(p), out int g))
            {
                first[Root(p)] = g = first.Count;
                where[g] = positions[p];
            }
            group[p] = g;
        }

        var directed = new Dictionary<(int, int), int>();
        foreach ((int ei, int ej, int ek) in corners)
        {
            int i = group[ei], j = group[ej], k = group[ek];
            if (i == j || j == k || k == i) continue;
            foreach ((int f, int t) in new[] { (i, j), (j, k), (k, i) })
                directed[(f, t)] = directed.GetValueOrDefault((f, t)) + 1;
        }

        // An edge with another point on it is the edges between them (a T-junction leaves no gap); only the
        // edges left unmatched need the search.
        var unmatched = new List<(int, int)>();
        foreach (((int f, int t), int n) in directed)
            if (directed.GetValueOrDefault((t, f)) != n) unmatched.Add((f, t));
        foreach ((int f, int t) in unmatched)
        {
            Vector3 p = where[f], q = where[t];
            var inner = new List<(float s, int id)>();
            foreach ((int id, Vector3 r) in where)
            {
                if (id == f || id == t) continue;
                float along = Vector3.Dot(r - p, q - p) / (q - p).LengthSquared();
                if (along <= 0f || along >= 1f) continue;
                if (Vector3.Distance(p + (q - p) * along, r) <= weld) inner.Add((along, id));
            }
            if (inner.Count == 0) continue;
            inner.Sort();
            int n = directed[(f, t)];
            directed.Remove((f, t));
            int previous = f;
            foreach ((_, int id) in inner.Append((1f, t)))
            {
                directed[(previous, id)] = directed.GetValueOrDefault((previous, id)) + n;
                previous = id;
            }
        }

        int open = 0;
        foreach (((int f, int t), int n) in directed)
        {
            if (directed.GetValueOrDefault((t, f)) == n) continue;
            open++;
            if (Verbose) Console.WriteLine($"  {where[f]} -> {where[t]}: {n} forward, {directed.GetValueOrDefault((t, f))} back");
        }
        return open;
    }

    private static List<(Vector3, Vector3, Vector3)> Triangles(FragmentData piece)
    {
        var result = new List<(Vector3, Vector3, Vector3)>();
        foreach (List<int> list in piece.Triangles)
            for (int i = 0; i + 2 < list.Count; i += 3)
                result.Add((At(piece, list[i]), At(piece, list[i + 1]), At(piece, list[i + 2])));
        return result;
    }

    private static List<(Vector3, Vector3, Vector3)> Triangles(Mesh mesh)
    {
        Vector3[] p = mesh.GetPositions();
        int[] all = mesh.GetAllIndices();
        var result = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i + 2 < all.Length; i += 3) result.Add((p[all[i]], p[all[i + 1]], p[all[i + 2]]));
        return result;
    }

    private static Vector3 At(FragmentData piece, int i) =>
        i < piece.Vertices.Count ? piece.Vertices[i].position : piece.CutVertices[i - piece.Vertices.Count].position;

    private static double Area(List<(Vector3 a, Vector3 b, Vector3 c)> triangles)
    {
        double sum = 0;
        foreach ((Vector3 a, Vector3 b, Vector3 c) in triangles) sum += Vector3.Cross(b - a, c - a).Length() / 2.0;
        return sum;
    }

    /// <summary>Enclosed volume, in double, about the first point so that far meshes keep their precision.</summary>
    private static double Volume(List<(Vector3 a, Vector3 b, Vector3 c)> triangles)
    {
        if (triangles.Count == 0) return 0;
        Vector3 o = triangles[0].a;
        double sum = 0;
        foreach ((Vector3 a, Vector3 b, Vector3 c) in triangles)
        {
            double ax = a.X - (double)o.X, ay = a.Y - (double)o.Y, az = a.Z - (double)o.Z;
            double bx = b.X - (double)o.X, by = b.Y - (double)o.Y, bz = b.Z - (double)o.Z;
            double cx = c.X - (double)o.X, cy = c.Y - (double)o.Y, cz = c.Z - (double)o.Z;
            sum += ax * (by * cz - bz * cy) + ay * (bz * cx - bx * cz) + az * (bx * cy - by * cx);
        }
        return sum / 6.0;
    }

    private static Mesh Shape(string name) => name switch
    {
        "box" => DemoMeshes.Box(new Vector3(2f, 1f, 1.5f)),
        "sphere" => DemoMeshes.UvSphere(1f, 16, 12),
        "torus" => DemoMeshes.Torus(1f, 0.35f, 16, 10),
        _ => DemoMeshes.LPrism(1f, 0.5f),
    };

    private static Mesh Transformed(Mesh mesh, float scale, Vector3 offset, bool doubled)
    {
        Vector3[] positions = mesh.GetPositions().Select(p => p * scale + offset).ToArray();
        int[] indices = mesh.GetIndices(0);
        if (doubled) indices = indices.Concat(indices).ToArray();
        var result = new Mesh(mesh.Name);
        result.SetData(positions, mesh.GetNormals(), mesh.GetUVs(), indices);
        return result;
    }

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    private static float Next(Random random) => (float)(random.NextDouble() * 2 - 1);

    private static Vector3 RandomDirection(Random random)
    {
        while (true)
        {
            var v = new Vector3(Next(random), Next(random), Next(random));
            if (v.LengthSquared() is > 0.01f and <= 1f) return Vector3.Normalize(v);
        }
    }
}
