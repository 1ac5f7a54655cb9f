using Contrail.Desktop.Launch;
using Contrail.Game.Autopilot;
using Contrail.Platform.Runtime;

namespace Contrail.Desktop.Hosting;

/// <summary>Switches the automatic pilot on for a run when asked, and prints its result line at exit.</summary>
internal static class AutopilotSwitch
{
    /// <summary>
    /// Puts the pilot into the scene just loaded. False (with the reason written) when it was asked for and
    /// the scene cannot be flown; the run then stops with the usage exit code.
    /// </summary>
    public static bool TryEngage(LaunchOptions options, Engine engine, out AutopilotRun? run)
    {
        run = null;
        if (!options.Autopilot) return true;
        run = AutopilotRun.Start(engine, options.AutopilotGoal, out string? refusal);
        if (run is not null) return true;
        Console.Error.WriteLine(refusal);
        return false;
    }

    /// <summary>Writes the one result line of an automatic-pilot run; stopped early when closed or signalled.</summary>
    public static void Report(AutopilotRun? run, bool stoppedEarly)
    {
        if (run is null) return;
        Console.Out.WriteLine(run.Result(stoppedEarly && !run.Finished).ToLine());
        Console.Out.Flush();
    }
}
