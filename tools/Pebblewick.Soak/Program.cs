/*
 * Runs one of two modes: a first argument of "trace" prints one level's events and exits, and
 * anything else is read as options for the long soak. The soak prints progress and its report,
 * which --out also writes to a file. Exit code 2 follows a usage message, 1 a soak in which a step
 * threw, and 0 the rest.
 */
using System.Globalization;
using Pebblewick.Soak;

// soak [--minutes M] [--level-seconds S] [--seed N] [--out FILE]: the long run, its report as markdown.
// trace LEVEL SEED SECONDS: one level's game events, one a line (for the determinism tests).
var inv = CultureInfo.InvariantCulture;
if (args.Length > 0 && args[0] == "trace")
{
    if (args.Length != 4 || !int.TryParse(args[1], inv, out int level) || !int.TryParse(args[2], inv, out int seed) || !float.TryParse(args[3], inv, out float seconds))
    {
        Console.Error.WriteLine("usage: trace LEVEL SEED SECONDS");
        return 2;
    }
    // Escapes newlines inside a message, so each event stays on one output line.
    foreach (var line in LevelTrace.Run(level, seed, seconds)) Console.Out.WriteLine(line.Replace("\n", "\\n", StringComparison.Ordinal));
    return 0;
}

var soak = new SoakRun();
string? output = null;
for (int i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop's own i++ then lands on the next option: "--seed 5" at
    // index 0 leaves i at 1.
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "soak": break;
        case "--minutes": soak.TotalSeconds = float.Parse(Value(), inv) * 60f; break;
        case "--level-seconds": soak.LevelSeconds = float.Parse(Value(), inv); break;
        case "--seed": soak.Seed = int.Parse(Value(), inv); break;
        case "--loops": soak.MinLoops = int.Parse(Value(), inv); break;
        case "--out": output = Value(); break;
        default:
            Console.Error.WriteLine($"unknown argument {args[i]}; usage: soak [--minutes M] [--level-seconds S] [--loops N] [--seed N] [--out FILE] | trace LEVEL SEED SECONDS");
            return 2;
    }
}
AppDomain.CurrentDomain.UnhandledException += (_, e) => Console.Error.WriteLine($"Unhandled: {e.ExceptionObject}");
// Must come before Report, which reads the loops and totals gathered here.
soak.Run(Console.Out);
string report = soak.Report("dotnet run --project tools/Pebblewick.Soak -c Release -- " + string.Join(' ', args));
Console.Out.WriteLine(report);
if (output != null) File.WriteAllText(output, report);
// Step catches exceptions and carries on, so the exit code is what signals them; logged error
// lines alone leave it at 0.
return soak.UnhandledExceptions == 0 ? 0 : 1;
