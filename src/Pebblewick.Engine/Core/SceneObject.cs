/*
 * Holds one scene graph node and keeps its activity, components and destruction in step with the
 * tree. Changes to the own flag, the parent or the destroyed mark lead to RefreshActive, which
 * first updates the cached flags of the subtree and then reconciles the components of the changed
 * objects. Attach covers components added to an object that is already active. DestroyNow relies
 * on the same path: it marks the subtree, refreshes it, delivers OnDestroy and only then unlinks
 * the node.
 */
using System.Numerics;

namespace Pebblewick.Engine.Core;

/// <summary>A node of the scene graph: name, tag, layer, active flag, transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of ComputeActive, written only by CollectActiveChanges. Children read it from
    /// their parent, so a parent must be updated before them.
    /// </summary>
    private bool _activeInHierarchy;
    private bool _destroyed;
    private int _layer;
    /// <summary>
    /// While set, ComputeActive returns false here and so for the whole subtree. Clearing it has no
    /// effect until RefreshActive runs.
    /// </summary>
    internal bool Constructing;
    internal bool DestroyQueued;

    /// <summary>Creates an object in the current world, in the scene being built or else the active scene.</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(GameWorld.Current, name, parent) { }

    public SceneObject(GameWorld world, string name, Transform? parent = null)
        : this(world, name, parent, constructing: false) { }

    /// <summary>An object that stays asleep until <see cref="Constructing"/> is cleared (template copies).</summary>
    internal SceneObject(GameWorld world, string name, Transform? parent, bool constructing)
    {
        World = world;
        // Set before the object joins the tree, since the RefreshActive call below must already
        // see it.
        Constructing = constructing;
        Name = name;
        Transform = new Transform(this);
        Scene = parent?.SceneObject.Scene ?? world.Scenes.CreationScene;
        if (parent != null)
        {
            Transform.SetParent(parent, false);
        }
        else
        {
            Scene.AddRoot(this);
            RefreshActive();
        }
    }

    public GameWorld World { get; }

    public override string Name { get; set; }

    public string Tag { get; set; } = Tags.Untagged;

    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31.");
    }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Own flag and every ancestor's, inside a scene that is running.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public override bool IsDestroyed => _destroyed;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        _activeSelf = value;
        // Under an inactive parent only the own flag changes: ComputeActive still gives false, so
        // no component is reconciled until the parent wakes.
        RefreshActive();
    }

    /// <summary>
    /// Looks only one level up, because the parent's cached flag already covers its ancestors. A
    /// root depends on its scene instead.
    /// </summary>
    private bool ComputeActive()
    {
        if (!_activeSelf || _destroyed || Constructing) return false;
        var p = Transform.Parent;
        return p != null ? p.SceneObject._activeInHierarchy : Scene.IsActivated;
    }

    /// <summary>
    /// Recomputes activity for this subtree. Every changed flag is set first, then enable and
    /// disable calls go out in tree order, so a component waking early can already find the
    /// objects that wake after it (as a freshly loaded scene's managers do).
    /// </summary>
    internal void RefreshActive()
    {
        if (ComputeActive() == _activeInHierarchy) return;
        // Callbacks may change activity again and re-enter this method, so each call rents a list
        // of its own.
        var changed = World.RentObjectList();
        CollectActiveChanges(changed);
        ReconcileAll(changed);
        World.ReturnObjectList(changed);
    }

    internal void CollectActiveChanges(List<SceneObject> changed)
    {
        bool now = ComputeActive();
        // An unchanged node ends the descent, since descendants depend on the levels above only
        // through this flag.
        if (now == _activeInHierarchy) return;
        // Must be stored before visiting the children, whose ComputeActive reads it. Adding this
        // object ahead of them gives the list its tree order.
        _activeInHierarchy = now;
        changed.Add(this);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectActiveChanges(changed);
    }

    internal static void ReconcileAll(List<SceneObject> changed)
    {
        for (int i = 0; i < changed.Count; i++) changed[i].ReconcileComponents();
    }

    private void ReconcileComponents()
    {
        bool state = _activeInHierarchy;
        // Count is read on every pass because callbacks may add or remove components during the
        // walk.
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.SceneObject == this) c.Reconcile();
            if (_activeInHierarchy != state) return; // a callback flipped us and reconciled already
        }
    }

    /// <summary>
    /// Expects the new parent to be set already; wasActive is the activity from before the move.
    /// </summary>
    internal void OnParentChanged(bool wasActive)
    {
        var newScene = Transform.Parent?.SceneObject.Scene;
        if (Transform.Parent == null)
        {
            // The check keeps an object that is already a root from being listed twice.
            if (!Scene.Roots.Contains(this)) Scene.AddRoot(this);
        }
        else
        {
            // Must come before the scene is switched, so the object leaves the root list of its
            // old scene.
            Scene.RemoveRoot(this);
            if (newScene != null && newScene != Scene) SetSceneRecursive(newScene);
        }
        // RefreshActive compares the new state with the cached flag itself, so when nothing
        // changed this only saves the call.
        if (wasActive != ComputeActive() || wasActive != _activeInHierarchy) RefreshActive();
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.ChildList) c.SceneObject.SetSceneRecursive(scene);
    }

    // ---- Components ---------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        // The type must also be concrete and have a public parameterless constructor, or
        // CreateInstance throws.
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Owner, flags and list entry are in place before Reconcile, whose callbacks may use them. On
    /// an inactive object Reconcile waits until activation reaches ReconcileComponents.
    /// </summary>
    private Component Attach(Component c)
    {
        if (_destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.SceneObject = this;
        c.Flags = LifecycleInfo.Of(c.GetType());
        _components.Add(c);
        if (_activeInHierarchy) c.Reconcile();
        return c;
    }

    /// <summary>Adds a component and sets it up before its Awake runs.</summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        // The owner is set early so setup can reach the object, but GetComponent does not find the
        // component until Attach. If setup throws, nothing has been added.
        var c = new T { SceneObject = this };
        setup(c);
        return (T)Attach(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // Returns the earliest added match. Destroyed components are skipped because they can
        // still be in the list while destruction callbacks run.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing, which CollectInChildren needs to gather a whole subtree into one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) results.Add(t);
    }

    /// <summary>The first component of the type on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // In a tree still being built nothing is active in the hierarchy yet, so there the search
        // goes on and children are judged by their own flags.
        if (!includeInactive && !_activeInHierarchy && !Constructing && !IsUnderConstruction()) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            if (!includeInactive && !child.SceneObject._activeSelf) continue;
            var r = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        // Tests own flags only, so unlike GetComponentInChildren it still searches a self-active
        // object under an inactive parent.
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        foreach (var child in Transform.ChildList) child.SceneObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and does not skip inactive ancestors.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    private bool IsUnderConstruction()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.SceneObject.Constructing) return true;
        return !Scene.IsActivated;
    }

    // ---- Lookups in the current world ---------------------------------------------------

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public static SceneObject? Find(string name) => GameWorld.Current.Find(name);

    public static SceneObject? FindWithTag(string tag) => GameWorld.Current.FindWithTag(tag);

    public static T? FindFirst<T>() where T : class => GameWorld.Current.FindFirst<T>();

    /// <summary>Destroys an object or component at the end of the frame, or after a delay of scaled time.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (target == null || target.IsDestroyed) return;
        // A target that is not a SceneObject must be a Component, or the cast throws.
        var world = target is SceneObject so ? so.World : ((Component)target).World;
        world.Destroy(target, delaySeconds);
    }

    /// <summary>Keeps the object (a root) alive across scene switches.</summary>
    public static void KeepAcrossScenes(SceneObject obj) => obj.World.Scenes.Keep(obj);

    // ---- Destruction --------------------------------------------------------------------

    internal void DestroyNow()
    {
        if (_destroyed) return;
        // Disable calls first, in tree order, while the tree is still whole.
        MarkDestroyedTree();
        // With the whole subtree marked, ComputeActive is false throughout, so the objects that
        // were active are collected and reconciled. A subtree that was already inactive gets no
        // such pass.
        RefreshActive();
        DeliverOnDestroy();
        // Unlinked last, so OnDestroy code can still walk up to the parent.
        var parent = Transform.Parent;
        if (parent != null) parent.ChildList.Remove(Transform);
        else Scene.RemoveRoot(this);
    }

    private void MarkDestroyedTree()
    {
        _destroyed = true;
        foreach (var child in Transform.ChildList) child.SceneObject.MarkDestroyedTree();
    }

    private void DeliverOnDestroy()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.Destroyed) continue;
            // Set before the callback, so lookups no longer return the component and a nested
            // destroy of it does nothing.
            c.Destroyed = true;
            World.OnComponentDestroyed(c);
            // OnDestroy goes only to components that were awakened and whose type carries the
            // flag; one that never woke gets none.
            if (c.Awakened && (c.Flags & LifecycleFlags.OnDestroy) != 0) World.Guard(c, "OnDestroy", static x => x.OnDestroy());
        }
        // Walks a copy, since an OnDestroy callback may change the child list.
        foreach (var child in Transform.ChildList.ToArray()) child.SceneObject.DeliverOnDestroy();
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        c.Destroyed = true;
        // Runs after the mark and before OnDestroy, while the component is still in the list;
        // removal comes last.
        c.Reconcile();
        World.OnComponentDestroyed(c);
        if (c.Awakened && (c.Flags & LifecycleFlags.OnDestroy) != 0) World.Guard(c, "OnDestroy", static x => x.OnDestroy());
        _components.Remove(c);
    }

    public Vector3 Position => Transform.Position;
}
