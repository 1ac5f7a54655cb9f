/*
 * Checks how command-line arguments become launch options, without starting the game. Parse hands
 * back either options with an empty error list, or no options and at least one error, and the
 * tests hold it to that for good and bad input. The rest covers the defaults, the wording of
 * messages that users see, the help text and the reading of window sizes. A new option or pilot
 * goal has to be added to the lists here by hand.
 */
using Contrail.Desktop.Launch;

namespace Contrail.Desktop.Tests.Launch;

public sealed class LaunchCommandTests
{
    [Fact]
    public void Every_option_reaches_the_launch_options()
    {
        LaunchParse p = new LaunchCommand().Parse(new[]
        {
            "--scene", "3", "--frames", "12", "--screenshot", "out/shot.png", "--size", "800x600", "--seed", "42",
            "--offline", "--data-dir", "profile", "--fullscreen", "--steady-time", "--verbose",
        });
        Assert.Empty(p.Errors);
        LaunchOptions o = p.Options!;
        Assert.Equal("3", o.Scene);
        Assert.Equal(12, o.Frames);
        // A relative path comes out absolute, based on the current directory; the expected value
        // is built the same way, so the test passes wherever it is run.
        Assert.Equal(Path.GetFullPath("out/shot.png"), o.ScreenshotPath);
        Assert.Equal(new WindowSize(800, 600), o.Size);
        // Size has a value even when none was asked for, so this flag is the way to tell a chosen
        // 1280x720 from the default.
        Assert.True(o.SizeGiven);
        Assert.Equal(42, o.Seed);
        Assert.True(o.Offline && o.Fullscreen && o.SteadyTime && o.Verbose);
        // Headless is parsed in a call of its own, apart from the window options above.
        Assert.True(new LaunchCommand().Parse(new[] { "--headless", "--frames", "5" }).Options!.Headless);
        Assert.Equal(Path.GetFullPath("profile"), o.DataDirectory);
    }

    [Fact]
    public void No_options_start_the_default_scene_in_a_1280_by_720_window_until_closed()
    {
        // An empty argument list is valid input: it gives options, not errors.
        LaunchOptions o = new LaunchCommand().Parse(Array.Empty<string>()).Options!;
        Assert.Null(o.Scene);
        // Null, not zero, stands for "no frame limit".
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        Assert.Equal(new WindowSize(1280, 720), o.Size);
        Assert.False(o.SizeGiven, "without --size the window should open as it was last left");
        Assert.False(o.Offline || o.Fullscreen || o.SteadyTime || o.Headless);
    }

    /// <summary>
    /// The cases cover an unknown option, a missing value, numbers that are negative, fractional or
    /// words, sizes with one or three parts, an image type that is not accepted and a blank path.
    /// "100x100" is well formed and refused all the same. "sea" is a valid goal, so the last case
    /// fails only because --autopilot is missing.
    /// </summary>
    [Theory]
    [InlineData("--nope")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "1.5")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "1280x720x2")]
    [InlineData("--screenshot", "shot.bmp")]
    [InlineData("--data-dir", " ")]
    [InlineData("--scene")]
    [InlineData("--autopilot", "--autopilot-goal", "crash")]
    [InlineData("--autopilot-goal", "sea")]
    public void Bad_input_gives_errors_and_no_options(params string[] args)
    {
        LaunchParse p = new LaunchCommand().Parse(args);
        // Bad input is reported through the result and not by an exception, so a caller has to
        // look at Options for null before using it.
        Assert.Null(p.Options);
        Assert.NotEmpty(p.Errors);
    }

    /// <summary>
    /// Names are the goals in lower case with a hyphen between words, as in "gear-up" for GearUp;
    /// the capital in "Timeout" shows that letter case is ignored.
    /// </summary>
    [Theory]
    [InlineData("win", Contrail.Game.Autopilot.AutopilotGoal.Win)]
    [InlineData("hill", Contrail.Game.Autopilot.AutopilotGoal.Hill)]
    [InlineData("sea", Contrail.Game.Autopilot.AutopilotGoal.Sea)]
    [InlineData("gear-up", Contrail.Game.Autopilot.AutopilotGoal.GearUp)]
    [InlineData("Timeout", Contrail.Game.Autopilot.AutopilotGoal.Timeout)]
    public void The_pilot_s_goal_is_read_by_its_name(string name, Contrail.Game.Autopilot.AutopilotGoal goal)
    {
        LaunchOptions o = new LaunchCommand().Parse(new[] { "--autopilot", "--autopilot-goal", name }).Options!;
        Assert.True(o.Autopilot);
        Assert.Equal(goal, o.AutopilotGoal);
    }

    [Fact]
    public void An_unknown_goal_names_the_goals_there_are()
    {
        LaunchParse p = new LaunchCommand().Parse(new[] { "--autopilot", "--autopilot-goal", "crash" });
        // The message lists the names in a fixed order and repeats the rejected word, so a new
        // goal changes this text too.
        Assert.Contains("--autopilot-goal is one of win|hill|sea|gear-up|timeout; 'crash' is not.", p.Errors);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--seed")]
    public void A_number_option_with_words_says_a_whole_number_is_wanted(string option)
    {
        LaunchParse p = new LaunchCommand().Parse(new[] { option, "ten" });
        Assert.Null(p.Options);
        // The message names the option that was wrong, which matters when several are given at
        // once.
        Assert.Contains($"{option} takes a whole number; 'ten' is not one.", p.Errors);
    }

    [Fact]
    public void The_help_lists_every_option_but_the_hidden_one()
    {
        var help = new StringWriter();
        new LaunchCommand().WriteHelp(help);
        foreach (string option in new[] { "--scene", "--frames", "--screenshot", "--size", "--seed", "--offline", "--data-dir", "--fullscreen", "--steady-time", "--headless", "--autopilot", "--autopilot-goal", "--verbose", "--version" })
            Assert.Contains(option, help.ToString(), StringComparison.Ordinal);
        // This option is left out of the help on purpose, so listing it there fails the test.
        Assert.DoesNotContain("--report-frame-times", help.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Either letter case of the "x" is accepted, and blanks around the text are ignored.
    /// </summary>
    [Theory]
    [InlineData("1920x1080", 1920, 1080)]
    [InlineData(" 640X480 ", 640, 480)]
    public void Window_sizes_read_either_way(string text, int w, int h) =>
        Assert.Equal(new WindowSize(w, h), WindowSize.TryParse(text, out _));
}
