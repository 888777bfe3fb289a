/*
 * Plays the squad fight with free roam chosen as the level, and drives the weapons through
 * scripted key presses. Results are read from the weapon components, the HUD meters, the captured
 * log and the scene's root objects. Frames are stepped after a key changes or a body is switched,
 * because the effects appear only as the world runs.
 */
using Pebblewick.Content.Combat;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Tests.Combat;

/// <summary>The robot body's weapon in the City (free roam), through the keys a player presses.</summary>
public sealed class PlayerWeaponSceneTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pebblewick-tests", Guid.NewGuid().ToString("N"));
    private readonly CaptureSink _capture = new();
    private readonly GameWorld _w;
    private readonly ScriptedInputSource _input;

    public PlayerWeaponSceneTests()
    {
        _w = new GameWorld(9);
        _w.Log.AddSink(_capture);
        _w.SetService(new PersistentData(_folder));
        // The level choice is set before a test loads the scene, so free roam is already chosen
        // when the scene starts.
        _w.SetService(new LaunchOptions { Level = GameplayLevels.FreeRoam });
        ContentScenes.Register(_w.Scenes);
        _input = ScriptedInputSource.AttachTo(_w);
    }

    public void Dispose()
    {
        _w.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The test calls this once and keeps the list, so soldiers destroyed later stay in it and have
    /// to be checked with IsDestroyed.
    /// </summary>
    private List<Health> Squad()
    {
        var list = new List<Health>();
        foreach (var root in _w.Scenes.ActiveScene.RootObjects)
            if (root.Name == "SquadFight")
                foreach (var h in root.GetComponentsInChildren<Health>()) list.Add(h);
        return list;
    }

    /// <summary>
    /// Goes through the player's child by model name rather than the current body, so it still
    /// finds the robot's gun while another body is in use.
    /// </summary>
    private static RobotFire RobotWeapon()
        => GameManager.Instance!.Player!.Transform.Find(Pebblewick.Content.Characters.RobotModel.Name)!.SceneObject.GetComponent<RobotFire>()!;

    private static HudMeter Meter(string name)
    {
        foreach (var m in UIManager.Instance!.HUDIndicatorGroup!.GetComponentsInChildren<HudMeter>(true))
            if (m.SceneObject.Name == name) return m;
        // A missing meter stops the test with the name that was looked for, not with a null
        // further on.
        throw new InvalidOperationException(name);
    }

    /// <summary>
    /// E held for a second heats the HUD's meter by about 0.2 (15 shots); Q held for the full
    /// 5 s fills the blast ring, and its release launches a bolt whose impact finishes the squad.
    /// </summary>
    [Fact]
    public void HeldFireHeatsTheHudMeterAndAFullBlastFinishesTheSquad()
    {
        _w.Scenes.LoadNow(CombatScenes.SquadFight);
        _w.StepFrames(2, Dt);
        Assert.True(GameManager.Instance!.InputManager!.CanControl);
        var gun = RobotWeapon();
        var squad = Squad();
        Assert.Equal(3, squad.Count);

        _input.PressKey(FireScriptAble.FireKey);
        _w.StepFrames(60, Dt);
        _input.ReleaseKey(FireScriptAble.FireKey);
        _w.StepFrames(2, Dt);
        Assert.InRange(gun.Heat, 0.18f, 0.22f);
        Assert.Equal(gun.Heat, Meter("Heat").Value, 3);

        _input.PressKey(FireScriptAble.BlastKey);
        // 303 frames are 5.05 s, three frames past the full charge, so rounding in the summed
        // frame times cannot leave it short.
        _w.StepFrames(5 * 60 + 3, Dt);
        Assert.Contains("Recharged", _capture.Messages);
        Assert.Equal(1f, Meter("Charge").Value);
        _input.ReleaseKey(FireScriptAble.BlastKey);
        // The bolt gets 1.5 s to fly and burst.
        _w.StepFrames(90, Dt);
        string healths = string.Join(", ", squad.Select(s => s.IsDestroyed ? "gone" : s.health.ToString()));
        // A soldier may be dead but still present, or already removed; both count as finished.
        Assert.True(squad.TrueForAll(s => s.IsDestroyed || s.health <= 0f), healths);
    }

    /// <summary>The jet shares the robot's profile; in the car the blast key does nothing and the fire key works the roof cannon (tracer shown as it fires); as the dragon each press breathes a fire bolt.</summary>
    [Fact]
    public void EachBodyFiresItsOwnWeapon()
    {
        _w.Scenes.LoadNow(CombatScenes.SquadFight);
        _w.StepFrames(2, Dt);
        var bodies = Game.Player.CharacterManager.Instance!;
        var robotGun = RobotWeapon();
        // The bodies are picked by index: 1 is the jet, 2 the car and 3 the dragon. Each switch is
        // followed by 30 frames, half a second, before the new body's weapon is tested.
        bodies.ChangeCharacter(1);
        _w.StepFrames(30, Dt);
        var jetGun = GameManager.Instance!.Player!.Transform.Find(Pebblewick.Content.Characters.JetModel.Name)!.SceneObject.GetComponent<RobotFire>()!;
        Assert.True(jetGun.IsActiveAndEnabled);
        // Same compares references, so both bodies must hold one profile object, not two with
        // equal values.
        Assert.Same(robotGun.RobotData, jetGun.RobotData);
        Assert.IsNotType<CarFireScriptAble>(jetGun.RobotData);

        bodies.ChangeCharacter(2);
        _w.StepFrames(30, Dt);
        // The car's gun-only profile: a held blast key charges nothing and launches nothing.
        var carGun = CarFire.instance!.GetComponent<RobotFire>()!;
        Assert.IsType<CarFireScriptAble>(carGun.RobotData);
        _input.PressKey(FireScriptAble.BlastKey);
        // Six seconds is a second more than a full charge takes, so a car able to charge would
        // show it on the meter.
        _w.StepFrames(6 * 60, Dt);
        Assert.Equal(0f, Meter("Charge").Value);
        _input.ReleaseKey(FireScriptAble.BlastKey);
        _w.StepFrames(30, Dt);
        // Checked after the release, because letting go of the key is what launches a charged
        // bolt.
        foreach (var r in _w.Scenes.ActiveScene.RootObjects) Assert.NotEqual("PlayerPlasmaBolt", r.Name);
        Assert.DoesNotContain("Recharged", _capture.Messages);
        var cannon = CarFire.instance!;
        Assert.True(cannon.IsActiveAndEnabled);
        var tracer = cannon.Line!.SceneObject;
        int shown = 0;
        _input.PressKey(CarFire.FireKey);
        for (int i = 0; i < 60; i++)
        {
            _w.Step(Dt);
            if (tracer.ActiveSelf) shown++;
        }
        _input.ReleaseKey(CarFire.FireKey);
        // The tracer has to flash with the shots: 13 to 16 of 60 frames is about a quarter of the
        // time, while a steady beam would count 60.
        Assert.InRange(shown, 13, 16);
        Assert.False(RobotWeapon().IsActiveAndEnabled, "the robot's gun is away with its body");

        bodies.ChangeCharacter(3);
        _w.StepFrames(30, Dt);
        Assert.True(DragonFire.instance!.IsActiveAndEnabled);
        _input.PressKey(DragonFire.FireKey);
        // The key stays down for three frames, yet only one bolt may exist afterwards: a press
        // fires once, however many frames it lasts here.
        _w.StepFrames(3, Dt);
        _input.ReleaseKey(DragonFire.FireKey);
        int bolts = 0;
        foreach (var r in _w.Scenes.ActiveScene.RootObjects)
            if (r.Name == "DragonFireBolt" && !r.IsDestroyed) bolts++;
        Assert.Equal(1, bolts);
        Assert.Empty(_capture.MessagesAt(LogLevel.Error));
    }
}
