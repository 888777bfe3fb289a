/*
 * Parses the command line, then either runs HeadlessHost on the console's streams or builds a log
 * and settings store for a GameHost. Either host's result goes back to CommandLine.Invoke.
 */
using Pebblewick.Desktop.Host;
using Pebblewick.Engine.Core;

namespace Pebblewick.Desktop;

public static class Program
{
    public static int Main(string[] args)
        => CommandLine.Invoke(args, options =>
        {
            var console = new ConsoleSink();
            // Headless, the world's lines would bury the result line; --verbose shows them.
            if (options.Headless) return HeadlessHost.Run(options, Console.Out, Console.Error, options.Verbose ? console : null);
            var log = new Log();
            // Attached before the host is built, so lines logged during its construction reach the
            // console.
            log.AddSink(console);
            var host = new GameHost(options, log, new SettingsStore(SettingsStore.DefaultDirectory()));
            host.AddWorldSink(console);
            return host.Run();
        });
}
