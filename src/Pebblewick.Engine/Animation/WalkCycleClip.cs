using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Animation;

/// <summary>
/// A looping biped gait from a phase and amplitudes: legs swing opposite, knees bend on the
/// forward swing, arms counter-swing, the hips bob twice per cycle. Serves walks, runs and
/// strafes (set <see cref="AnimationClip.RootVelocity"/> to the gait's ground speed).
/// </summary>
public sealed class WalkCycleClip : AnimationClip
{
    private static readonly BoneChannel[] s_channels =
    [
        BoneChannel.Of(HumanBone.Hips, ChannelKind.Both),
        BoneChannel.Of(HumanBone.Spine),
        BoneChannel.Of(HumanBone.LeftUpperLeg), BoneChannel.Of(HumanBone.LeftLowerLeg), BoneChannel.Of(HumanBone.LeftFoot),
        BoneChannel.Of(HumanBone.RightUpperLeg), BoneChannel.Of(HumanBone.RightLowerLeg), BoneChannel.Of(HumanBone.RightFoot),
        BoneChannel.Of(HumanBone.LeftUpperArm), BoneChannel.Of(HumanBone.LeftLowerArm),
        BoneChannel.Of(HumanBone.RightUpperArm), BoneChannel.Of(HumanBone.RightLowerArm),
    ];

    private const int Hips = 0, Spine = 1, LUpLeg = 2, LLoLeg = 3, LFoot = 4, RUpLeg = 5, RLoLeg = 6, RFoot = 7;
    private const int LUpArm = 8, LLoArm = 9, RUpArm = 10, RLoArm = 11;

    public WalkCycleClip(string name, float cycleSeconds, float speedUnitsPerSecond)
        : base(name, cycleSeconds, loop: true)
    {
        RootVelocity = new Vector3(0f, 0f, speedUnitsPerSecond);
    }

    /// <summary>Thigh swing either side of hanging, degrees.</summary>
    public float StrideDegrees = 25f;
    /// <summary>Largest knee bend, degrees.</summary>
    public float KneeDegrees = 35f;
    /// <summary>Upper arm swing either side, degrees.</summary>
    public float ArmSwingDegrees = 20f;
    /// <summary>Constant elbow bend, degrees.</summary>
    public float ElbowDegrees = 15f;
    /// <summary>Hip rise at mid-stance, units.</summary>
    public float BobHeight = 0.04f;
    /// <summary>Forward lean of the spine, degrees.</summary>
    public float LeanDegrees = 4f;
    /// <summary>Shift of the cycle, 0..1 (0.5 starts on the other foot).</summary>
    public float PhaseOffset;

    public override IReadOnlyList<BoneChannel> Channels => s_channels;

    public override void Sample(float timeSeconds, ref PoseWriter pose)
    {
        float phase = (timeSeconds / Length + PhaseOffset) * MathF.Tau;
        float s = MathF.Sin(phase);
        float c = MathF.Cos(phase);
        // A leg hangs along -Y; a negative turn about X swings it forward.
        float swing = StrideDegrees * s;
        pose.SetEulerOffset(LUpLeg, -swing, 0f, 0f);
        pose.SetEulerOffset(RUpLeg, swing, 0f, 0f);
        // Knees fold while their leg travels forward (the swing phase).
        pose.SetEulerOffset(LLoLeg, KneeDegrees * MathF.Max(0f, c), 0f, 0f);
        pose.SetEulerOffset(RLoLeg, KneeDegrees * MathF.Max(0f, -c), 0f, 0f);
        pose.SetEulerOffset(LFoot, swing * 0.3f, 0f, 0f);
        pose.SetEulerOffset(RFoot, -swing * 0.3f, 0f, 0f);
        float arm = ArmSwingDegrees * s;
        pose.SetEulerOffset(LUpArm, arm, 0f, 0f);
        pose.SetEulerOffset(RUpArm, -arm, 0f, 0f);
        pose.SetEulerOffset(LLoArm, -ElbowDegrees, 0f, 0f);
        pose.SetEulerOffset(RLoArm, -ElbowDegrees, 0f, 0f);
        pose.SetPositionOffset(Hips, new Vector3(0f, BobHeight * MathF.Abs(c), 0f));
        pose.SetRotationOffset(Hips, Mathx.Euler(0f, 6f * s, 0f));
        pose.SetEulerOffset(Spine, LeanDegrees, -6f * s, 0f);
    }
}
