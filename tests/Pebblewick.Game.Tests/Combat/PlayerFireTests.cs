/*
 * Runs the player's gun and blast in a small `GameWorld` built by the constructor: a camera behind
 * the player, the gun on a child body, and one soldier 20 units ahead on the camera's centre line.
 * Tests either press scripted keys and step frames, which exercises rate, heat and charge, or call
 * the firing methods directly to skip those. Gun shots are counted from the soldier's lost health,
 * and blasts by looking for `PlayerBolt` objects at the scene root. xUnit makes a new instance for
 * each test, so no heat, charge or log carries over.
 */
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Player;

namespace Pebblewick.Game.Tests.Combat;

/// <summary>The player gun's heat and rate, and the blast's charge, aim and launch, at 60 frames per second.</summary>
public sealed class PlayerFireTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Cooling in one frame: 0.1 a second over 60 frames, about 0.0017. It is the margin by which
    /// the meter may end below its floor.
    /// </summary>
    private const float CalmStep = 0.1f * Dt;
    private readonly GameWorld _w;
    private readonly CaptureSink _capture = new();
    private readonly ScriptedInputSource _input;
    private readonly playerFire _gun;
    private readonly RobotInputManager _control;
    private readonly Image _meter;
    private readonly Health _soldier;
    private readonly Camera _camera;

    public PlayerFireTests()
    {
        _w = new GameWorld(4);
        _w.Log.AddSink(_capture);
        _input = ScriptedInputSource.AttachTo(_w);
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(0f, 1.5f, -5f);
        _camera = cam.AddComponent<Camera>();
        var player = new SceneObject("Player") { Layer = Layers.Player, Tag = Tags.Player };
        // The camera looks through the player's body, as the orbit camera does.
        player.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        _control = player.AddComponent<RobotInputManager>();
        var body = new SceneObject("RobotBody", player.Transform);
        var muzzle = new SceneObject("Muzzle", body.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0.3f, 1.4f, 0.5f);
        _meter = new SceneObject("Heat").AddComponent<Image>(i => i.FillAmount = 0f); // a cold gun
        var bolt = new Template("PlayerBolt", o => o.AddComponent<Bullet>());
        _gun = body.AddComponent<playerFire>(g =>
        {
            g.mainCamera = cam.Transform;
            g.CalmDownGunFire = _meter;
            g.Bullet = bolt;
            g.BulletPos = muzzle.Transform;
            // The player's layer is left out, so the centre ray passes through the player's own
            // capsule, which stands between the camera and the targets.
            g.hitlayer = LayerMask.Of(Layers.Enemy, Layers.Obstacle);
        });
        var s = new SceneObject("Soldier") { Layer = Layers.Enemy };
        s.Transform.Position = new Vector3(0f, 0.5f, 20f);
        s.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; c.Center = new Vector3(0f, 1f, 0f); });
        // Far more health than a test can use up: a full meter's 75 or so shots take only about
        // 750, so the soldier lives and the count stays valid.
        _soldier = s.AddComponent<Health>(h => h.health = 10000f);
        _w.StepFrames(2, Dt);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Each gun hit takes 10, so health 9850 means 15 shots. Rounding keeps a small float error
    /// from dropping a shot in the cast.
    /// </summary>
    private int Shots => (int)MathF.Round((10000f - _soldier.health) / 10f);

    /// <summary>About 15 shots a second from a cold meter until it is full after about 5 s; then none, and no cooling while held.</summary>
    [Fact]
    public void HeldFireHeatsTheMeterFullInAboutFiveSecondsThenStops()
    {
        _input.PressKey(playerFire.FireKey);
        _w.StepFrames(60, Dt);
        Assert.InRange(Shots, 14, 16);
        // 320 frames in all, about 5.3 s: enough to pass the 5 s at which the meter fills. At 15 a
        // second that makes about 75 shots.
        _w.StepFrames(60 * 4 + 20, Dt);
        Assert.True(_meter.FillAmount >= 1f);
        int atFull = Shots;
        Assert.InRange(atFull, 73, 77);
        _w.StepFrames(120, Dt);
        Assert.Equal(atFull, Shots);
        Assert.Equal(1f, _meter.FillAmount);

        // Let go: it cools at 0.1 a second and stops at 0.1.
        _input.ReleaseKey(playerFire.FireKey);
        _w.StepFrames(60, Dt);
        Assert.Equal(0.9f, _meter.FillAmount, 2);
        // Cooling from 0.9 to 0.1 takes 8 s; the 10 s stepped here would go past 0 if there were
        // no floor.
        _w.StepFrames(60 * 10, Dt);
        Assert.InRange(_meter.FillAmount, 0.1f - CalmStep, 0.1f); // the last step may take it a frame's cooling below
    }

    /// <summary>The gun ray passes the player's own body and hurts only soldiers: a robot's and a vehicle's health stay.</summary>
    [Fact]
    public void TheGunMovesTheTracerToARobotButDoesNotHurtIt()
    {
        // The robot stands at 10, in front of the soldier at 20, so it takes the ray at about 9.4.
        // Both health components sit on this one object, so a single shot checks both, and the
        // soldier behind must stay unhurt.
        var robot = new SceneObject("Robot") { Layer = Layers.Enemy };
        robot.Transform.Position = new Vector3(0f, 0.5f, 10f);
        robot.AddComponent<CapsuleCollider>(c => { c.Radius = 0.6f; c.Height = 2f; c.Center = new Vector3(0f, 1f, 0f); });
        var rh = robot.AddComponent<AiRobotHealth>();
        var car = robot.AddComponent<CarHealth>();
        _w.Step(Dt);
        _gun.gunFireShot();
        Assert.Equal(100f, rh.health);
        Assert.Equal(300f, car.health);
        Assert.InRange(_gun.TracerEnd!.Position.Z, 9f, 10f);
        Assert.Equal(0, Shots);
    }

    /// <summary>
    /// The charge takes 5 s, or 300 frames. The first hold stops at 294, and the release must put
    /// the countdown back to 5. If those frames were kept, the second hold would finish after about
    /// 6 more; instead it is still silent at 295 and has logged by 303.
    /// </summary>
    [Fact]
    public void ABlastReleasedBeforeTheFullChargeFiresNothingAndStartsOver()
    {
        _input.PressKey(playerFire.BlastKey);
        _w.StepFrames(294, Dt);
        _input.ReleaseKey(playerFire.BlastKey);
        _w.StepFrames(2, Dt);
        Assert.Equal(0, CountBolts());
        Assert.Equal(5f, _gun.RechargeAttackTime);
        _input.PressKey(playerFire.BlastKey);
        _w.StepFrames(295, Dt);
        Assert.False(_capture.Contains("Recharged"));
        _w.StepFrames(8, Dt);
        Assert.True(_capture.Contains("Recharged"));
        _input.ReleaseKey(playerFire.BlastKey);
        _w.StepFrames(2, Dt);
        Assert.Equal(1, CountBolts());
    }

    /// <summary>With nothing within 300 units of the centre ray the bolt gets the far point and "not" is logged.</summary>
    [Fact]
    public void ABlastAtNothingFliesToTheFarPoint()
    {
        _camera.Transform.Rotation = Mathx.Euler(-30f, 0f, 0f); // up into the empty sky
        _w.Step(Dt);
        _gun.shot();
        Assert.Contains("not", _capture.Messages);
        var bolt = FindBolt()!;
        var (o, d) = _camera.ScreenPointToRay(new Vector2(_camera.PixelWidth / 2, _camera.PixelHeight / 2));
        // A zero `Target` is how the gun says there is no aim point; the bolt then goes by
        // `tempHit`, which must lie 300 units along the centre ray.
        Assert.Equal(Vector3.Zero, bolt.Target);
        Assert.True(Vector3.Distance(o + d * 300f, bolt.tempHit) < 0.01f);
    }

    /// <summary>
    /// Loss of control gates the gun key but not the blast key. Both are held for 310 frames, past
    /// the 300 a charge needs, so only the bolt appears.
    /// </summary>
    [Fact]
    public void WithoutControlTheGunIsSilentButAFullBlastStillLaunches()
    {
        _control.CanControl = false;
        _input.PressKey(playerFire.FireKey);
        _input.PressKey(playerFire.BlastKey);
        _w.StepFrames(310, Dt);
        _input.ReleaseKey(playerFire.BlastKey);
        _w.StepFrames(2, Dt);
        Assert.Equal(0, Shots);
        Assert.Equal(0f, _meter.FillAmount);
        Assert.Equal(1, CountBolts());
        // The centre ray runs level at the camera's height of 1.5 and meets the soldier's capsule,
        // radius 0.5 at 20, on its near side at 19.5.
        Assert.Equal(new Vector3(0f, 1.5f, 19.5f), FindBolt()!.Target, new Vec3Near(0.3f));
    }

    private int CountBolts()
    {
        int n = 0;
        foreach (var r in _w.Scenes.ActiveScene.RootObjects)
            if (r.Name == "PlayerBolt" && !r.IsDestroyed) n++;
        return n;
    }

    /// <summary>
    /// Returns the first live bolt, or null when there is none, so callers that use `!` must have
    /// launched one first.
    /// </summary>
    private Bullet? FindBolt()
    {
        foreach (var r in _w.Scenes.ActiveScene.RootObjects)
            if (r.Name == "PlayerBolt" && !r.IsDestroyed) return r.GetComponent<Bullet>();
        return null;
    }

    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal within the tolerance must share a hash, and only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
