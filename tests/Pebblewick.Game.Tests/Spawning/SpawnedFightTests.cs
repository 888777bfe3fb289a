/*
 * Runs whole fights in which a Spawner creates soldiers from a template and SpawnerLocations
 * tracks them until the last one is dead. Two counts run side by side: the spawner's own unit
 * count, lowered at the moment of death through OnDie, and the fight's list, shortened when the
 * soldier's report arrives 2 s later. Once the list is empty, the fight waits another 2 s before
 * firing OnDiedAll. The step lengths in both tests are chosen to look on either side of these
 * delays.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Core;
using Pebblewick.Game.Enemies;
using Pebblewick.Game.Spawning;
using Pebblewick.Game.Tests.Combat;
using Pebblewick.Game.Tests.Enemies;
using Pebblewick.Game.Tests.Mission;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Tests.Spawning;

/// <summary>Fights fed by a spawner: spawned soldiers are the same as placed ones, and the last death wins the mission step.</summary>
public class SpawnedFightTests
{
    /// <summary>A soldier's death counts it out of its spawner at once; its report to the fight follows 2 s later.</summary>
    private static void CountOutOnDeath(SceneObject o)
    {
        // Health must already be on the object, so templates call this after adding it. The owner
        // may be null for a soldier that no spawner made, and then nothing is counted.
        var ai = o.AddComponent<SpawnAI>();
        var health = o.GetComponent<Health>()!;
        health.OnDie.Bind(ai, () => ai.Owner?.RemoveUnit());
    }

    /// <summary>
    /// Points become children of the fight object and are listed in the order given, which is the
    /// order they are handed out.
    /// </summary>
    private static SpawnerLocations FightAt(GameWorld world, params Vector3[] points)
    {
        var o = new SceneObject(world, "Fight");
        var fight = o.AddComponent<SpawnerLocations>();
        foreach (var p in points)
        {
            var m = new SceneObject(world, "Point", o.Transform);
            m.Transform.Position = p;
            fight.SpawnLocations.Add(m.Transform);
        }
        return fight;
    }

    [Fact]
    public void AWaveFightsLastDeathCompletesTheRunningActivityThroughItsHook()
    {
        using var f = new ActivityFixture();
        f.BuildCore();
        var soldier = new Template("Soldier", o =>
        {
            o.Layer = Layers.Enemy;
            o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
            o.AddComponent<AnimationController>(a => a.Definition = CombatWorld.Params("Soldier"));
            o.AddComponent<AgentProbe>();
            o.AddComponent<Health>();
            CountOutOnDeath(o);
        });
        Vector3 a = new(5f, 0f, 10f), b = new(-5f, 0f, 10f), c = new(0f, 0f, 14f);
        var fight = FightAt(f.World, a, b, c);
        // The spawner starts switched off and waits for the activity to call StartSpawn. With
        // totalWaves at 1, two waves still come, numbered 0 and 1, of two soldiers each.
        var spawner = fight.SceneObject.AddComponent<Spawner>(s =>
        {
            s.unitList[0] = soldier;
            s.spawnType = SpawnModes.Wave;
            s.totalUnits = 2;
            s.totalWaves = 1;
            s.spawn = false;
        });
        var activity = f.Activity("Level0");
        // Scene data: the step's start enables the spawner, the fight's end completes the step.
        activity.OnInit.Bind(spawner, spawner.StartSpawn);
        fight.OnDiedAll.Bind(activity, activity.ActivityComplete);
        f.Manage((0, activity));

        var positions = new List<Vector3>();
        for (int wave = 0; wave < 2; wave++)
        {
            // Dead soldiers stay listed until their reports arrive, so the count takes only those
            // with health left. Without that filter, the first wave's dead would be counted with
            // the second wave.
            f.Harness.StepUntil(() => fight.AISpawnList.Count(o => !o.IsDestroyed && o.GetComponent<Health>()!.health > 0f) == 2, 5f, "wave " + wave);
            var living = fight.AISpawnList.Where(o => !o.IsDestroyed && o.GetComponent<Health>()!.health > 0f).ToList();
            foreach (var o in living)
            {
                positions.Add(o.Transform.Position);
                o.GetComponent<Health>()!.TakeDamage(100f);
            }
            // A short pause, well under the 2 s report delay, lets the deaths register before the
            // next wave is awaited.
            f.StepSeconds(0.2f);
        }
        // Four spawns over three points: the fourth wraps round to the first point.
        Assert.Equal([a, b, c, a], positions);
        // The second wave came in before the first one's reports, so only the last deaths empty the list.
        f.StepSeconds(1.7f);
        Assert.Equal(0, f.Capture.Count("All Enemy Dead"));
        Assert.False(spawner.spawn);
        // Now 2.2 s after the deaths: the list is empty and the fight's own wait has begun, so the
        // activity is not complete yet.
        f.StepSeconds(0.3f);
        Assert.Equal(1, f.Capture.Count("All Enemy Dead"));
        Assert.DoesNotContain("Level0 complete", f.Journal);
        // The fight's 2 s wait is over by now. Four soldiers gave four report lines, but the hook
        // ran once.
        f.StepSeconds(2.1f);
        Assert.Equal(4, f.Capture.Count("All Enemy Dead 1"));
        Assert.Equal(1, f.Capture.Count("All Enemy Dead invoke"));
        Assert.Contains("Level0 complete", f.Journal);
        Assert.Empty(fight.AISpawnList);
    }

    /// <summary>The roaming soldier of a level, as a template: the same parts a placed one has.</summary>
    private static Template Roamer(EnemyWorld w) => new("Roamer", o =>
    {
        o.Layer = Layers.Enemy;
        o.Tag = Tags.Enemy;
        o.AddComponent<RigidBody>(r => r.Mass = 1f);
        o.AddComponent<CapsuleCollider>(k => { k.Radius = 0.3f; k.Height = 1.6f; k.Center = new Vector3(0f, 1f, 0f); });
        o.AddComponent<AnimationController>(a => a.Definition = EnemyWorld.SoldierParams());
        o.AddComponent<Pebblewick.Game.Player.CharacterController>(c =>
        {
            c.m_MovingTurnSpeed = 720f;
            c.m_StationaryTurnSpeed = 540f;
            c.m_Grounder = new Pebblewick.Game.Player.GrounderHuman { GroundCheckOffset = [Vector3.Zero, new(0.1f, 0f, 0.1f)] };
        });
        o.AddComponent<Pebblewick.Engine.Audio.AudioSource>();
        new SceneObject("Agent", o.Transform).AddComponent<Pebblewick.Engine.Navigation.NavAgent>(a => a.Radius = 0.4f);
        // The muzzle is a child placed in front of the chest, and serves both as the flash effect
        // and as the position bullets leave from.
        var muzzle = new SceneObject("Muzzle", o.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0.2f, 1.4f, 0.6f);
        var flash = muzzle.AddComponent<ParticleSystem>(p => { p.PlayOnAwake = false; p.Looping = false; });
        o.AddComponent<AIControllerNew>();
        o.AddComponent<AIFire>(g => { g.muzzle = flash; g.Bullet = w.Bullet; g.BulletPos = muzzle.Transform; });
        o.AddComponent<Health>();
        CountOutOnDeath(o);
    });

    [Fact]
    public void ASpawnedSoldierRoamsFiresDiesAndIsReportedLikeAPlacedOne()
    {
        using var w = new EnemyWorld();
        var fight = FightAt(w.World, new Vector3(0f, 0f, -15f));
        // Neither soldier is given this value directly; the test later expects both to have taken
        // 8 from the fight.
        fight.TargetArea = 8;
        var spawner = fight.SceneObject.AddComponent<Spawner>(s =>
        {
            s.unitList[0] = Roamer(w);
            s.spawnType = SpawnModes.Once;
            s.totalUnits = 1;
        });
        var (placedRoamer, placedGun) = w.Roamer(new Vector3(15f, 0f, 0f));
        // A placed soldier is tied to the fight by hand, through its counter and the list. For the
        // spawned one, the spawner has to do the same.
        var placedHealth = placedRoamer.SceneObject.AddComponent<Health>(h => h.counter = fight);
        fight.AISpawnList.Add(placedRoamer.SceneObject);
        int won = 0;
        fight.OnDiedAll.AddListener(() => won++);

        w.StepSeconds(1f);
        var spawned = fight.AISpawnList.Single(o => o != placedRoamer.SceneObject);
        var roamer = spawned.GetComponent<AIControllerNew>()!;
        var gun = spawned.GetComponent<AIFire>()!;
        var start = spawned.Transform.Position;
        var placedStart = placedRoamer.Transform.Position;
        // A roamer fires while it crosses the engagement radius on its way round the player.
        for (int i = 0; i < 60 * 50 && (gun.Shots == 0 || placedGun.Shots == 0); i++) w.Step();

        foreach (var (ai, fire, from) in new[] { (roamer, gun, start), (placedRoamer, placedGun, placedStart) })
        {
            Assert.Equal(8f, ai.m_TargetArea);
            Assert.True(ai.PointsDrawn > 0);
            Assert.True(EnemyWorld.Flat(from, ai.Transform.Position) > 2f, "the soldier walked");
            Assert.True(fire.Shots > 0, "the soldier fired");
        }

        // Both die in the same step, so their reports fall due together.
        spawned.GetComponent<Health>()!.TakeDamage(100f);
        placedHealth.TakeDamage(100f);
        // Read without a step in between, which shows that the spawner's count drops inside
        // TakeDamage. The placed soldier has no SpawnAI and does not touch this count.
        Assert.Equal(0, spawner.NumberOfUnits);
        w.StepSeconds(2.1f);
        Assert.True(spawned.IsDestroyed && placedRoamer.SceneObject.IsDestroyed);
        Assert.Equal(2, w.Capture.Count("All Enemy Dead 1"));
        // Both reports are in and both bodies are gone, but the fight is still in its 2 s wait; it
        // is won during the next 2 s.
        Assert.Equal(0, won);
        w.StepSeconds(2f);
        Assert.Equal(1, won);
    }
}
