/*
 * Feeds DisplayProbe unset, blank and unreachable DISPLAY values and checks that each gives a
 * message of the right kind.
 */
using Pebblewick.Desktop.Host;

namespace Pebblewick.Desktop.Tests;

public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(null, "DISPLAY environment variable is not set")]
    [InlineData("", "DISPLAY environment variable is not set")]
    [InlineData("   ", "DISPLAY environment variable is not set")]
    [InlineData(":9876", "No display")]
    [InlineData(":12345.7", "No display")]
    public void A_missing_or_wrong_display_is_reported_before_any_window_opens(string? display, string expected)
    {
        // On other systems the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        // The variable belongs to the whole process, so the finally block restores it even when an
        // assertion fails; a null value removes it.
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            var problem = DisplayProbe.Problem();
            Assert.NotNull(problem);
            Assert.Contains(expected, problem);
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", saved); }
    }
}
