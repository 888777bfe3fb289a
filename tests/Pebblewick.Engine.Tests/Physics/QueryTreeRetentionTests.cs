/*
 * Checks through weak references that destroyed objects can be collected while their physics world
 * lives on. Each test makes and destroys its objects in a helper that returns only weak
 * references, steps the world so that the removal is worked through, then forces a collection. The
 * scene stays in use until the end, so whatever the world still holds would show up as a live
 * reference.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Engine.Tests.Physics;

/// <summary>Colliders gone from the world are gone from memory too: the query trees keep no hold on them.</summary>
public class QueryTreeRetentionTests
{
    /// <summary>
    /// Must not be inlined: the locals here hold the objects strongly, and in the caller's frame
    /// they could keep them alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] MakeAndDestroy(PhysicsScene s, int count)
    {
        var refs = new WeakReference[count];
        var made = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            made[i] = s.Box($"Box{i}", new Vector3(i * 3f, 1f, 0f), Vector3.One);
            refs[i] = new WeakReference(made[i]);
        }
        s.World.StepFrames(3);
        // Queried, so the trees are built over them.
        Assert.True(s.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f, ~0, QueryTriggerInteraction.Collide));
        foreach (var o in made) SceneObject.Destroy(o);
        return refs;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void DestroyedStaticCollidersAreNotKeptAliveByTheTrees(int count)
    {
        using var s = new PhysicsScene();
        var refs = MakeAndDestroy(s, count);
        s.World.StepFrames(3);
        // Querying again gives the trees a reason to refresh after the removal.
        s.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f, ~0, QueryTriggerInteraction.Collide);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection frees objects that were waiting for a finalizer in the first.
        GC.Collect();
        Assert.Equal(0, refs.Count(r => r.IsAlive));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference EnterAndDestroy(PhysicsScene s)
    {
        var volume = s.Box("Volume", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), Layers.Trigger, trigger: true);
        var (player, _, _) = s.Capsule("Player", new Vector3(0f, 0f, 0f));
        // The player stands inside the volume, so the trigger pair begins before both of its
        // objects are destroyed together.
        s.World.StepSeconds(0.2f);
        SceneObject.Destroy(volume);
        SceneObject.Destroy(player);
        return new WeakReference(volume);
    }

    [Fact]
    public void ATriggerPairThatEndedWithItsObjectsDoesNotKeepThemAlive()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var gone = EnterAndDestroy(s);
        s.World.StepSeconds(0.2f);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }
}
