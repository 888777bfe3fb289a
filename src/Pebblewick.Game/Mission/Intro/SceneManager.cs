using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;
using Pebblewick.Game.Player;
using Camera = Pebblewick.Engine.Cameras.Camera;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Mission.Intro;

/// <summary>
/// The operations an intro or presentation sequence calls from its hooks: the presentation
/// look (black background, chosen layers only, the robot's name caption) and back, the
/// brain's next blend, hiding, placing and shaking, the tutorial prompts and body switches.
/// Initialised by the environment loader once the level's environment is in.
/// </summary>
public class SceneManager : Behaviour
{
    public const string InitLog = "Initizaling Scene";

    private static readonly WorldSlot<SceneManager> s_instance = new();

    /// <summary>Layers the output camera draws during the presentation look.</summary>
    public LayerMask StartCameraLayer = LayerMask.Everything;
    /// <summary>Layers the output camera draws afterwards.</summary>
    public LayerMask EndCameraLayer = LayerMask.Everything;
    /// <summary>The robot's name caption, shown only during the presentation look.</summary>
    public SceneObject? NameTextRobot;
    public BlendDefinition BlendModeStart = new(BlendStyle.EaseInOut, 2f);
    public BlendDefinition BlendModeEnd = new(BlendStyle.EaseInOut, 2f);
    private CameraManager? Camera;
    private GameManager? manager;
    private Camera? camera;

    /// <summary>The last one created.</summary>
    public static SceneManager? instance => s_instance.Stored;

    public bool IsInitialised => manager != null;

    protected override void Awake() => s_instance.Stored = this;

    public void init()
    {
        Camera = CameraManager.Instance;
        manager = GameManager.Instance;
        camera = Camera?.CameraBrain?.GetComponent<Camera>();
        World.Log.Info(InitLog);
    }

    /// <summary>True: the presentation look with the caption; false: the sky and the ordinary layers again.</summary>
    public void CameraLayers(bool b)
    {
        if (camera != null && !camera.IsDestroyed)
        {
            if (b)
            {
                camera.ClearMode = CameraClearMode.SolidColor;
                camera.BackgroundColor = Color.Black;
                camera.CullingMask = StartCameraLayer;
            }
            else
            {
                camera.ClearMode = CameraClearMode.Sky;
                camera.CullingMask = EndCameraLayer;
            }
        }
        NameTextRobot?.SetActive(b);
    }

    /// <summary>Chooses the brain's default blend for the next camera change.</summary>
    public void CameraBlend(bool b) => Camera?.BlendModeChange(b ? BlendModeStart : BlendModeEnd);

    public void PlayerStatus(bool b) => manager?.Player?.SceneObject.SetActive(b);

    public void PlayerPosition(Transform T)
    {
        var player = manager?.Player;
        if (player == null || T == null) return;
        player.GetComponent<Align>()?.AlignTransform(T);
        manager!.SetPlayerPosition(T);
    }

    public void Shake() => Camera?.Shake();

    public void showingToturial() => manager?.Toturial?.SetActive(true);

    public void showingToturialLast() => manager?.ToturialLast?.SetActive(true);

    public void ChangeCharacters(int i) => CharacterManager.Instance?.ChangeCharacter(i);
}
