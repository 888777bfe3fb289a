using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Spawning;

namespace Pebblewick.Content.Combat;

/// <summary>
/// The gameplay scene with a fight on the street ahead of the robot: an enemy robot behind its
/// shield, an armed vehicle that chases the player, or a squad of soldiers. Each fight has its
/// spawn locations, whose focus shot looks at the fallen robot.
/// </summary>
public static class CombatScenes
{
    public const string RobotFight = "RobotFight";
    public const string VehicleFight = "VehicleFight";
    public const string SquadFight = "SquadFight";
    public const string Crossfire = "Crossfire";
    /// <summary>A squad up the street and a scripted hand on the keys: the gun for a second, then a full blast.</summary>
    public const string WeaponDemo = "WeaponDemo";

    /// <summary>Seconds after the start when the charge by the squad goes off.</summary>
    public const float ChargeDelay = 3f;

    /// <summary>How far up the street from the robot's start the enemy stands.</summary>
    public const float RobotDistance = 7f;
    public const float VehicleDistance = 40f;

    public static void Register(SceneManager scenes)
    {
        scenes.Register(GameplayScene.Recipe(RobotFight).Step("fight", b => Robot(b)));
        scenes.Register(GameplayScene.Recipe(VehicleFight).Step("fight", b => Vehicle(b)));
        scenes.Register(GameplayScene.Recipe(SquadFight).Step("fight", b => Squad(b)));
        scenes.Register(GameplayScene.Recipe(Crossfire).Step("fight", b => Line(b)));
        scenes.Register(GameplayScene.Recipe(WeaponDemo).Step("fight", b => Targets(b)).Step("hands", b => DemoHands(b)));
        WeaponShowcases.Register(scenes);
    }

    public static SpawnerLocations Fight(string name, Vector3 lookAt, Vector3 from)
    {
        var o = new SceneObject(name);
        var cam = new SceneObject(name + " focus camera").AddComponent<VirtualCamera>(v =>
        {
            v.Priority = 0;
            v.FieldOfView = 50f;
        });
        cam.Transform.Position = from;
        cam.Transform.LookAt(lookAt);
        var focus = new SceneObject(name + " focus").AddComponent<CameraFocus>(f =>
        {
            f.VirtualCameraFocus = cam;
            f.FocusTimer = 2.5f;
            f.BlendModeStart = new BlendDefinition(BlendStyle.EaseInOut, 1f);
            f.BlendModeEnd = new BlendDefinition(BlendStyle.EaseInOut, 1f);
        });
        return o.AddComponent<SpawnerLocations>(s => s.AIDiedfocus = focus);
    }

    /// <summary>A point up the street from the robot's start, a little to the side so the robot does not hide it.</summary>
    private static Vector3 Ahead(float metres, float right = 0f) => GameplayScene.StartPosition + new Vector3(right, 0f, metres);

    public static SpawnerLocations Robot(GameplayBuild b)
    {
        var at = Ahead(RobotDistance, -2.6f);
        var fight = Fight("RobotFight", at + new Vector3(0f, 1.5f, 0f), at + new Vector3(4f, 2.5f, -6f));
        EnemyKit.Robot(fight.Transform, at, 160f);
        return fight;
    }

    public static SpawnerLocations Vehicle(GameplayBuild b)
    {
        var at = Ahead(VehicleDistance);
        var fight = Fight("VehicleFight", at, at + new Vector3(6f, 4f, -10f));
        EnemyKit.Vehicle(fight.Transform, at, 180f, b.Player.Transform);
        return fight;
    }

    public static SpawnerLocations Squad(GameplayBuild b)
    {
        var at = Ahead(9f);
        var fight = Fight("SquadFight", at, at + new Vector3(4f, 3f, -8f));
        for (int i = 0; i < 3; i++)
            EnemyKit.Soldier(fight.Transform, at + new Vector3(-2f + 2f * i, 0f, 0.6f * (i % 2)), 180f, fight);
        Charge(at + new Vector3(0.8f, 0f, 1.6f));
        return fight;
    }

    /// <summary>A squad standing in the street, with no charge among them.</summary>
    public static SpawnerLocations Targets(GameplayBuild b)
    {
        var at = Ahead(11f);
        var fight = Fight("WeaponDemo", at, at + new Vector3(4f, 3f, -8f));
        for (int i = 0; i < 3; i++)
            EnemyKit.Soldier(fight.Transform, at + new Vector3(-1.6f + 1.6f * i, 0f, 0.6f * (i % 2)), 180f, fight);
        return fight;
    }

    /// <summary>Presses the keys a player would: the fire key for a second, then the blast key for a full charge.</summary>
    private static void DemoHands(GameplayBuild b)
    {
        var hands = Pebblewick.Engine.Input.ScriptedInputSource.AttachTo(b.Scene.World);
        hands.HoldKey(Pebblewick.Game.Combat.FireScriptAble.FireKey, 1f, 1f);
        hands.HoldKey(Pebblewick.Game.Combat.FireScriptAble.BlastKey, 2.3f, 5.2f);
    }

    /// <summary>Three robots abreast, firing together: a volley of bolts in the air at once.</summary>
    public static SpawnerLocations Line(GameplayBuild b)
    {
        var at = Ahead(11f);
        var fight = Fight("Crossfire", at, at + new Vector3(0f, 3f, -8f));
        for (int i = -1; i <= 1; i++)
            EnemyKit.Robot(fight.Transform, at + new Vector3(5f * i, 0f, -1.2f * MathF.Abs(i)), 180f);
        return fight;
    }

    /// <summary>A demolition charge on the street with a blinking lamp; it goes off by itself a few seconds in.</summary>
    private static void Charge(Vector3 at)
    {
        var crate = new SceneObject("Charge");
        crate.Transform.Position = at;
        var lamp = new SceneObject("Lamp", crate.Transform);
        lamp.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        lamp.AddComponent<Pebblewick.Engine.Rendering.MeshRenderer>(r =>
        {
            r.Shape = Pebblewick.Engine.Rendering.PrimitiveShape.Sphere;
            r.Size = new Vector3(0.12f);
            r.Material = new Pebblewick.Engine.Rendering.Material("ChargeLamp", new Color(1f, 0.2f, 0.1f)) { Emission = new Color(3f, 0.3f, 0.1f) };
        });
        crate.AddComponent<Pebblewick.Engine.Rendering.MeshRenderer>(r =>
        {
            r.Shape = Pebblewick.Engine.Rendering.PrimitiveShape.Cube;
            r.Size = new Vector3(0.6f, 0.4f, 0.4f);
            r.Offset = new Vector3(0f, 0.2f, 0f);
            r.Material = new Pebblewick.Engine.Rendering.Material("ChargeCase", new Color(0.35f, 0.3f, 0.2f));
        });
        var timer = crate.AddComponent<Pebblewick.Game.Core.EventTriggersDelay>(t => t.EnableDelay = ChargeDelay);
        timer.OnEnableEvent.Bind(crate, () =>
        {
            var blast = CombatEffects.Get().Explosion.Instantiate(crate.Transform.Position, Quaternion.Identity);
            blast.GetComponent<Pebblewick.Game.Combat.BlastDamage>()!.Damage = 120f;
            SceneObject.Destroy(blast, 4f);
            crate.SetActive(false);
        });
    }
}
