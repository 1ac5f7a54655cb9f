/*
 * Settles each launch by the first match among help, version, failed parse and game run, and
 * returns that branch's result as the process exit code.
 */
using Contrail.Desktop.Hosting;
using Contrail.Desktop.Launch;

namespace Contrail.Desktop;

/// <summary>The game's entry point: reads the command line and runs the game in a window, or without one.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var command = new LaunchCommand();
        LaunchParse parsed = command.Parse(args);
        if (parsed.HelpRequested)
        {
            command.WriteHelp(Console.Out, SceneList.Startable());
            return 0;
        }
        if (parsed.VersionRequested)
        {
            Console.Out.WriteLine(LaunchCommand.VersionLine());
            return 0;
        }
        // Checked after help and version, so those requests still return 0 when the parse gave no
        // options; here the messages and help go to standard error.
        if (parsed.Options is null)
        {
            foreach (string error in parsed.Errors) Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            command.WriteHelp(Console.Error);
            return LaunchCommand.UsageExitCode;
        }
        // Options is non-null from here on; a headless run returns before the asset files are
        // looked up.
        if (parsed.Options.Headless) return new HeadlessGame(parsed.Options).Run();
        return new DesktopGame(parsed.Options, AssetFiles.BesideExecutable()).Run();
    }
}
