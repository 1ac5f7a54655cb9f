using BenchmarkDotNet.Attributes;
using Contrail.Platform.Logging;
using Contrail.Platform.Storage;

namespace Contrail.Bench;

/// <summary>
/// What a frame pays for setting progress: the write handed to the store's thread at the frame's end,
/// against waiting for the write to be on disk (what every set used to cost the main thread).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class StoreBenchmarks
{
    private string directory = "";
    private FileKeyValueStore store = null!;
    private int value;

    [GlobalSetup]
    public void Setup()
    {
        directory = Directory.CreateTempSubdirectory("contrail-store-bench-").FullName;
        store = new FileKeyValueStore(directory, new Log());
        // A store of the game's size: the twenty unlock flags and the eight settings.
        for (int i = 0; i < 28; i++) store.SetInt("Key_" + i, i);
        store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(directory, recursive: true);
    }

    /// <summary>A frame that sets a value: the set and the hand-over at the frame's end, on the main thread.</summary>
    [Benchmark(Baseline = true)]
    public void SetThenEndFrame()
    {
        store.SetInt("Coins", ++value);
        store.EndFrame();
    }

    /// <summary>The same value made durable before going on: temporary file, flush to disk, rename.</summary>
    [Benchmark]
    public void SetThenFlush()
    {
        store.SetInt("Coins", ++value);
        store.Flush();
    }
}
