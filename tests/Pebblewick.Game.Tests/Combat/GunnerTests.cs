/*
 * Checks the firing cycle shared by the robot and the vehicle gunner: wait, charge, shoot, and
 * after the last shot of a burst lie unconscious before starting over. With the settings used here
 * the wait lasts 3 seconds, the charge 1, the burst 3 shots and the unconscious phase 5. Most
 * tests step to a moment within that cycle and check shield, collider, health or bolt count there.
 * The nested Timeline class records when shots and the first unconscious phase occur.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Enemies;

namespace Pebblewick.Game.Tests.Combat;

public class GunnerTests
{
    /// <summary>Steps until the given time and records when a new bolt appears and when the robot lies unconscious.</summary>
    private sealed class Timeline
    {
        public readonly List<float> Shots = new();
        /// <summary>
        /// A value of -1 means the moment has not been seen yet; times count from the start of Run.
        /// </summary>
        public float UnconsciousFrom = -1f, UnconsciousTo = -1f;

        public void Run(CombatWorld w, PlasmaGunner g, float seconds)
        {
            // Starts from zero, so a bolt already in flight when Run begins is recorded as a shot
            // in the first frame.
            int bolts = 0;
            float t = 0f;
            while (t < seconds)
            {
                w.Step();
                t += CombatWorld.Dt;
                int n = w.Count("Bolt");
                // A shot shows as a rise in the number of live bolts. When a bolt ends the count
                // falls and nothing is recorded.
                if (n > bolts) Shots.Add(t);
                bolts = n;
                if (g.IsUnconscious && UnconsciousFrom < 0f) UnconsciousFrom = t;
                // Only the first unconscious phase is kept, because both fields are written only
                // while they are still negative.
                if (!g.IsUnconscious && UnconsciousFrom >= 0f && UnconsciousTo < 0f) UnconsciousTo = t;
            }
        }
    }

    /// <summary>Defaults with a 1 s charge: shots at about 4, 8 and 12 s, unconscious 12 to 17 s, the next shot at about 21 s.</summary>
    [Fact]
    public void TheRobotsClockWithTheDefaults()
    {
        using var w = new CombatWorld();
        var r = w.Robot(new Vector3(0f, 0f, 30f));
        var tl = new Timeline();
        tl.Run(w, r.Gunner, 22f);
        Assert.Equal(4, tl.Shots.Count);
        // Each shot takes 3 s of waiting and 1 s of charging, giving 4, 8 and 12. Five unconscious
        // seconds lead to 17, and another 3 + 1 gives 21.
        float[] expected = [4f, 8f, 12f, 21f];
        // The range is wider upward because each phase ends on a whole frame, and those small
        // delays add up over the cycle.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(tl.Shots[i], expected[i] - 0.05f, expected[i] + 0.25f);
        Assert.InRange(tl.UnconsciousFrom, 11.95f, 12.25f);
        Assert.InRange(tl.UnconsciousTo, 16.95f, 17.3f);
    }

    [Fact]
    public void TheShieldIsDownAndTheColliderOnOnlyWhileUnconscious()
    {
        using var w = new CombatWorld();
        var r = w.Robot(new Vector3(0f, 0f, 30f));
        w.Step();
        Assert.False(r.Gunner.Cap!.Enabled);
        // At about 3.5 seconds the robot is halfway through its first charge, with the shield
        // still up.
        w.StepSeconds(3.5f);
        Assert.True(r.Charge.ActiveSelf);
        Assert.True(r.Shield.ActiveSelf);
        r.Health.takeDamage(50f);
        // The hit is ignored while the shield is up, so health stays at its full 100.
        Assert.Equal(100f, r.Health.health);
        // Now at about 12.5 seconds, inside the unconscious phase from 12 to 17; the later 5
        // seconds lead to 17.5, just after it.
        w.StepSeconds(9f);
        Assert.True(r.Gunner.IsUnconscious);
        Assert.False(r.Shield.ActiveSelf);
        Assert.True(r.Gunner.Cap.Enabled);
        Assert.True(r.Health.GetComponent<Engine.Animation.AnimationController>()!.GetBool("unconsious"));
        r.Health.takeDamage(50f);
        Assert.Equal(50f, r.Health.health);
        w.StepSeconds(5f);
        Assert.True(r.Shield.ActiveSelf);
        Assert.False(r.Gunner.Cap.Enabled);
        Assert.False(r.Health.GetComponent<Engine.Animation.AnimationController>()!.GetBool("unconsious"));
    }

    /// <summary>A zero charge fires in the first charging frame; the effect goes on and off in that frame.</summary>
    [Fact]
    public void AZeroChargeFiresInTheFirstChargingFrame()
    {
        using var w = new CombatWorld();
        var r = w.Robot(new Vector3(0f, 0f, 30f), g => g.RechargeTime = 0f);
        w.StepSeconds(3f);
        Assert.Equal(0, w.Count("Bolt"));
        int frames = 0;
        // Allows up to 20 frames for the wait to run out. The charge effect is checked after each
        // frame, so one left on would fail.
        while (w.Count("Bolt") == 0 && frames < 20) { w.Step(); frames++; Assert.False(r.Charge.ActiveSelf); }
        Assert.Equal(1, w.Count("Bolt"));
        // The burst counter runs down from 3, so 2 is left after one shot.
        Assert.Equal(2, r.Gunner.attackNo);
    }

    [Fact]
    public void NoShotsInTheBurstMeansItOnlyTurnsTowardThePlayer()
    {
        using var w = new CombatWorld();
        var r = w.Robot(new Vector3(10f, 0f, 10f), g => g.attackNo = 0);
        w.StepSeconds(25f);
        Assert.Equal(0, w.Count("Bolt"));
        Assert.False(r.Gunner.IsUnconscious);
        Assert.True(r.Shield.ActiveSelf);
        var forward = Vector3.Transform(Vector3.UnitZ, r.Gunner.Transform.Rotation);
        // The player stands at the origin, so the direction from the robot to it is its own
        // negated position.
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(-r.Gunner.Transform.Position)) > 0.999f);
    }

    [Fact]
    public void AGunnerWithoutControlDoesNotEvenTurn()
    {
        using var w = new CombatWorld();
        var r = w.Robot(new Vector3(10f, 0f, 10f), g => g.CanControl = false);
        w.StepSeconds(10f);
        Assert.Equal(Quaternion.Identity, r.Gunner.Transform.Rotation);
        Assert.Equal(0, w.Count("Bolt"));
    }

    /// <summary>The test key during the unconscious phase runs a charging step instead of the unconscious countdown.</summary>
    [Fact]
    public void TheTestKeyWhileUnconsciousChargesInstead()
    {
        using var w = new CombatWorld();
        var r = w.Robot(new Vector3(0f, 0f, 30f));
        // About one second into the unconscious phase, so its countdown is running when the key is
        // pressed.
        w.StepSeconds(13f);
        Assert.True(r.Gunner.IsUnconscious);
        float left = r.Gunner.UnconsiousTime;
        float charge = r.Gunner.RechargeTime;
        w.Input.PressKey(PlasmaGunner.TestKey);
        w.Step();
        w.Input.ReleaseKey(PlasmaGunner.TestKey);
        Assert.Equal(left, r.Gunner.UnconsiousTime);
        // Exactly one frame of 0.02 s is taken from the charge, while the unconscious time above
        // does not change.
        Assert.Equal(charge - CombatWorld.Dt, r.Gunner.RechargeTime, 4);
        Assert.True(r.Charge.ActiveSelf);
    }

    [Fact]
    public void ADefeatedRobotStopsFiring()
    {
        using var w = new CombatWorld();
        var r = w.Robot(new Vector3(0f, 0f, 30f));
        // The shield is down at 13 seconds, so the hit counts. The bolt fired at 12 seconds must
        // have ended by now, or Timeline would record it as a new shot.
        w.StepSeconds(13f);
        r.Health.takeDamage(100f);
        var tl = new Timeline();
        // Fifteen more seconds reach 28, past the shots a living robot would fire at about 21 and
        // 25.
        tl.Run(w, r.Gunner, 15f);
        Assert.False(r.Gunner.CanControl);
        Assert.Empty(tl.Shots);
    }

    /// <summary>The robot's bolts fly at the plasma target and hurt the standing player: 10 a shot.</summary>
    [Fact]
    public void TheRobotsBurstHurtsAStandingPlayer()
    {
        using var w = new CombatWorld();
        w.Robot(new Vector3(0f, 0f, 12f));
        w.StepSeconds(4.5f);
        Assert.Equal(90f, w.Health.health);
        // At 13 seconds all three bolts of the burst have landed: 100 - 3 * 10 = 70.
        w.StepSeconds(8.5f);
        Assert.Equal(70f, w.Health.health);
        // This ends at 20.5 seconds, just before the next shot at about 21, so health must not
        // have changed.
        w.StepSeconds(7.5f);
        Assert.Equal(70f, w.Health.health);
    }

    [Fact]
    public void TheVehicleGunnerLogsEveryChargingFrameAndKeepsItsCollidersOn()
    {
        using var w = new CombatWorld();
        var v = w.Vehicle(new Vector3(0f, 0.5f, 20f));
        var tl = new Timeline();
        tl.Run(w, v.Gunner, 13f);
        Assert.Equal(3, tl.Shots.Count);
        // One second of charging is 50 frames, and each of the three charges may take one frame
        // more, giving 150 to 153 lines.
        Assert.InRange(w.Capture.Count("RCC RObo Fire"), 3 * 50, 3 * 51);
        Assert.True(v.Gunner.IsUnconscious);
        Assert.True(v.Health.GetComponent<Engine.Physics.BoxCollider>()!.Enabled);
        v.Health.TakeDamage(20f);
        // The vehicle starts at 300 and takes damage with its collider on all the time.
        Assert.Equal(280f, v.Health.health);
        // The player is behind the car, so an unchanged rotation shows that this gunner does not
        // turn toward its target.
        Assert.Equal(Quaternion.Identity, v.Gunner.Transform.Rotation);
    }

    [Fact]
    public void ADeadVehiclesGunnerStops()
    {
        using var w = new CombatWorld();
        var v = w.Vehicle(new Vector3(0f, 0.5f, 20f));
        w.Step();
        // Takes the vehicle's whole 300 health before the first charge, so not even one charging
        // line may appear.
        v.Health.TakeDamage(300f);
        w.StepSeconds(10f);
        Assert.Equal(0, w.Capture.Count("RCC RObo Fire"));
        Assert.Equal(0, w.Count("Bolt"));
    }

    /// <summary>A roof gunner whose bolts may hit vehicles does not shoot its own car: the bolt flies on to the player.</summary>
    [Fact]
    public void AVehicleGunnersBoltPassesItsOwnCar()
    {
        using var w = new CombatWorld();
        // The mask includes the vehicle layer, so the car that fires the bolt is itself a possible
        // hit.
        var bolt = new Template("Bolt", o => o.AddComponent<BulletAI>(b => b.layerMask = LayerMask.Of(Layers.Player, Layers.Vehicle)));
        var v = w.Vehicle(new Vector3(0f, 0.5f, 8f), g => { g.Bullet = bolt; g.BulletPos!.LocalPosition = new Vector3(0f, 0.9f, -1f); });
        w.StepSeconds(5f);
        // One bolt has landed by 5 seconds, and the car's untouched 300 health below shows that it
        // was not hit on the way.
        Assert.Equal(90f, w.Health.health);
        Assert.Equal(0, w.Capture.Count("Not Enemy"));
        Assert.Equal(300f, v.Health.health);
    }
}
