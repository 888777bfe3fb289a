using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Player;

/// <summary>
/// Player-style controls for a humanoid: reads the touch controls in the game manager's
/// per-frame tick into a camera-relative move, a jump and a walk/run toggle, and moves the
/// humanoid controller with them in the same tick.
/// </summary>
public class ControllerInputManager : Behaviour, IUpdateOptimizer
{
    public bool CanControl = true;
    private CharacterController? m_Character;
    private Transform? m_Cam;
    private Vector3 m_CamForward;
    private Vector3 m_Move;
    private bool m_Jump;
    private bool m_Run;

    public Vector3 MoveVector => m_Move;

    protected override void OnEnable() => AddUpdate();

    protected override void OnDisable() => RemoveUpdate();

    protected override void Start()
    {
        m_Cam = CameraManager.Instance?.CameraBrain?.Transform;
        if (m_Cam == null)
            World.Log.Warning("Warning: no main camera found. Third person character needs a Camera tagged \"MainCamera\", for camera-relative controls.", SceneObject);
        m_Character = GetComponent<CharacterController>();
    }

    public void AddUpdate()
    {
        GameManager.SubscribeTick(TickUpdate);
    }

    public void RemoveUpdate()
    {
        GameManager.UnsubscribeTick(TickUpdate);
    }

    public void TickUpdate()
    {
        if (m_Character == null) return;
        if (!CanControl)
        {
            m_Character.Move(Vector3.Zero, false);
            return;
        }
        PlayerControls.Read(m_Cam, ref m_CamForward, ref m_Move, ref m_Jump, ref m_Run, out _, out _);
        m_Character.Move(m_Move, m_Jump);
        m_Jump = false;
    }
}
