using System.Globalization;
using System.Runtime.CompilerServices;

namespace Pebblewick.Bench;

/// <summary>
/// Points the user's data and config folders at a temporary folder in every benchmark process
/// (BenchmarkDotNet's child processes run this assembly too), so no benchmark reads or writes
/// the real preferences, save file or settings.
/// </summary>
internal static class BenchEnvironment
{
    [ModuleInitializer]
    internal static void UseTemporaryUserFolders()
    {
        var root = Path.Combine(Path.GetTempPath(), "pebblewick-bench", Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(root, "data"));
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(root, "config"));
    }
}
