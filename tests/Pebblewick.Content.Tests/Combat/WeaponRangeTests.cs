/*
 * Drives four end-to-end combat tests in which a scripted player aims and fires at enemies placed
 * in the gameplay scene. The constructor sets up the world, its services and the input source;
 * each test then calls Load, whose callback spawns the targets and stores them in fields, so those
 * fields are usable only afterwards. The car and dragon tests next call Switch to change body.
 * TurnTo closes the loop between camera and input, and the tests step frame by frame until the
 * target's health gives the result.
 */
using System.Numerics;
using Pebblewick.Content.Combat;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Player;

namespace Pebblewick.Content.Tests.Combat;

/// <summary>
/// Each body's weapon against the enemy it is for, played as a person plays: keys pressed on the
/// scripted input source, the camera turned by look deltas until the crosshair is on the target.
/// </summary>
public sealed class WeaponRangeTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private const string Range = "WeaponRange";
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each one its own save folder
    /// and no progress carries over.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pebblewick-tests", Guid.NewGuid().ToString("N"));
    private readonly CaptureSink _capture = new();
    private readonly GameWorld _w;
    private readonly ScriptedInputSource _input;
    private readonly List<Health> _squad = new();
    private Health? _lone;
    private Health? _dragonTarget;
    private CarHealth? _vehicle;

    /// <summary>Where the targets stand, from the robot's start on the street.</summary>
    private static readonly Vector3 LoneAt = new(3f, 0f, 13f);
    /// <summary>
    /// About 18.2 units from the start at -9.5 degrees, as Heading measures it; DragonAt is 12.5
    /// units away at 16.3 degrees.
    /// </summary>
    private static readonly Vector3 SquadAt = new(-3f, 0f, 18f);
    private static readonly Vector3 DragonAt = new(3.5f, 0f, 12f);

    public WeaponRangeTests()
    {
        _w = new GameWorld(21);
        _w.Log.AddSink(_capture);
        _w.SetService(new PersistentData(_folder));
        _w.SetService(new LaunchOptions { Level = GameplayLevels.FreeRoam });
        ContentScenes.Register(_w.Scenes);
        _input = ScriptedInputSource.AttachTo(_w);
    }

    public void Dispose()
    {
        _w.Dispose();
        // Runs after the world is disposed, so the world is done with the folder. A folder that
        // was never created raises DirectoryNotFoundException, which is an IOException and is
        // swallowed too.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Adds a step to the gameplay recipe, registers the result under its own scene name and loads
    /// it at once. The two frames let the new objects run before a test reads them.
    /// </summary>
    private void Load(Action<GameplayBuild> targets)
    {
        _w.Scenes.Register(GameplayScene.Recipe(Range).Step("targets", targets));
        _w.Scenes.LoadNow(Range);
        _w.StepFrames(2, Dt);
    }

    private static Vector3 Start => GameplayScene.StartPosition;

    private static Crosshair Crosshair => SceneObject.FindFirst<Crosshair>()!;

    /// <summary>
    /// Read afresh at each use, so TurnTo measures its error from where the camera stands after the
    /// latest step.
    /// </summary>
    private static Transform Eye => Camera.Main!.Transform;

    /// <summary>
    /// A killed enemy may already be removed or still be standing at zero health; either counts.
    /// </summary>
    private static bool Dead(Health h) => h.IsDestroyed || h.health <= 0f;

    /// <summary>Turns the camera with look deltas, a few degrees a frame, until it looks at <paramref name="point"/>.</summary>
    private void TurnTo(Vector3 point, int maxFrames = 400)
    {
        // Running out of frames returns quietly without having reached the point, so callers that
        // need the aim assert Crosshair.OnEnemy themselves.
        for (int i = 0; i < maxFrames; i++)
        {
            var to = point - Eye.Position;
            var fwd = Eye.Forward;
            // Both headings lie within -180 to 180, so their difference needs at most one wrap.
            // From 170 to -170 the raw difference is -340, which becomes 20: the short way round.
            float yawErr = WrapDegrees(Heading(to) - Heading(fwd));
            float pitchErr = Elevation(to) - Elevation(fwd);
            if (MathF.Abs(yawErr) < 0.6f && MathF.Abs(pitchErr) < 0.6f)
            {
                // The crosshair reads the view of the frame before.
                _w.StepFrames(2, Dt);
                return;
            }
            // Half the remaining error each frame, capped at 4, makes the turn slow down as it
            // nears the target instead of swinging past. An error of 20 gives 4, an error of 3
            // gives 1.5.
            _input.AddAxisDelta(InputNames.MouseX, Math.Clamp(yawErr * 0.5f, -4f, 4f));
            _input.AddAxisDelta(InputNames.MouseY, Math.Clamp(pitchErr * 0.5f, -4f, 4f));
            _w.Step(Dt);
        }
    }

    /// <summary>
    /// Zero along +Z and 90 along +X; Elevation is positive upwards.
    /// </summary>
    private static float Heading(Vector3 d) => MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
    private static float Elevation(Vector3 d) => MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
    private static float WrapDegrees(float a) => a > 180f ? a - 360f : a < -180f ? a + 360f : a;

    /// <summary>
    /// Takes a zero-based body index: 2 presses Alpha3. The key stays down for one whole frame so
    /// that the game sees it, and a second passes before the index is checked.
    /// </summary>
    private void Switch(int body)
    {
        _input.PressKey(KeyCode.Alpha1 + body);
        _w.Step(Dt);
        _input.ReleaseKey(KeyCode.Alpha1 + body);
        _w.StepFrames(60, Dt);
        Assert.Equal(body, CharacterManager.Instance!.imdexx);
    }

    /// <summary>E held while turning onto a soldier: the robot's gun cuts it down once the crosshair is on it.</summary>
    [Fact]
    public void TheRobotsGunKillsASoldier()
    {
        Load(b => _lone = EnemyKit.Soldier(null, Start + LoneAt, 180f, null));
        // Pressed before the turn, so the gun is already live when the crosshair arrives.
        _input.PressKey(FireScriptAble.FireKey);
        TurnTo(_lone!.Transform.Position + new Vector3(0f, 1.2f, 0f));
        Assert.True(Crosshair.OnEnemy, "the crosshair is on the soldier");
        for (int i = 0; i < 180 && !Dead(_lone); i++) _w.Step(Dt);
        Assert.True(Dead(_lone), $"soldier health {_lone.health}");
        var weapon = GameManager().Player!.GetComponentInChildren<RobotFire>()!;
        // Has to be read while E is still held, since it tells which kind of fire was active.
        Assert.True(weapon.FirebtnPress, "the manual gun, not the automatic fire, was shooting");
        _input.ReleaseKey(FireScriptAble.FireKey);
    }

    /// <summary>Q held while turning onto a group of three; nothing is hurt while it charges, and one release finishes all three.</summary>
    [Fact]
    public void OneFullBlastFinishesAGroupOfThree()
    {
        Load(b =>
        {
            // Offsets are (-1.4, 0), (0, 0.5) and (1.4, 0) in X and Z, so the soldier at index 1
            // is the middle one and the point to aim at.
            for (int i = 0; i < 3; i++)
                _squad.Add(EnemyKit.Soldier(null, Start + SquadAt + new Vector3(-1.4f + 1.4f * i, 0f, 0.5f * (i % 2)), 180f, null));
        });
        _input.PressKey(FireScriptAble.BlastKey);
        // The charge is timed from the key press, so frames spent turning count towards the 5.2
        // seconds.
        float pressed = _input.Elapsed;
        TurnTo(_squad[1].Transform.Position + new Vector3(0f, 1f, 0f));
        Assert.True(Crosshair.OnEnemy, $"the crosshair is on the group (camera {Eye.Position}, forward {Eye.Forward}, soldier {_squad[1].Transform.Position})");
        while (_input.Elapsed - pressed < 5.2f) _w.Step(Dt);
        // Checked before the release, so the deaths below can only come from the blast itself.
        Assert.True(_squad.TrueForAll(s => s.health == 100f), "nothing hurt them while the blast charged");
        Assert.Contains("Recharged", _capture.Messages);
        _input.ReleaseKey(FireScriptAble.BlastKey);
        _w.StepFrames(60, Dt);
        Assert.True(_squad.TrueForAll(Dead), string.Join(", ", _squad.Select(s => s.IsDestroyed ? "gone" : s.health.ToString())));
    }

    /// <summary>Key 3 for the car, then E held on the oncoming armed vehicle until it burns.</summary>
    [Fact]
    public void TheCarsCannonDestroysAnArmedVehicle()
    {
        Load(b => _vehicle = EnemyKit.Vehicle(null, Start + new Vector3(-2f, 0f, 45f), 180f, b.Player.Transform).GetComponent<CarHealth>());
        Switch(2);
        float full = _vehicle!.health;
        Assert.Equal(300f, full);
        _input.PressKey(FireScriptAble.FireKey);
        // TurnTo with one frame steps once while off target and twice when on it, and the loop
        // adds a step. Its 480 rounds therefore cover 960 to 1440 frames, or 16 to 24 seconds. Aim
        // is corrected each round because the vehicle moves.
        for (int i = 0; i < 60 * 8 && _vehicle.health > 0f; i++)
        {
            TurnTo(_vehicle.Transform.Position, 1);
            _w.Step(Dt);
        }
        var carGun = CarFire.instance!.GetComponent<RobotFire>()!;
        // The HUD meter must match the gun's heat exactly, not just roughly, in the same frame.
        Assert.True(carGun.Heat > 0f && Meter("Heat").Value == carGun.Heat, $"heat {carGun.Heat}, HUD {Meter("Heat").Value}");
        _input.ReleaseKey(FireScriptAble.FireKey);
        Assert.True(_vehicle.health <= 0f, $"vehicle health {_vehicle.health}");
        Assert.True(CarFire.instance!.IsActiveAndEnabled);
        Assert.Contains("raycast", _capture.Messages);
    }

    /// <summary>Key 4 for the dragon, a turn onto a soldier and a press of E: the fire bolt lands on it.</summary>
    [Fact]
    public void TheDragonsBoltHitsATarget()
    {
        Load(b => _dragonTarget = EnemyKit.Soldier(null, Start + DragonAt, 180f, null));
        Switch(3);
        float before = _dragonTarget!.health;
        TurnTo(_dragonTarget.Transform.Position + new Vector3(0f, 1f, 0f));
        Assert.True(Crosshair.OnEnemy, "the crosshair is on the target");
        // Turning alone must leave the health untouched; otherwise the drop checked at the end
        // would not prove that the bolt landed.
        Assert.Equal(before, _dragonTarget.health);
        _input.PressKey(DragonFire.FireKey);
        _w.Step(Dt);
        _input.ReleaseKey(DragonFire.FireKey);
        for (int i = 0; i < 120 && !Dead(_dragonTarget); i++) _w.Step(Dt);
        Assert.True(_dragonTarget.IsDestroyed || _dragonTarget.health < before, $"target health {_dragonTarget.health}");
    }

    /// <summary>
    /// Searches inactive meters as well and throws with the name when none matches, so a renamed
    /// meter fails clearly.
    /// </summary>
    private static Pebblewick.Game.Mission.HudMeter Meter(string name)
    {
        foreach (var m in Pebblewick.Game.Mission.UIManager.Instance!.HUDIndicatorGroup!.GetComponentsInChildren<Pebblewick.Game.Mission.HudMeter>(true))
            if (m.SceneObject.Name == name) return m;
        throw new InvalidOperationException(name);
    }

    private static Pebblewick.Game.Core.GameManager GameManager() => Pebblewick.Game.Core.GameManager.Instance!;
}
