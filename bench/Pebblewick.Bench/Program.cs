using BenchmarkDotNet.Running;

namespace Pebblewick.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "nav-latency") { Navigation.NavLatency.Run(); return; }
        if (args.Length > 0 && args[0] == "enemy-frames") { Enemies.EnemyFrames.Run(args[1..]); return; }
        if (args.Length > 0 && args[0] == "physics-continuous") { Physics.ContinuousStepLoop.Run(); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
