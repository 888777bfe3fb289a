using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Animation.IK;

/// <summary>A goal for a limb's end: a target transform (or a fixed pose) and how strongly to reach it.</summary>
public sealed class IKEffector
{
    /// <summary>Followed when set; otherwise <see cref="Position"/> and <see cref="Rotation"/> are the goal.</summary>
    public Transform? Target;

    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;

    /// <summary>0 keeps the animated position, 1 reaches the goal.</summary>
    public float PositionWeight;

    /// <summary>0 keeps the animated rotation, 1 takes the goal's.</summary>
    public float RotationWeight;

    public Vector3 GoalPosition => Target != null && !Target.SceneObject.IsDestroyed ? Target.Position : Position;
    public Quaternion GoalRotation => Target != null && !Target.SceneObject.IsDestroyed ? Target.Rotation : Rotation;

    public bool IsActive => PositionWeight > 0f || RotationWeight > 0f;
}
