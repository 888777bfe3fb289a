using System.Numerics;
using Pebblewick.Engine.Animation.IK;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Mission;

/// <summary>
/// A holder of hand targets: switches a character's hand effectors onto its targets (and its
/// finger posers onto their pose sources) and off again. Actions switch it; with
/// <see cref="Manual"/> off it follows its own enabling instead.
/// </summary>
public class StateIK : Behaviour
{
    /// <summary>When false the IK is on while this component is enabled and off while it is disabled.</summary>
    public bool Manual = true;
    /// <summary>When <see cref="Body"/> is not set, take the full-body IK under the player object.</summary>
    public bool IsPlayer;
    public FullBodyIK? Body;
    public bool EffectPostion = true;
    public bool EffectRotation;
    public Transform? RightHand;
    public Transform? LeftHand;
    public HandPoser? RightHandPoser;
    public HandPoser? LeftHandPoser;
    public Transform? RightHandPoseTransfrom;
    public Transform? LeftHandPoseTransForm;

    private TransformPositionLerp? m_lerp;
    private bool _lerpLooked;
    private Vector3 DefaultPos;
    private Quaternion DefaultRot = Quaternion.Identity;

    protected override void Awake()
    {
        DefaultPos = Transform.Position;
        DefaultRot = Transform.Rotation;
    }

    protected override void OnEnable()
    {
        if (!Manual) SetIk(true);
    }

    protected override void OnDisable()
    {
        if (!Manual) SetIk(false);
    }

    public void SetIk(bool status)
    {
        float w = status ? 1f : 0f;
        if (!_lerpLooked)
        {
            m_lerp = GetComponent<TransformPositionLerp>();
            _lerpLooked = true;
        }
        if (IsPlayer && Body == null) Body = GameManager.Instance?.Player?.GetComponentInChildren<FullBodyIK>(true);
        m_lerp?.StartLerp(status);
        if (Body != null)
        {
            if (LeftHand != null) Drive(Body.LeftHandEffector, LeftHand, w);
            if (RightHand != null) Drive(Body.RightHandEffector, RightHand, w);
        }
        if (RightHandPoser != null) Pose(RightHandPoser, RightHandPoseTransfrom, status);
        if (LeftHandPoser != null) Pose(LeftHandPoser, LeftHandPoseTransForm, status);
    }

    /// <summary>Switches the hand IK off and puts the holder back where it was created.</summary>
    public void Reset()
    {
        SetIk(false);
        Transform.SetPositionAndRotation(DefaultPos, DefaultRot);
    }

    private void Drive(IKEffector effector, Transform target, float w)
    {
        effector.Target = target;
        if (EffectPostion) effector.PositionWeight = w;
        if (EffectRotation) effector.RotationWeight = w;
    }

    private static void Pose(HandPoser poser, Transform? source, bool on)
    {
        poser.PoseSource = on ? source : null;
        poser.Enabled = on;
    }
}
