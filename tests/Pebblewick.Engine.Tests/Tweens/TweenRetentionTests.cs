/*
 * Verifies that a finished tween leaves nothing behind that holds its destroyed object in memory,
 * using a weak reference and a forced collection.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tweens;

namespace Pebblewick.Engine.Tests.Tweens;

public class TweenRetentionTests
{
    /// <summary>
    /// Inlining is off so that the strong references in o and t end with this method's stack frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayOnceAndDestroy(TestWorld f)
    {
        var o = new SceneObject("panel");
        var t = o.AddComponent<MoveTween>();
        t.Id = "up"; t.To = new Vector3(1f, 0f, 0f); t.DurationSeconds = 0.1f; t.Ease = Ease.Linear;
        t.Restart();
        f.World.StepFrames(12);
        Assert.False(t.IsPlaying);
        SceneObject.Destroy(o);
        return new WeakReference(o);
    }

    [Fact]
    public void AFinishedTweenOfADestroyedObjectDoesNotKeepItAlive()
    {
        using var f = new TestWorld();
        var gone = PlayOnceAndDestroy(f);
        f.World.StepFrames(2);
        // The second collection reclaims objects that were only waiting for their finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }
}
