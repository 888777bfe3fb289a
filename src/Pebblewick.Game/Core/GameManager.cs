using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Player;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Core;

/// <summary>
/// Hub of the gameplay scene: fires the initialisation broadcast once, ticks the components
/// that subscribed to its lists, holds the scene-wide references and offers the small global
/// operations that scene scripting calls.
/// </summary>
public class GameManager : Behaviour
{
    private static readonly WorldSlot<GameManager> s_instance = new();

    public CallbackList? m_InitAllBehavior;
    public CallbackList? m_TickUpdate;
    public CallbackList? m_FixedTickUpdate;

    /// <summary>The player object's animation controller.</summary>
    public AnimationController? Player;
    /// <summary>Where enemy gunners aim their plasma bolts on the player.</summary>
    public Transform? PlasmaTarget;
    public SceneObject? Toturial;
    public SceneObject? ToturialLast;
    private RobotInputManager? Controller;
    /// <summary>Point that turret guns keep pointing at.</summary>
    public Transform? lookAtPos;

    /// <summary>The stored game manager, or else the first one in the loaded scenes.</summary>
    public static GameManager? Instance => s_instance.GetOrFind();

    public RobotInputManager? InputManager => Controller;

    /// <summary>Appends a manager's Init to the initialisation broadcast of the scene's game manager, if there is one.</summary>
    public static void JoinInitBroadcast(Action init)
    {
        var gm = Instance;
        if (gm != null) CallbackList.Add(ref gm.m_InitAllBehavior, init);
    }

    /// <summary>Subscribes a per-frame tick; does nothing when no game manager can be found.</summary>
    public static void SubscribeTick(Action tick)
    {
        var gm = Instance;
        if (gm != null) CallbackList.Add(ref gm.m_TickUpdate, tick);
    }

    /// <summary>Removes a per-frame tick; does nothing when no game manager can be found (scene teardown).</summary>
    public static void UnsubscribeTick(Action tick)
    {
        var gm = Instance;
        if (gm != null) CallbackList.Remove(ref gm.m_TickUpdate, tick);
    }

    protected override void Awake()
    {
        if (s_instance.Stored == null) s_instance.Stored = this;
    }

    protected override void Start()
    {
        World.Clock.TargetFrameRate = 60;
        Controller = Player?.GetComponent<RobotInputManager>();
        CallbackList.Dispatch(m_InitAllBehavior, World.Log);
        World.Clock.TimeScale = 1f;
    }

    protected override void Update() => CallbackList.Dispatch(m_TickUpdate, World.Log);

    protected override void FixedUpdate() => CallbackList.Dispatch(m_FixedTickUpdate, World.Log);

    /// <summary>Gives control to the player or takes it away.</summary>
    public void SetControlls(bool value)
    {
        if (Controller != null) Controller.CanControl = value;
    }

    public void timeScale(int a) => World.Clock.TimeScale = a;

    public void TimeScale(float time) => World.Clock.TimeScale = time;

    /// <summary>Puts the player on a marker and the camera behind it.</summary>
    public void SetPlayerPosition(Transform t)
    {
        if (Player == null) return;
        Player.Transform.SetPositionAndRotation(t.Position, t.Rotation);
        CameraManager.Instance?.CameraResetBack();
    }

    /// <summary>Writes an analytics line to the log; nothing is sent anywhere.</summary>
    public void GoogleAnalytic(string str) => World.Log.Info(str);

    public void rateUs() { }
}
