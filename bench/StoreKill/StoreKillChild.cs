using System.Globalization;
using Contrail.Platform.Logging;
using Contrail.Platform.Storage;

namespace Contrail.Bench.StoreKill;

/// <summary>
/// The process the kill run kills: it keeps setting progress as a game would, hands each "frame" to the
/// store's writer, and every few frames flushes and prints "ack N" once the store says N is on disk.
/// </summary>
internal static class StoreKillChild
{
    public const int Slots = 64;
    public const int FramesPerFlush = 8;

    public static int Run(string directory)
    {
        var log = new Log();
        log.AddSink(new StandardErrorSink());
        using var store = new FileKeyValueStore(directory, log);
        int counter = store.GetInt("Counter");
        TextWriter output = Console.Out;
        while (true)
        {
            counter++;
            store.SetInt("Counter", counter);
            store.SetInt(SlotKey(counter % Slots), counter);
            store.EndFrame();
            if (counter % FramesPerFlush != 0) continue;
            if (!store.Flush()) return 1;
            output.WriteLine("ack " + counter.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }

    public static string SlotKey(int slot) => "Slot_" + slot.ToString(CultureInfo.InvariantCulture);

    private sealed class StandardErrorSink : ILogSink
    {
        public LogLevel MinimumLevel => LogLevel.Info;
        public void Write(in LogLine line) => Console.Error.WriteLine(line.ToString());
    }
}
