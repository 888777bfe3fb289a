/*
 * Checks how the desktop program reads its command line, through Parse, which gives the options or
 * null, and Invoke, which runs a callback in place of the game and returns an exit code. The
 * callbacks here return 0 or set a flag, so a refusal shows as code 2 and an untouched flag. Tests
 * that look at messages swap the console writers, call Invoke and restore them in a finally block.
 * Those writers belong to the whole process, so the classes share one xUnit collection, whose
 * tests run one after another.
 */
using Pebblewick.Content.Scenes;
using Pebblewick.Desktop.Host;

namespace Pebblewick.Desktop.Tests;

// Both classes swap the process's console writers, so they never run at the same time.
[Collection("Console")]
public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // Autoplay, windowed and mute are plain switches without a value, so the next option can
        // follow them directly.
        var o = CommandLine.Parse(["--scene", "Showcase", "--level", "1", "--frames", "300", "--screenshot", "out/a.png", "--seed", "42",
                                   "--autoplay", "--windowed", "--width", "1024", "--height", "600", "--mute", "--bench-frames", "50"]);
        Assert.NotNull(o);
        Assert.Equal("Showcase", o!.Scene);
        Assert.Equal(1, o.Level);
        Assert.Equal(300, o.Frames);
        Assert.Equal("out/a.png", o.ScreenshotPath);
        Assert.Equal(42, o.Seed);
        Assert.True(o.Autoplay && o.Windowed && o.Mute);
        Assert.Equal((1024, 600), (o.Width, o.Height));
        Assert.Equal(50, o.BenchFrames);
    }

    [Fact]
    public void Nothing_given_means_defaults()
    {
        var o = CommandLine.Parse([]);
        Assert.NotNull(o);
        Assert.Null(o!.Scene);
        // Null means that no level was asked for, which has to stay distinct from level 0, a valid
        // choice.
        Assert.Null(o.Level);
        Assert.Equal(0, o.Frames);
        Assert.Null(o.Width);
        Assert.False(o.Mute);
    }

    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "many")]
    [InlineData("--width", "10")]
    [InlineData("--height", "0")]
    [InlineData("--no-such-option", "1")]
    public void Bad_arguments_do_not_start_the_game(string option, string value)
    {
        Assert.Null(CommandLine.Parse([option, value]));
        // The callback would return 0, so a result of 2 shows that the refusal came from Invoke
        // and not from the game.
        int code = Quiet(() => CommandLine.Invoke([option, value], _ => 0));
        Assert.Equal(2, code);
    }

    /// <summary>
    /// Level 9 is accepted further down and 10 refused here, so this pins the upper end of the
    /// range. Adding a level means changing both sets of cases.
    /// </summary>
    [Theory]
    [InlineData("99")]
    [InlineData("-5")]
    [InlineData("10")]
    public void A_level_outside_the_built_ones_is_refused_with_the_valid_range(string value)
    {
        Assert.Null(CommandLine.Parse(["--level", value]));
        var saved = Console.Error;
        var sw = new StringWriter();
        Console.SetError(sw);
        int code;
        // The finally block puts the real error writer back even if Invoke throws. Otherwise later
        // tests would write into this StringWriter.
        try { code = CommandLine.Invoke(["--level", value], _ => 0); }
        finally { Console.SetError(saved); }
        Assert.Equal(2, code);
        Assert.Contains($"--level must be between -1 and {LaunchOptions.LastLevel}", sw.ToString());
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("0")]
    [InlineData("1")]
    [InlineData("9")]
    public void Every_built_level_and_free_roam_are_accepted(string value)
        => Assert.Equal(int.Parse(value, System.Globalization.CultureInfo.InvariantCulture), CommandLine.Parse(["--level", value])!.Level);

    [Fact]
    public void Help_prints_usage_without_starting_the_game()
    {
        // Help has its own output to show, so the flag and not the exit code tells whether the
        // game was started.
        bool ran = false;
        var saved = Console.Out;
        var sw = new StringWriter();
        Console.SetOut(sw);
        try { CommandLine.Invoke(["--help"], _ => { ran = true; return 0; }); }
        finally { Console.SetOut(saved); }
        Assert.False(ran);
        Assert.Contains("--screenshot", sw.ToString());
        Assert.Contains("--frames", sw.ToString());
    }

    /// <summary>
    /// Runs a call with both console streams discarded, so expected error messages do not clutter
    /// the test log, and passes its result through.
    /// </summary>
    private static int Quiet(Func<int> f)
    {
        var o = Console.Out; var e = Console.Error;
        Console.SetOut(TextWriter.Null); Console.SetError(TextWriter.Null);
        try { return f(); }
        finally { Console.SetOut(o); Console.SetError(e); }
    }
}

[Collection("Console")]
public sealed class CommandLineHelpTests
{
    /// <summary>
    /// Both streams go into one writer, so a caller can search the text without knowing whether it
    /// was printed as output or as an error.
    /// </summary>
    private static string Run(string[] args, out int code)
    {
        var o = Console.Out; var e = Console.Error;
        var sw = new StringWriter();
        Console.SetOut(sw); Console.SetError(sw);
        try { code = CommandLine.Invoke(args, _ => 0); }
        finally { Console.SetOut(o); Console.SetError(e); }
        return sw.ToString();
    }

    [Fact]
    public void Help_lists_the_scene_names_the_level_range_and_the_exit_codes()
    {
        string help = Run(["--help"], out _);
        // Written out by hand instead of read from the registered scenes, so a name that drops out
        // of the help text is noticed.
        foreach (var scene in new[] { "Splash", "MainMenu", "LevelSelection", "Settings", "Gameplay", "City", "Showcase" })
            Assert.Contains(scene, help);
        Assert.Contains($"0 to {LaunchOptions.LastLevel}", help);
        foreach (var exit in new[] { "0 ", "2 ", "3 ", "4 ", "5 " }) Assert.Contains(exit, help);
        Assert.Contains("no display", help, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_level_that_is_not_a_number_says_a_whole_number_was_expected()
    {
        string output = Run(["--level", "abc"], out int code);
        Assert.Equal(2, code);
        Assert.Contains("expected a whole number", output);
        // Int32 is a .NET type name. Its presence would mean that a raw conversion message had
        // reached the player.
        Assert.DoesNotContain("Int32", output);
    }

    [Fact]
    public void The_readmes_headless_line_runs_a_bounded_number_of_frames()
    {
        // Climbs from the test's output folder to the one holding the solution file. At the
        // drive's root Parent is null, which ends the loop and fails the next check.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pebblewick.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var lines = File.ReadAllLines(Path.Combine(dir!.FullName, "README.md")).Where(l => l.Contains("xvfb-run")).ToArray();
        // Needed because Assert.All passes on an empty list: without it, a readme that lost its
        // headless line would go unnoticed.
        Assert.NotEmpty(lines);
        // The frame count must stand on the same line as xvfb-run, since each line is matched
        // alone. A command wrapped over two lines would fail.
        Assert.All(lines, l => Assert.Matches(@"--frames \d+", l));
    }
}

[Collection("Console")]
public sealed class LevelRangeTests
{
    [Theory]
    [InlineData("99")]
    [InlineData("10")]
    [InlineData("-5")]
    public void A_level_outside_the_built_ones_is_refused_with_the_valid_range(string level)
    {
        var o = Console.Out; var e = Console.Error;
        var sw = new StringWriter();
        Console.SetOut(sw); Console.SetError(sw);
        int code;
        bool ran = false;
        // Unlike the similar test above, this one also proves that the callback never ran, and it
        // collects both streams.
        try { code = CommandLine.Invoke(["--level", level], _ => { ran = true; return 0; }); }
        finally { Console.SetOut(o); Console.SetError(e); }
        Assert.False(ran);
        Assert.Equal(2, code);
        // Looks for the "-1 to" wording of the range, while the earlier test looks for "between -1
        // and" in the error stream. A change to either phrase affects one of them.
        Assert.Contains($"-1 to {LaunchOptions.LastLevel}", sw.ToString());
    }

    [Theory]
    [InlineData("-1", -1)]
    [InlineData("0", 0)]
    [InlineData("1", 1)]
    [InlineData("9", 9)]
    public void A_built_level_or_free_roam_is_taken(string level, int expected) => Assert.Equal(expected, CommandLine.Parse(["--level", level])!.Level);
}

/// <summary>Every option given a value it cannot take: the game does not start and the message names the option and what it expects.</summary>
[Collection("Console")]
public sealed class BadOptionValueTests
{
    /// <summary>
    /// Pairs the arguments with a piece of the expected message, not all of it. The cases separate
    /// a missing value, a word that is no number, a number too large for an int, such as
    /// 99999999999 against a limit of 2147483647, and a number outside the option's range. A word
    /// after a switch such as --mute is reported as an unrecognized argument, since switches take
    /// no value.
    /// </summary>
    public static TheoryData<string[], string> Cases() => new()
    {
        { ["--scene"], "Required argument missing for option: '--scene'" },
        { ["--scene", "Nowhere"], "--scene: no scene named 'Nowhere'. Scenes: " },
        { ["--level"], "Required argument missing for option: '--level'" },
        { ["--level", "abc"], "--level: 'abc' is not a number: expected a whole number." },
        { ["--level", "99"], "--level must be" },
        { ["--frames", "-1"], "--frames must be 0 or more." },
        { ["--frames", "many"], "--frames: 'many' is not a number" },
        { ["--frames", "99999999999"], "--frames: '99999999999' is too large: expected a whole number from -2147483648 to 2147483647." },
        { ["--screenshot"], "Required argument missing for option: '--screenshot'" },
        { ["--seed", "abc"], "--seed: 'abc' is not a number" },
        { ["--seed", "-99999999999"], "--seed: '-99999999999' is too large" },
        { ["--autoplay", "maybe"], "Unrecognized command or argument 'maybe'" },
        { ["--windowed", "2"], "Unrecognized command or argument '2'" },
        { ["--width", "abc"], "--width: 'abc' is not a number" },
        { ["--width", "10"], "--width must be between 160 and 16384." },
        { ["--height", "0"], "--height must be between 120 and 16384." },
        { ["--height", "99999"], "--height must be between 120 and 16384." },
        { ["--mute", "loud"], "Unrecognized command or argument 'loud'" },
        { ["--bench-frames", "-3"], "--bench-frames must be 0 or more." },
        { ["--bench-frames", "x"], "--bench-frames: 'x' is not a number" },
        { ["--verbose", "no"], "Unrecognized command or argument 'no'" },
        { ["--no-such-option", "1"], "Unrecognized command or argument '--no-such-option'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_does_not_start_and_the_message_says_what_is_wrong(string[] args, string message)
    {
        bool ran = false;
        var o = Console.Out; var e = Console.Error;
        var sw = new StringWriter();
        // Normal output is thrown away and just the error stream is kept, so the message has to be
        // written as an error to be found.
        Console.SetOut(TextWriter.Null); Console.SetError(sw);
        int code;
        try { code = CommandLine.Invoke(args, _ => { ran = true; return 0; }); }
        finally { Console.SetOut(o); Console.SetError(e); }
        Assert.False(ran);
        Assert.Equal(GameHost.ExitUsage, code);
        Assert.Contains(message, sw.ToString());
        // A refusal must read as a plain message, so no exception name or stack trace may show up
        // in it.
        Assert.DoesNotContain("Exception", sw.ToString());
    }

    /// <summary>
    /// The name comes back exactly as typed: "gameplay" stays in lower case, so code using Scene
    /// cannot count on the registered spelling.
    /// </summary>
    [Theory]
    [InlineData("gameplay")]
    [InlineData("GamePlay")]
    [InlineData("MainMenu")]
    public void A_known_scene_in_any_letter_case_is_taken(string scene) => Assert.Equal(scene, CommandLine.Parse(["--scene", scene])!.Scene);
}
