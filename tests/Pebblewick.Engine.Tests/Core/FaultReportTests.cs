/*
 * Checks how the world reports components that keep throwing: each kind of fault in full once,
 * then one summary line a frame with a count. The first test steps one frame at a time and notes
 * new error lines and new throws for each, so that every later summary can be matched to its own
 * frame. The second test shows that equal faults from many objects share a line.
 */
using Pebblewick.Engine.Core;
using Pebblewick.Tests.Shared;

namespace Pebblewick.Engine.Tests.Core;

/// <summary>Throws from every frame callback and from a routine, counting its own calls.</summary>
public sealed class EveryCallThrower : Behaviour
{
    public int Calls;

    /// <summary>
    /// The count goes up before the throw, so it equals the number of exceptions the world has had
    /// to catch.
    /// </summary>
    private void Fail(string what) { Calls++; throw new InvalidOperationException($"broken {what}"); }

    protected internal override void Start() => StartRoutine(Loop());
    protected internal override void FixedUpdate() => Fail("fixed");
    protected internal override void Update() => Fail("update");
    protected internal override void LateUpdate() => Fail("late");

    private System.Collections.IEnumerator Loop()
    {
        while (true) { yield return null; }
    }
}

public class FaultReportTests
{
    [Fact]
    public void AComponentThrowingOnEveryCallIsWrittenOnceInFullThenOneCountedLinePerFrame()
    {
        using var f = new TestWorld();
        var bad = new SceneObject("Bad").AddComponent<EveryCallThrower>();
        var good = new SceneObject("Good").AddComponent<Recorder>();
        const int frames = 120;
        var perFrame = new List<int>();
        int callsBefore = 0;
        var counts = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            // Differences taken around a single step give the lines and throws of that frame
            // alone. Both lists are indexed by frame.
            int before = f.Errors.Count();
            f.StepFrames(1);
            perFrame.Add(f.Errors.Count() - before);
            counts.Add(bad.Calls - callsBefore);
            callsBefore = bad.Calls;
        }

        // The game went on: every frame updated the healthy component.
        Assert.Equal(frames, good.Journal.Count(j => j == "Good.Update"));
        // Update and LateUpdate throw in every frame, and FixedUpdate adds more in frames that
        // hold a fixed step.
        Assert.True(bad.Calls >= 2 * frames);
        // Each kind of fault in full once, with its stack...
        var full = f.Errors.Where(m => !m.Contains("this frame")).ToList();
        // Cutting each message at the fixed text leaves the callback's name. A message of another
        // shape has no such text, and the slice then throws and fails the test. Sorting makes the
        // order of the reports irrelevant.
        Assert.Equal(["FixedUpdate", "LateUpdate", "Update"], full.Select(m => m[..m.IndexOf(" of EveryCallThrower on 'Bad' threw InvalidOperationException: broken ")]).Order());
        Assert.All(full, m => Assert.Contains("\n", m));
        // ...then never more than one line a frame, carrying that frame's count.
        Assert.All(perFrame.Skip(10), n => Assert.Equal(1, n));
        // The first ten frames may mix full reports and summaries, so the summaries are counted
        // from the end. The last 110 belong to frames 10 to 119, one each.
        var summaries = f.Errors.Where(m => m.Contains("this frame")).ToList();
        Assert.Equal(frames - 10, summaries.Skip(summaries.Count - (frames - 10)).Count());
        for (int i = 0; i < frames - 10; i++)
        {
            int frame = 10 + i;
            string expect = counts[frame] == 1 ? "once" : $"{counts[frame]} times";
            Assert.StartsWith($"EveryCallThrower on 'Bad' threw {expect} this frame; last: ", summaries[summaries.Count - (frames - 10) + i]);
        }
        // Throws that were folded into a summary still count one by one in the world's total.
        Assert.Equal(bad.Calls, f.World.FaultCount);
    }

    [Fact]
    public void ManyObjectsWithTheSameFaultShareOneLineAFrame()
    {
        using var f = new TestWorld();
        for (int i = 0; i < 50; i++) new SceneObject($"Bad{i}").AddComponent<Recorder>(r => r.ThrowInUpdate = true);
        // These frames let the full report go out, so that the ten measured frames hold summaries
        // only.
        f.StepFrames(3);
        int before = f.Errors.Count();
        f.StepFrames(10);
        var lines = f.Errors.Skip(before).ToList();
        Assert.Equal(10, lines.Count);
        // One throw from each of the 50 objects makes the count, and the line carries the name of
        // the first object.
        Assert.All(lines, m => Assert.StartsWith("Recorder on 'Bad0' threw 50 times this frame; last: Update threw InvalidOperationException: boom", m));
    }
}
