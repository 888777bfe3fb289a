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

    /// <summary>How far up the street from the robot's start the enemy stands.</summary>
    public const float RobotDistance = 7f;
    public const float VehicleDistance = 40f;

    public static void Register(SceneManager scenes)
    {
        scenes.Register(GameplayScene.Recipe(RobotFight).Step("fight", b => Robot(b)));
        scenes.Register(GameplayScene.Recipe(VehicleFight).Step("fight", b => Vehicle(b)));
        scenes.Register(GameplayScene.Recipe(SquadFight).Step("fight", b => Squad(b)));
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
        var at = Ahead(12f);
        var fight = Fight("SquadFight", at, at + new Vector3(4f, 3f, -8f));
        for (int i = 0; i < 3; i++)
            EnemyKit.Soldier(fight.Transform, at + new Vector3(-2f + 2f * i, 0f, 0.6f * (i % 2)), 180f, fight);
        return fight;
    }
}
