using System.Numerics;
using Contrail.Fracture;
using Contrail.Platform.Rendering;

namespace Contrail.Bench.Fuzz;

public static partial class FractureFuzz
{
    /// <summary>
    /// One slice per case, the same number of random planes in every cell of a grid: box, sphere and torus, at sizes from
    /// 0.001 to 1,000 units, at the origin and 10, 1,000 and 10,000 of their sizes from it (at most 10,000 units).
    /// Prints the cases that fail, each with a seed for <c>-- fuzz cells --replay SEED</c>, and a table of open pieces (and volume errors) per cell; exceptions count as failures.
    /// </summary>
    public static int RunCells(int planes)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var rows = new List<string>();
        int bad = 0, total = 0, shown = 0;
        for (int d = 0; d < CellDistances.Length; d++)
        for (int z = 0; z < Scales.Length; z++)
        {
            float distance = CellDistances[d], scale = Scales[z];
            var cells = new List<string>();
            for (int h = 0; h < CellShapes.Length; h++)
            {
                string shapeName = CellShapes[h];
                int failed = 0;
                for (int k = 0; k < planes; k++)
                {
                    // One generator per case, so that a failure names all it needs to be run again.
                    int seed = ((d * Scales.Length + z) * CellShapes.Length + h) * CellSeeds + k;
                    string? failure;
                    try { failure = CellCase(shapeName, scale, distance, new Random(seed)); }
                    catch (Exception e) { failure = e.GetType().Name + ": " + e.Message; }
                    total++;
                    if (failure is null) continue;
                    failed++;
                    if (shown++ < 40) Console.WriteLine($"cell seed {seed} ({shapeName} × {scale}, {distance} sizes out): {failure}");
                }
                cells.Add(failed.ToString());
                bad += failed;
            }
            rows.Add($"| {scale} | {distance} | {string.Join(" / ", cells)} |");
        }
        Console.WriteLine($"{total} slices ({planes} planes a cell) in {clock.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine("| size | sizes from the origin | open or wrong: box / sphere / torus |");
        Console.WriteLine("|---|---|---|");
        foreach (string row in rows) Console.WriteLine(row);
        return bad == 0 ? 0 : 1;
    }

    private static readonly string[] CellShapes = { "box", "sphere", "torus" };
    private static readonly float[] CellDistances = { 0f, 10f, 1000f, 10000f };
    private const int CellSeeds = 100_003;

    /// <summary>
    /// One case of <see cref="RunCells"/> again, by the seed it printed, with the open edges listed; the mesh and plane
    /// are written to dumpPath when given.
    /// </summary>
    public static int ReplayCell(int seed, string? dumpPath)
    {
        DumpPath = dumpPath;
        Verbose = true;
        int k = seed % CellSeeds, cell = seed / CellSeeds;
        int h = cell % CellShapes.Length, z = cell / CellShapes.Length % Scales.Length, d = cell / CellShapes.Length / Scales.Length;
        string? failure = CellCase(CellShapes[h], Scales[z], CellDistances[d], new Random(seed));
        Console.WriteLine(failure ?? "closed, and the volumes add up");
        return failure is null ? 0 : 1;
    }

    private static string? CellCase(string shapeName, float scale, float distance, Random random)
    {
        Vector3 offset = RandomDirection(random) * MathF.Min(1e4f, scale * distance);
        Mesh mesh = Transformed(Shape(shapeName), scale, offset, doubled: false);
        var source = new FragmentData(mesh);
        Vector3 normal = RandomDirection(random) * (float)Math.Pow(10, random.Next(-3, 3));
        Vector3 origin = source.Bounds.Center + source.Bounds.Size * 0.4f * new Vector3(Next(random), Next(random), Next(random));
        if (DumpPath is not null) PieceFile.Write(DumpPath, source, normal, origin, $"{shapeName} × {scale} at {offset}");
        MeshSlicer.Slice(source, normal, origin, Vector2.One, Vector2.Zero, out FragmentData top, out FragmentData bottom);
        string where = $"{shapeName} × {scale} at {offset}, plane {normal} through {origin}";
        return Check(new List<List<(Vector3, Vector3, Vector3)>> { Triangles(top), Triangles(bottom) }, Volume(Triangles(source)), mesh, where);
    }
}
