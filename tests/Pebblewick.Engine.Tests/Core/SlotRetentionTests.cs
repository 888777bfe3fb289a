/*
 * Loads a scene whose component puts itself in a static per-world slot, switches to another scene,
 * and forces a garbage collection. A weak reference taken before the switch then shows whether
 * anything still holds the old object.
 */
using System.Runtime.CompilerServices;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tests.Core;

/// <summary>A slot's component of an unloaded scene reads as absent and is no longer held, so the scene can be collected.</summary>
public class SlotRetentionTests
{
    private sealed class Manager : Behaviour
    {
        public static readonly WorldSlot<Manager> Instance = new();
        public byte[] Payload = new byte[1 << 16];

        protected internal override void Awake() => Instance.Stored = this;
    }

    /// <summary>
    /// Must not be inlined: its temporaries could then stay alive in the test's own stack frame and
    /// keep the object from being collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadLevel(TestWorld f)
    {
        f.World.Scenes.LoadNow("Level");
        f.StepFrames(2);
        Assert.NotNull(Manager.Instance.Stored);
        return new WeakReference(Manager.Instance.Stored!.SceneObject);
    }

    [Fact]
    public void LoadingAnotherSceneLetsGoOfTheLastOnesManager()
    {
        using var f = new TestWorld();
        f.World.Scenes.Register("Level", _ => new SceneObject("Manager").AddComponent<Manager>());
        f.World.Scenes.Register("Menu", _ => new SceneObject("Menu"));
        var level = LoadLevel(f);

        f.World.Scenes.LoadNow("Menu");
        f.StepFrames(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second pass collects objects that were held back until their finalizers had run.
        GC.Collect();

        Assert.Null(Manager.Instance.Stored);
        Assert.False(level.IsAlive);
    }
}
