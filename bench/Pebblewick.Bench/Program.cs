/*
 * Picks what the bench executable runs from its first argument: a known name starts that
 * hand-written run and returns, and anything else, including no arguments, goes to
 * BenchmarkDotNet's switcher with the arguments untouched.
 */
using BenchmarkDotNet.Running;

namespace Pebblewick.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "nav-latency") { Navigation.NavLatency.Run(); return; }
        if (args.Length > 0 && args[0] == "enemy-frames") { Enemies.EnemyFrames.Run(args[1..]); return; }
        if (args.Length > 0 && args[0] == "physics-continuous") { Physics.ContinuousStepLoop.Run(); return; }
        if (args.Length > 0 && args[0] == "route-check") { Gameplay.RouteCheck.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200_000, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 0); return; }
        // This name needs a second argument; given alone, it falls through to the switcher below.
        if (args.Length > 1 && args[0] == "frame-stats") { Gameplay.FrameStats.Run(args[1], args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 6000); return; }
        if (args.Length > 0 && args[0] == "fight-frames") { Enemies.FightFrames.Run(args[1..]); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
