namespace Pebblewick.Engine.Core;

public enum LoadMode { Single, Additive }

/// <summary>A named scene recipe: build steps that create the scene's objects, run in order.</summary>
public class SceneRecipe
{
    private readonly List<(string Label, Action<Scene, object?> Build)> _steps = new();

    public SceneRecipe(string name) => Name = name;

    public string Name { get; }

    public int StepCount => _steps.Count;

    public SceneRecipe Step(string label, Action<Scene> build)
    {
        _steps.Add((label, (scene, _) => build(scene)));
        return this;
    }

    private protected void AddStep(string label, Action<Scene, object?> build) => _steps.Add((label, build));

    /// <summary>What one load's steps share; made before its first step, dropped when the load ends.</summary>
    internal virtual object? CreateContext(Scene scene) => null;

    internal (string Label, Action<Scene, object?> Build) GetStep(int i) => _steps[i];
}

/// <summary>
/// A scene recipe whose steps hand each other what they made through a build context of
/// their own type: each load makes a fresh one before its first step, and every step of
/// that load receives it. Nothing of a build outlives the load.
/// </summary>
public sealed class SceneRecipe<TContext> : SceneRecipe where TContext : class
{
    private readonly Func<Scene, TContext> _createContext;

    public SceneRecipe(string name, Func<Scene, TContext> createContext) : base(name) => _createContext = createContext;

    public SceneRecipe<TContext> Step(string label, Action<TContext> build)
    {
        AddStep(label, (_, context) => build((TContext)context!));
        return this;
    }

    internal override object? CreateContext(Scene scene) => _createContext(scene);
}

/// <summary>A loaded scene: its root objects and whether it is running yet.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();

    internal Scene(GameWorld world, string name, int buildIndex, bool activated)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
        IsActivated = activated;
    }

    public GameWorld World { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>False while an asynchronous load is still building it: its objects stay asleep.</summary>
    public bool IsActivated { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => Roots;

    internal void AddRoot(SceneObject o)
    {
        o.Scene = this;
        if (!Roots.Contains(o)) Roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => Roots.Remove(o);

    internal void Activate()
    {
        IsActivated = true;
        var changed = World.RentObjectList();
        for (int i = 0; i < Roots.Count; i++) Roots[i].CollectActiveChanges(changed);
        SceneObject.ReconcileAll(changed);
        World.ReturnObjectList(changed);
    }

    public override string ToString() => Name;
}

/// <summary>Registry of scene recipes and the loaded scenes of one world.</summary>
public sealed class SceneManager
{
    private readonly GameWorld _world;
    private readonly List<SceneRecipe> _recipes = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<PendingLoad> _pending = new();
    private Scene? _building;

    private sealed class PendingLoad
    {
        public required SceneRecipe Recipe;
        public required int BuildIndex;
        public required LoadMode Mode;
        public AsyncOperation? Operation;
        public Scene? Scene;
        public object? Context;
        public int NextStep;
    }

    internal SceneManager(GameWorld world)
    {
        _world = world;
        Kept = new Scene(world, "KeptAcrossScenes", -1, true);
        ActiveScene = new Scene(world, "Untitled", -1, true);
        _loaded.Add(ActiveScene);
    }

    /// <summary>The scene that holds objects kept across scene switches.</summary>
    public Scene Kept { get; }

    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>The loaded scene of that name (letter case ignored), if any.</summary>
    public Scene? GetLoaded(string name)
    {
        foreach (var s in _loaded)
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    public int RecipeCount => _recipes.Count;

    /// <summary>Where a new object goes: the scene being built, else the active scene.</summary>
    internal Scene CreationScene => _building ?? ActiveScene;

    /// <summary>Raised after a scene has been built and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers a recipe; its build index is its registration order.</summary>
    public int Register(SceneRecipe recipe)
    {
        if (IndexOf(recipe.Name) >= 0) throw new InvalidOperationException($"A scene named '{recipe.Name}' is registered already.");
        _recipes.Add(recipe);
        return _recipes.Count - 1;
    }

    public int Register(string name, Action<Scene> build) => Register(new SceneRecipe(name).Step("build", build));

    /// <summary>Build index of a registered scene (letter case ignored), or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _recipes.Count; i++)
            if (string.Equals(_recipes[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public bool Exists(string name) => IndexOf(name) >= 0;

    public string NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < _recipes.Count ? _recipes[buildIndex].Name : "";

    // A scene that is not registered is a load that cannot happen: it is logged, and the
    // current scene runs on (an asynchronous one ends at once, failed, so no one waits on it).

    /// <summary>Replaces (or adds to) the loaded scenes at the end of this frame.</summary>
    public void LoadScene(string name, LoadMode mode = LoadMode.Single) => Queue(Resolve(name), mode, null);

    public void LoadScene(int buildIndex, LoadMode mode = LoadMode.Single) => Queue(Resolve(buildIndex), mode, null);

    /// <summary>Builds the scene one step per frame, reporting progress; activates when done.</summary>
    public AsyncOperation LoadSceneAsync(string name, LoadMode mode = LoadMode.Single)
    {
        var op = new AsyncOperation();
        Queue(Resolve(name), mode, op);
        return op;
    }

    public AsyncOperation LoadSceneAsync(int buildIndex, LoadMode mode = LoadMode.Single)
    {
        var op = new AsyncOperation();
        Queue(Resolve(buildIndex), mode, op);
        return op;
    }

    /// <summary>Loads the active scene again from its recipe.</summary>
    public void ReloadActive() => LoadScene(ActiveScene.BuildIndex);

    /// <summary>Builds and activates a scene at once (start-up and tests).</summary>
    public Scene LoadNow(string name, LoadMode mode = LoadMode.Single)
    {
        if (Resolve(name) is not { } p) return ActiveScene;
        var pending = new PendingLoad { Recipe = p.Recipe, BuildIndex = p.Index, Mode = mode };
        RunAll(pending);
        return pending.Scene!;
    }

    public void Keep(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == Kept) return;
        root.Scene.RemoveRoot(root);
        SetScene(root, Kept);
        Kept.AddRoot(root);
    }

    private static void SetScene(SceneObject o, Scene s)
    {
        o.Scene = s;
        foreach (var c in o.Transform.ChildList) SetScene(c.SceneObject, s);
    }

    private (SceneRecipe Recipe, int Index)? Resolve(string name)
    {
        int i = IndexOf(name);
        if (i >= 0) return (_recipes[i], i);
        _world.Log.Error($"No scene named '{name}' is registered; the current scene '{ActiveScene.Name}' runs on.");
        return null;
    }

    private (SceneRecipe Recipe, int Index)? Resolve(int buildIndex)
    {
        if (buildIndex >= 0 && buildIndex < _recipes.Count) return (_recipes[buildIndex], buildIndex);
        _world.Log.Error($"No scene has build index {buildIndex}; the current scene '{ActiveScene.Name}' runs on.");
        return null;
    }

    private void Queue((SceneRecipe Recipe, int Index)? r, LoadMode mode, AsyncOperation? op)
    {
        if (r is not { } found)
        {
            op?.EndWithoutScene(superseded: false);
            return;
        }
        _pending.Add(new PendingLoad { Recipe = found.Recipe, BuildIndex = found.Index, Mode = mode, Operation = op });
    }

    internal bool HasPending => _pending.Count > 0;

    /// <summary>End of frame: synchronous loads complete; asynchronous loads take one build step.</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        // A synchronous load supersedes everything queued before it.
        int lastSync = _pending.FindLastIndex(p => p.Operation == null && p.Mode == LoadMode.Single);
        if (lastSync >= 0)
        {
            var sync = _pending[lastSync];
            var dropped = _pending.GetRange(0, lastSync);
            _pending.RemoveRange(0, lastSync + 1);
            foreach (var d in dropped) Abandon(d);
            RunAll(sync);
            return;
        }

        var p = _pending[0];
        if (p.Operation == null)
        {
            _pending.RemoveAt(0);
            RunAll(p);
            return;
        }
        if (p.NextStep < p.Recipe.StepCount)
        {
            BuildStep(p);
            p.Operation.Progress = 0.9f * p.NextStep / Math.Max(1, p.Recipe.StepCount);
            return;
        }
        p.Operation.Progress = 0.9f;
        if (!p.Operation.AllowSceneActivation) return;
        _pending.RemoveAt(0);
        Finish(p);
    }

    private void Abandon(PendingLoad p)
    {
        if (p.Scene != null) DestroyScene(p.Scene);
        p.Operation?.EndWithoutScene(superseded: true);
    }

    private void RunAll(PendingLoad p)
    {
        while (p.NextStep < p.Recipe.StepCount) BuildStep(p);
        Finish(p);
    }

    private void BuildStep(PendingLoad p)
    {
        p.Scene ??= new Scene(_world, p.Recipe.Name, p.BuildIndex, false);
        var previous = _building;
        _building = p.Scene;
        var step = p.Recipe.GetStep(p.NextStep++);
        try
        {
            if (p.NextStep == 1) p.Context = p.Recipe.CreateContext(p.Scene);
            step.Build(p.Scene, p.Context);
        }
        catch (Exception e) { _world.Log.Error($"Scene '{p.Recipe.Name}' step '{step.Label}' failed: {e}"); }
        finally { _building = previous; }
    }

    private void Finish(PendingLoad p)
    {
        var scene = p.Scene ?? new Scene(_world, p.Recipe.Name, p.BuildIndex, false);
        if (p.Mode == LoadMode.Single)
        {
            foreach (var old in _loaded.ToArray()) DestroyScene(old);
            _loaded.Clear();
            ActiveScene = scene;
        }
        _loaded.Add(scene);
        var previous = _building;
        _building = scene;
        try { scene.Activate(); }
        finally { _building = previous; }
        p.Context = null;
        p.Operation?.Complete();
        SceneLoaded?.Invoke(scene);
        p.Scene = scene;
    }

    private void DestroyScene(Scene s)
    {
        foreach (var root in s.Roots.ToArray()) root.DestroyNow();
        s.IsLoaded = false;
        _loaded.Remove(s);
    }
}
