/*
 * Runs the kill loop and judges the store after each kill. For each round Run has KillOne start
 * this same assembly as a child, which resumes from the counter in the shared folder, and gets
 * back the last counter it acknowledged. Run then opens the store itself, which it does only once
 * the child has exited, and compares it with the highest counter acknowledged in any round. The
 * exit code is 0 for a clean run, 1 for lost values or logged problems, and 2 if a child never
 * acknowledged.
 */
using System.Diagnostics;
using System.Globalization;
using Contrail.Platform.Logging;
using Contrail.Platform.Storage;

namespace Contrail.Bench.StoreKill;

/// <summary>
/// The store's crash-safety run: starts a child that writes progress, kills it (SIGKILL) at a random moment
/// after its first acknowledged flush, then reopens the store and checks every value acknowledged before
/// the kill. Repeated with the same store, so every run also rechecks what the earlier ones left.
/// </summary>
internal static class StoreKillRun
{
    public static int Run(int kills, int seed)
    {
        string directory = Directory.CreateTempSubdirectory("contrail-store-kill-").FullName;
        string entry = typeof(StoreKillRun).Assembly.Location;
        var random = new Random(seed);
        long checkedValues = 0, lost = 0, unreadable = 0, inFlight = 0;
        int highestAck = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            for (int k = 1; k <= kills; k++)
            {
                int ack = KillOne(entry, directory, random.Next(0, 60), out bool started);
                if (!started) { Console.Error.WriteLine($"Run {k}: the child never acknowledged a flush."); return 2; }
                // Looked at before the store is reopened, so the count shows what the kill itself
                // left behind.
                if (File.Exists(Path.Combine(directory, FileKeyValueStore.FileName + ".tmp"))) inFlight++;
                highestAck = Math.Max(highestAck, ack);

                var log = new Log();
                var captured = new CapturedLog();
                // Attached before the store opens, so that lines logged while it reads its file
                // are captured; a single one counts the store as unreadable.
                log.AddSink(captured);
                using (var store = new FileKeyValueStore(directory, log))
                {
                    if (captured.Lines.Count > 0) { unreadable++; foreach (LogLine l in captured.Lines) Console.Error.WriteLine($"Run {k}: {l}"); }
                    checkedValues++;
                    // A higher counter is fine: the child goes on setting values after its last
                    // acknowledgement, and some may have reached the disk.
                    if (store.GetInt("Counter") < highestAck) { lost++; Console.Error.WriteLine($"Run {k}: Counter {store.GetInt("Counter")} < acknowledged {highestAck}"); }
                    // With 200 acknowledged, slot 10 expects 200 - 62 = 138, and 138 % 64 is 10.
                    // The added Slots keeps the remainder from going negative when the slot
                    // exceeds the counter: with 8 acknowledged, slot 10 gives 8 - 62 = -54 and is
                    // skipped as not yet written.
                    for (int slot = 0; slot < StoreKillChild.Slots; slot++)
                    {
                        // The last value set in this slot at or before the acknowledged counter.
                        int expected = highestAck - ((highestAck - slot) % StoreKillChild.Slots + StoreKillChild.Slots) % StoreKillChild.Slots;
                        if (expected < 1) continue;
                        checkedValues++;
                        // A missing key reads as -1, below every expected value, so it counts as
                        // lost.
                        int stored = store.GetInt(StoreKillChild.SlotKey(slot), -1);
                        if (stored < expected) { lost++; Console.Error.WriteLine($"Run {k}: slot {slot} holds {stored}, acknowledged {expected}"); }
                    }
                }
                if (k % 100 == 0) Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{k} kills, {checkedValues} values checked, {lost} lost ({clock.Elapsed.TotalSeconds:F0} s)"));
            }
        }
        finally { Directory.Delete(directory, recursive: true); }
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Store kill run: {kills} kills ({inFlight} with a write in flight), {checkedValues} acknowledged values checked, {lost} lost, {unreadable} stores that did not read cleanly; highest acknowledged counter {highestAck}; {clock.Elapsed.TotalSeconds:F0} s"));
        return lost == 0 && unreadable == 0 ? 0 : 1;
    }

    /// <summary>Runs one child until its first acknowledgement, waits the delay, kills it; the last counter it acknowledged.</summary>
    private static int KillOne(string entry, string directory, int delayMilliseconds, out bool started)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "exec", entry, "store-kill-child", directory }) start.ArgumentList.Add(a);
        using Process child = Process.Start(start)!;
        int lastAck = 0;
        using var firstAck = new ManualResetEventSlim();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("ack ", StringComparison.Ordinal)
                && int.TryParse(line.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                Volatile.Write(ref lastAck, n);
                firstAck.Set();
            }
        };
        // Reading the error stream also keeps its pipe from filling up, which would block the
        // child.
        child.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 } line) Console.Error.WriteLine("child: " + line); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        started = firstAck.Wait(TimeSpan.FromSeconds(60));
        if (started) Thread.Sleep(delayMilliseconds);
        child.Kill();
        // Without a timeout this also waits for the redirected output to be read to its end, so
        // acknowledgements printed just before the kill still reach lastAck.
        child.WaitForExit();
        return Volatile.Read(ref lastAck);
    }
}
