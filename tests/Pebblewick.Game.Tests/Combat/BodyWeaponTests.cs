/*
 * Tests two weapons mounted on the player's body object: a cannon that fires while its key is held
 * and a dragon fire that launches one bolt per key press. The constructor builds a camera, a
 * player with a muzzle, and a soldier straight ahead with a very large health pool. Each test adds
 * its own weapon through Cannon or Dragon, then steps two frames before it presses a key or calls
 * shot. Cannon hits are read back from the soldier's lost health, while dragon bolts are counted
 * or followed as root objects of the scene.
 */
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Player;

namespace Pebblewick.Game.Tests.Combat;

/// <summary>The vehicle body's cannon and the dragon body's fire, at 60 frames per second.</summary>
public sealed class BodyWeaponTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly GameWorld _w;
    private readonly CaptureSink _capture = new();
    private readonly ScriptedInputSource _input;
    private readonly RobotInputManager _control;
    private readonly Health _soldier;
    private readonly Camera _camera;
    private readonly Transform _muzzle;
    private readonly Transform _body;

    public BodyWeaponTests()
    {
        // The world has to exist first, since the scene objects below are created without naming
        // one.
        _w = new GameWorld(6);
        _w.Log.AddSink(_capture);
        _input = ScriptedInputSource.AttachTo(_w);
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(0f, 1.5f, -5f);
        _camera = cam.AddComponent<Camera>();
        var player = new SceneObject("Player") { Layer = Layers.Player };
        player.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        _control = player.AddComponent<RobotInputManager>();
        _body = new SceneObject("Body", player.Transform).Transform;
        _muzzle = new SceneObject("Muzzle", _body).Transform;
        _muzzle.LocalPosition = new Vector3(0f, 1.2f, 0.6f);
        var s = new SceneObject("Soldier") { Layer = Layers.Enemy };
        s.Transform.Position = new Vector3(0f, 0.5f, 20f);
        s.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; c.Center = new Vector3(0f, 1f, 0f); });
        // The pool is large enough that the longest burst, about 120 hits of 10, takes only some
        // 1200 and the soldier stays alive as a target.
        _soldier = s.AddComponent<Health>(h => h.health = 10000f);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Each hit costs 10 health, so a soldier at 8800 has been hit (10000 - 8800) / 10 = 120 times.
    /// Rounding absorbs float error.
    /// </summary>
    private int Hits => (int)MathF.Round((10000f - _soldier.health) / 10f);

    /// <summary>
    /// Looks at root objects only and skips destroyed ones, so a bolt counts from its launch until
    /// it ends.
    /// </summary>
    private int Count(string name)
    {
        int n = 0;
        foreach (var r in _w.Scenes.ActiveScene.RootObjects)
            if (r.Name == name && !r.IsDestroyed) n++;
        return n;
    }

    private CarFire Cannon()
    {
        var barrel = new SceneObject("Barrel", _body).Transform;
        var aim = new SceneObject("Aim").Transform;
        // The aim point lies off to the side at 45 degrees while the soldier stands straight ahead
        // of the camera. Hits on the soldier therefore cannot come from a shot along the barrel,
        // and turning and hitting are tested apart.
        aim.Position = new Vector3(10f, 1.5f, 10f);
        return _body.SceneObject.AddComponent<CarFire>(c =>
        {
            c.mainCamera = _camera.Transform;
            c.Cannon = barrel;
            c.TargetFollow = aim;
        });
    }

    /// <summary>15 shots a second for as long as the key is held, no heat; the barrel faces the aim point.</summary>
    [Fact]
    public void TheCannonFires15ASecondWhileHeld()
    {
        var cannon = Cannon();
        _w.StepFrames(2, Dt);
        _input.PressKey(CarFire.FireKey);
        _w.StepFrames(60 * 8, Dt);
        // Eight seconds at 15 shots make 120, and two shots either way are allowed for where the
        // first and last frames fall.
        Assert.InRange(Hits, 8 * 15 - 2, 8 * 15 + 2);
        var toAim = Vector3.Normalize(cannon.TargetFollow!.Position - cannon.Cannon!.Position);
        // A dot product above 0.999 means the barrel is within about 2.6 degrees of the aim
        // direction.
        Assert.True(Vector3.Dot(cannon.Cannon.Forward, toAim) > 0.999f);
    }

    [Fact]
    public void WithoutControlTheCannonNeitherFiresNorTurns()
    {
        var cannon = Cannon();
        _control.CanControl = false;
        _w.StepFrames(2, Dt);
        _input.PressKey(CarFire.FireKey);
        _w.StepFrames(60, Dt);
        Assert.Equal(0, Hits);
        // The aim point is off to the side, so an unchanged rotation shows that the barrel was not
        // turned.
        Assert.Equal(Quaternion.Identity, cannon.Cannon!.LocalRotation);
    }

    private DragonFire Dragon()
    {
        var bolt = new Template("DragonBolt", o => o.AddComponent<DragonBullet>(b => b.layerMask = LayerMask.Of(Layers.Enemy)));
        return _body.SceneObject.AddComponent<DragonFire>(d =>
        {
            d.Bullet = bolt;
            d.BulletPos = _muzzle;
            d.hitlayer = LayerMask.Of(Layers.Enemy, Layers.Obstacle);
        });
    }

    /// <summary>A held key fires one bolt; a second press within 0.5 s fires nothing; one at exactly 0.5 s only if time is past the mark.</summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(30, 1)]
    [InlineData(31, 2)]
    public void TheDragonFiresOncePerPressAtMostTwiceASecond(int framesApart, int bolts)
    {
        Dragon();
        _w.StepFrames(2, Dt);
        _input.PressKey(DragonFire.FireKey);
        // The key stays down through all these frames, so a weapon that repeated while held would
        // give too many bolts.
        _w.StepFrames(framesApart, Dt);
        // Release and press happen with no frame between them, and the next step must still see a
        // new press.
        _input.ReleaseKey(DragonFire.FireKey);
        _input.PressKey(DragonFire.FireKey);
        _w.StepFrames(1, Dt);
        _input.ReleaseKey(DragonFire.FireKey);
        _w.StepFrames(2, Dt);
        // Only bolts that still exist are counted, so in the 31-frame case the first one must last
        // the 34 frames after its press.
        Assert.Equal(bolts, Count("DragonBolt"));
    }

    /// <summary>Aimed at the sky: "not", and the bolt heads for the point 300 units along the centre ray.</summary>
    [Fact]
    public void ADragonBoltAtTheSkyFliesToTheFarPoint()
    {
        var dragon = Dragon();
        _camera.Transform.Rotation = Mathx.Euler(-40f, 0f, 0f);
        _w.StepFrames(2, Dt);
        // Calling shot directly goes round the key, so the test depends only on where the camera
        // points.
        dragon.shot();
        Assert.Contains("not", _capture.Messages);
        var (o, d) = _camera.ScreenPointToRay(new Vector2(_camera.PixelWidth / 2, _camera.PixelHeight / 2));
        // The aim point is stored in temp and must lie within 0.01 of the point 300 units out.
        Assert.True(Vector3.Distance(o + d * 300f, dragon.temp) < 0.01f);
        _w.StepFrames(30, Dt);
        var bolt = _w.Scenes.ActiveScene.RootObjects.First(r => r.Name == "DragonBolt");
        // Projects the distance travelled onto the ray direction, so a bolt that stood still or
        // flew elsewhere fails.
        Assert.True(Vector3.Dot(bolt.Transform.Position - _muzzle.Position, d) > 1f, "the bolt flew along the centre ray");
        // By now 65 frames, about 1.1 seconds, have passed since the shot. The reference taken
        // earlier is needed because a destroyed bolt may no longer be found among the roots.
        _w.StepFrames(35, Dt);
        Assert.True(bolt.IsDestroyed);
    }

    [Fact]
    public void ADragonBoltAtASoldierFliesToItsAimPoint()
    {
        var dragon = Dragon();
        _w.StepFrames(2, Dt);
        dragon.shot();
        var bolt = _w.Scenes.ActiveScene.RootObjects.First(r => r.Name == "DragonBolt").GetComponent<DragonBullet>()!;
        // The soldier's capsule is centred at z = 20 with radius 0.5, so the centre ray meets its
        // front at about 19.5.
        Assert.InRange(bolt.Target.Z, 19f, 20f);
        // The limit of 200 frames, about 3.3 seconds, ends the loop even if the bolt never hits;
        // the LastHit check then fails.
        for (int i = 0; i < 200 && !bolt.IsDestroyed; i++) _w.Step(Dt);
        Assert.Equal(_soldier.SceneObject, bolt.LastHit);
        Assert.DoesNotContain("not", _capture.Messages);
    }
}
