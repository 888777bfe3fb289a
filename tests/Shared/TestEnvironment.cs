using System.Runtime.CompilerServices;

namespace Pebblewick.Tests.Shared;

/// <summary>
/// Points the user's data and config folders at a temporary folder for the whole test run,
/// so no test ever reads or writes the real preferences, save file or settings.
/// </summary>
internal static class TestEnvironment
{
    [ModuleInitializer]
    internal static void UseTemporaryUserFolders()
    {
        var root = Path.Combine(Path.GetTempPath(), "pebblewick-tests", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(root, "data"));
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(root, "config"));
    }
}
