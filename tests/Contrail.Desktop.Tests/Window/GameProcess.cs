using System.Diagnostics;

namespace Contrail.Desktop.Tests.Window;

/// <summary>Finds the built game next to the tests and runs it as a player would, with a time limit.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>The game's entry assembly: beside the tests, or in the desktop project's own build output.</summary>
    public static string EntryAssembly()
    {
        string here = AppContext.BaseDirectory;
        string[] candidates =
        {
            Path.Combine(here, "Contrail.Desktop.dll"),
            // artifacts layout: bin/Contrail.Desktop.Tests/release -> bin/Contrail.Desktop/release
            Path.GetFullPath(Path.Combine(here, "..", "..", "Contrail.Desktop", Path.GetFileName(Path.TrimEndingDirectorySeparator(here)), "Contrail.Desktop.dll")),
        };
        foreach (string c in candidates)
            if (File.Exists(c) && File.Exists(Path.ChangeExtension(c, ".runtimeconfig.json"))) return c;
        throw new FileNotFoundException("The game's build output was not found beside the tests: " + string.Join(", ", candidates));
    }

    public static Result Run(string entryAssembly, IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment, TimeSpan limit)
    {
        using Running game = Start(entryAssembly, args, environment);
        return game.WaitFor(limit);
    }

    /// <summary>Starts the game with its output collected; the caller ends with <see cref="Running.WaitFor"/>.</summary>
    public static Running Start(string entryAssembly, IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(entryAssembly);
        foreach (string a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment) start.Environment[k] = v;
        Process process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        return new Running(process);
    }

    /// <summary>A game process that is running, with what it prints collected as it goes.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Task<string> output, error;

        internal Running(Process process)
        {
            Process = process;
            output = process.StandardOutput.ReadToEndAsync();
            error = process.StandardError.ReadToEndAsync();
        }

        public Process Process { get; }

        /// <summary>Waits for the game to end, killing it past the limit.</summary>
        public Result WaitFor(TimeSpan limit)
        {
            if (!Process.WaitForExit(limit))
            {
                Process.Kill(entireProcessTree: true);
                throw new TimeoutException($"The game ran longer than {limit.TotalSeconds} s. Output so far: {output.Result}");
            }
            Process.WaitForExit();
            return new Result(Process.ExitCode, output.Result, error.Result);
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }
}
