/*
 * Frames write the move and the jump latch, and physics steps consume them, so the two rates may
 * differ: steps reuse the last move until a new frame replaces it. With CanControl off, both
 * callbacks send a zero move and no jump instead.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Game.Mission;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Player;

/// <summary>
/// Reads the touch controls every frame into a camera-relative move, a jump request and a
/// walk/run toggle, and hands them to the robot controller every physics step.
/// </summary>
public class RobotInputManager : Behaviour
{
    public bool CanControl = true;
    private RobotCharacterController? m_Character;
    private Transform? m_Cam;
    private Vector3 m_CamForward;
    private bool m_Jump;
    /// <summary>
    /// Starts false, so a stick held fully forward gives a move of length 0.5 until the first "Run"
    /// press.
    /// </summary>
    private bool m_Run;
    public Vector3 m_Move;
    public float h;
    public float v;

    public bool Running => m_Run;

    protected override void Start()
    {
        m_Cam = CameraManager.Instance?.CameraBrain?.Transform;
        if (m_Cam == null)
            World.Log.Warning("Warning: no main camera found. Third person character needs a Camera tagged \"MainCamera\", for camera-relative controls.", SceneObject);
        m_Character = GetComponent<RobotCharacterController>();
    }

    protected override void Update()
    {
        if (!CanControl)
        {
            m_Character?.Move(Vector3.Zero, false);
            return;
        }
        PlayerControls.Read(m_Cam, ref m_CamForward, ref m_Move, ref m_Jump, ref m_Run, out h, out v);
    }

    protected override void FixedUpdate()
    {
        if (m_Character == null) return;
        if (!CanControl)
        {
            m_Character.Move(Vector3.Zero, false);
            return;
        }
        m_Character.Move(m_Move, m_Jump);
        // Cleared only after a step has used it, so a press in a frame without a physics step
        // still counts, and a second step in the same frame doesn't repeat it.
        m_Jump = false;
    }
}
