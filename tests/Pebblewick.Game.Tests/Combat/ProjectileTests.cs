/*
 * Checks what enemy bolts, dragon bolts, blasts and the shield aura do to the bodies they reach,
 * and when they end. Each test sets up its own `CombatWorld`, places targets, adds the projectile
 * or damage source and steps time, then reads health, `LastHit` and the number of `Impact`
 * objects. Times are bracketed by one check just before a limit and one just after. For both kinds
 * of bolt a zero aim point means that there is none, and this changes how the bolt moves and ends.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Combat;

namespace Pebblewick.Game.Tests.Combat;

public class ProjectileTests
{
    [Fact]
    public void AnEnemyBoltThatReachesThePlayerHurtsOnceAndGoesInThatFrame()
    {
        using var w = new CombatWorld();
        w.Step();
        var aim = w.Manager.PlasmaTarget!.Position;
        var bolt = w.LooseBolt(aim + new Vector3(0f, 0f, 6f), aim);
        int frames = 0;
        // The cap of 100 frames makes a bolt that never arrives fail the checks below instead of
        // hanging the test.
        while (!bolt.IsDestroyed && frames < 100)
        {
            w.Step();
            frames++;
        }
        Assert.Equal(90f, w.Health.health);
        Assert.Equal(w.Player, bolt.LastHit);
        Assert.Equal(1, w.Count("Impact"));
        // Bounds the flight over 6 units to between 0.1 and 0.6 s, so the bolt neither hits on
        // launch nor crawls.
        Assert.InRange(frames, 5, 30);
        // Long enough for the impact effect to be removed, and for a second hit by the same bolt
        // to show as health below 90.
        w.StepSeconds(1.1f);
        Assert.Equal(90f, w.Health.health);
        Assert.Equal(0, w.Count("Impact"));
    }

    /// <summary>No aim point: the bolt stays at its launch point and is gone after about a second.</summary>
    [Fact]
    public void AnEnemyBoltWithoutAnAimPointStaysAndExpires()
    {
        using var w = new CombatWorld();
        w.Step();
        var start = new Vector3(0f, 1f, 20f);
        var bolt = w.LooseBolt(start, Vector3.Zero);
        w.StepSeconds(0.9f);
        Assert.False(bolt.IsDestroyed);
        Assert.Equal(start, bolt.Transform.Position);
        w.StepSeconds(0.2f);
        Assert.True(bolt.IsDestroyed);
        Assert.Equal(100f, w.Health.health);
    }

    [Fact]
    public void AnEnemyBoltThatTouchesAWallLogsNotEnemyAndShowsItsImpactAtTheAimPoint()
    {
        using var w = new CombatWorld();
        w.Step();
        var aim = w.Manager.PlasmaTarget!.Position;
        // Stands between the launch point and the aim point. The bolt ends here, as `LastHit`
        // shows, yet the impact is expected at the aim point and not on the wall.
        w.Wall(new Vector3(0f, 1f, 4f), new Vector3(6f, 4f, 0.5f));
        var bolt = w.LooseBolt(aim + new Vector3(0f, 0f, 10f), aim);
        w.StepSeconds(1f);
        Assert.True(bolt.IsDestroyed);
        Assert.Equal(1, w.Capture.Count("Not Enemy"));
        Assert.Equal(100f, w.Health.health);
        Assert.Equal("Wall", bolt.LastHit!.Name);
        var impact = w.World.Scenes.ActiveScene.RootObjects.First(o => o.Name == "Impact");
        Assert.Equal(aim, impact.Transform.Position);
    }

    /// <summary>A blast covering the player, a soldier, a vehicle and a shield-down robot hurts all but the player.</summary>
    [Fact]
    public void ABlastSparesThePlayer()
    {
        using var w = new CombatWorld();
        var soldier = w.Soldier(new Vector3(2f, 0f, 0f));
        var car = w.Vehicle(new Vector3(-2f, 0.5f, 1f));
        var robot = w.Robot(new Vector3(0f, 0f, 3f));
        w.Step();
        robot.Shield.SetActive(false);
        // A blast finds its victims by their colliders, so the robot's capsule has to be on for it
        // to be reached at all.
        robot.Gunner.Cap!.Enabled = true;
        var blast = new SceneObject("Blast");
        // The player's layer is in the mask, so the player's full health comes from the blast's
        // own rule and not from the layer filter.
        blast.AddComponent<BlastDamage>(b => b.DamageLayer = LayerMask.Of(Layers.Player, Layers.Enemy, Layers.Vehicle));
        w.Step();
        Assert.Equal(100f, w.Health.health);
        Assert.Equal(70f, soldier.Health.health);
        Assert.Equal(270f, car.Health.health);
        Assert.Equal(70f, robot.Health.health);
        // The blast already went off by itself in the step above, taking 30 from each. Calling it
        // again takes another 30, from 70 to 40, so nothing limits it to one use.
        blast.GetComponent<BlastDamage>()!.DamageBlast();
        Assert.Equal(40f, soldier.Health.health);
    }

    [Fact]
    public void ABlastHitsAnEnemyOncePerColliderInReach()
    {
        using var w = new CombatWorld();
        var soldier = w.Soldier(new Vector3(1f, 0f, 0f));
        soldier.Health.SceneObject.AddComponent<SphereCollider>(s => s.Radius = 0.3f);
        w.Step();
        new SceneObject("Blast").AddComponent<BlastDamage>(b => b.DamageLayer = LayerMask.Of(Layers.Enemy));
        w.Step();
        // Two colliders on one soldier mean two hits of 30: 100 - 60 = 40.
        Assert.Equal(40f, soldier.Health.health);
    }

    /// <summary>
    /// The first pulse of 5 comes on the first step. 1.98 s later the next is not yet due; four
    /// more frames reach 2.06 s and health falls to 90.
    /// </summary>
    [Fact]
    public void TheShieldAuraPulsesEveryTwoSecondsAndAWallNearerThanThePlayerTakesThePulse()
    {
        using var w = new CombatWorld();
        var aura = new SceneObject("Aura");
        aura.Transform.Position = new Vector3(0f, 1f, 3f);
        aura.AddComponent<SheildRange>(s => s.DamageLayer = LayerMask.Of(Layers.Player, Layers.Obstacle));
        w.Step();
        Assert.Equal(95f, w.Health.health);
        w.StepSeconds(1.98f);
        Assert.Equal(95f, w.Health.health);
        w.Step(4);
        Assert.Equal(90f, w.Health.health);

        // The wall lies between the aura at 3 and the player at the origin, and its layer is in
        // the mask, so it is the nearest thing found. The 2.1 s that follow include at least one
        // pulse.
        w.Wall(new Vector3(0f, 1f, 2.2f), new Vector3(4f, 3f, 0.3f));
        w.StepSeconds(2.1f);
        Assert.Equal(90f, w.Health.health);
    }

    [Fact]
    public void TheAurasCountdownHoldsWhileItsObjectIsOff()
    {
        using var w = new CombatWorld();
        var aura = new SceneObject("Aura");
        aura.Transform.Position = new Vector3(0f, 1f, 2f);
        var s = aura.AddComponent<SheildRange>(x => x.DamageLayer = LayerMask.Of(Layers.Player));
        w.StepSeconds(1f);
        aura.SetActive(false);
        // One pulse has landed and about half the 2 s countdown has run. If it went on while the
        // object is off, the next 5 s would change this value and cost the player more health.
        float left = s.ReduceDamageTIme;
        w.StepSeconds(5f);
        Assert.Equal(left, s.ReduceDamageTIme);
        Assert.Equal(95f, w.Health.health);
    }

    [Fact]
    public void ADragonBoltWithAnAimPointFliesThereAndLivesThreeSeconds()
    {
        using var w = new CombatWorld();
        // The far point is set off to the side on purpose: a bolt with its own aim point must
        // ignore it and keep flying along Z.
        new SceneObject("Dragon").AddComponent<DragonFire>(d => d.temp = new Vector3(50f, 0f, 0f));
        var bolt = DragonBolt(new Vector3(0f, 1f, 30f), new Vector3(0f, 1f, 60f), w);
        w.StepSeconds(1f);
        Assert.True(bolt.Transform.Position.Z > 40f);
        w.StepSeconds(1.9f);
        Assert.False(bolt.IsDestroyed);
        w.StepSeconds(0.2f);
        Assert.True(bolt.IsDestroyed);
        // Running out of its 3 s leaves no impact, unlike the burst of a bolt without an aim
        // point.
        Assert.Equal(0, w.Count("Impact"));
    }

    /// <summary>Without an aim point it heads for the dragon weapon's far point and bursts where it is after 1 s.</summary>
    [Fact]
    public void ADragonBoltWithoutAnAimPointBurstsAfterOneSecond()
    {
        using var w = new CombatWorld();
        // The bolt is never handed this weapon, yet it heads for the far point set here, so the
        // object must be in the scene.
        new SceneObject("Dragon").AddComponent<DragonFire>(d => d.temp = new Vector3(0f, 1f, 300f));
        var bolt = DragonBolt(new Vector3(0f, 1f, 30f), Vector3.Zero, w);
        w.StepSeconds(0.9f);
        Assert.False(bolt.IsDestroyed);
        float z = bolt.Transform.Position.Z;
        Assert.True(z > 31f, $"moved toward the far point, at {z}");
        w.StepSeconds(0.15f);
        Assert.True(bolt.IsDestroyed);
        var impact = w.World.Scenes.ActiveScene.RootObjects.First(o => o.Name == "Impact" && !o.IsDestroyed);
        // The burst is ahead of where the bolt was at 0.9 s, so the bolt was still moving until
        // its end at about 1 s.
        Assert.True(impact.Transform.Position.Z > z);
        w.StepSeconds(0.6f);
        Assert.Equal(0, w.Count("Impact"));
    }

    [Fact]
    public void ADragonBoltThatTouchesSomethingEndsWithoutDamage()
    {
        using var w = new CombatWorld();
        new SceneObject("Dragon").AddComponent<DragonFire>();
        var soldier = w.Soldier(new Vector3(0f, 0f, 10f));
        // The enemy layer is passed explicitly; the helper's default mask is empty, which lets the
        // other dragon bolts fly without touching anything.
        var bolt = DragonBolt(new Vector3(0f, 1f, 14f), new Vector3(0f, 1f, 10f), w, LayerMask.Of(Layers.Enemy));
        w.StepSeconds(1f);
        Assert.True(bolt.IsDestroyed);
        Assert.Equal(soldier.Health.SceneObject, bolt.LastHit);
        Assert.Equal(100f, soldier.Health.health);
    }

    private static DragonBullet DragonBolt(Vector3 at, Vector3 target, CombatWorld w, LayerMask mask = default)
    {
        var o = new SceneObject("DragonBolt");
        o.Transform.Position = at;
        return o.AddComponent<DragonBullet>(b =>
        {
            b.Target = target;
            b.layerMask = mask;
            b.HitParticle = w.Impact;
        });
    }
}
