using System.Diagnostics;

namespace Pebblewick.Bench.Physics;

/// <summary>
/// The <see cref="ContinuousStepBenchmarks"/> scene with continuous collision off and on (one, two
/// and four discovery passes), timed in one process with the variants taking turns in blocks of 50
/// steps, so a machine whose load changes during the run weighs on all of them alike.
/// </summary>
internal static class ContinuousStepLoop
{
    public static void Run()
    {
        var variants = new (string Name, bool On, int Passes)[] { ("off", false, 2), ("on, 1 pass", true, 1), ("on, 2 passes (default)", true, 2), ("on, 4 passes", true, 4) };
        var scenes = new ContinuousStepBenchmarks[variants.Length];
        var times = new List<double>[variants.Length];
        for (int v = 0; v < variants.Length; v++)
        {
            scenes[v] = new ContinuousStepBenchmarks { Continuous = variants[v].On };
            scenes[v].Setup();
            scenes[v].Physics.ContinuousPasses = variants[v].Passes;
            times[v] = new List<double>();
        }
        const int Rounds = 40, Steps = 50;
        for (int round = 0; round < Rounds; round++)
            for (int v = 0; v < variants.Length; v++)
            {
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < Steps; i++) scenes[v].StepWith40BoltsAnd20Triggers();
                times[v].Add(sw.Elapsed.TotalMicroseconds / Steps);
            }
        Console.WriteLine($"Mean step time over blocks of {Steps} steps, {Rounds} blocks each:");
        for (int v = 0; v < variants.Length; v++)
        {
            times[v].Sort();
            Console.WriteLine($"  {variants[v].Name,-24} median {times[v][Rounds / 2],6:0} µs, best {times[v][0],6:0} µs");
            scenes[v].Cleanup();
        }
    }
}
