using System.Diagnostics;
using Contrail.Fracture;
using Contrail.Fracture.Demo;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Bench;

/// <summary>
/// The 50-fragment fracture of the closed 2,000-triangle sphere, timed one fracture at a time in a fresh process:
/// the first fracture (what a player meets, code compiled on first use included), the runtime's compiling time
/// during it, and the median and quartiles of the fractures after it, with the collection pauses and the bytes
/// allocated per fracture, the fracture thread's own processor time (which leaves out waits for a busy machine's
/// cores), and the medians of each quarter of the run (how soon the runtime's optimised code takes over).
/// <c>dotnet run -c Release --project bench -- fracture-times [FRACTURES] [FRAGMENTS]</c>; see bench/FractureTimes.sh
/// for a run on code compiled ahead of time as the game ships it.
/// </summary>
public static class FractureTimes
{
    // The processor time of the calling thread: on a busy machine it leaves out the time other work held the core.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3;

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private static double ThreadCpuMilliseconds()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out TimeSpec t) != 0) return 0;
        return t.Seconds * 1e3 + t.Nanoseconds * 1e-6;
    }

    public static int Run(string[] args)
    {
        int fractures = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 400;
        int fragments = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 50;
        if (fractures < 2 || fragments < 2)
        {
            Console.Error.WriteLine("fracture-times needs at least 2 fractures of at least 2 fragments.");
            return 2;
        }

        using var engine = new Engine(new EngineOptions { Seed = 3 });
        Mesh sphere = DemoMeshes.UvSphere(1f, 40, 26);
        var source = new SceneObject(engine, "Source");
        source.AddComponent<MeshFilter>(f => f.SharedMesh = sphere);
        var template = new SceneObject(engine, "Fragment");
        template.SetActive(false);
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>(r => r.SharedMaterials = new[] { new Material("Outside"), new Material("Inside") });
        template.AddComponent<MeshCollider>(m => m.Convex = true);
        template.AddComponent<Rigidbody>();
        var parent = new SceneObject(engine, "Fragments");
        var options = new FractureOptions { fragmentCount = fragments, detectFloatingFragments = true };

        var times = new double[fractures];
        var cpuTimes = new double[fractures];
        TimeSpan jitBefore = System.Runtime.JitInfo.GetCompilationTime();
        TimeSpan jitFirst = TimeSpan.Zero;
        TimeSpan pauseStart = TimeSpan.Zero;
        int children = 0;
        long allocatedStart = 0;
        for (int i = 0; i < fractures; i++)
        {
            if (i == 1)
            {
                pauseStart = GC.GetTotalPauseDuration();
                allocatedStart = GC.GetAllocatedBytesForCurrentThread();
            }
            double cpuStart = ThreadCpuMilliseconds();
            long start = Stopwatch.GetTimestamp();
            Fragmenter.Fracture(source, options, template, parent.Transform);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            cpuTimes[i] = ThreadCpuMilliseconds() - cpuStart;
            if (i == 0) jitFirst = System.Runtime.JitInfo.GetCompilationTime() - jitBefore;
            children = parent.Transform.Children.Count;
            foreach (Transform child in parent.Transform.Children.ToArray()) engine.DestroyNow(child.Object);
        }
        // Removing the fragments is counted too, as it falls between the fractures.
        double allocatedPerFracture = (GC.GetAllocatedBytesForCurrentThread() - allocatedStart) / (fractures - 1.0);
        double pausePerFracture = (GC.GetTotalPauseDuration() - pauseStart).TotalMilliseconds / (fractures - 1);

        // Medians of the fractures after the first, in four runs of equal length: code the runtime optimises only
        // once it is hot shows as a first run slower than the last.
        int quarter = (fractures - 1) / 4;
        var runs = new string[4];
        for (int q = 0; q < 4; q++)
        {
            double[] run = times[(1 + q * quarter)..(1 + (q + 1) * quarter)];
            Array.Sort(run);
            runs[q] = quarter > 0 ? run[run.Length / 2].ToString("F3", System.Globalization.CultureInfo.InvariantCulture) : "-";
        }

        double[] rest = times[1..];
        Array.Sort(rest);
        double[] cpu = cpuTimes[1..];
        Array.Sort(cpu);
        Console.WriteLine($"{fragments}-fragment fracture of the 2,000-triangle sphere, {children} fragment objects, {fractures} fractures");
        Console.WriteLine($"first fracture {times[0]:F2} ms, of which compiling {jitFirst.TotalMilliseconds:F2} ms");
        Console.WriteLine($"after it: median {rest[rest.Length / 2]:F3} ms, quartiles {rest[rest.Length / 4]:F3} to {rest[3 * rest.Length / 4]:F3} ms, " +
            $"collection pauses {pausePerFracture:F3} ms a fracture");
        if (cpu[^1] > 0)
            Console.WriteLine($"the fracture thread's own processor time after it: median {cpu[cpu.Length / 2]:F3} ms, " +
                $"quartiles {cpu[cpu.Length / 4]:F3} to {cpu[3 * cpu.Length / 4]:F3} ms");
        Console.WriteLine($"medians of the four quarters after it: {string.Join(", ", runs)} ms");
        Console.WriteLine($"allocated {allocatedPerFracture / 1e6:F2} MB a fracture (the fragments' removal included)");
        Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Trim()}");
        return 0;
    }
}
