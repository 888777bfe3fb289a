/*
 * Checks storage that is declared static but kept per world, and the calling rules of EventHook.
 * WorldSlot and WorldStatic resolve their value through the current world, so results depend on
 * which world was created or made current last. The hook tests record calls in a list or counter
 * and invoke the same hook again after its listeners change.
 */
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tests.Core;

public class SlotAndHookTests
{
    private sealed class Manager : Behaviour
    {
        public static readonly WorldSlot<Manager> Slot = new();
        public static readonly WorldStatic<int> Counter = new(0);
    }

    [Fact]
    public void SlotsAndStaticsBelongToTheirWorld()
    {
        using var a = new GameWorld();
        var inA = new SceneObject("mA").AddComponent<Manager>();
        Manager.Counter.Value = 5;
        // GetOrFind also stores what it finds, which is why Stored returns the same component
        // later on, once this world is current again.
        Assert.Same(inA, Manager.Slot.GetOrFind());

        using var b = new GameWorld(); // now current
        Assert.Null(Manager.Slot.Stored);
        Assert.Null(Manager.Slot.GetOrFind());
        // The second world starts from the initial value passed to the constructor, not from the 5
        // written in the first.
        Assert.Equal(0, Manager.Counter.Value);
        var inB = new SceneObject("mB").AddComponent<Manager>();
        Assert.Same(inB, Manager.Slot.GetOrFind());

        a.MakeCurrent();
        Assert.Same(inA, Manager.Slot.Stored);
        Assert.Equal(5, Manager.Counter.Value);
        // Get names its world explicitly, so it reaches the second world's component while the
        // first is current.
        Assert.Same(inB, Manager.Slot.Get(b));
    }

    [Fact]
    public void DestroyedStoredInstanceReadsAsAbsent()
    {
        using var f = new TestWorld();
        var m = new SceneObject("m").AddComponent<Manager>();
        Manager.Slot.Stored = m;
        SceneObject.Destroy(m.SceneObject);
        f.World.Step(1f / 60f);
        Assert.Null(Manager.Slot.Stored);
        Assert.Null(Manager.Slot.GetOrFind());
        var again = new SceneObject("m2").AddComponent<Manager>();
        // A destroyed entry does not block the slot: the next search runs again and picks up the
        // replacement.
        Assert.Same(again, Manager.Slot.GetOrFind());
    }

    [Fact]
    public void HookCallsInOrderSkippingDestroyedTargets()
    {
        using var f = new TestWorld();
        var calls = new List<string>();
        var one = new SceneObject("one");
        var two = new SceneObject("two");
        var hook = new EventHook();
        hook.Bind(one, () => calls.Add("one"));
        hook.Bind(two, () => calls.Add("two"));
        hook.AddListener(() => calls.Add("free"));
        hook.Invoke();
        SceneObject.Destroy(one);
        f.World.Step(1f / 60f);
        hook.Invoke();
        // Only a bound callback depends on a target's lifetime. After one is destroyed its entry
        // is skipped, while the unbound listener still runs in its place.
        Assert.Equal(["one", "two", "free", "two", "free"], calls);

        new EventHook().Invoke(); // empty: nothing happens, nothing thrown
    }

    [Fact]
    public void ThrowingHookTargetIsLoggedAndTheRestStillRun()
    {
        using var f = new TestWorld();
        var hook = new EventHook();
        int after = 0;
        hook.AddListener(() => throw new InvalidOperationException("bad"));
        hook.AddListener(() => after++);
        hook.Invoke();
        Assert.Equal(1, after);
        Assert.Single(f.Capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("bad"));
    }

    [Fact]
    public void HookRebindDuringInvokeDoesNotDisturbTheCall()
    {
        using var f = new TestWorld();
        var hook = new EventHook();
        var calls = new List<int>();
        // The first call still reaches 2, because it works through the listeners that were present
        // when it began. The second call sees just the replacement, giving 9.
        hook.AddListener(() => { calls.Add(1); hook.RemoveAllListeners(); hook.AddListener(() => calls.Add(9)); });
        hook.AddListener(() => calls.Add(2));
        hook.Invoke();
        hook.Invoke();
        Assert.Equal([1, 2, 9], calls);
    }
}
