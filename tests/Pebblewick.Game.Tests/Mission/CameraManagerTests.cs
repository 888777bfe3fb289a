/*
 * Checks the camera manager inside a stepped game world, from resetting and wrapping the orbit
 * heading to feeding mouse drags, shaking and changing brain settings. The tests queue axis deltas
 * on the simulated input, step the world, then read the orbit axes, so nothing moves until a step
 * runs. Init arrives in the first step through the game manager's broadcast, or at the component's
 * own start when that flag is off, and tests of the feed must get past it first.
 * CameraManager.Instance is static state, so each world is disposed by its test.
 */
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Tests.Core;

namespace Pebblewick.Game.Tests.Mission;

public class CameraManagerTests
{
    // Player local yaw (under a parent with its own yaw); expected heading of every orbit camera.
    [Theory]
    [InlineData(270f, 0f, -90f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 90f)]
    [InlineData(-90f, 0f, -90f)]
    [InlineData(181f, 0f, -179f)]
    [InlineData(179f, 0f, 179f)]
    [InlineData(-180f, 0f, 180f)]
    [InlineData(540f, 0f, 180f)]
    [InlineData(270f, 90f, -90f)] // local yaw, not the world yaw of 0
    public void CameraResetBackTurnsEveryOrbitCameraToThePlayersHeading(float localYaw, float parentYaw, float expected)
    {
        using var s = new SpineWorld();
        s.Settle();
        var parent = new SceneObject("Carrier").Transform;
        parent.Rotation = Mathx.Euler(0f, parentYaw, 0f);
        s.Player.Transform.SetParent(parent);
        s.Player.Transform.LocalRotation = Mathx.Euler(0f, localYaw, 0f);
        // 33 matches none of the expected headings, so an orbit that the reset skips fails even in
        // the row that expects 0.
        foreach (var o in s.Orbits) o.XAxis.Value = 33f;
        s.CameraManager!.CameraResetBack();
        // Without this count the loop below would pass on an empty list.
        Assert.Equal(2, s.Orbits.Count);
        foreach (var o in s.Orbits) Assert.Equal(expected, o.XAxis.Value, 3);
    }

    /// <summary>
    /// The range is half open: -180 is excluded and comes back as 180, so -540 also gives 180, and
    /// 765 loses two turns to give 45. The row for -179.99998 expects 180 too, so rounding noise
    /// beside the seam must not flip the sign, while -179.5 is far enough away to stay as it is.
    /// </summary>
    [Theory]
    [InlineData(270f, -90f)]
    [InlineData(180f, 180f)]
    [InlineData(180.00002f, 180f)]
    [InlineData(-179.99998f, 180f)]
    [InlineData(0f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(-1f, -1f)]
    [InlineData(720f + 45f, 45f)]
    [InlineData(-540f, 180f)]
    [InlineData(-179.5f, -179.5f)]
    public void HeadingWrapsAboveMinus180UpTo180(float yaw, float expected)
        => Assert.Equal(expected, CameraManager.WrapHeading(yaw), 4);

    [Fact]
    public void InitTakesBothAxesAwayFromThePlatformInput()
    {
        using var s = new SpineWorld();
        foreach (var o in s.Orbits) Assert.Equal(InputNames.MouseX, o.XAxis.InputAxisName);
        // The axes still carry the platform's input name up to here; the init broadcast inside
        // this step blanks them.
        s.Step();
        foreach (var o in s.Orbits)
        {
            Assert.Equal("", o.XAxis.InputAxisName);
            // Left on, the vertical axis would read the drag by itself while control is taken.
            Assert.Equal("", o.YAxis.InputAxisName);
        }
        Assert.Same(s.OutputCamera, s.CameraManager!.OutputCamera);
    }

    private static SpineWorld FeedWorld()
    {
        // The short settle lets Init run and the feed subscribe, so a test's first drag is already
        // handled by the manager. The caller owns the world and must dispose it.
        var s = new SpineWorld();
        s.Settle(0.1f);
        return s;
    }

    /// <summary>The live orbit (highest priority) turns; the other, not shown, keeps no drag that would make it jump later.</summary>
    private static (float Heading, float Height, float PendingX, float PendingY) Read(SpineWorld s)
    {
        var live = s.Orbits[^1];
        var other = s.Orbits[0];
        return (live.XAxis.Value, live.YAxis.Value, other.XAxis.InputAxisValue, other.YAxis.InputAxisValue);
    }

    [Fact]
    public void TheInputFeedTurnsTheOrbitCamerasByTheDragWhileThePlayerHasControl()
    {
        using var s = FeedWorld();
        var (x0, y0, _, _) = Read(s);
        s.Input.AddAxisDelta(InputNames.MouseX, 0.7f);
        // Heading takes the drag one to one, while height takes it divided by 120 with the sign
        // turned: -0.3 becomes +0.0025.
        s.Input.AddAxisDelta(InputNames.MouseY, -0.3f);
        s.Step();
        var (x1, y1, px, py) = Read(s);
        Assert.Equal(x0 + 0.7f, x1, 4);
        Assert.Equal(y0 + 0.3f / 120f, y1, 5); // inverted: dragging down raises the camera
        Assert.Equal(0f, px);
        Assert.Equal(0f, py);
        // The hidden orbit must neither turn nor store the drag, or it would jump once it became
        // live.
        Assert.Equal(0f, s.Orbits[0].XAxis.Value);
        s.Step(); // no drag this frame: no coasting
        Assert.Equal(x1, Read(s).Heading, 4);
    }

    [Fact]
    public void TakingControlClearsTheLookInputAndGivingItBackStartsFromRest()
    {
        using var s = FeedWorld();
        // A drag held at the moment control is taken.
        s.Input.AddAxisDelta(InputNames.MouseX, 4f);
        s.Input.AddAxisDelta(InputNames.MouseY, 2f);
        // Control goes after the drag is queued but before a step consumes it, so the feed has to
        // drop input that is already waiting.
        s.GameManager.SetControlls(false);
        s.Step();
        var held = Read(s);
        Assert.Equal(0f, held.PendingX);
        Assert.Equal(0f, held.PendingY);
        // If this input leaked through, the heading would move by 30 × 3 = 90 degrees and the
        // height by 90 / 120 = 0.75, far beyond the tolerances below.
        for (int i = 0; i < 30; i++)
        {
            s.Input.AddAxisDelta(InputNames.MouseX, 3f);
            s.Input.AddAxisDelta(InputNames.MouseY, 3f);
            s.Step();
        }
        var during = Read(s);
        Assert.Equal(held.Heading, during.Heading, 4);
        Assert.Equal(held.Height, during.Height, 5);
        foreach (var o in s.Orbits) Assert.Equal(0f, o.XAxis.Speed);

        s.GameManager.SetControlls(true);
        // An empty step after control returns shows that the drags made meanwhile were discarded,
        // not saved up for release.
        s.Step();
        Assert.Equal(held.Heading, Read(s).Heading, 4);
        s.Input.AddAxisDelta(InputNames.MouseY, 0.25f);
        s.Step();
        Assert.Equal(held.Height - 0.25f / 120f, Read(s).Height, 5);
    }

    [Fact]
    public void DisablingTheManagerStopsTheFeedAndEnablingResumesItOnce()
    {
        using var s = FeedWorld();
        var cm = s.CameraManager!;
        Assert.Equal(1, s.GameManager.m_TickUpdate!.Count);
        cm.Enabled = false;
        // The tick holds no subscriber once the manager leaves, and the list itself is then null,
        // not empty.
        Assert.Null(s.GameManager.m_TickUpdate);
        float before = Read(s).Heading;
        s.Input.AddAxisDelta(InputNames.MouseX, 0.9f);
        s.Step();
        Assert.Equal(before, Read(s).Heading);
        Assert.Equal(0f, Read(s).PendingX);
        // Switching on, off and on again must still leave one subscription; a second would run the
        // feed twice a frame.
        cm.Enabled = true;
        cm.Enabled = false;
        cm.Enabled = true;
        Assert.Equal(1, s.GameManager.m_TickUpdate!.Count);
        s.Input.AddAxisDelta(InputNames.MouseX, 0.6f);
        s.Step();
        // Only the 0.6 counts. The 0.9 dragged while the manager was disabled is lost, not
        // replayed.
        Assert.Equal(before + 0.6f, Read(s).Heading, 4);
    }

    [Fact]
    public void WithoutTheBroadcastFlagInitRunsAtItsOwnStart()
    {
        using var s = new SpineWorld();
        // Priority 100 is meant to put this orbit above the world's own, because the feed turns
        // just the live one.
        var late = new SceneObject("Orbit late").AddComponent<OrbitCamera>(c => c.Priority = 100);
        var own = new SceneObject("OwnCameraManager").AddComponent<CameraManager>(m =>
        {
            m.InitFromGameManager = false;
            m.CameraBrain = s.Brain;
            m.MainCamera.Add(late);
        });
        Assert.Same(s.CameraManager, CameraManager.Instance); // the first one keeps the slot
        s.Step();
        Assert.Equal("", late.XAxis.InputAxisName);
        Assert.Same(s.OutputCamera, own.OutputCamera);
        s.Input.AddAxisDelta(InputNames.MouseX, 0.5f);
        s.Step();
        Assert.Equal(0.5f, late.XAxis.Value, 4); // its feed works: Init cached the input manager
        // Both managers feed on the tick, although their Init came by different routes.
        Assert.Equal(2, s.GameManager.m_TickUpdate!.Count);
        Assert.Equal(1, s.GameManager.m_InitAllBehavior!.Count); // only the first subscribed its Init
    }

    [Fact]
    public void ACameraManagerCreatedAfterTheStartIsNeverInitialisedByTheBroadcast()
    {
        using var s = new SpineWorld();
        s.Settle(0.1f);
        SceneObject.Destroy(s.CameraManager!.SceneObject);
        // Destruction takes effect during a step, so this one frees the static slot before the
        // replacement is made.
        s.Step();
        var orbit = new SceneObject("Orbit late").AddComponent<OrbitCamera>();
        var late = new SceneObject("LateCameraManager").AddComponent<CameraManager>(m =>
        {
            m.CameraBrain = s.Brain;
            m.MainCamera.Add(orbit);
        });
        // The broadcast already went out during the settle and is not repeated, so a manager that
        // relies on it stays without Init however many frames pass.
        s.Step(5);
        Assert.Same(late, CameraManager.Instance);
        Assert.Equal(InputNames.MouseX, orbit.XAxis.InputAxisName); // Init never ran
        Assert.Null(late.OutputCamera);
    }

    [Fact]
    public void InstanceFindsAManagerBeforeItsCreationStepAndIsNullWithoutOne()
    {
        using var w = new GameWorld(1);
        Assert.Null(CameraManager.Instance);
        var root = new SceneObject("Scene");
        // An inactive root holds back the creation step of its children, so the whole hierarchy
        // exists before any of them wakes. The reader is added ahead of both managers, so its
        // lookup cannot count on their having stored themselves.
        root.SetActive(false);
        var reader = new SceneObject("Reader", root.Transform).AddComponent<EarlyReader>();
        var gm = new SceneObject("GameManager", root.Transform).AddComponent<GameManager>();
        var cm = new SceneObject("CameraManager", root.Transform).AddComponent<CameraManager>();
        root.SetActive(true);
        Assert.Same(cm, reader.Seen);
        Assert.Same(gm, reader.SeenGameManager);
        Assert.Same(cm, CameraManager.Instance);

        // A destroyed manager is absent; a remaining one is found and stored.
        var second = new SceneObject("Second").AddComponent<CameraManager>();
        // A second manager does not displace the one already stored.
        Assert.Same(cm, CameraManager.Instance);
        SceneObject.Destroy(cm.SceneObject);
        w.Step(1 / 60f);
        Assert.Same(second, CameraManager.Instance);
        SceneObject.Destroy(second.SceneObject);
        w.Step(1 / 60f);
        Assert.Null(CameraManager.Instance);
    }

    [Fact]
    public void AnEmptyCameraListMakesEveryOperationANoOp()
    {
        // With no orbits there is nothing to turn, so the drag, the reset and the rotation must
        // pass without throwing or logging an error.
        using var s = new SpineWorld(new SpineOptions { Orbits = 0 });
        s.Settle(0.1f);
        s.Input.AddAxisDelta(InputNames.MouseX, 1f);
        s.Step();
        s.CameraManager!.CameraResetBack();
        s.CameraManager.CameraRotateTo(45f);
        Assert.Empty(s.Capture.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void BrainSettingsAndShakeReachTheRig()
    {
        using var s = new SpineWorld();
        var shaker = new SceneObject("Shaker").AddComponent<ImpulseSource>();
        s.CameraManager!.DefaultCameraShaker = shaker;
        s.Settle(0.2f);
        var impulses = s.World.GetSystem<CameraSystem>();
        Assert.Equal(0, impulses.ActiveImpulseCount);
        s.CameraManager.Shake();
        Assert.Equal(1, impulses.ActiveImpulseCount);
        // The extra 0.1 s carries the clock safely past the end of the impulse, which must then be
        // removed from the active count.
        s.StepSeconds(shaker.Duration + 0.1f);
        Assert.Equal(0, impulses.ActiveImpulseCount);

        var blend = new BlendDefinition(BlendStyle.Linear, 0.7f);
        s.CameraManager.BlendModeChange(blend);
        Assert.Equal(BlendStyle.Linear, s.Brain!.DefaultBlend.Style);
        Assert.Equal(0.7f, s.Brain.DefaultBlend.Time);
        // The changer is given an update method but no manager or brain, so it has to find its
        // target by itself.
        var changer = new SceneObject("Changer").AddComponent<CameraUpdateChanger>(c => c.m_UpdateMethod = BrainUpdateMethod.SmartUpdate);
        changer.ChangeCameraUpdateMode();
        Assert.Equal(BrainUpdateMethod.SmartUpdate, s.Brain.UpdateMethod);
        // A value other than the SmartUpdate set just before makes this check depend on a real
        // change.
        s.CameraManager.ChangeCameraUpdateMode(BrainUpdateMethod.FixedUpdate);
        Assert.Equal(BrainUpdateMethod.FixedUpdate, s.Brain.UpdateMethod);
    }

    [Fact]
    public void CameraTargetSetPlayerWaitsForTheGameManagerThenTargetsThePlayer()
    {
        using var w = new GameWorld(1);
        var vcam = new SceneObject("Vcam").AddComponent<VirtualCamera>();
        var setter = vcam.SceneObject.AddComponent<CameraTargetSetPlayer>(c => c.SetLookAt = false);
        // Three frames without a game manager must leave the target unset and raise nothing; the
        // setter keeps waiting.
        w.StepFrames(3);
        Assert.Null(vcam.Follow);
        var player = new SceneObject("Player").AddComponent<Pebblewick.Engine.Animation.AnimationController>();
        new SceneObject("GameManager").AddComponent<GameManager>(g => g.Player = player);
        w.StepFrames(2);
        Assert.Same(player.Transform, vcam.Follow);
        // SetLookAt is off, so only Follow is filled in.
        Assert.Null(vcam.LookAt);
    }
}
