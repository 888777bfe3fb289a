using System.Numerics;
using Pebblewick.Content.Characters;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Cutscenes;

/// <summary>
/// The characters cutscenes hand to their timelines: each a holder with a
/// <see cref="TimelineHandler"/> and the character's body as its child, the body carrying the
/// animation controller the cutscene's track drives. The models come from one method each
/// (the enemy robot and the armed vehicle).
/// </summary>
public static class CutsceneCast
{
    /// <summary>The enemy robot's model under <paramref name="parent"/>, feet at its origin, facing +Z.</summary>
    public static Transform EnemyRobotModel(Transform parent) => Characters.EnemyRobotModel.Build(parent, out _);

    /// <summary>An enemy vehicle's model under <paramref name="parent"/>, wheels on its origin plane, facing +Z.</summary>
    public static Transform EnemyVehicleModel(Transform parent)
    {
        // The armed vehicle's model has its origin at the body's centre, above the wheels.
        var mount = new SceneObject("Mount", parent).Transform;
        mount.LocalPosition = new Vector3(0f, VehicleBodyHeight, 0f);
        EnemyCarModel.Build(mount, out _);
        return mount;
    }

    /// <summary>Height of the armed vehicle's body centre above the road, metres.</summary>
    public const float VehicleBodyHeight = 0.7f;

    /// <summary>Height of the enemy robot's chest above its feet, metres (what shots aim at).</summary>
    public const float RobotChestHeight = Characters.EnemyRobotModel.ChestHeight;

    /// <summary>An enemy robot standing at a mark, idling on its own state machine between cutscenes.</summary>
    public static TimelineHandler EnemyRobot(string name, Vector3 at, float heading, AnimationClip? idle = null)
    {
        var holder = Holder(name, at, heading);
        holder.AddComponent<AnimationController>(a => a.Definition = idle == null ? IdleDefinition() : Definition(idle));
        return Hand(holder, EnemyRobotModel);
    }

    /// <summary>An enemy vehicle parked at a mark.</summary>
    public static TimelineHandler EnemyVehicle(string name, Vector3 at, float heading)
        => Hand(Holder(name, at, heading), EnemyVehicleModel);

    private static SceneObject Holder(string name, Vector3 at, float heading)
    {
        var holder = new SceneObject(name) { Tag = Tags.Enemy };
        holder.Transform.SetPositionAndRotation(at, Mathx.Euler(0f, heading, 0f));
        return holder;
    }

    private static TimelineHandler Hand(SceneObject holder, Func<Transform, Transform> model)
    {
        var body = new SceneObject(holder.Name + " body", holder.Transform);
        model(body.Transform);
        var character = body.AddComponent<AnimationController>();
        return holder.AddComponent<TimelineHandler>(h => h.m_Character = character);
    }

    private static readonly WorldStatic<AnimationControllerDefinition?> s_idle = new(null);

    private static AnimationControllerDefinition IdleDefinition() => s_idle.Value ??= Definition(EnemyRobotPoses.Stand);

    /// <summary>A state machine that holds one pose (a robot left lying after a cutscene keeps lying).</summary>
    private static AnimationControllerDefinition Definition(AnimationClip pose)
    {
        var d = new AnimationControllerDefinition("Enemy " + pose.Name);
        d.BaseLayer.AddState(pose.Name, pose);
        d.Freeze();
        return d;
    }
}
