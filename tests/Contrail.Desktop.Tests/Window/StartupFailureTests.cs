/*
 * Runs the built game as a child process with arguments or surroundings that end it before play,
 * and checks its exit code and what it prints. The runs go through GameProcess.Run with a time
 * limit, so a game that starts playing instead of refusing fails by timeout. A bad command line or
 * unknown scene must give 2, a missing display or game file 1, and a plain request for the version
 * or help 0.
 */
using Contrail.Desktop.Launch;

namespace Contrail.Desktop.Tests.Window;

/// <summary>The executable refusing to start on bad input: a clear message and the right exit code, no window needed.</summary>
public sealed class StartupFailureTests
{
    /// <summary>
    /// A null value removes the variable from the child's environment, so these runs behave alike
    /// on a machine with a display and one without.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--size 12x", "window size")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--screenshot shot.jpg", ".png")]
    [InlineData("--seed many", "many")]
    [InlineData("--headless --screenshot shot.png", "cannot be used with --headless")]
    public void A_bad_flag_prints_the_error_and_the_help_and_exits_with_2(string args, string mentioned)
    {
        // The flags are cut at each space, so no single argument in the cases above can hold one.
        GameProcess.Result r = GameProcess.Run(GameProcess.EntryAssembly(), args.Split(' '), NoDisplay, TimeSpan.FromSeconds(30));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(mentioned, r.Error, StringComparison.Ordinal);
        Assert.Contains("--screenshot", r.Error, StringComparison.Ordinal); // the help text
    }

    [Fact]
    public void Version_prints_the_version_and_exits_without_a_window()
    {
        GameProcess.Result r = GameProcess.Run(GameProcess.EntryAssembly(), new[] { "--version" }, NoDisplay, TimeSpan.FromSeconds(30));
        Assert.Equal(0, r.ExitCode);
        // Three numbers are required; a suffix joined to them, as in 1.2.3-beta, and a line end
        // are allowed.
        Assert.Matches(@"^Contrail \d+\.\d+\.\d+\S*\s*$", r.Output);
        Assert.Equal("", r.Error);
    }

    [Fact]
    public void Help_lists_the_scenes_a_player_can_start()
    {
        GameProcess.Result r = GameProcess.Run(GameProcess.EntryAssembly(), new[] { "--help" }, NoDisplay, TimeSpan.FromSeconds(30));
        Assert.Equal(0, r.ExitCode);
        // The name must end its numbered row, so the row for GameplayDemo cannot pass for
        // Gameplay.
        foreach (string scene in new[] { "Gameplay", "GameplayDemo", "FractureDemo", "Showcase" })
            Assert.Matches(@"\n\s+\d+\s+" + scene + @"\s*\n", r.Output);
    }

    /// <summary>
    /// Null leaves DISPLAY out of the environment and "" sets it empty; both must read as not set,
    /// while a display that cannot be opened is named in the message.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":919", "Cannot open the X display ':919'")]
    public void Without_a_display_one_line_says_what_is_missing_and_the_game_exits_with_1(string? display, string said)
    {
        string data = Directory.CreateTempSubdirectory("contrail-nodisplay-").FullName;
        try
        {
            // The store goes in a subfolder that does not exist yet, apart from the state folder,
            // so that its absence afterwards proves something.
            GameProcess.Result r = GameProcess.Run(GameProcess.EntryAssembly(), new[] { "--frames", "1", "--data-dir", Path.Combine(data, "store") },
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["CONTRAIL_STATE_DIR"] = data }, TimeSpan.FromSeconds(30));
            Assert.Equal(1, r.ExitCode);
            // Dropping empty entries removes the piece after the last line end, so exactly one
            // line passes and a stack trace would not.
            string line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(said, line, StringComparison.Ordinal);
            Assert.Contains("--headless", line, StringComparison.Ordinal);
            Assert.DoesNotContain("GLFW", r.Output + r.Error, StringComparison.Ordinal);
            // Refused before the store was touched.
            Assert.False(Directory.Exists(Path.Combine(data, "store")));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void An_unknown_scene_lists_the_valid_ones_and_exits_with_2()
    {
        string data = Directory.CreateTempSubdirectory("contrail-scene-").FullName;
        try
        {
            // DISPLAY is unset here too, so a 2 rather than a 1 shows that the scene's name is
            // refused ahead of the missing display.
            GameProcess.Result r = GameProcess.Run(GameProcess.EntryAssembly(), new[] { "--scene", "Nowhere", "--data-dir", data },
                new Dictionary<string, string?> { ["DISPLAY"] = null, ["CONTRAIL_STATE_DIR"] = data }, TimeSpan.FromSeconds(30));
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("Unknown scene 'Nowhere'", r.Error, StringComparison.Ordinal);
            Assert.Contains("Showcase", r.Error, StringComparison.Ordinal);
        }
        finally { Directory.Delete(data, true); }
    }

    [Theory]
    [InlineData("fonts/DejaVuSans.ttf")]
    [InlineData("shaders/scene.fs")]
    public void A_missing_game_file_stops_the_start_naming_the_file(string asset)
    {
        string entry = GameProcess.EntryAssembly();
        string copy = Directory.CreateTempSubdirectory("contrail-assets-").FullName;
        try
        {
            // The file is deleted from a copy, since the other tests run the game from the real
            // build output.
            CopyTree(Path.GetDirectoryName(entry)!, copy);
            string missing = Path.Combine(copy, "assets", asset);
            File.Delete(missing);
            GameProcess.Result r = GameProcess.Run(Path.Combine(copy, Path.GetFileName(entry)), new[] { "--frames", "1", "--data-dir", copy },
                new Dictionary<string, string?> { ["DISPLAY"] = null, ["CONTRAIL_STATE_DIR"] = copy }, TimeSpan.FromSeconds(30));
            Assert.Equal(1, r.ExitCode);
            // A missing display also exits with 1, so the file's full path in the message is what
            // shows the right cause.
            Assert.Contains(missing, r.Error, StringComparison.Ordinal);
        }
        finally { Directory.Delete(copy, true); }
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them. Swapping the path's start
        // keeps the layout: with from /a/out and to /tmp/x, /a/out/assets/fonts becomes
        // /tmp/x/assets/fonts.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }
}
