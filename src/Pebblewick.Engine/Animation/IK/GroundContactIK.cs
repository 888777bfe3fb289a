using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Animation.IK;

/// <summary>
/// Keeps the feet on uneven ground: probes below each foot, lowers the hips to let the lower foot
/// reach, bends each leg onto its ground and tilts the feet to the ground's slope. The ground is
/// found through the world's queries (<see cref="GameWorld.Queries"/>), so physics is not needed here.
/// </summary>
public sealed class GroundContactIK : IKComponent
{
    /// <summary>Layers the feet stand on.</summary>
    public LayerMask GroundLayers = LayerMask.DefaultRaycast;

    public float Weight = 1f;

    /// <summary>Largest step up or down the feet adapt to, units.</summary>
    public float MaxStep = 0.5f;

    /// <summary>How fast the hips follow their target height, 1/s (0 = at once).</summary>
    public float HipsSpeed = 12f;

    /// <summary>How far the feet tilt with the ground, 0..1.</summary>
    public float FootRotationWeight = 1f;

    private float _hipsOffset;

    internal override IKStage Stage => IKStage.Ground;

    protected override int BoneCount => 7;

    protected override Transform? BoneAt(int slot) => slot switch
    {
        0 => Bone(HumanBone.Hips),
        1 => Bone(HumanBone.LeftUpperLeg),
        2 => Bone(HumanBone.LeftLowerLeg),
        3 => Bone(HumanBone.LeftFoot),
        4 => Bone(HumanBone.RightUpperLeg),
        5 => Bone(HumanBone.RightLowerLeg),
        _ => Bone(HumanBone.RightFoot),
    };

    protected override bool IsActive => Weight > 0f;

    protected internal override void OnDisable()
    {
        _hipsOffset = 0f;
        base.OnDisable();
    }

    protected override void Solve(float deltaTime)
    {
        var probe = World.Queries;
        var hips = Bone(HumanBone.Hips);
        var lFoot = Bone(HumanBone.LeftFoot);
        var rFoot = Bone(HumanBone.RightFoot);
        if (probe == null || hips == null || lFoot == null || rFoot == null) return;
        var root = Controller?.Transform ?? Transform;
        float baseY = root.Position.Y;
        float w = Mathx.Clamp01(Weight);

        Ground(probe, lFoot.Position, baseY, out float lOffset, out var lNormal);
        Ground(probe, rFoot.Position, baseY, out float rOffset, out var rNormal);

        // The hips drop by the lower foot's step so that foot can reach; they never rise.
        float target = MathF.Min(0f, MathF.Min(lOffset, rOffset)) * w;
        _hipsOffset = HipsSpeed <= 0f || deltaTime <= 0f ? target : Mathx.LerpUnclamped(_hipsOffset, target, 1f - MathF.Exp(-HipsSpeed * deltaTime));
        var lGoal = lFoot.Position + Vector3.UnitY * (lOffset * w);
        var rGoal = rFoot.Position + Vector3.UnitY * (rOffset * w);
        var lRot = lFoot.Rotation;
        var rRot = rFoot.Rotation;
        if (_hipsOffset != 0f) hips.Position += Vector3.UnitY * _hipsOffset;

        var knee = root.Forward;
        Leg(HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, lFoot, lGoal, lRot, lNormal, knee, w);
        Leg(HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, rFoot, rGoal, rRot, rNormal, knee, w);
    }

    private bool Ground(IWorldQueries probe, Vector3 foot, float baseY, out float offset, out Vector3 normal)
    {
        var origin = new Vector3(foot.X, baseY + MaxStep, foot.Z);
        if (probe.Raycast(origin, -Vector3.UnitY, MaxStep * 2f, GroundLayers, out var hit))
        {
            normal = hit.Normal;
            offset = Math.Clamp(hit.Point.Y - baseY, -MaxStep, MaxStep);
            return true;
        }
        offset = 0f;
        normal = Vector3.UnitY;
        return false;
    }

    private void Leg(HumanBone upperId, HumanBone lowerId, Transform foot, Vector3 goal, Quaternion footRotation, Vector3 normal, Vector3 knee, float w)
    {
        var upper = Bone(upperId);
        var lower = Bone(lowerId);
        if (upper == null || lower == null) return;
        TwoBoneSolver.Solve(upper, lower, foot, goal, knee);
        var tilt = Quaternion.Slerp(Quaternion.Identity, Mathx.FromToRotation(Vector3.UnitY, normal), Mathx.Clamp01(FootRotationWeight) * w);
        foot.Rotation = tilt * footRotation;
    }
}
