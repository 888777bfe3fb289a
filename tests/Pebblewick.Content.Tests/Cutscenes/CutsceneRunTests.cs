/*
 * Plays the cutscene reel in a headless world and checks the game's state during and after each
 * cutscene. A test loads the scene with Load, finds the cutscene's events by root name, and uses
 * StepUntil to wait for the timeline to start and stop. AssertDuringCutscene and AssertBackInPlay
 * are mirror images: what the first finds taken over, such as control, HUD, camera brain and cast,
 * the second expects returned. The game's managers are reached through static instances, so these
 * helpers work only after Load.
 */
using Pebblewick.Content.Cutscenes;
using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Tests.Cutscenes;

/// <summary>
/// Each cutscene of the test scene run headless, to its end and with a skip half-way (the
/// Escape key's Cancel), then checked as the player would find the game: in control, HUD back,
/// the camera behind the robot, the cast standing where the cutscene left it.
/// </summary>
public sealed class CutsceneRunTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pebblewick-tests", Guid.NewGuid().ToString("N"));
    private readonly CaptureSink _capture = new();
    private readonly GameWorld _w;

    private PostProcessVolume Grading => _w.Find(Cinematics.VolumeName)!.GetComponent<PostProcessVolume>()!;
    private readonly ScriptedInputSource _input;

    public CutsceneRunTests()
    {
        _w = new GameWorld(5);
        _w.Log.AddSink(_capture);
        _w.SetService(new PersistentData(_folder));
        _input = ScriptedInputSource.AttachTo(_w);
    }

    public void Dispose()
    {
        _w.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private void Load(int cutscene)
    {
        ContentScenes.Register(_w.Scenes);
        _w.Scenes.LoadNow(CutsceneTestScene.Names[cutscene]);
    }

    /// <summary>
    /// Tests the condition before each step and once more after the last, so a change on the final
    /// frame still counts. One second allows about 60 steps.
    /// </summary>
    private bool StepUntil(Func<bool> done, float seconds)
    {
        for (int i = 0; i < (int)(seconds / Dt); i++)
        {
            if (done()) return true;
            _w.Step(Dt);
        }
        return done();
    }

    private static TimelineManager Timelines => TimelineManager.Instance!;

    /// <summary>
    /// The index picks the starting scene in CutsceneTestScene.Names while the name finds the root
    /// object, so the two must stay in the same order.
    /// </summary>
    public static TheoryData<int, string, float> Cutscenes => new()
    {
        { 0, RobotArrivalCutscene.Name, RobotArrivalCutscene.Duration },
        { 1, ConvoyCutscene.Name, ConvoyCutscene.Duration },
        { 2, FinaleCutscene.Name, FinaleCutscene.Duration },
    };

    /// <summary>
    /// Throws if no root has this name. Inactive children are included because a cutscene's objects
    /// can be switched off when it is not its turn.
    /// </summary>
    private TimelineEvents EventsOf(string name)
    {
        var root = _w.Scenes.ActiveScene.RootObjects.First(o => o.Name == name);
        return root.GetComponentInChildren<TimelineEvents>(includeInactive: true)!;
    }

    /// <summary>
    /// Passing false for graded skips the grading check; it does not assert that grading is absent.
    /// The play-through test calls this a frame after the start, the skip test half-way through.
    /// </summary>
    private void AssertDuringCutscene(TimelineEvents events, bool graded)
    {
        var gm = GameManager.Instance!;
        Assert.True(Timelines.IsTimelinePlaying);
        Assert.False(gm.InputManager!.CanControl);
        Assert.True(UIManager.Instance!.IsFocus);
        Assert.False(UIManager.Instance.ControlsGroup!.Interactable);
        Assert.Equal(BrainUpdateMethod.SmartUpdate, CameraManager.Instance!.CameraBrain!.UpdateMethod);
        Assert.NotEmpty(events.OtherCharacters);
        // While the timeline runs, each character is detached from its holder and stands at the
        // scene's root.
        foreach (var h in events.OtherCharacters) Assert.Null(h.m_Character!.Transform.Parent);
        if (graded) Assert.NotNull(Grading.OverrideProfile);
        // Both outputs are bound to the live player and camera, and one of the cutscene's shots is on screen.
        var director = Timelines.playableDirector!;
        Assert.Same(gm.Player, director.GetBinding("Player"));
        Assert.Same(CameraManager.Instance.CameraBrain, director.GetBinding("Camera"));
        var shown = CameraManager.Instance.CameraBrain!.Transform.Position;
        var shots = events.Cameras!.GetComponentsInChildren<VirtualCamera>();
        // Compares positions rather than asking which camera is active, so it proves that the
        // brain really moved to a shot.
        Assert.Contains(shots, shot => System.Numerics.Vector3.Distance(shot.Transform.Position, shown) < 0.05f);
    }

    /// <summary>
    /// Callers step 30 frames after the timeline stops, half a second for the camera and HUD to
    /// settle; calling this at once would test the handover midway.
    /// </summary>
    private void AssertBackInPlay(TimelineEvents events)
    {
        var gm = GameManager.Instance!;
        var cameras = CameraManager.Instance!;
        Assert.False(Timelines.IsTimelinePlaying);
        Assert.True(gm.InputManager!.CanControl);
        Assert.False(UIManager.Instance!.IsFocus);
        Assert.True(UIManager.Instance.ControlsGroup!.Interactable);
        Assert.False(Timelines.SkipButton!.SceneObject.ActiveSelf);
        Assert.Equal(BrainUpdateMethod.FixedUpdate, cameras.CameraBrain!.UpdateMethod);
        Assert.Null(Grading.OverrideProfile);
        // The camera is behind the player.
        float heading = CameraManager.WrapHeading(gm.Player!.Transform.LocalEulerAngles.Y);
        // Each orbit must point along the player's own heading, compared to one decimal place, or
        // the view would jump when the player's camera takes over.
        foreach (var orbit in cameras.MainCamera) Assert.Equal(heading, orbit.XAxis.Value, 1);
        var toCamera = cameras.CameraBrain.Transform.Position - gm.Player.Transform.Position;
        // A negative dot product means that the camera lies on the side opposite to the way the
        // robot faces.
        Assert.True(System.Numerics.Vector3.Dot(toCamera, gm.Player.Transform.Forward) < 0f, "the camera looks over the robot's back");
        // The cast is back under its holders, in the City.
        foreach (var h in events.OtherCharacters)
        {
            // The same holder that lost its character at the start must have it back, and be
            // active so that the character is visible.
            Assert.Same(h.Transform, h.m_Character!.Transform.Parent);
            Assert.True(h.SceneObject.ActiveInHierarchy);
        }
        Assert.Empty(_capture.MessagesAt(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(Cutscenes))]
    public void EachCutscenePlaysToItsEndAndHandsEverythingBack(int index, string name, float duration)
    {
        Load(index);
        var events = EventsOf(name);
        Assert.True(StepUntil(() => Timelines.IsTimelinePlaying, 5f), "the reel starts the cutscene");
        Assert.Equal(name, Timelines.playableDirector!.Name);
        // One more frame lets the camera brain reach the first shot before its position is
        // compared.
        _w.Step(Dt);
        AssertDuringCutscene(events, graded: false);
        // Taken a frame or so after the real start, so the measured length falls slightly short;
        // the 0.1 second tolerance covers that.
        double started = _w.Clock.Time;
        Assert.True(StepUntil(() => !Timelines.IsTimelinePlaying, duration + 1f));
        Assert.InRange(_w.Clock.Time - started, duration - 0.1f, duration + 0.1f);
        _w.StepFrames(30, Dt);
        AssertBackInPlay(events);
    }

    [Theory]
    [MemberData(nameof(Cutscenes))]
    public void EachCutsceneSkippedHalfWayWithEscapeEndsAtOnceAndHandsEverythingBack(int index, string name, float duration)
    {
        Load(index);
        var events = EventsOf(name);
        Assert.True(StepUntil(() => Timelines.IsTimelinePlaying, 5f));
        _w.StepSeconds(duration / 2f, Dt);
        AssertDuringCutscene(events, graded: true);
        Assert.True(Timelines.SkipButton!.SceneObject.ActiveSelf, "the skip button is up");
        _input.TapButton(InputNames.Cancel);
        double pressed = _w.Clock.Time;
        Assert.True(StepUntil(() => !Timelines.IsTimelinePlaying, 1f));
        // The skip is quick but not instant: at 60 frames per second the window allows 6 to 12
        // frames after the tap.
        Assert.InRange(_w.Clock.Time - pressed, 0.09f, 0.2f);
        _w.StepFrames(30, Dt);
        AssertBackInPlay(events);
        // Cancel also opens the pause panel in normal play, so one tap must not do both.
        Assert.False(UIManager.Instance!.pausePanel!.ActiveSelf, "Escape skipped the cutscene instead of pausing");
    }

    [Fact]
    public void TheReelPlaysTheThreeCutscenesInTurnAndStartsOverWithTheStageCleared()
    {
        Load(0);
        var played = new List<string>();
        // Three cutscenes and a fourth round, which must be the first one again, show that the
        // reel wraps.
        for (int i = 0; i < 4; i++)
        {
            Assert.True(StepUntil(() => Timelines.IsTimelinePlaying, 6f), $"cutscene {i + 1} starts");
            played.Add(Timelines.playableDirector!.Name);
            Assert.True(StepUntil(() => !Timelines.IsTimelinePlaying, 15f));
            _w.StepFrames(30, Dt);
            // Looks up the events of the cutscene that has just ended, by the name recorded before
            // it finished.
            AssertBackInPlay(EventsOf(played[^1]));
        }
        Assert.Equal([RobotArrivalCutscene.Name, ConvoyCutscene.Name, FinaleCutscene.Name, RobotArrivalCutscene.Name], played);
        // Only the cutscene played last has its cast in the City.
        foreach (var other in new[] { ConvoyCutscene.Name, FinaleCutscene.Name })
            foreach (var h in EventsOf(other).OtherCharacters) Assert.False(h.SceneObject.ActiveSelf);
    }
}
