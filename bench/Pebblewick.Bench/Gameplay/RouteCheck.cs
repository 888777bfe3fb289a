using System.Globalization;
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Player;

namespace Pebblewick.Bench.Gameplay;

/// <summary>
/// Where the measured player of the frame benchmarks goes: the gameplay scene stepped along the
/// street route for as many frames as a benchmark run measures, printing the player's extent
/// and lowest height every 100 s of game time (a body below the street has left the City).
/// </summary>
public static class RouteCheck
{
    public static void Run(int frames = 200_000, int body = 0)
    {
        using var world = BenchWorlds.Create(1);
        world.Scenes.LoadNow("Gameplay");
        var route = new StreetRoute(world);
        route.WalkFor(world, 10);
        if (body != 0) CharacterManager.Instance!.ChangeCharacter(body);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"walking from {world.Clock.Time:0.0} s of game time"));
        var player = Pebblewick.Game.Core.GameManager.Instance!.Player!.Transform;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 1; i <= frames; i++)
        {
            route.Step(world);
            var p = player.Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            if (i % (frames < 20000 ? 600 : 6000) == 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{i / 60,6} s  walked {route.WalkedFrames / 60} s  at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})  x {min.X:0.0}..{max.X:0.0}  y {min.Y:0.0}..{max.Y:0.0}  z {min.Z:0.0}..{max.Z:0.0}"));
                min = new Vector3(float.MaxValue);
                max = new Vector3(float.MinValue);
            }
        }
    }
}
