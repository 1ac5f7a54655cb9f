/*
 * Runs the desktop executable with --headless and checks its exit code, its output and the JSON on
 * its "result: " line. Most tests go through RunHeadless, which waits for the process to end by
 * itself. The signal test starts the process directly instead, because it has to watch the log and
 * act while the game is still running. Every run gets a new data folder, so coins or settings from
 * one run cannot reach another.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Contrail.Desktop.Tests.Window;

namespace Contrail.Desktop.Tests.Hosting;

/// <summary>The real executable run without a window, flown by the automatic pilot.</summary>
public sealed partial class HeadlessAutopilotTests
{
    /// <summary>
    /// Process.Kill ends a Unix process with a signal it cannot handle, so the test calls libc to
    /// choose the signal itself. The result is 0 when the signal was sent.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    /// <summary>
    /// Runs the game to its end in a folder of its own, which serves as both data and state
    /// directory and is deleted afterwards, also when the run throws.
    /// </summary>
    private static GameProcess.Result RunHeadless(params string[] args)
    {
        string data = Directory.CreateTempSubdirectory("contrail-headless-").FullName;
        try
        {
            // The data directory is added here, so callers leave --data-dir out of their
            // arguments.
            var all = new List<string>(args) { "--data-dir", data };
            return GameProcess.Run(GameProcess.EntryAssembly(), all,
                new Dictionary<string, string?> { ["DISPLAY"] = null, ["CONTRAIL_STATE_DIR"] = data }, TimeSpan.FromSeconds(120));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Level_0_flown_without_a_window_is_won_and_the_run_ends_with_one_result_line()
    {
        GameProcess.Result r = RunHeadless("--headless", "--autopilot", "--scene", "4", "--frames", "20000");
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        // The game prints other lines too, so the result is picked by its prefix; Assert.Single
        // then fails both when there is none and when there are two.
        string[] lines = r.Output.Split('\n', StringSplitOptions.TrimEntries).Where(l => l.StartsWith("result: ", StringComparison.Ordinal)).ToArray();
        string line = Assert.Single(lines);
        using JsonDocument json = JsonDocument.Parse(line["result: ".Length..]);
        JsonElement root = json.RootElement;
        Assert.Equal("Gameplay", root.GetProperty("scene").GetString());
        Assert.Equal(4, root.GetProperty("buildIndex").GetInt32());
        Assert.Equal(0, root.GetProperty("level").GetInt32());
        Assert.Equal("win", root.GetProperty("outcome").GetString());
        Assert.Equal("landing", root.GetProperty("cause").GetString());
        // A fresh store: no coins before, the level's 200 after.
        Assert.Equal(0, root.GetProperty("coinsBefore").GetInt32());
        Assert.Equal(200, root.GetProperty("coinsAfter").GetInt32());
        // It stopped a few seconds after the result, long before the 20000 frames (333 s) it was allowed.
        double seconds = root.GetProperty("gameSeconds").GetDouble();
        // The run must go on for at least 3 s after the result, and the upper bound of 300 s lies
        // below the 333 s that using up all frames would take.
        Assert.InRange(seconds, root.GetProperty("resultSeconds").GetDouble() + 3.0, 300.0);
    }

    /// <summary>
    /// No --frames limit is given here. The cause "stopped" with the outcome "none" is what tells
    /// this ending apart from one the flight reached by itself.
    /// </summary>
    [Fact]
    public void A_run_stopped_by_a_signal_still_prints_its_result_as_stopped()
    {
        string dir = Directory.CreateTempSubdirectory("contrail-headless-stop-").FullName;
        try
        {
            string log = Path.Combine(dir, "contrail.log");
            using GameProcess.Running game = GameProcess.Start(GameProcess.EntryAssembly(),
                new[] { "--headless", "--autopilot", "--autopilot-goal", "timeout", "--scene", "4", "--data-dir", dir },
                new Dictionary<string, string?> { ["DISPLAY"] = null, ["CONTRAIL_STATE_DIR"] = dir });
            // The signal may go out only once the pilot is flying, which the log shows. The wait
            // also ends when the game exits early or after 60 s, and the assertion below then
            // fails with a clear message.
            var clock = Stopwatch.StartNew();
            while (!LogHolds(log, "Autopilot: goal") && !game.Process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            Assert.True(LogHolds(log, "Autopilot: goal"), "the pilot never started");

            // Signal 15 is SIGTERM, a request to end that a process can handle, which leaves the
            // game time to print its result.
            Assert.Equal(0, SendSignal(game.Process.Id, 15));
            GameProcess.Result r = game.WaitFor(TimeSpan.FromSeconds(30));
            // Being stopped this way counts as a normal end, so the exit code is 0.
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            string line = Assert.Single(r.Output.Split('\n', StringSplitOptions.TrimEntries), l => l.StartsWith("result: ", StringComparison.Ordinal));
            using JsonDocument json = JsonDocument.Parse(line["result: ".Length..]);
            Assert.Equal("none", json.RootElement.GetProperty("outcome").GetString());
            Assert.Equal("stopped", json.RootElement.GetProperty("cause").GetString());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Tells whether the log holds the text yet. A log that does not exist so far raises an
    /// IOException too and reads as "not yet", so the caller can keep polling.
    /// </summary>
    private static bool LogHolds(string path, string text)
    {
        try
        {
            // The game may still have the file open for writing, so the sharing mode has to allow
            // that.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (IOException) { return false; }
    }

    [Fact]
    public void A_scene_without_a_plane_cannot_be_flown_and_says_so()
    {
        GameProcess.Result r = RunHeadless("--headless", "--autopilot", "--scene", "FractureDemo", "--frames", "10");
        // A refused run has its own exit code, 2, and explains itself on the error stream, with no
        // result line that a reader of the output could take for a flight.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("The autopilot cannot fly the scene 'FractureDemo'", r.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("result: ", r.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_the_pilot_a_headless_run_plays_its_frames_and_prints_no_result()
    {
        GameProcess.Result r = RunHeadless("--headless", "--scene", "4", "--frames", "120");
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        // 120 frames at 60 a second make the 2.0 game seconds.
        Assert.Contains("Headless run: 120 frames, 2.0 game seconds", r.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("result: ", r.Output, StringComparison.Ordinal);
    }
}
