/*
 * Checks when a soldier's gun fires, how often it hits, how its bullet flies and how its stance
 * drives the animator. StillGunner supplies a world and a gun whose owner has stopped roaming, so
 * a test controls the distance by moving the player. The tests then run steps and compare the
 * gun's shot and hit counters with elapsed time, player health, log lines or the bullet in the
 * scene.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Enemies;

namespace Pebblewick.Game.Tests.Enemies;

public class SoldierGunTests
{
    /// <summary>A gun on a roamer that stays put, so only the player's distance decides the area.</summary>
    private static (EnemyWorld World, AIFire Gun) StillGunner(int seed = 3, Action<AIFire>? tune = null)
    {
        // The world is handed back undisposed; the caller owns it and releases it through its own
        // using declaration.
        var w = new EnemyWorld(seed);
        var (roamer, gun) = w.Roamer(new Vector3(0f, 0f, -5f), area: 10f, tune);
        w.Step();
        roamer.Enabled = false;
        return (w, gun);
    }

    [Fact]
    public void TheClockRunsOnlyWhileInsideTheArea()
    {
        var (w, gun) = StillGunner();
        using var _ = w;
        // The clock pauses outside the area and keeps its value: 3 s plus 0.9 s gives no shot,
        // another 0.2 s passes 4 s and fires. A reset would need a full 4 s after the return, and
        // a clock running outside would have fired during the 10 s.
        w.StepSeconds(3f);
        w.Player.Transform.Position = new Vector3(0f, 0f, 40f);
        w.StepSeconds(10f);
        Assert.Equal(0, gun.Shots);
        w.Player.Transform.Position = Vector3.Zero;
        w.StepSeconds(0.9f);
        Assert.Equal(0, gun.Shots);
        w.StepSeconds(0.2f);
        Assert.Equal(1, gun.Shots);
        // The next interval starts at the shot: roughly 0.1 s plus 3.6 s is still short of 4 s,
        // and 0.5 s more passes it.
        w.StepSeconds(3.6f);
        Assert.Equal(1, gun.Shots);
        w.StepSeconds(0.5f);
        Assert.Equal(2, gun.Shots);
    }

    /// <summary>A zero interval fires every frame in the area, so many shots show the accuracy.</summary>
    [Theory]
    [InlineData(0.5f, 0.45f, 0.55f)]
    [InlineData(0.2f, 0.16f, 0.24f)]
    [InlineData(1f, 0.999f, 1f)]
    [InlineData(0f, 0f, 0f)]
    public void AboutTheAccuracysShareOfShotsHitForItsDamage(float accuracy, float low, float high)
    {
        var (w, gun) = StillGunner(seed: 17, g => { g.AttackTime = 0f; g.HitAccuracy = accuracy; });
        using var _ = w;
        float start = w.Health.health;
        // StillGunner has already run a step with the interval at zero, so the counters are
        // compared with their values here and not with zero.
        int shots0 = gun.Shots, hits0 = gun.Hits;
        w.Step(2000);
        int shots = gun.Shots - shots0, hits = gun.Hits - hits0;
        Assert.Equal(2000, shots);
        // At accuracy 0.5 the range allows 900 to 1100 hits out of 2000.
        Assert.InRange(hits / (float)shots, low, high);
        Assert.Equal(start - 5f * hits, w.Health.health, 1);
    }

    [Fact]
    public void AHitOnAPlayerWithoutHealthIsLoggedAndTheClockGoesOn()
    {
        var (w, gun) = StillGunner(tune: g => { g.AttackTime = 0.1f; g.HitAccuracy = 1f; });
        using var _ = w;
        // Removes only the health component; the player object stays and can still be shot at.
        SceneObject.Destroy(w.Health);
        w.StepSeconds(1.05f);
        // 1.05 s holds ten intervals of 0.1 s; asking for nine leaves room for rounding to whole
        // steps.
        Assert.True(gun.Shots >= 9);
        Assert.Equal(gun.Hits, w.Capture.Count("Health Script is Not Attached To Player"));
    }

    /// <summary>The bullet flies to where the player stood at launch and leaves the muzzle behind.</summary>
    [Fact]
    public void ABulletFliesToWhereThePlayerWasAndNotWithTheMuzzle()
    {
        var (w, gun) = StillGunner();
        using var _ = w;
        // 25 units from the gun and so outside its area of 10, which leaves the test key as the
        // only cause of a shot.
        w.Player.Transform.Position = new Vector3(0f, 0f, 20f);
        w.Input.KeyDownAt(w.Input.Elapsed + 0.01f, AIFire.TestKey);
        w.Step(2);
        var bullet = w.World.Find("Bullet");
        Assert.NotNull(bullet);
        Assert.Null(bullet!.Transform.Parent);
        var ai = bullet.GetComponent<BulletAI>()!;
        Assert.Equal(new Vector3(0f, 0f, 20f), ai.Target);
        // The player runs off and the soldier steps aside: the bullet keeps its course.
        w.Player.Transform.Position = new Vector3(30f, 0f, 20f);
        gun.Transform.Position += new Vector3(-3f, 0f, 0f);
        w.Step(20);
        Assert.Equal(new Vector3(0f, 0f, 20f), ai.Target);
        // The gun started at Z -5, so passing 5 proves real flight, while X near 0 shows that
        // neither the player's move to 30 nor the gun's step to -3 bent the course.
        Assert.True(bullet.Transform.Position.Z > 5f);
        Assert.InRange(bullet.Transform.Position.X, -0.5f, 0.5f);
    }

    [Fact]
    public void TheStanceSetsAimAndOnlyARaisedGunIsLowered()
    {
        var (w, gun) = StillGunner();
        using var _ = w;
        var anim = gun.GetComponent<Engine.Animation.AnimationController>()!;
        // No stance has been taken yet, so this cancel must leave the animator untouched.
        gun.cancelAttack();
        Assert.False(anim.IsTriggerSet("aimEnd"));
        gun.TakeStance(false);
        Assert.True(anim.IsTriggerSet("aim"));
        Assert.True(gun.fireing);
        w.Step(10);
        Assert.Equal("Aim", anim.GetCurrentStateName(1));
        gun.cancelAttack();
        Assert.True(anim.IsTriggerSet("aimEnd"));
        Assert.False(gun.fireing);
        w.Step(10);
        Assert.Equal("Hold", anim.GetCurrentStateName(1));
    }
}
