using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Contrail.Desktop.Tests.Window;

/// <summary>A stop signal during play ends the game as closing its window does: exit code 0, the store whole and written.</summary>
public sealed partial class StopSignalTests
{
    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    [Theory]
    [InlineData(15)] // SIGTERM, as a session manager or a service stop sends
    [InlineData(1)]  // SIGHUP, as a closed terminal sends
    [InlineData(2)]  // SIGINT, as Ctrl+C in the terminal sends
    public void A_stop_signal_during_play_keeps_every_value_set_before_it(int signal)
    {
        string display = TestDisplay.Shared.Require();
        string dir = Directory.CreateTempSubdirectory("contrail-signal-").FullName;
        string data = Path.Combine(dir, "data");
        string store = Path.Combine(data, "store.json");
        try
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(store, "{\"Coins\": 4321, \"unlockLevel_3\": 1, \"CurrentLevel\": 3}");
            using GameProcess.Running game = GameProcess.Start(GameProcess.EntryAssembly(),
                new[] { "--scene", "GameplayDemo", "--steady-time", "--size", "640x360", "--offline", "--data-dir", data },
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["CONTRAIL_STATE_DIR"] = Path.Combine(dir, "state") });

            // The demo pilot's first touch of the stick sets the tutorial marker during play.
            var clock = Stopwatch.StartNew();
            while (!StoreHolds(store, "\"IsTutorial\": 1") && !game.Process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(120)) Thread.Sleep(100);
            if (game.Process.HasExited)
            {
                GameProcess.Result early = game.WaitFor(TimeSpan.FromSeconds(5));
                Assert.Fail($"The game ended (exit code {early.ExitCode}) before the signal was sent.\n{early.Output}\n{early.Error}");
            }
            Assert.True(StoreHolds(store, "\"IsTutorial\": 1"), "The demo never touched the stick.");

            Assert.Equal(0, SendSignal(game.Process.Id, signal));
            if (IgnoredHere(signal))
            {
                // Started under nohup (or the like): the game inherits the ignored signal and must play on.
                Thread.Sleep(2000);
                Assert.False(game.Process.HasExited, $"The game stopped on signal {signal}, which it was started ignoring.");
                Assert.Equal(0, SendSignal(game.Process.Id, 15));
            }
            GameProcess.Result r = game.WaitFor(TimeSpan.FromSeconds(30));

            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}\n{r.Error}");
            string text = File.ReadAllText(store);
            foreach (string kept in new[] { "\"Coins\": 4321", "\"unlockLevel_3\": 1", "\"CurrentLevel\": 3", "\"IsTutorial\": 1" })
                Assert.Contains(kept, text, StringComparison.Ordinal);
            Assert.Empty(Directory.GetFiles(data, "*.tmp"));
            Assert.DoesNotContain("could not", r.Error, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Whether this process ignores the signal (its children then start ignoring it too).</summary>
    private static bool IgnoredHere(int signal)
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith("SigIgn:", StringComparison.Ordinal)) continue;
            ulong mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
            return (mask & (1UL << (signal - 1))) != 0;
        }
        return false;
    }

    private static bool StoreHolds(string path, string text)
    {
        try { return File.ReadAllText(path).Contains(text, StringComparison.Ordinal); }
        catch (IOException) { return false; }
    }
}
