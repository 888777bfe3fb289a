/*
 * Drives the windowless game from command-line arguments to exit code. The Run helper parses the
 * arguments, hands the options to HeadlessHost with two string writers, and returns the code with
 * both texts. The tests cover a won level, refused argument sets and a plain run of a fixed number
 * of frames.
 */
using Pebblewick.Desktop.Host;

namespace Pebblewick.Desktop.Tests;

/// <summary>The game without a window, run in-process from its command line.</summary>
// Parsing swaps the process's console writers, as the command-line tests do.
[Collection("Console")]
public sealed class HeadlessHostTests
{
    /// <summary>
    /// The arguments must parse and select headless mode, or the helper itself fails. The usage
    /// errors tested below therefore come from HeadlessHost.Run and not from the parser.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var options = CommandLine.Parse(args);
        Assert.NotNull(options);
        Assert.True(options!.Headless);
        var (output, errors) = (new StringWriter(), new StringWriter());
        int code = HeadlessHost.Run(options, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void Autoplay_of_a_level_prints_one_line_and_exits_0_when_won()
    {
        var (code, output, errors) = Run("--headless", "--autoplay", "--level", "1", "--seed", "4");
        Assert.Equal("", errors);
        // Dropping empty entries removes the piece after the final newline, and TrimEnd below
        // removes the carriage return that Windows line ends leave.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches(@"^Level 1: won in \d+\.\d game seconds\.$", line.TrimEnd('\r'));
        Assert.Equal(GameHost.ExitOk, code);
    }

    /// <summary>
    /// In order: neither a bot nor a frame count to end the run, a screenshot that needs a window,
    /// and a negative level number.
    /// </summary>
    [Theory]
    [InlineData("--headless")]
    [InlineData("--headless", "--autoplay", "--screenshot", "a.png")]
    [InlineData("--headless", "--autoplay", "--level", "-1")]
    public void A_run_that_nothing_would_end_or_that_needs_the_window_is_refused(params string[] args)
    {
        var (code, output, errors) = Run(args);
        Assert.Equal(GameHost.ExitUsage, code);
        Assert.Equal("", output);
        Assert.NotEqual("", errors);
    }

    [Fact]
    public void Without_the_bot_it_steps_the_frames_asked_for()
    {
        var (code, _, errors) = Run("--headless", "--scene", "MainMenu", "--frames", "30");
        Assert.Equal("", errors);
        Assert.Equal(GameHost.ExitOk, code);
    }
}
