using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Combat;

namespace Pebblewick.Game.Tests.Combat;

/// <summary>A body's weapon run by its profile: manual gun, blast, automatic fire and death, at 50 frames per second.</summary>
public sealed class RobotFireTests : IDisposable
{
    private const float Dt = CombatWorld.Dt;
    private readonly CombatWorld _c = new();
    private readonly Camera _camera;
    private readonly Transform _muzzle;

    public RobotFireTests()
    {
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(0f, 1.2f, -4f);
        _camera = cam.AddComponent<Camera>();
        _muzzle = new SceneObject("Muzzle", _c.Player.Transform).Transform;
        _muzzle.LocalPosition = new Vector3(0.3f, 1.4f, 0.5f);
    }

    public void Dispose() => _c.Dispose();

    private RobotFire Weapon(FireScriptAble profile, LayerMask autoAim)
    {
        profile.Bullet ??= new Template("PlayerBolt", o => o.AddComponent<Bullet>());
        profile.hitlayer = CombatWorld.EnemyMask;
        var body = new SceneObject("Body", _c.Player.Transform);
        var fire = body.AddComponent<RobotFire>(f =>
        {
            f.RobotData = profile;
            f.mainCamera = _camera.Transform;
            f.BulletPos = _muzzle;
            f.AutoAim = autoAim;
        });
        _c.World.StepFrames(2, Dt);
        return fire;
    }

    private Health Soldier(float z)
    {
        var (h, _, _) = _c.Soldier(new Vector3(0f, 0f, z));
        h.health = 10000f;
        return h;
    }

    private static int Shots(Health h) => (int)MathF.Round((10000f - h.health) / 10f);

    private int Bolts()
    {
        int n = 0;
        foreach (var r in _c.World.Scenes.ActiveScene.RootObjects)
            if (r.Name == "PlayerBolt" && !r.IsDestroyed) n++;
        return n;
    }

    /// <summary>
    /// With no key in use it shoots what the centre points to 10 times a second, the meter
    /// rising 0.1 a second net; holding the fire key hands over to the manual gun at 15 a
    /// second with no automatic shots between them, and letting go gives it back.
    /// </summary>
    [Fact]
    public void AutomaticFireShootsWhatTheCentrePointsToUntilTheFireKeyIsHeld()
    {
        var soldier = Soldier(15f);
        var fire = Weapon(new FireScriptAble(), CombatWorld.EnemyMask);
        int start = Shots(soldier);
        _c.World.StepFrames(50 * 4, Dt);
        Assert.InRange(Shots(soldier) - start, 36, 41);
        Assert.InRange(fire.Heat, 0.37f, 0.43f);

        int before = Shots(soldier);
        _c.Input.PressKey(FireScriptAble.FireKey);
        _c.World.StepFrames(50 * 2, Dt);
        Assert.True(fire.FirebtnPress);
        // 15 a second capped by one shot a frame at 50 frames: 12.5 a second.
        Assert.InRange(Shots(soldier) - before, 24, 27);
        _c.Input.ReleaseKey(FireScriptAble.FireKey);
        _c.World.StepFrames(2, Dt);
        Assert.False(fire.FirebtnPress);
        before = Shots(soldier);
        _c.World.StepFrames(50, Dt);
        Assert.InRange(Shots(soldier) - before, 9, 11);
    }

    /// <summary>The automatic fire only answers its own layers, cools to 0.01 and no lower, and never resumes once the player has died.</summary>
    [Fact]
    public void AutomaticFireKeepsToItsLayersCoolsToAHundredthAndStopsForGoodAtDeath()
    {
        var soldier = Soldier(15f);
        var fire = Weapon(new FireScriptAble(), LayerMask.Of(Layers.Vehicle));
        fire.Heat = 0.05f;
        _c.World.StepFrames(50 * 2, Dt);
        Assert.Equal(0, Shots(soldier));
        Assert.InRange(fire.Heat, 0.0099f, 0.012f);

        fire.AutoAim = CombatWorld.EnemyMask;
        _c.World.StepFrames(25, Dt);
        Assert.True(Shots(soldier) > 0);
        _c.Health.takeDamage(1000f);
        Assert.True(fire.Died);
        int atDeath = Shots(soldier);
        _c.World.StepFrames(50 * 6, Dt);
        Assert.Equal(atDeath, Shots(soldier));
    }

    /// <summary>
    /// The automatic fire needs a clear sight line and the player's hands: a wall between the
    /// centre and the soldier stops it, and so does the game taking control (a focus shot).
    /// </summary>
    [Fact]
    public void AutomaticFireNeitherShootsThroughWallsNorWhileControlIsTaken()
    {
        var soldier = Soldier(15f);
        var wall = _c.Wall(new Vector3(0f, 1.5f, 6f), new Vector3(6f, 4f, 0.4f));
        var fire = Weapon(new FireScriptAble(), CombatWorld.EnemyMask);
        _c.World.StepFrames(50 * 2, Dt);
        Assert.Equal(0, Shots(soldier));

        SceneObject.Destroy(wall);
        _c.InputManager.CanControl = false;
        _c.World.StepFrames(50 * 2, Dt);
        Assert.Equal(0, Shots(soldier));

        _c.InputManager.CanControl = true;
        _c.World.StepFrames(50, Dt);
        Assert.True(Shots(soldier) > 0, "with the view clear and control back it shoots again");
        Assert.True(fire.Heat > 0f);
    }

    public static TheoryData<bool, float, float, bool> Charges => new()
    {
        // gun-only profile, countdown, seconds held, a bolt is launched
        { false, 1f, 3f, true },
        { false, 1f, 1.5f, false },  // countdown done but the charge meter not yet full
        { false, 5f, 4.9f, false },
        { false, 5f, 5.1f, true },
        { true, 1f, 6f, false },
    };

    /// <summary>A blast needs the longer of the countdown and 2 s; a gun-only profile never charges or launches.</summary>
    [Theory]
    [MemberData(nameof(Charges))]
    public void ABlastNeedsTheCountdownAndAFullMeter(bool gunOnly, float countdown, float held, bool launched)
    {
        FireScriptAble profile = gunOnly ? new CarFireScriptAble() : new FireScriptAble();
        profile.RechargeAttackTime = countdown;
        var fire = Weapon(profile, LayerMask.Of(Layers.Vehicle));
        _c.Input.PressKey(FireScriptAble.BlastKey);
        _c.World.StepFrames((int)MathF.Round(held / Dt), Dt);
        Assert.Equal(!gunOnly, fire.BlastbtnPress);
        _c.Input.ReleaseKey(FireScriptAble.BlastKey);
        _c.World.StepFrames(1, Dt);
        Assert.Equal(launched ? 1 : 0, Bolts());
        Assert.Equal(launched, _c.Capture.Messages.Contains("asdasd"));
        Assert.Equal(!gunOnly && held >= countdown, _c.Capture.Messages.Contains("Recharged"));
        Assert.Equal(0f, fire.Charge);
        Assert.Equal(countdown, profile.RechargeAttackTime);
    }

    /// <summary>
    /// Two bodies share a profile; a body that first shows while the other is mid-charge must not
    /// make the part-spent countdown the configured time.
    /// </summary>
    [Fact]
    public void ABodyStartingMidChargeKeepsTheConfiguredChargeTime()
    {
        var profile = new FireScriptAble();
        var first = Weapon(profile, LayerMask.Of(Layers.Vehicle));
        _c.Input.PressKey(FireScriptAble.BlastKey);
        _c.World.StepFrames(50 * 3, Dt);
        first.SceneObject.SetActive(false);
        var second = Weapon(profile, LayerMask.Of(Layers.Vehicle));
        _c.Input.ReleaseKey(FireScriptAble.BlastKey);
        _c.World.StepFrames(1, Dt);
        Assert.Equal(5f, profile.tempTimeRecharge);
        Assert.Equal(5f, profile.RechargeAttackTime);
        Assert.Equal(0, Bolts());
    }

    /// <summary>A manual shot hurts a vehicle (logging "raycast") and an enemy robot whose shield is down; the older robot gun hurt neither.</summary>
    [Fact]
    public void AManualShotHurtsVehiclesAndUnshieldedRobots()
    {
        var (_, car, _, _, _) = _c.Vehicle(new Vector3(0f, 1f, 20f), g => g.Enabled = false);
        var fire = Weapon(new FireScriptAble(), LayerMask.Of(Layers.Obstacle));
        _c.Input.PressKey(FireScriptAble.FireKey);
        _c.World.StepFrames(1, Dt);
        _c.Input.ReleaseKey(FireScriptAble.FireKey);
        _c.World.StepFrames(1, Dt);
        Assert.Equal(290f, car.health);
        Assert.Contains("raycast", _c.Capture.Messages);
        Assert.Equal(car.Transform.Position.Z - 2f, fire.Raypoint!.Position.Z, 1);
        car.SceneObject.SetActive(false);

        var (_, robot, shield, _) = _c.Robot(new Vector3(0f, 0f, 20f), g => g.Enabled = false);
        _c.World.StepFrames(20, Dt);
        _c.Input.PressKey(FireScriptAble.FireKey);
        _c.World.StepFrames(1, Dt);
        _c.Input.ReleaseKey(FireScriptAble.FireKey);
        Assert.Equal(100f, robot.health);
        shield.SetActive(false);
        _c.World.StepFrames(20, Dt);
        _c.Input.PressKey(FireScriptAble.FireKey);
        _c.World.StepFrames(1, Dt);
        _c.Input.ReleaseKey(FireScriptAble.FireKey);
        Assert.Equal(90f, robot.health);
    }

    /// <summary>Steady automatic fire at a target, tracer and meter included, allocates nothing once warmed up.</summary>
    [Fact]
    public void SteadyAutomaticFireAllocatesNothing()
    {
        var box = new SceneObject("Target") { Layer = Layers.Enemy };
        box.Transform.Position = new Vector3(0f, 1.2f, 15f);
        box.AddComponent<Pebblewick.Engine.Physics.BoxCollider>(c => c.Size = new Vector3(2f, 2f, 1f));
        var fire = Weapon(new FireScriptAble(), CombatWorld.EnemyMask);
        _c.World.StepFrames(50, Dt);
        float heat = fire.Heat;
        long allocated;
        using (var window = AllocationWindow.Start())
        {
            _c.World.StepFrames(100, Dt);
            allocated = window.Bytes;
        }
        Assert.Equal(0, allocated);
        Assert.True(fire.Heat > heat, "it kept firing while measured");
    }
}
