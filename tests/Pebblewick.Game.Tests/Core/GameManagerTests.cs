/*
 * Exercises GameManager as the hub of per-frame, physics-step and init callbacks. The small
 * Behaviour classes at the top are the subscribers: they put their own method into one of the
 * manager's lists when enabled or created, and the ticking ones take it out when disabled. Most
 * tests build a world holding a game manager, add subscribers, step the clock and compare a shared
 * journal, whose entries show both order and frame number. The manager has to exist before the
 * tickers are enabled, because they look it up through GameManager.Instance at that moment. The
 * later tests cover player placement, input control, time scale and logging.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;

namespace Pebblewick.Game.Tests.Core;

/// <summary>A per-frame subscriber that journals its ticks and subscribes while enabled.</summary>
public class Ticker : Behaviour, IUpdateOptimizer
{
    public List<string>? Journal;
    public Action<Ticker>? OnTick;

    protected override void OnEnable() => AddUpdate();
    protected override void OnDisable() => RemoveUpdate();

    public void AddUpdate()
    {
        // Instance is null once no game manager is left, so a ticker enabled at that point just
        // stays unsubscribed.
        var gm = GameManager.Instance;
        // The field goes in by ref because an empty list is null and each change puts a new list
        // in the field.
        if (gm != null) CallbackList.Add(ref gm.m_TickUpdate, TickUpdate);
    }

    public void RemoveUpdate()
    {
        var gm = GameManager.Instance;
        if (gm != null) CallbackList.Remove(ref gm.m_TickUpdate, TickUpdate);
    }

    public virtual void TickUpdate()
    {
        // The frame number makes a missed or doubled tick visible: A ticked in the first stepped
        // frame writes "A@1".
        Journal?.Add($"{Name}@{World.Clock.FrameCount}");
        OnTick?.Invoke(this);
    }
}

/// <summary>A derived subscriber: its own override is the one the dispatch calls.</summary>
public sealed class LoudTicker : Ticker
{
    /// <summary>
    /// Replaces the base tick without calling it, so OnTick does not run here. The base class
    /// subscribed the method, yet virtual dispatch lands on this override.
    /// </summary>
    public override void TickUpdate() => Journal?.Add($"loud {Name}@{World.Clock.FrameCount}");
}

public sealed class FixedTicker : Behaviour, IFixedUpdateOptimizer
{
    public int Ticks;

    protected override void OnEnable() => AddFixedUpdate();
    protected override void OnDisable() => RemoveFixedUpdate();

    /// <summary>
    /// Unlike Ticker, this needs a live game manager when it is enabled, as Instance is
    /// dereferenced without a null check.
    /// </summary>
    public void AddFixedUpdate() => CallbackList.Add(ref GameManager.Instance!.m_FixedTickUpdate, FixedTickUpdate);
    public void RemoveFixedUpdate()
    {
        // The manager may already be gone when the component is disabled, and then there is no
        // list to leave.
        var gm = GameManager.Instance;
        if (gm != null) CallbackList.Remove(ref gm.m_FixedTickUpdate, FixedTickUpdate);
    }

    public void FixedTickUpdate() => Ticks++;
}

/// <summary>A manager of the init-broadcast kind: appends its Init in its creation step when the flag is set.</summary>
public sealed class InitManager : Behaviour
{
    public bool InitFromGameManager = true;
    public List<string>? Journal;
    public float? TimeScaleInInit;
    public int Inits;

    protected override void Awake()
    {
        // The flag is read during creation, so it must be set in the AddComponent callback;
        // changing it afterwards would not move the manager into or out of the broadcast.
        if (InitFromGameManager)
        {
            var gm = GameManager.Instance;
            if (gm != null) CallbackList.Add(ref gm.m_InitAllBehavior, Init);
        }
    }

    protected override void Start()
    {
        // Covers the managers that stayed out of the broadcast, so Init runs by one route or the
        // other and not by both.
        if (!InitFromGameManager) Init();
    }

    public void Init()
    {
        Inits++;
        Journal?.Add(Name);
        // Runs inside the broadcast, which lets a test check that the game manager's own time
        // scale is written after it.
        if (TimeScaleInInit is float t) World.Clock.TimeScale = t;
    }
}

/// <summary>Reads the camera manager's accessor in its own creation step.</summary>
public sealed class EarlyReader : Behaviour
{
    public CameraManager? Seen;
    public GameManager? SeenGameManager;

    protected override void Awake()
    {
        // Both accessors are read once, during creation, so the fields keep what was visible at
        // that moment, null included.
        Seen = CameraManager.Instance;
        SeenGameManager = GameManager.Instance;
    }
}

public class GameManagerTests
{
    /// <summary>
    /// Builds a world with nothing but a game manager. The sink is attached before the manager is
    /// created so that its log output is captured from the start. The caller owns the world and
    /// must dispose it.
    /// </summary>
    private static (GameWorld World, CaptureSink Capture, GameManager Manager) Bare()
    {
        var w = new GameWorld(1);
        var capture = new CaptureSink();
        w.Log.AddSink(capture);
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        return (w, capture, gm);
    }

    /// <summary>
    /// Journal and callback are set in the AddComponent callback, so they are in place before the
    /// first tick. The ticker subscribes as it is enabled, which makes creation order the tick
    /// order.
    /// </summary>
    private static Ticker AddTicker(string name, List<string> journal, Action<Ticker>? onTick = null)
        => new SceneObject(name).AddComponent<Ticker>(t => { t.Journal = journal; t.OnTick = onTick; });

    [Fact]
    public void SubscribersAreTickedOncePerFrameInSubscriptionOrder()
    {
        var (w, capture, gm) = Bare();
        using var _ = w;
        var journal = new List<string>();
        var b = AddTicker("B", journal);
        var a = AddTicker("A", journal);
        var c = new SceneObject("C").AddComponent<LoudTicker>(t => t.Journal = journal);
        w.Step(1 / 60f);
        w.Step(1 / 60f);
        // B comes before A because it was created first; names play no part in the order.
        Assert.Equal(["B@1", "A@1", "loud C@1", "B@2", "A@2", "loud C@2"], journal);
        Assert.Empty(capture.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void EnabledDisabledAndEnabledAgainIsTickedOncePerFrame()
    {
        var (w, _, gm) = Bare();
        using var __ = w;
        var journal = new List<string>();
        var a = AddTicker("A", journal);
        var b = AddTicker("B", journal);
        // Disabling cuts the list from A, B to B, and enabling appends A again, giving B, A. A
        // leftover entry would show up as a second "A@1".
        a.Enabled = false;
        a.Enabled = true;
        w.Step(1 / 60f);
        Assert.Equal(["B@1", "A@1"], journal); // re-enabled: at the end, once
        journal.Clear();
        // Deactivating the whole object must unsubscribe just as clearing Enabled does.
        a.SceneObject.SetActive(false);
        w.Step(1 / 60f);
        Assert.Equal(["B@2"], journal);
        a.SceneObject.SetActive(true);
        journal.Clear();
        w.Step(1 / 60f);
        Assert.Equal(["B@3", "A@3"], journal);
        // A has subscribed three times by now, but each earlier entry was removed, so one for A
        // and one for B remain.
        Assert.Equal(2, gm.m_TickUpdate!.Count);
    }

    [Fact]
    public void ASubscriberRemovingItselfStillLetsTheRestRunThisFrame()
    {
        var (w, _, gm) = Bare();
        using var __ = w;
        var journal = new List<string>();
        Ticker? late = null;
        var a = AddTicker("A", journal);
        // In frame 2 the dispatch walks A, Quitter, C while the field already changes to A, C,
        // Late. C is therefore still called in frame 2, and Late first appears in frame 3.
        AddTicker("Quitter", journal, t =>
        {
            if (t.World.Clock.FrameCount != 2) return;
            t.RemoveUpdate();
            // Added during the dispatch: first called by the next one.
            late ??= AddTicker("Late", journal);
        });
        AddTicker("C", journal);
        w.Step(1 / 60f);
        w.Step(1 / 60f);
        w.Step(1 / 60f);
        Assert.Equal(["A@1", "Quitter@1", "C@1", "A@2", "Quitter@2", "C@2", "A@3", "C@3", "Late@3"], journal);
    }

    [Fact]
    public void ASubscriberRemovedByAnEarlierOneIsStillCalledInThatDispatch()
    {
        var (w, _, gm) = Bare();
        using var __ = w;
        var journal = new List<string>();
        Ticker? victim = null;
        // The lambda reads victim when it ticks, not when it is created, so the variable can be
        // filled in on the next statement.
        AddTicker("Remover", journal, t => { if (t.World.Clock.FrameCount == 1) victim!.RemoveUpdate(); });
        victim = AddTicker("Victim", journal);
        w.Step(1 / 60f);
        w.Step(1 / 60f);
        // Victim@1 is present because the running dispatch keeps the list it began with; the
        // removal shows from frame 2 on.
        Assert.Equal(["Remover@1", "Victim@1", "Remover@2"], journal);
    }

    [Fact]
    public void ADisabledGameManagerTicksNobody()
    {
        var (w, _, gm) = Bare();
        using var __ = w;
        var journal = new List<string>();
        AddTicker("A", journal);
        var fixedTicker = new SceneObject("F").AddComponent<FixedTicker>();
        // One enabled frame of 0.02 s gives each subscriber exactly one tick, so the counts below
        // prove that the next five frames added none.
        w.Step(0.02f);
        gm.Enabled = false;
        w.StepFrames(5, 0.02f);
        Assert.Equal(["A@1"], journal);
        Assert.Equal(1, fixedTicker.Ticks);
    }

    [Fact]
    public void ThePhysicsStepListIsTickedOncePerStep()
    {
        var (w, _, gm) = Bare();
        using var __ = w;
        var f = new SceneObject("F").AddComponent<FixedTicker>();
        w.StepFrames(60, 1 / 60f); // one second: 50 steps of 0.02 s
        Assert.Equal(50, f.Ticks);
        f.Enabled = false;
        // The last removal turns the list back into null rather than leaving an empty one.
        Assert.Null(gm.m_FixedTickUpdate);
        w.StepFrames(10, 1 / 60f);
        Assert.Equal(50, f.Ticks);
    }

    [Fact]
    public void ListsStartEmptyAndUnsubscribingWithoutAGameManagerIsHarmless()
    {
        var (w, capture, gm) = Bare();
        using var __ = w;
        Assert.Null(gm.m_InitAllBehavior);
        Assert.Null(gm.m_TickUpdate);
        Assert.Null(gm.m_FixedTickUpdate);
        // Steps with all three lists still null, so dispatching a null list must not log an error.
        w.StepFrames(3);
        var journal = new List<string>();
        var a = AddTicker("A", journal);
        // The test steps once after Destroy before it expects Instance to be null.
        SceneObject.Destroy(gm.SceneObject);
        w.Step(1 / 60f);
        Assert.Null(GameManager.Instance);
        a.Enabled = false; // no game manager to leave: nothing happens
        a.Enabled = true;
        Assert.Empty(capture.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void TheInitBroadcastRunsOnceInCreationOrderThenSetsTimeScaleOne()
    {
        var (w, _, gm) = Bare();
        using var __ = w;
        var journal = new List<string>();
        // The callback fills the fields before Awake runs; otherwise the flag for OwnStart would
        // be read as true and it would join the broadcast.
        InitManager Make(string name, bool fromGameManager = true, float? timeScale = null)
            => new SceneObject(name).AddComponent<InitManager>(m =>
            {
                m.Journal = journal;
                m.InitFromGameManager = fromGameManager;
                m.TimeScaleInInit = timeScale;
            });
        var characters = Make("Characters");
        var own = Make("OwnStart", fromGameManager: false);
        var activities = Make("Activities", timeScale: 0f); // paused in its Init: overwritten
        var ui = Make("UI");
        // A value other than 1 shows that the start really writes the time scale. The 0 set by
        // Activities during the broadcast shows that the write comes after the Inits.
        w.Clock.TimeScale = 0.25f;
        w.Step(1 / 60f);
        // The game manager was created first, so its start (and the broadcast) runs before the others' starts.
        Assert.Equal(["Characters", "Activities", "UI", "OwnStart"], journal);
        Assert.Equal(1f, w.Clock.TimeScale);
        Assert.Equal(60, w.Clock.TargetFrameRate);
        Assert.Equal(1, own.Inits);

        // Created after the start: appended, but never broadcast.
        var late = Make("Late");
        w.StepFrames(10);
        Assert.Equal(0, late.Inits);
        // Characters, Activities, UI and Late are in the list. OwnStart never joined, and running
        // the broadcast did not empty it.
        Assert.Equal(4, gm.m_InitAllBehavior!.Count); // the list keeps its entries
        Assert.Equal(1, characters.Inits);
        Assert.Equal(1, activities.Inits);
        Assert.Equal(1, ui.Inits);
    }

    [Fact]
    public void AManagerWakingBeforeTheGameManagerFindsItAndIsBroadcast()
    {
        // Builds the world by hand, since Bare would create the game manager first and hide the
        // case under test.
        using var w = new GameWorld(1);
        // One scene activated at once: the first object's creation step runs before the game manager's.
        var root = new SceneObject("Scene");
        // Children added under an inactive root wait for their creation step until the root is
        // activated, which then runs them in hierarchy order.
        root.SetActive(false);
        var journal = new List<string>();
        var early = new SceneObject("EarlyManager", root.Transform).AddComponent<InitManager>(m => m.Journal = journal);
        var gm = new SceneObject("GameManager", root.Transform).AddComponent<GameManager>();
        var after = new SceneObject("AfterManager", root.Transform).AddComponent<InitManager>(m => m.Journal = journal);
        root.SetActive(true);
        w.Step(1 / 60f);
        // EarlyManager could only join the list if Instance already returned the game manager
        // before that manager's own creation step.
        Assert.Equal(["EarlyManager", "AfterManager"], journal);
        Assert.Same(gm, GameManager.Instance);
    }

    [Fact]
    public void ASecondGameManagerDoesNotReplaceTheFirstAndADestroyedOneIsAbsent()
    {
        var (w, _, gm) = Bare();
        using var __ = w;
        var second = new SceneObject("Second").AddComponent<GameManager>();
        Assert.Same(gm, GameManager.Instance);
        // With the first manager destroyed, the accessor moves on to the second; it returns null
        // only after that one is gone too.
        SceneObject.Destroy(gm.SceneObject);
        w.Step(1 / 60f);
        Assert.Same(second, GameManager.Instance);
        SceneObject.Destroy(second.SceneObject);
        w.Step(1 / 60f);
        Assert.Null(GameManager.Instance);
    }

    [Fact]
    public void SetControllsBeforeTheStartDoesNothing()
    {
        using var s = new SpineWorld();
        // Called before any step, so the manager has not started. The request is dropped rather
        // than kept for later, which is why control is still on after three steps.
        s.GameManager.SetControlls(false);
        s.Step(3);
        Assert.True(s.InputManager.CanControl);
        s.GameManager.SetControlls(false);
        Assert.False(s.InputManager.CanControl);
        s.GameManager.SetControlls(true);
        Assert.True(s.InputManager.CanControl);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-135f)]
    [InlineData(180f)]
    public void SetPlayerPositionPutsThePlayerOnTheMarkerAndTheCameraBehind(float markerYaw)
    {
        using var s = new SpineWorld();
        s.Settle();
        var marker = new SceneObject("PlayerStart").Transform;
        // The marker only turns about the vertical, so its yaw can be compared directly with the
        // horizontal axis of each orbit camera.
        marker.SetPositionAndRotation(new Vector3(6f, 0f, -4f), Mathx.Euler(0f, markerYaw, 0f));
        s.GameManager.SetPlayerPosition(marker);
        Assert.Equal(marker.Position, s.Player.Transform.Position);
        Assert.True(Vector3.Distance(marker.Forward, s.Player.Transform.Forward) < 1e-4f);
        // Checked before any step: the call itself must set the axis of every orbit, not leave the
        // cameras to swing round over time.
        foreach (var orbit in s.Orbits) Assert.Equal(markerYaw, orbit.XAxis.Value, 3);

        s.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(marker.Position, s.Player.Transform.Position) < 0.02f, "physics keeps the player on the marker");
        Assert.True(Vector3.Distance(marker.Forward, s.Player.Transform.Forward) < 1e-3f);
        // The live orbit camera sits behind the player, looking along its forward.
        var toCamera = s.Brain!.Transform.Position - s.Player.Transform.Position;
        // Height is dropped because the camera also sits above the player, and only the horizontal
        // direction matters here.
        toCamera.Y = 0f;
        // The dot product is -1 when the camera is exactly behind, and -0.99 allows about 8
        // degrees of deviation.
        Assert.True(Vector3.Dot(Vector3.Normalize(toCamera), s.Player.Transform.Forward) < -0.99f, $"camera behind: {toCamera}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 2f)]
    public void TimeScaleScalesGameTime(float scale, float expectedSeconds)
    {
        var (w, _, gm) = Bare();
        using var __ = w;
        var f = new SceneObject("F").AddComponent<FixedTicker>();
        // Lets the manager start first, because its start sets the time scale to 1 and would
        // overwrite the value under test.
        w.Step(1 / 60f);
        gm.TimeScale(scale);
        double t0 = w.Clock.Time;
        int ticks0 = f.Ticks;
        w.StepFrames(60, 1 / 60f);
        Assert.Equal(expectedSeconds, w.Clock.Time - t0, 3);
        // Sixty frames are one unscaled second, so scale 0.5 gives 0.5 s and about 25 steps of
        // 0.02 s. One step either way is accepted for time left over between frames.
        Assert.InRange(f.Ticks - ticks0, (int)(expectedSeconds * 50f) - 1, (int)(expectedSeconds * 50f) + 1);
    }

    [Fact]
    public void TheIntegerTimeScaleFreezesAndRestarts()
    {
        var (w, _, gm) = Bare();
        using var __ = w;
        w.Step(1 / 60f);
        gm.timeScale(0);
        double t0 = w.Clock.Time;
        w.StepFrames(30);
        // Exact equality is intended: at scale 0 no frame may add even a tiny amount of time.
        Assert.Equal(t0, w.Clock.Time);
        gm.timeScale(1);
        w.StepFrames(30);
        Assert.Equal(0.5f, w.Clock.Time - t0, 3);
    }

    [Fact]
    public void GoogleAnalyticOnlyWritesTheLog()
    {
        var (w, capture, gm) = Bare();
        using var __ = w;
        gm.GoogleAnalytic("Level1 Activity Start");
        gm.rateUs();
        Assert.Contains(capture.Entries, e => e.Message == "Level1 Activity Start" && e.Level == LogLevel.Info);
        // The single entry also proves that rateUs logs nothing.
        Assert.Single(capture.Entries);
    }
}
