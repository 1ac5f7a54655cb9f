using BenchmarkDotNet.Running;
using Contrail.Bench.StoreKill;

namespace Contrail.Bench;

/// <summary>
/// Runs the benchmark suites: dotnet run -c Release --project bench -- --filter '*'. Also the store's
/// crash-safety run: dotnet run -c Release --project bench -- store-kill [KILLS] [SEED]; and the slicer and
/// fragmenter fuzz: dotnet run -c Release --project bench -- fuzz [CASES] [FIRST SEED] (or --replay SEED); the
/// automatic pilot's times over the mission scenes: dotnet run -c Release --project bench -- mission-times [FIRST] [LAST]; and the
/// side-by-side run of cut-face triangulation against other triangulators: bench/Peers/run.sh.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == "store-kill")
        {
            int kills = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000;
            int seed = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1;
            return StoreKillRun.Run(kills, seed);
        }
        if (args.Length == 2 && args[0] == "store-kill-child") return StoreKillChild.Run(args[1]);
        if (args.Length > 0 && args[0] == "fuzz") return Fuzz.FractureFuzz.Run(args[1..]);
        if (args.Length > 0 && args[0] == "mission-loads") return MissionLoads.Run(args[1..]);
        if (args.Length > 0 && args[0] == "mission-times") return MissionTimes.Run(args[1..]);
        if (args.Length > 0 && args[0] == "gameplay-loads") return GameplayLoads.Run(args[1..]);
        if (args.Length > 0 && args[0] == "fracture-times") return FractureTimes.Run(args[1..]);
        if (args.Length > 0 && args[0] == "peers") return Peers.TriangulationPeers.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
