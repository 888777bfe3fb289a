using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Rendering;
using Pebblewick.Game.Core;
using Pebblewick.Game.Player;

namespace Pebblewick.Game.Mission;

/// <summary>
/// Owner of the gameplay camera rig: feeds drag input to the orbit cameras while the player
/// has control, turns them behind the player on demand, and exposes the brain and shaker.
/// </summary>
public class CameraManager : Behaviour, IUpdateOptimizer
{
    private static readonly WorldSlot<CameraManager> s_instance = new();

    public bool InitFromGameManager = true;
    public CameraBrain? CameraBrain;
    public List<OrbitCamera> MainCamera = new();
    public ImpulseSource? DefaultCameraShaker;
    public SceneObject? AImCamera;
    /// <summary>
    /// The player's models are hidden while the shown orbit camera is closer than this to its
    /// aim point (pulled in by a wall), so the view is never from inside the body; metres.
    /// </summary>
    public float HidePlayerDistance = 0.75f;
    private Camera? camera;
    private MeshRenderer[] m_PlayerRenderers = Array.Empty<MeshRenderer>();
    private bool m_PlayerHidden;
    private GameManager? gameManager;
    private RobotInputManager? Controller;

    public static CameraManager? Instance => s_instance.GetOrFind();

    public Camera? OutputCamera => camera;

    protected override void Awake()
    {
        if (s_instance.Stored == null) s_instance.Stored = this;
        if (InitFromGameManager) GameManager.JoinInitBroadcast(Init);
    }

    protected override void OnEnable() => AddUpdate();

    protected override void OnDisable() => RemoveUpdate();

    protected override void Start()
    {
        if (!InitFromGameManager) Init();
    }

    public void Init()
    {
        gameManager = GameManager.Instance;
        camera = CameraBrain?.GetComponent<Camera>();
        TakeAxes();
        Controller = gameManager?.Player?.GetComponent<RobotInputManager>();
        m_PlayerRenderers = gameManager?.Player?.GetComponentsInChildren<MeshRenderer>(true) ?? Array.Empty<MeshRenderer>();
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
        CameraInputCheck();
        HidePlayerWhenClose();
    }

    /// <summary>Whether the player's models are hidden because the camera is too close to them.</summary>
    public bool PlayerHidden => m_PlayerHidden;

    private void HidePlayerWhenClose()
    {
        bool close = false;
        for (int i = 0; i < MainCamera.Count; i++)
        {
            var cam = MainCamera[i];
            if (cam.IsLive && cam.Distance < HidePlayerDistance) close = true;
        }
        if (close == m_PlayerHidden) return;
        m_PlayerHidden = close;
        for (int i = 0; i < m_PlayerRenderers.Length; i++)
            if (!m_PlayerRenderers[i].IsDestroyed) m_PlayerRenderers[i].Enabled = !close;
    }

    private void CameraInputCheck()
    {
        if (Controller == null) return;
        if (!Controller.CanControl)
        {
            // A drag held when control was taken must not keep turning the shot, and the camera
            // starts from rest when control comes back.
            for (int i = 0; i < MainCamera.Count; i++)
            {
                MainCamera[i].XAxis.Reset();
                MainCamera[i].YAxis.Reset();
            }
            return;
        }
        float y = Input.GetAxis(InputNames.MouseY);
        float x = Input.GetAxis(InputNames.MouseX);
        for (int i = 0; i < MainCamera.Count; i++)
        {
            var cam = MainCamera[i];
            // Only the shown camera turns: one that is not shown would store the drag and jump by it when it comes on.
            if (!cam.IsLive)
            {
                cam.XAxis.Reset();
                cam.YAxis.Reset();
                continue;
            }
            cam.YAxis.Feed(y);
            cam.XAxis.Feed(x);
        }
    }

    /// <summary>
    /// Both axes take input only from this manager: an axis left reading the platform by itself
    /// would still move while control is taken.
    /// </summary>
    private void TakeAxes()
    {
        for (int i = 0; i < MainCamera.Count; i++)
        {
            MainCamera[i].XAxis.InputAxisName = "";
            MainCamera[i].YAxis.InputAxisName = "";
        }
    }

    /// <summary>Turns every orbit camera to the player's heading.</summary>
    public void CameraResetBack()
    {
        var player = gameManager?.Player ?? GameManager.Instance?.Player;
        if (player == null) return;
        float heading = WrapHeading(player.Transform.LocalEulerAngles.Y);
        for (int i = 0; i < MainCamera.Count; i++) MainCamera[i].XAxis.Value = heading;
    }

    /// <summary>A yaw in degrees as a signed angle above -180 and up to 180.</summary>
    public static float WrapHeading(float yaw)
    {
        float a = yaw % 360f;
        if (a < 0f) a += 360f;
        if (a > 180f) a -= 360f;
        // A yaw of 180 read back from a rotation carries float noise (180.00002), which would
        // wrap to -180; it stays 180, so the result is above -180 and up to 180.
        if (a < -180f + 1e-3f) a = 180f;
        return a;
    }

    public void Shake() => DefaultCameraShaker?.GenerateImpulse();

    public void ChangeCameraUpdateMode(BrainUpdateMethod m_UpdateMethod)
    {
        if (CameraBrain != null) CameraBrain.UpdateMethod = m_UpdateMethod;
    }

    public void BlendModeChange(BlendDefinition Blend)
    {
        if (CameraBrain != null) CameraBrain.DefaultBlend = Blend;
    }

    /// <summary>Repeats the axis take-over of <see cref="Init"/>; the angle is not used.</summary>
    public void CameraRotateTo(float X) => TakeAxes();
}
