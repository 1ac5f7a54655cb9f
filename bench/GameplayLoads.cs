using System.Diagnostics;
using System.Globalization;
using Contrail.Fracture;
using Contrail.Game.Scenes;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;
using FractureComponent = Contrail.Fracture.Fracture;

namespace Contrail.Bench;

/// <summary>
/// Times the gameplay scene with all ten levels and their pre-fractured targets: the first ten loads of the process
/// on their own, then its load for each chosen level, from the request to the end of its first frame, after a
/// further warm-up load of every level; and, for the levels whose target breaks
/// only when hit (the drones, the missile), the frame in which that target breaks, beside a frame without it; and
/// level 1's load with its pre-fractured fragments cut afresh beside the same load with them kept from the last, and
/// the same with its colliders' shapes built afresh beside them kept.
/// Run: dotnet run -c Release --project bench -- gameplay-loads [ROUNDS].
/// </summary>
public static class GameplayLoads
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        using var engine = new Engine(new EngineOptions { Seed = 3 });
        engine.Store.SetInt("IsTutorial", 1);
        GameScenes.Register(engine);
        // The first loads of a process run while the JIT is still compiling the builders' optimised code: they are
        // reported on their own, then every level is loaded once more before the timed loads, so no level's
        // figure depends on its place in the order.
        var warming = new double[10];
        for (int level = 0; level < warming.Length; level++) warming[level] = Load(engine, level);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first loads of the process (levels 0 to 9 in turn): {string.Join(", ", Array.ConvertAll(warming, t => t.ToString("F1", CultureInfo.InvariantCulture)))} ms"));
        for (int level = 0; level < 10; level++) Load(engine, level);
        var all = new List<double>();
        var times = new double[rounds];
        for (int level = 0; level < 10; level++)
        {
            for (int r = 0; r < rounds; r++) times[r] = Load(engine, level);
            Array.Sort(times);
            all.AddRange(times);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level}: load median {times[rounds / 2]:F1} ms (min {times[0]:F1}, max {times[rounds - 1]:F1})"));
        }
        all.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load median over all levels: {all[all.Count / 2]:F1} ms"));
        PrefractureCache cache = PrefractureCache.Shared;
        Console.WriteLine($"pre-fracture cache: {cache.Count} fractures kept; {cache.Hits} look-ups found theirs, {cache.Misses} cut afresh");

        // The same load with the pre-fractured fragments cut afresh and kept, in turn, so both meet the same machine.
        var fresh = new double[rounds * 2];
        var kept = new double[rounds * 2];
        for (int r = 0; r < fresh.Length; r++)
        {
            cache.Clear();
            fresh[r] = Load(engine, 1);
            kept[r] = Load(engine, 1);
        }
        Array.Sort(fresh);
        Array.Sort(kept);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level 1, {fresh.Length} loads each in turn: fragments cut afresh, median {fresh[fresh.Length / 2]:F1} ms (min {fresh[0]:F1}); kept from the last load, median {kept[kept.Length / 2]:F1} ms (min {kept[0]:F1})"));

        // The same load with the colliders' shapes built afresh and kept from the last load, in turn.
        HullShapeCache shapes = HullShapeCache.Shared;
        var built = new double[rounds * 2];
        var reused = new double[rounds * 2];
        for (int r = 0; r < built.Length; r++)
        {
            MeshCollider.ShapeCache = null;
            built[r] = Load(engine, 1);
            MeshCollider.ShapeCache = shapes;
            reused[r] = Load(engine, 1);
        }
        Array.Sort(built);
        Array.Sort(reused);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level 1, {built.Length} loads each in turn: collider shapes built afresh, median {built[built.Length / 2]:F1} ms (min {built[0]:F1}); kept from the last load, median {reused[reused.Length / 2]:F1} ms (min {reused[0]:F1}); {shapes.Count} shapes kept"));

        foreach ((int level, string target) in new[] { (7, "drone_0"), (8, "drone_1"), (9, "Missile") })
        {
            var broken = new double[rounds];
            var plain = new double[rounds];
            for (int r = 0; r < rounds; r++)
            {
                Load(engine, level);
                for (int i = 0; i < 30; i++) engine.Frame(1f / 60f);
                plain[r] = Timed(engine, null);
                FractureComponent? fracture = null;
                foreach (FractureComponent f in engine.FindComponents<FractureComponent>(includeInactive: true))
                    if (f.Object.Name == target) fracture = f;
                if (fracture is null) { Console.WriteLine($"level {level}: no '{target}' to break"); return 1; }
                fracture.Object.SetActive(true);
                broken[r] = Timed(engine, fracture);
            }
            Array.Sort(broken);
            Array.Sort(plain);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level}, {target}: frame it breaks in, median {broken[rounds / 2]:F2} ms (max {broken[rounds - 1]:F2}); a frame before, {plain[rounds / 2]:F2} ms"));
        }
        return 0;
    }

    private static double Load(Engine engine, int level)
    {
        engine.Store.SetInt("CurrentLevel", level);
        long start = Stopwatch.GetTimestamp();
        engine.Scenes.Load(SceneIndex.Gameplay);
        engine.Frame(1f / 60f);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static double Timed(Engine engine, FractureComponent? breaking)
    {
        long start = Stopwatch.GetTimestamp();
        breaking?.CauseFracture();
        engine.Frame(1f / 60f);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
