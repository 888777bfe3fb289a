using System.Collections;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;
using IntroSceneManager = Pebblewick.Game.Mission.Intro.SceneManager;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Content.Story;

/// <summary>
/// The intro sequence of the first level, as scene data would order it: the HUD goes, the
/// screen turns to the presentation look, the robot powers up in front of a close camera with
/// its name; then the city comes back, the robot stands on its start and the camera blends
/// behind it; <see cref="OnIntroEnd"/> follows (the first conversation).
/// </summary>
public sealed class IntroScript : Behaviour
{
    public IntroSceneManager? Intro;
    public VirtualCamera? PresentationCamera;
    public Transform? PlayerStart;
    /// <summary>The two tutorial prompts, handed to the game manager when the scene wakes.</summary>
    public SceneObject? Tutorial;
    public SceneObject? TutorialLast;
    /// <summary>Seconds the robot is hidden before it powers up on screen.</summary>
    public float PowerUpSeconds = 0.8f;
    /// <summary>Seconds the presentation look holds after the power-up.</summary>
    public float PresentationSeconds = 3.2f;
    /// <summary>Seconds for the blend back to the orbit camera before the intro's end hook.</summary>
    public float BlendBackSeconds = 1.5f;
    public int PresentationPriority = 30;
    public EventHook OnIntroEnd = new();

    public bool IsPlaying { get; private set; }

    protected override void Awake()
    {
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.Toturial ??= Tutorial;
            gm.ToturialLast ??= TutorialLast;
        }
    }

    protected override void Start()
    {
        var cam = PresentationCamera;
        if (cam == null) return;
        // The player is the scene's; it is there to be found once the scene is up.
        var player = GameManager.Instance?.Player;
        if (player != null)
        {
            cam.Follow ??= player.Transform;
            cam.LookAt ??= player.Transform;
            DrawOnPlayerLayer(player.Transform);
        }
        cam.SceneObject.SetActive(false);
    }

    public void Play()
    {
        if (Intro == null || IsPlaying) return;
        StartRoutine(Sequence(Intro));
    }

    private IEnumerator Sequence(IntroSceneManager intro)
    {
        IsPlaying = true;
        UIManager.Instance?.Focus(true);
        intro.PlayerStatus(false);
        intro.CameraBlend(true);
        Presentation(true);
        intro.CameraLayers(true);

        yield return new WaitForSeconds(PowerUpSeconds);
        intro.PlayerStatus(true);
        intro.Shake();

        yield return new WaitForSeconds(PresentationSeconds);
        intro.CameraBlend(false);
        intro.CameraLayers(false);
        Presentation(false);
        if (PlayerStart != null) intro.PlayerPosition(PlayerStart);

        yield return new WaitForSeconds(BlendBackSeconds);
        IsPlaying = false;
        OnIntroEnd.Invoke();
    }

    /// <summary>
    /// The presentation look draws the player's layer alone, so the robot's drawn parts go on
    /// it; parts with colliders (the feet's step triggers) keep theirs, physics filters on them.
    /// </summary>
    private static void DrawOnPlayerLayer(Transform t)
    {
        var o = t.SceneObject;
        if (o.GetComponent<Pebblewick.Engine.Rendering.MeshRenderer>() != null && o.GetComponent<Pebblewick.Engine.Physics.Collider>() == null)
            o.Layer = Layers.Player;
        for (int i = 0; i < t.ChildCount; i++) DrawOnPlayerLayer(t.GetChild(i));
    }

    private void Presentation(bool on)
    {
        var cam = PresentationCamera;
        if (cam == null || cam.IsDestroyed) return;
        cam.SceneObject.SetActive(on);
        cam.Priority = on ? PresentationPriority : 0;
    }
}
