using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Core;
using Pebblewick.Game.Enemies;

namespace Pebblewick.Bench.Combat;

/// <summary>
/// One fixed step (0.02 s frame) of a fight: 50 enemy bolts in flight, each querying for
/// contact, and 10 robot gunners with health, shields and aura pulses, half of them pausing and
/// half charging (turning to the player, counting down, the charging effect on). Every
/// iteration starts from fresh bolts, so none expires or lands while it is measured.
/// </summary>
[MemoryDiagnoser]
public class CombatStepBench
{
    public const int Bolts = 50;
    public const int Gunners = 10;
    /// <summary>Frames per iteration: fewer than a bolt's second of life.</summary>
    public const int FramesPerIteration = 32;

    private GameWorld _world = null!;
    private Template _bolt = null!;
    private readonly List<SceneObject> _live = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld(5);
        var manager = new SceneObject("GameManager").AddComponent<GameManager>();
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var player = new SceneObject("Player") { Tag = Tags.Player, Layer = Layers.Player };
        player.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.6f; c.Center = new Vector3(0f, 1f, 0f); });
        manager.Player = player.AddComponent<AnimationController>();
        player.AddComponent<PlayerHealth>();
        var target = new SceneObject("PlasmaTarget", player.Transform);
        target.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        manager.PlasmaTarget = target.Transform;
        _bolt = new Template("Bolt", o => o.AddComponent<BulletAI>(b => b.layerMask = LayerMask.Of(Layers.Player, Layers.Obstacle, Layers.Ground)));

        for (int i = 0; i < Gunners; i++)
        {
            float a = i * MathF.Tau / Gunners;
            var o = new SceneObject("Robot") { Layer = Layers.Enemy };
            o.Transform.Position = new Vector3(MathF.Sin(a) * 12f, 0f, MathF.Cos(a) * 12f);
            o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.6f; c.Height = 2.8f; c.Center = new Vector3(0f, 1.4f, 0f); });
            o.AddComponent<AnimationController>();
            var shield = new SceneObject("Shield", o.Transform);
            shield.AddComponent<SheildRange>(s => s.DamageLayer = LayerMask.Of(Layers.Player, Layers.Obstacle));
            var charge = new SceneObject("Charge", o.Transform);
            charge.SetActive(false);
            var muzzle = new SceneObject("Muzzle", o.Transform);
            o.AddComponent<AiRobotHealth>();
            bool charging = i % 2 == 1;
            o.AddComponent<RobotAIFire>(g =>
            {
                g.Bullet = _bolt;
                g.BulletPos = muzzle.Transform;
                g.RechargeParticle = charge;
                g.shield = shield;
                // Pausing ones never reach a shot; charging ones charge for the whole run.
                g.NextAttackTime = charging ? -1f : 1e6f;
                g.RechargeTime = charging ? 1e6f : 1f;
            });
        }
        _world.StepFrames(3, 0.02f);
    }

    [IterationSetup]
    public void FreshBolts()
    {
        foreach (var o in _live)
            if (!o.IsDestroyed) SceneObject.Destroy(o);
        _live.Clear();
        for (int i = 0; i < Bolts; i++)
        {
            // High over the street, flying on toward points they never reach.
            var o = _bolt.Instantiate(new Vector3(i - 25f, 30f, -20f), Quaternion.Identity);
            o.GetComponent<BulletAI>()!.Target = new Vector3(i - 25f, 60f, 400f);
            _live.Add(o);
        }
        _world.StepFrames(3, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(FramesPerIteration)]
    public void FixedStep() => _world.Step(0.02f);
}
