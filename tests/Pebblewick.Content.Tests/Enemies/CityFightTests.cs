/*
 * Simulates a firefight between seven soldiers and a motionless robot, then checks the soldiers'
 * behaviour and their removal after death. The nested Fight builds a fresh world, arena, spawner
 * and soldiers for each test and disposes of the world at the end. One test watches 90 seconds of
 * combat and compares shots, hits and lost health; the other kills all the soldiers at once and
 * follows the delays until the spawner reports them dead.
 */
using System.Numerics;
using Pebblewick.Content.Enemies;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Enemies;

namespace Pebblewick.Content.Tests.Enemies;

/// <summary>
/// Five roaming soldiers and two patrollers against a robot that stands still at the start in
/// the City, headless at 60 frames per second.
/// </summary>
public class CityFightTests
{
    private sealed class Fight : IDisposable
    {
        public readonly GameWorld World = new(41);
        public readonly CaptureSink Capture = new();
        public readonly PlayerHealth Player;
        public readonly Game.Spawning.SpawnerLocations Locations;
        public readonly List<SceneObject> Roamers;
        public readonly List<SceneObject> Patrollers = new();
        public int AllDead;

        /// <summary>
        /// The world comes from a field initializer and so exists before EnemyArena.Build, which is
        /// not handed one. A million health lets the robot outlast the fight, so its losses can be
        /// summed to the end.
        /// </summary>
        public Fight()
        {
            World.Log.AddSink(Capture);
            World.GetSystem<AudioSystem>().Backend = new RecordingAudioBackend();
            (_, Player) = EnemyArena.Build(health: 1e6f);
            Locations = CityEnemies.Fight("Fight");
            // Counts the event instead of setting a flag, so that a second report would show.
            Locations.OnDiedAll.AddListener(() => AllDead++);
            Roamers = CityEnemies.Roamers(Locations, GameplayScene.StartPosition, 5, 18f);
            Patrollers.Add(CityEnemies.Patroller(CityEnemies.Circuit("Near", EnemyTestScene.Places.NearCircuit), Locations));
            Patrollers.Add(CityEnemies.Patroller(CityEnemies.Circuit("Cross", EnemyTestScene.Places.CrossCircuit), Locations));
        }

        public IEnumerable<SceneObject> All => Roamers.Concat(Patrollers);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void SoldiersEngageAStandingRobotFireAboutAsOftenAsTheyHitAndKeepOutOfBuildings()
    {
        using var f = new Fight();
        var start = f.Player.health;
        var closest = new Dictionary<SceneObject, float>();
        bool patrollerAimed = false;
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            f.World.Step(1f / 60f);
            foreach (var s in f.All)
            {
                var p = s.Transform.Position;
                Assert.False(EnemyArena.InsideBuilding(p), $"{s.Name} inside a building at {p} (frame {frame})");
                float d = Vector3.Distance(p, GameplayScene.StartPosition);
                // Keeps the smallest distance seen so far; the start position stands in for the
                // robot, which does not move.
                closest[s] = closest.TryGetValue(s, out var c) ? MathF.Min(c, d) : d;
                // Only patrollers carry AIController, and the && keeps the AIFire lookup from
                // running on roamers. One aiming frame is enough to set the flag for good.
                patrollerAimed |= s.GetComponent<AIController>() != null && s.GetComponent<AIFire>()!.fireing;
            }
        }
        int shots = 0, hits = 0;
        foreach (var r in f.Roamers)
        {
            var gun = r.GetComponent<SoldierGun>()!;
            // Three shots from each of five roamers also guarantee at least 15 shots in total, so
            // the hit rate below never divides by zero.
            Assert.True(gun.Shots >= 3, $"{r.Name} fired {gun.Shots} times; closest {closest[r]}, at {r.Transform.Position}, drawn {r.GetComponent<AIControllerNew>()!.PointsDrawn}, target {r.GetComponent<AIControllerNew>()!.target?.Position}, state {r.GetComponent<Pebblewick.Engine.Animation.AnimationController>()!.GetCurrentStateName(0)}, v {r.GetComponent<AIControllerNew>()!.Agent!.Velocity} rem {r.GetComponent<AIControllerNew>()!.Agent!.RemainingDistance}");
            shots += gun.Shots;
            hits += gun.Hits;
            // Soldiers spread round the player rather than stacking on one point.
            Assert.True(closest[r] < 10f, $"{r.Name} never came within range ({closest[r]})");
        }
        float accuracy = f.Roamers[0].GetComponent<SoldierGun>()!.HitAccuracy;
        float rate = hits / (float)shots;
        // Three standard deviations of a binomial share over this many shots.
        float sigma = MathF.Sqrt(accuracy * (1f - accuracy) / shots);
        // With an accuracy of 0.5 and 100 shots, sigma is 0.05 and the band runs from 0.35 to
        // 0.65; more shots narrow it.
        Assert.InRange(rate, accuracy - 3f * sigma, accuracy + 3f * sigma);
        Assert.True(patrollerAimed, "no patroller took aim");
        int volleys = f.Patrollers.Sum(p => p.GetComponent<AimedVolley>()!.Fired);
        Assert.True(volleys > 0);
        float expectedLoss = hits * f.Roamers[0].GetComponent<SoldierGun>()!.damage;
        // A lower bound only: the roamers' hits are counted here, while patrollers may add damage
        // of their own. The 0.01 absorbs float rounding.
        Assert.True(start - f.Player.health >= expectedLoss - 0.01f, $"lost {start - f.Player.health}, clock hits {expectedLoss}");
    }

    [Fact]
    public void EachSoldierKilledWithTheDamageEntryIsReportedAndRemoved()
    {
        using var f = new Fight();
        f.World.StepSeconds(5f, 1f / 60f);
        // A fixed list, so the same soldiers can be checked after the spawner has dropped them.
        var soldiers = f.All.ToList();
        foreach (var s in soldiers) s.GetComponent<Health>()!.TakeDamage(100f);
        // Brackets the removal delay: nothing is gone 1.9 seconds after the kill, and everything
        // is by 2.1.
        f.World.StepSeconds(1.9f, 1f / 60f);
        Assert.All(soldiers, s => Assert.False(s.IsDestroyed));
        Assert.Equal(0, f.Capture.Count("All Enemy Dead 1"));
        f.World.StepSeconds(0.2f, 1f / 60f);
        Assert.All(soldiers, s => Assert.True(s.IsDestroyed, s.Name));
        Assert.Equal(soldiers.Count, f.Capture.Count("All Enemy Dead 1"));
        Assert.Empty(f.Locations.AISpawnList);
        // The roamers' markers and tracers go with them.
        Assert.Null(f.World.Find("Target"));
        Assert.Null(f.World.Find("Tracer"));
        // The final event has its own delay, so it is checked 4.3 seconds after the kill and must
        // have fired exactly once.
        f.World.StepSeconds(2.2f, 1f / 60f);
        Assert.Equal(1, f.AllDead);
    }
}
