using System.Diagnostics;
using System.Globalization;
using Contrail.Game.Missions;
using Contrail.Game.Scenes;
using Contrail.Platform.Runtime;

namespace Contrail.Bench;

/// <summary>
/// Times the load of each mission scene, from the request to the end of its first frame, a few times after one
/// warm-up pass; prints each scene's median and the median over the thirty. Run: dotnet run -c Release --project bench -- mission-loads [ROUNDS].
/// </summary>
public static class MissionLoads
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        using var engine = new Engine(new EngineOptions { Seed = 3 });
        engine.Store.SetInt("IsTutorial", 1);
        GameScenes.Register(engine);
        var medians = new double[MissionCatalogue.Count];
        var times = new double[rounds];
        for (int n = 0; n < MissionCatalogue.Count; n++)
        {
            string scene = MissionCatalogue.SceneName(n);
            Load(engine, scene);
            for (int r = 0; r < rounds; r++) times[r] = Load(engine, scene);
            Array.Sort(times);
            medians[n] = times[rounds / 2];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene}: median {medians[n]:F1} ms (min {times[0]:F1}, max {times[rounds - 1]:F1})"));
        }
        Array.Sort(medians);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median over the thirty: {medians[medians.Length / 2]:F1} ms; slowest scene {medians[^1]:F1} ms"));
        return 0;
    }

    private static double Load(Engine engine, string scene)
    {
        long start = Stopwatch.GetTimestamp();
        engine.Scenes.Load(scene);
        engine.Frame(1f / 60f);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
