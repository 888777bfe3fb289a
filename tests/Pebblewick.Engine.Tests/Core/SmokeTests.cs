/*
 * Checks that adding a component runs Awake and OnEnable at once, while Start, Update and
 * LateUpdate wait for the next step.
 */
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tests.Core;

public class SmokeTests
{
    [Fact]
    public void ComponentWakesEnablesStartsAndUpdates()
    {
        using var f = new WorldFixture();
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        Assert.Equal(["a.Awake", "a.OnEnable"], r.Journal);
        f.World.Step(1f / 60f);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], r.Journal);
    }
}
