/*
 * Checks how a world registers, loads, switches and reloads scenes, and how recipes build their
 * contents. LoadNow finishes inside the call, while LoadScene, LoadSceneAsync and ReloadActive
 * only queue work that the following world steps carry out. Tests therefore queue a load, step the
 * world, and then inspect the active scene, the objects found by name and the AsyncOperation.
 * Separate groups cover the order in which components wake after a build and the context object
 * that a recipe's steps share during one load.
 */
using System.Collections;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Registration order sets the build index: GamePlay is 0 and MainMenu is 1. The number of
    /// GamePlay steps matters too, because the progress test expects four equal shares. Only A and
    /// B carry a Recorder, so only they write to the journal.
    /// </summary>
    private static void RegisterTwo(GameWorld w, List<string> journal)
    {
        w.Scenes.Register(new SceneRecipe("GamePlay")
            .Step("a", _ => new SceneObject("A").AddComponent<Recorder>().Journal = journal)
            .Step("b", _ => new SceneObject("B").AddComponent<Recorder>().Journal = journal) // scene not running yet: no Awake
            .Step("c", _ => new SceneObject("C"))
            .Step("d", _ => new SceneObject("D")));
        w.Scenes.Register("MainMenu", _ => new SceneObject("Menu"));
    }

    [Fact]
    public void NamesIgnoreLetterCase()
    {
        using var f = new TestWorld();
        RegisterTwo(f.World, new List<string>());
        Assert.Equal(0, f.World.Scenes.IndexOf("Gameplay"));
        Assert.Equal(0, f.World.Scenes.IndexOf("GamePlay"));
        Assert.Equal(-1, f.World.Scenes.IndexOf("Nowhere"));
    }

    /// <summary>
    /// Each string both labels the test case and selects a switch branch. The prefix "by build
    /// index" also decides which error text is expected, and a string without its own branch would
    /// fall through to LoadNow.
    /// </summary>
    public static TheoryData<string> UnknownLoads() => ["by name", "by name, asynchronously", "by build index", "by build index, asynchronously", "at once"];

    [Theory]
    [MemberData(nameof(UnknownLoads))]
    public void AnUnknownSceneLogsAnErrorAndTheCurrentSceneRunsOn(string how)
    {
        using var f = new TestWorld();
        RegisterTwo(f.World, new List<string>());
        f.World.Scenes.LoadNow("MainMenu");
        var menu = f.World.Find("Menu")!;
        var scenes = f.World.Scenes;
        AsyncOperation? op = null;
        switch (how)
        {
            case "by name": scenes.LoadScene("Nowhere"); break;
            case "by name, asynchronously": op = scenes.LoadSceneAsync("Nowhere"); break;
            // With two scenes registered, 7 lies past the end; the asynchronous case uses -2 to
            // cover the other side of the range.
            case "by build index": scenes.LoadScene(7); break;
            case "by build index, asynchronously": op = scenes.LoadSceneAsync(-2); break;
            // An immediate load has to return a scene, so on failure it hands back the one that is
            // still active.
            default: Assert.Same(scenes.ActiveScene, scenes.LoadNow("Nowhere")); break;
        }
        f.World.StepFrames(3);

        var error = Assert.Single(f.Capture.MessagesAt(LogLevel.Error));
        // Exactly one error is allowed, and it must name what was asked for: the quoted scene name
        // or the build index.
        Assert.Contains(how.StartsWith("by build index") ? "build index" : "'Nowhere'", error);
        Assert.False(menu.IsDestroyed);
        Assert.Equal("MainMenu", scenes.ActiveScene.Name);
        // Whoever waits on the load is not left waiting.
        if (op != null) Assert.True(op.IsDone && op.IsFailed);
    }

    [Fact]
    public void ASupersededAsyncLoadEndsDoneAndMarkedSuperseded()
    {
        using var f = new TestWorld();
        RegisterTwo(f.World, new List<string>());
        var op = f.World.Scenes.LoadSceneAsync("GamePlay");
        var waiter = new SceneObject("Waiter").AddComponent<Recorder>();
        // The switch to MainMenu destroys what is not kept. Without this the waiter would go, its
        // routine would stop, and waited would stay false whatever the operation did.
        f.World.Scenes.Keep(waiter.SceneObject);
        bool waited = false;
        waiter.StartRoutine(Wait());
        IEnumerator<object?> Wait()
        {
            yield return op;
            waited = true;
        }
        AsyncOperation? completed = null;
        op.Completed += o => completed = o;
        f.World.Step(1f / 60f);
        // One step has built only the first of GamePlay's four parts, so the load is overtaken
        // while half done.
        Assert.False(op.IsDone);

        // A direct load replaces everything queued before it.
        f.World.Scenes.LoadScene("MainMenu");
        // The first frame performs the switch at its end; the second gives the waiting routine a
        // chance to resume.
        f.World.StepFrames(2);

        Assert.True(op.IsDone);
        Assert.True(op.IsSuperseded);
        // Superseded and failed are separate outcomes: the load ends as done, but without an
        // error.
        Assert.False(op.IsFailed);
        Assert.Same(op, completed);
        Assert.True(waited);
        Assert.Equal("MainMenu", f.World.Scenes.ActiveScene.Name);
        // A had already been built by the dropped load, so it must be cleaned up and not leak into
        // MainMenu.
        Assert.Null(f.World.Find("A"));
    }

    [Fact]
    public void AsyncLoadProgressAdvancesWithStepsAndActivatesAtTheEnd()
    {
        using var f = new TestWorld();
        var journal = new List<string>();
        RegisterTwo(f.World, journal);
        var old = new SceneObject("Old");
        var op = f.World.Scenes.LoadSceneAsync("Gameplay");
        var seen = new List<float>();
        // The limit of 6 keeps a stuck load from looping forever; five steps are expected.
        for (int i = 0; i < 6 && !op.IsDone; i++)
        {
            f.World.Step(1f / 60f);
            seen.Add(op.Progress);
            if (!op.IsDone) Assert.False(old.IsDestroyed);
        }
        // Building covers the first 0.9 of the progress, shared among the recipe's steps: 0.9 / 4
        // = 0.225 per frame. The fifth frame activates the scene and jumps to 1. The comparer
        // absorbs float rounding.
        Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.9f, 1f }, seen, (x, y) => MathF.Abs(x - y) < 1e-5f);
        Assert.True(op.IsDone);
        Assert.True(old.IsDestroyed);
        // Nothing woke before the scene was in place, then everything woke in creation order.
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], journal);
        // The load asked for "Gameplay", but the scene keeps the spelling it was registered with.
        Assert.Equal("GamePlay", f.World.Scenes.ActiveScene.Name);
        Assert.Equal(0, f.World.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void HeldActivationStopsAtNinetyPercent()
    {
        using var f = new TestWorld();
        RegisterTwo(f.World, new List<string>());
        var op = f.World.Scenes.LoadSceneAsync("MainMenu");
        op.AllowSceneActivation = false;
        f.World.StepFrames(5);
        // MainMenu has a single step, so five frames are more than enough to build it. Progress
        // rests at 0.9 and Find does not see the built object until activation is allowed.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Null(f.World.Find("Menu"));
        op.AllowSceneActivation = true;
        f.World.Step(1f / 60f);
        Assert.True(op.IsDone);
        Assert.NotNull(f.World.Find("Menu"));
    }

    [Fact]
    public void AdditiveLoadKeepsTheActiveScene()
    {
        using var f = new TestWorld();
        RegisterTwo(f.World, new List<string>());
        f.World.Scenes.LoadNow("GamePlay");
        var op = f.World.Scenes.LoadSceneAsync("MainMenu", LoadMode.Additive);
        // One frame for the single step and one for activation would do; the third is slack.
        f.World.StepFrames(3);
        Assert.True(op.IsDone);
        Assert.NotNull(f.World.Find("A"));
        Assert.NotNull(f.World.Find("Menu"));
        Assert.Equal("GamePlay", f.World.Scenes.ActiveScene.Name);
        Assert.Equal(2, f.World.Scenes.LoadedScenes.Count);
    }

    [Fact]
    public void KeptObjectSurvivesASwitchWhileTheRestIsDestroyed()
    {
        using var f = new TestWorld();
        var journal = new List<string>();
        RegisterTwo(f.World, journal);
        f.World.Scenes.LoadNow("GamePlay");
        // Created while GamePlay is active, so this object would go down with that scene if it
        // were not kept. Only the parent is marked, and the child must survive along with it.
        var keeper = new SceneObject("Keeper");
        var child = new SceneObject("KeeperChild", keeper.Transform);
        SceneObject.KeepAcrossScenes(keeper);
        // Fetched before the switch, since a destroyed object can no longer be found by name
        // afterwards.
        var a = f.World.Find("A")!;

        f.World.Scenes.LoadScene("MainMenu");
        Assert.False(a.IsDestroyed); // switches happen at the end of the frame
        f.World.Step(1f / 60f);
        Assert.True(a.IsDestroyed);
        Assert.Contains("A.OnDestroy", journal);
        Assert.False(keeper.IsDestroyed);
        Assert.True(child.ActiveInHierarchy);
        Assert.Same(keeper, f.World.Find("Keeper"));
        Assert.Equal("MainMenu", f.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void ReloadBuildsTheActiveSceneAfresh()
    {
        using var f = new TestWorld();
        RegisterTwo(f.World, new List<string>());
        f.World.Scenes.LoadNow("MainMenu");
        var first = f.World.Find("Menu");
        f.World.Scenes.ReloadActive();
        f.World.Step(1f / 60f);
        var second = f.World.Find("Menu");
        Assert.NotNull(second);
        // A new object shows that the recipe ran again; reusing the old one would carry its state
        // into the reloaded scene.
        Assert.NotSame(first, second);
        Assert.True(first!.IsDestroyed);
        Assert.Equal(1, f.World.Scenes.ActiveScene.BuildIndex);
    }
}

public class SceneWakeOrderTests
{
    private sealed class Early : Behaviour
    {
        public Late? Found;
        /// <summary>
        /// A snapshot of Late.Woke taken during this Awake. It has to be stored, because the flag
        /// itself has changed by the time the test can look.
        /// </summary>
        public bool FoundAwake;
        protected internal override void Awake()
        {
            Found = World.FindFirst<Late>();
            FoundAwake = Found?.Woke ?? false;
        }
    }

    private sealed class Late : Behaviour
    {
        public bool Woke;
        protected internal override void Awake() => Woke = true;
    }

    /// <summary>
    /// The recipe creates both objects before either wakes, and waking follows creation order.
    /// Early therefore finds Late while Late.Woke is still false, and by the time LoadNow returns
    /// it has become true.
    /// </summary>
    [Fact]
    public void ComponentWakingFirstFindsOneThatWakesLater()
    {
        using var f = new TestWorld();
        f.World.Scenes.Register("S", _ =>
        {
            new SceneObject("early").AddComponent<Early>();
            new SceneObject("late").AddComponent<Late>();
        });
        f.World.Scenes.LoadNow("S");
        var early = f.World.FindFirst<Early>()!;
        Assert.NotNull(early.Found);
        Assert.False(early.FoundAwake);
        Assert.True(early.Found!.Woke);
    }
}

public class SceneBuildContextTests
{
    /// <summary>
    /// The context passed through one load's steps. Number is the one-based order of the load, Door
    /// carries the result of the door step to the handle step, and Seen proves that the handle step
    /// ran.
    /// </summary>
    private sealed class Build(Scene scene, int number)
    {
        public Scene Scene { get; } = scene;
        public int Number { get; } = number;
        public SceneObject? Door;
        public List<string> Seen = new();
    }

    /// <summary>
    /// Returns the live list that the context factory appends to, so it grows by one with each load
    /// that starts. The door step must stay ahead of the handle step, which reads b.Door without a
    /// null check.
    /// </summary>
    private static List<Build> RegisterDoorScene(GameWorld w)
    {
        var made = new List<Build>();
        w.Scenes.Register(new SceneRecipe<Build>("Hall", scene =>
            {
                var b = new Build(scene, made.Count + 1);
                made.Add(b);
                return b;
            })
            .Step("door", b => b.Door = new SceneObject("Door"))
            .Step("lamp", _ => new SceneObject("Lamp"))
            .Step("handle", b =>
            {
                b.Seen.Add(b.Door!.Name);
                new SceneObject("Handle", b.Door.Transform);
            }));
        return made;
    }

    [Fact]
    public void EachLoadHandsItsStepsOneFreshContextForThatLoadsScene()
    {
        using var f = new TestWorld();
        var made = RegisterDoorScene(f.World);
        var first = f.World.Scenes.LoadNow("Hall");
        f.World.Scenes.ReloadActive();
        f.World.Step(1f / 60f);
        var second = f.World.Scenes.ActiveScene;

        // Two contexts for two loads of three steps each: the factory runs once per load, not once
        // per step.
        Assert.Equal([1, 2], made.Select(b => b.Number));
        Assert.Same(first, made[0].Scene);
        Assert.Same(second, made[1].Scene);
        Assert.NotSame(made[0].Door, made[1].Door);
        Assert.Equal(["Door"], made[1].Seen);
        // The handle must hang from the door of its own load, not from the one made by the first.
        Assert.Same(made[1].Door, f.World.Find("Handle")!.Transform.Parent!.SceneObject);
        Assert.NotNull(f.World.Find("Lamp"));
    }

    [Fact]
    public void AnAsyncLoadKeepsItsContextAcrossFramesAndADroppedLoadsContextIsNotReused()
    {
        using var f = new TestWorld();
        var made = RegisterDoorScene(f.World);
        var dropped = f.World.Scenes.LoadSceneAsync("Hall");
        // Builds the door only, as an asynchronous load runs one step per frame. That is why the
        // first context has a Door but an empty Seen.
        f.World.Step(1f / 60f);
        // A synchronous load overtakes the half-built one.
        f.World.Scenes.LoadScene("Hall");
        f.World.Step(1f / 60f);
        var op = f.World.Scenes.LoadSceneAsync("Hall");
        // Ten frames at sixty a second is the time limit; three steps and the activation need
        // about four.
        f.StepUntil(() => op.IsDone, 10 / 60f, "the second async load");

        // The dropped load, the synchronous one and the final one each made a context. Had the
        // last load picked up the abandoned one, the count would be 2 and its door a destroyed
        // object.
        Assert.Equal(3, made.Count);
        Assert.Empty(made[0].Seen);
        Assert.Equal(["Door"], made[2].Seen);
        Assert.True(made[0].Door!.IsDestroyed);
        Assert.False(made[2].Door!.IsDestroyed);
    }
}
