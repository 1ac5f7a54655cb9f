/*
 * Defines the command line and turns the arguments into a LaunchParse. Each option is a field that
 * carries its own parser or default; the constructor adds the checks that run after parsing and
 * registers the options on the root command. Parse then reports errors first, a help or version
 * request next, and otherwise copies the values into LaunchOptions. Custom parsers signal failure
 * through AddError, so whatever value they return alongside an error is never used. Parse prints
 * nothing itself: WriteHelp and VersionLine supply the text for those requests.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Contrail.Game.Autopilot;

namespace Contrail.Desktop.Launch;

/// <summary>The game's command line: its options, their checks and the help text.</summary>
public sealed class LaunchCommand
{
    /// <summary>The exit code of a run stopped by bad command-line input.</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// RootCommand brings its own help and version options, which is why neither is declared among
    /// the fields below.
    /// </summary>
    private readonly RootCommand root = new("Contrail, an arcade flight game.");

    /// <summary>
    /// Kept as plain text: nothing here checks that such a scene exists.
    /// </summary>
    private readonly Option<string?> scene = new("--scene")
    {
        Description = "Start at this scene, by name or build index.",
        HelpName = "NAME|INDEX",
    };

    private readonly Option<int?> frames = new("--frames")
    {
        Description = "Run this many frames, then exit.",
        HelpName = "N",
        CustomParser = r => ParseWholeNumber(r, "--frames"),
    };

    private readonly Option<string?> screenshot = new("--screenshot")
    {
        Description = "Write a PNG of the last frame to this path.",
        HelpName = "PATH",
    };

    /// <summary>
    /// There is no default factory, so Parse has to ask whether the option was given before it
    /// trusts the value.
    /// </summary>
    private readonly Option<WindowSize> size = new("--size")
    {
        Description = "Window size in pixels (otherwise the size the window was last left at, 1280x720 the first time).",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    /// <summary>
    /// ParseWholeNumber returns null only after adding an error, so the ?? 1 merely satisfies the
    /// non-nullable type; the seed of a run without the option comes from DefaultValueFactory.
    /// </summary>
    private readonly Option<int> seed = new("--seed")
    {
        Description = "Seed of the game's random generator.",
        HelpName = "N",
        DefaultValueFactory = _ => 1,
        CustomParser = r => ParseWholeNumber(r, "--seed") ?? 1,
    };

    private readonly Option<bool> offline = new("--offline") { Description = "Play as if there were no internet connection." };

    private readonly Option<string?> adFill = new("--ad-fill")
    {
        Description = "Whether the primary ad provider fills: always, never or chance:P[:SEED].",
        HelpName = "FILL",
        CustomParser = r => ParseFill(r, "--ad-fill"),
    };

    private readonly Option<string?> fallbackFill = new("--fallback-ad-fill")
    {
        Description = "Whether the fallback ad provider fills: always, never or chance:P[:SEED].",
        HelpName = "FILL",
        CustomParser = r => ParseFill(r, "--fallback-ad-fill"),
    };

    private readonly Option<string?> dataDir = new("--data-dir")
    {
        Description = "Keep the progress store in this directory instead of the user's data directory.",
        HelpName = "PATH",
    };

    private readonly Option<bool> fullscreen = new("--fullscreen") { Description = "Start full screen (F11 toggles)." };

    /// <summary>
    /// Hidden only leaves the option out of the help text; it is parsed like the others.
    /// </summary>
    private readonly Option<bool> frameTimes = new("--report-frame-times")
    {
        Description = "Log frame-time statistics at exit.",
        Hidden = true,
    };

    private readonly Option<bool> sceneChanges = new("--report-scene-changes")
    {
        Description = "Log the time of each scene change, from the press to the next scene's first frame.",
        Hidden = true,
    };

    private readonly Option<bool> steadyTime = new("--steady-time")
    {
        Description = "Advance the game by exactly 1/60 s each frame, however long drawing takes (repeatable recorded runs).",
    };

    private readonly Option<bool> headless = new("--headless")
    {
        Description = "Run without a window: no drawing or sound, a steady 1/60 s a frame as fast as the machine allows.",
    };

    private readonly Option<bool> verbose = new("--verbose")
    {
        Description = "Also write debug lines (per-step flight traces) to the log file.",
    };

    private readonly Option<bool> autopilot = new("--autopilot")
    {
        Description = "The automatic pilot flies the scene with the player's controls; the run ends a few seconds after the level's result, and a line 'result: {json}' is printed at exit.",
    };

    /// <summary>
    /// The default factory gives this option a result even when it was not typed. That result is
    /// marked Implicit, and the root validator relies on the mark.
    /// </summary>
    private readonly Option<AutopilotGoal> autopilotGoal = new("--autopilot-goal")
    {
        Description = "What the automatic pilot does: win the level, or lose it by flying into a hill, onto the sea, landing with the wheels up, or circling until the time runs out.",
        HelpName = AutopilotGoals.Choices,
        DefaultValueFactory = _ => AutopilotGoal.Win,
        CustomParser = ParseGoal,
    };

    public LaunchCommand()
    {
        // The range check is separate from the number check, so each bad value gets one message:
        // "0" converts and is refused here, while "abc" fails int.TryParse here and keeps only the
        // error from ParseWholeNumber.
        frames.Validators.Add(r =>
        {
            // Read the token itself: a value that did not convert has its own error already.
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, System.Globalization.NumberStyles.Integer,
                    System.Globalization.CultureInfo.InvariantCulture, out int n) && n < 1)
                r.AddError("--frames must be at least 1.");
        });
        // A blank path must be refused here because Parse later hands the value to
        // Path.GetFullPath, which throws on an empty string. The extension check ignores case, so
        // "shot.PNG" passes and "shot.jpg" does not.
        screenshot.Validators.Add(r =>
        {
            string? path = r.GetValueOrDefault<string?>();
            if (path is null) return;
            if (string.IsNullOrWhiteSpace(path)) r.AddError("--screenshot needs a file path.");
            else if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError($"--screenshot writes PNG files; '{path}' does not end in .png.");
        });
        dataDir.Validators.Add(r =>
        {
            string? path = r.GetValueOrDefault<string?>();
            if (path is not null && string.IsNullOrWhiteSpace(path)) r.AddError("--data-dir needs a directory path.");
        });
        // Rules that involve two options sit on the root command, where both values can be read.
        root.Validators.Add(r =>
        {
            // A run without a window has no frame to write, so the picture asked for would silently never appear.
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null) r.AddError("--screenshot needs a window; it cannot be used with --headless.");
            // Only a goal that was actually typed counts. Without the Implicit test, the default
            // goal would make every command line lacking --autopilot an error.
            if (r.GetResult(autopilotGoal) is { Implicit: false } && !r.GetValue(autopilot)) r.AddError("--autopilot-goal is for the automatic pilot; add --autopilot.");
        });
        // An option left out of this list is unknown to the parser even though its field exists. A
        // new option needs its field, a place here and a line in Parse that copies it to
        // LaunchOptions.
        foreach (Option o in new Option[] { scene, frames, screenshot, size, seed, offline, adFill, fallbackFill, dataDir, fullscreen, frameTimes, sceneChanges, steadyTime, headless, verbose, autopilot, autopilotGoal })
            root.Options.Add(o);
    }

    /// <summary>The options of a command line, or the errors that make it unusable.</summary>
    public LaunchParse Parse(IReadOnlyList<string> args)
    {
        ParseResult result = root.Parse(args);
        // Errors are tested before help and version, so a command line with errors gives back its
        // messages even if it also asks for help. Options stays null on this path.
        if (result.Errors.Count > 0)
        {
            var errors = new List<string>(result.Errors.Count);
            foreach (ParseError e in result.Errors) errors.Add(e.Message);
            return new LaunchParse(null, errors, false);
        }
        // The result is never invoked here, so the built-in help and version actions do not run;
        // the raw arguments are searched for them instead. Help wins when both are present,
        // whatever their order.
        bool helpAsked = false, versionAsked = false;
        foreach (string a in args)
        {
            if (a is "--help" or "-h" or "-?") helpAsked = true;
            else if (a == "--version") versionAsked = true;
        }
        if (helpAsked) return new LaunchParse(null, Array.Empty<string>(), true);
        if (versionAsked) return new LaunchParse(null, Array.Empty<string>(), false, VersionRequested: true);
        string? data = result.GetValue(dataDir);
        // Relative paths are made absolute against the current directory now, so a later change of
        // directory cannot move them: "shots/a.png" started from /tmp becomes /tmp/shots/a.png.
        // Size falls back to WindowSize.Default when --size is absent, and SizeGiven tells the two
        // cases apart.
        var options = new LaunchOptions
        {
            Scene = result.GetValue(scene),
            Frames = result.GetValue(frames),
            ScreenshotPath = result.GetValue(screenshot) is { } shot ? Path.GetFullPath(shot) : null,
            Size = result.GetResult(size) is { Implicit: false } ? result.GetValue(size) : WindowSize.Default,
            SizeGiven = result.GetResult(size) is { Implicit: false },
            Seed = result.GetValue(seed),
            Offline = result.GetValue(offline),
            AdFill = result.GetValue(adFill),
            FallbackAdFill = result.GetValue(fallbackFill),
            DataDirectory = data is null ? null : Path.GetFullPath(data),
            Fullscreen = result.GetValue(fullscreen),
            ReportFrameTimes = result.GetValue(frameTimes),
            ReportSceneChanges = result.GetValue(sceneChanges),
            SteadyTime = result.GetValue(steadyTime),
            Headless = result.GetValue(headless),
            Verbose = result.GetValue(verbose),
            Autopilot = result.GetValue(autopilot),
            AutopilotGoal = result.GetValue(autopilotGoal),
        };
        return new LaunchParse(options, Array.Empty<string>(), false);
    }

    /// <summary>Writes the help text, then the scenes <c>--scene</c> can start when they are given.</summary>
    public void WriteHelp(TextWriter output, IReadOnlyList<(int BuildIndex, string Name)>? scenes = null)
    {
        // Invoking a parsed --help runs the library's own help action, with both of its streams
        // sent to the given writer.
        root.Parse(new[] { "--help" }).Invoke(new InvocationConfiguration { Output = output, Error = output });
        if (scenes is null || scenes.Count == 0) return;
        output.WriteLine("Scenes (give --scene the index or the name):");
        // The index is right-aligned in four columns so that the names line up: index 7 is written
        // after two spaces of indent and three of padding.
        foreach (var (index, name) in scenes)
            output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"  {index,4}  {name}"));
        output.WriteLine();
    }

    /// <summary>The line <c>--version</c> prints: the game's name and version.</summary>
    public static string VersionLine()
    {
        var assembly = typeof(LaunchCommand).Assembly;
        // The informational version is preferred because it is free text and can hold a suffix;
        // the numeric assembly version is the next choice.
        string? version = (Attribute.GetCustomAttribute(assembly, typeof(System.Reflection.AssemblyInformationalVersionAttribute))
            as System.Reflection.AssemblyInformationalVersionAttribute)?.InformationalVersion;
        return "Contrail " + (version ?? assembly.GetName().Version?.ToString() ?? "unknown");
    }

    /// <summary>A whole number, or an error that says so in words rather than in type names.</summary>
    private static string? ParseFill(ArgumentResult result, string option)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // The text is tried out on a throwaway settings object, purely to learn whether it is
        // accepted. A non-null result is the error message; otherwise the text itself is passed on
        // unchanged. The option name is a parameter because both fill options share this method.
        if (Contrail.Game.Ads.AdProviders.ApplyFill(new Contrail.Platform.Ads.LocalAdSettings(), text) is { } error)
        {
            result.AddError($"{option}: {error}");
            return null;
        }
        return text;
    }

    /// <summary>
    /// Only a leading sign is allowed, in the invariant culture: "-5" is accepted, while "1,000",
    /// "1.5" and a number beyond the range of int are refused. Limits such as the minimum for
    /// --frames are left to validators.
    /// </summary>
    private static int? ParseWholeNumber(ArgumentResult result, string option)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n)) return n;
        result.AddError($"{option} takes a whole number; '{text}' is not one.");
        return null;
    }

    private static AutopilotGoal ParseGoal(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (AutopilotGoals.TryParse(text, out AutopilotGoal goal)) return goal;
        result.AddError($"--autopilot-goal is one of {AutopilotGoals.Choices}; '{text}' is not.");
        // An enum cannot be null, so some goal has to be returned; the error just added keeps it
        // from reaching LaunchOptions.
        return AutopilotGoal.Win;
    }

    private static WindowSize ParseSize(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        WindowSize? parsed = WindowSize.TryParse(text, out string? error);
        // This relies on TryParse setting a message whenever it returns null. The default size
        // returned here only fills the return type, as the error stops Parse.
        if (parsed is null) { result.AddError(error!); return WindowSize.Default; }
        return parsed.Value;
    }
}

/// <summary>What came of reading a command line: options to start with, or errors, or a request for help or the version.</summary>
public sealed record LaunchParse(LaunchOptions? Options, IReadOnlyList<string> Errors, bool HelpRequested, bool VersionRequested = false);
