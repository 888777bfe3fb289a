using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Timeline;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Cutscenes;

/// <summary>
/// Scene data of one cutscene, built the way every cutscene is: the cutscene's root carries its
/// timeline player and <see cref="TimelineController"/>; an events object with the
/// <see cref="TimelineEvents"/> is kept active by an activation track for the whole cutscene,
/// so its start and end steps run as the cutscene starts and ends; its cameras sit under one
/// object; the "Player" and "Camera" outputs are bound when it plays; a grading track switches
/// the picture's profile; the skip button shows shortly after the start.
/// </summary>
public sealed class CutsceneStage
{
    /// <summary>Seconds into the cutscene at which the skip button shows.</summary>
    public const float SkipShownAt = 0.4f;

    private readonly List<TimelineHandler> _cast = new();

    public CutsceneStage(string name, float duration, PostProcessVolume? grading)
    {
        Root = new SceneObject(name);
        Timeline = new TimelineAsset(name) { Duration = duration };
        var eventsObject = new SceneObject("Events", Root.Transform);
        eventsObject.SetActive(false);
        Cameras = new SceneObject("Cameras", Root.Transform);
        Cameras.SetActive(false);
        Events = eventsObject.AddComponent<TimelineEvents>(e => e.Cameras = Cameras);

        var eventsTrack = Timeline.AddTrack(new ActivationTrack("Events") { PostPlaybackState = PostPlaybackState.Inactive });
        eventsTrack.AddClip(0f, duration);
        CameraTrack = Timeline.AddTrack(new CameraTrack(TimelineController.CameraStream));
        PlayerTrack = Timeline.AddTrack(new AnimationTrack(TimelineController.PlayerStream));
        Grading = Timeline.AddTrack(new PostProcessTrack("Grading"));
        Signals = Timeline.AddTrack(new SignalTrack("Signals"));
        Signals.AddSignal(SkipShownAt, "Show skip").Hook.AddListener(static () => TimelineManager.Instance?.SkipButtonHandler(true));

        Director = Root.AddComponent<TimelinePlayer>(p => p.Timeline = Timeline);
        Director.SetBinding(eventsTrack, eventsObject);
        if (grading != null) Director.SetBinding(Grading, grading);
        Controller = Root.AddComponent<TimelineController>(c =>
        {
            c.SetPlayer = true;
            c.playableDirector = Director;
        });
        Root.SetActive(false);
    }

    public SceneObject Root { get; }
    public TimelineAsset Timeline { get; }
    public TimelinePlayer Director { get; }
    public TimelineController Controller { get; }
    public TimelineEvents Events { get; }
    public SceneObject Cameras { get; }
    public CameraTrack CameraTrack { get; }
    public AnimationTrack PlayerTrack { get; }
    public PostProcessTrack Grading { get; }
    public SignalTrack Signals { get; }
    public IReadOnlyList<TimelineHandler> Cast => _cast;
    public float Duration => Timeline.Duration;

    /// <summary>A shot from a place toward a target, live on the camera track from <paramref name="start"/> for <paramref name="length"/> seconds.</summary>
    public VirtualCamera Shot(string name, float start, float length, Vector3 from, Transform lookAt, Vector3 lookAtOffset, float fieldOfView = 50f, float blendIn = 0f)
    {
        var o = new SceneObject(name, Cameras.Transform);
        o.Transform.Position = from;
        var cam = o.AddComponent<VirtualCamera>(v =>
        {
            v.Priority = 0;
            v.LookAt = lookAt;
            v.LookAtOffset = lookAtOffset;
            v.FieldOfView = fieldOfView;
        });
        o.AddComponent<ImpulseListener>();
        CameraTrack.AddShot(start, length, cam).BlendIn = blendIn;
        return cam;
    }

    /// <summary>Moves a shot's camera along keyed positions (a dolly or crane) while it is live.</summary>
    public void Dolly(VirtualCamera shot, float start, float length, params (float Time, Vector3 Position)[] keys)
    {
        var mover = shot.GetComponent<AnimationController>() ?? shot.SceneObject.AddComponent<AnimationController>();
        var track = Timeline.AddTrack(new AnimationTrack(shot.Name + " dolly"));
        var poses = new PoseKeysClip();
        foreach (var (t, p) in keys) poses.Key(t, p, Quaternion.Identity);
        track.AddPoses(start, length, poses);
        Director.SetBinding(track, mover);
    }

    /// <summary>Hands a character to the cutscene: it is taken over at the start and given back at the end, driven by its own track.</summary>
    public AnimationTrack Hand(TimelineHandler character, string trackName)
    {
        _cast.Add(character);
        Events.OtherCharacters = _cast.ToArray();
        var track = Timeline.AddTrack(new AnimationTrack(trackName));
        Director.SetBinding(track, character.m_Character);
        return track;
    }

    /// <summary>The picture's grade from <paramref name="start"/> for <paramref name="length"/> seconds.</summary>
    public void Grade(float start, float length, PostProcessProfile profile) => Grading.AddClip(start, length, profile);

    /// <summary>Something that happens at a moment of the cutscene (not replayed by a skip).</summary>
    public void At(float time, string name, EngineObject? target, Action action) => Signals.AddSignal(time, name).Hook.Bind(target, action);
}
