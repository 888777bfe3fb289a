using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Animation.IK;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Timeline;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Tests.Mission;

/// <summary>
/// The gameplay spine with a HUD manager, a timeline manager and its skip button, and one
/// cutscene built the way scene data builds one: a director and controller on the cutscene's
/// root, its events object kept active by an activation track for the whole cutscene, a camera
/// shot, a "Player" output that turns the player to face east, and a guest character (holder
/// with its own state machine and ground contact, character as its child) handed to a track.
/// </summary>
public sealed class CutsceneFixture : IDisposable
{
    public const float Duration = 30f;
    public const float SkipShownAt = 0.5f;
    /// <summary>Heading the cutscene leaves the player at, degrees.</summary>
    public const float PlayerHeading = 90f;
    public static readonly Vector3 GuestStart = new(4f, 0f, 6f);
    public static readonly Vector3 GuestEnd = new(-3f, 0f, 9f);

    public CutsceneFixture(bool guestParented = true)
    {
        Spine = new SpineWorld();
        var w = Spine.World;

        var canvas = new SceneObject("HUD");
        Controls = new SceneObject("Controls", canvas.Transform).AddComponent<CanvasGroup>();
        UI = new SceneObject("UIManager").AddComponent<UIManager>(u => u.ControlsGroup = Controls);
        Skip = new SceneObject("Skip", canvas.Transform).AddComponent<Button>();
        Manager = new SceneObject("TimelineManager").AddComponent<TimelineManager>(m => m.SkipButton = Skip);

        // The guest: a holder with its own state machine and ground contact, the character under it.
        var holder = new SceneObject("Guest");
        holder.Transform.Position = GuestStart;
        HolderDefinition = new AnimationControllerDefinition("Guest");
        HolderDefinition.BaseLayer.AddState("Idle", new KeyframeClip("GuestIdle", 1f, loop: true));
        HolderAnimator = holder.AddComponent<AnimationController>(a => a.Definition = HolderDefinition);
        var character = new SceneObject("GuestBody", guestParented ? holder.Transform : null);
        character.Transform.Position = guestParented ? GuestStart : GuestStart + new Vector3(1f, 0f, 0f);
        Character = character.AddComponent<AnimationController>();
        Grounder = new SceneObject("GuestGrounder", holder.Transform).AddComponent<GroundContactIK>();
        Guest = holder.AddComponent<TimelineHandler>(h => h.m_Character = Character);

        Root = new SceneObject("Cutscene");
        Events = new SceneObject("Events", Root.Transform);
        Events.SetActive(false);
        Cameras = new SceneObject("Cameras", Root.Transform);
        Cameras.SetActive(false);
        var shotObject = new SceneObject("Shot", Cameras.Transform);
        shotObject.Transform.Position = new Vector3(0f, 4f, -10f);
        Shot = shotObject.AddComponent<VirtualCamera>(v => v.Priority = 0);
        TimelineEvents = Events.AddComponent<TimelineEvents>(e =>
        {
            e.Cameras = Cameras;
            e.OtherCharacters = [Guest];
        });
        TimelineEvents.OnTimelineStart.AddListener(() => Journal.Add("start"));
        TimelineEvents.OnTimelineEnd.AddListener(() => Journal.Add("end"));

        Timeline = new TimelineAsset("Test cutscene");
        var events = Timeline.AddTrack(new ActivationTrack("Events") { PostPlaybackState = PostPlaybackState.Inactive });
        events.AddClip(0f, Duration);
        Timeline.AddTrack(new CameraTrack(TimelineController.CameraStream)).AddShot(0f, Duration, Shot);
        var player = Timeline.AddTrack(new AnimationTrack(TimelineController.PlayerStream));
        player.AddPoses(0f, 1f, new PoseKeysClip().Key(0f, Vector3.Zero, 0f).Key(1f, Vector3.Zero, PlayerHeading));
        GuestTrack = Timeline.AddTrack(new AnimationTrack("Guest"));
        GuestTrack.AddPoses(0f, Duration, new PoseKeysClip().Key(0f, GuestStart, 0f).Key(Duration, GuestEnd, 45f));
        var signals = Timeline.AddTrack(new SignalTrack("Signals"));
        signals.AddSignal(SkipShownAt, "Show skip").Hook.Bind(Manager, () => Manager.SkipButtonHandler(true));

        Director = Root.AddComponent<TimelinePlayer>(p => p.Timeline = Timeline);
        Director.SetBinding(events, Events);
        Director.SetBinding(GuestTrack, Character);
        Controller = Root.AddComponent<TimelineController>(c =>
        {
            c.SetPlayer = true;
            c.playableDirector = Director;
        });
        Root.SetActive(false);
    }

    public SpineWorld Spine { get; }
    public CanvasGroup Controls { get; }
    public UIManager UI { get; }
    public Button Skip { get; }
    public TimelineManager Manager { get; }
    public AnimationControllerDefinition HolderDefinition { get; }
    public AnimationController HolderAnimator { get; }
    public AnimationController Character { get; }
    public GroundContactIK Grounder { get; }
    public TimelineHandler Guest { get; }
    public SceneObject Root { get; }
    public SceneObject Events { get; }
    public SceneObject Cameras { get; }
    public VirtualCamera Shot { get; }
    public TimelineEvents TimelineEvents { get; }
    public TimelineAsset Timeline { get; }
    public AnimationTrack GuestTrack { get; }
    public TimelinePlayer Director { get; }
    public TimelineController Controller { get; }
    public List<string> Journal { get; } = new();

    public Transform Holder => Guest.Transform;
    public CameraBrain Brain => Spine.Brain!;

    public bool PlayerHasControl => Spine.InputManager.CanControl;

    /// <summary>Lets the scene start (init broadcast) and the robot settle, then plays the cutscene.</summary>
    public void StartCutscene()
    {
        Spine.Settle();
        Controller.Play();
        Spine.Step();
    }

    public void Dispose() => Spine.Dispose();
}
