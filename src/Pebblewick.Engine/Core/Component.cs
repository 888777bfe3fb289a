using System.Collections;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Engine.Core;

/// <summary>
/// A piece of behaviour or data attached to one scene object. Lifecycle calls are made only
/// for the types that override them (found once per type).
/// </summary>
public abstract class Component : EngineObject
{
    internal LifecycleFlags Flags;
    internal bool Awakened;
    internal bool Started;
    internal bool StartPending;
    internal bool EnabledSelf = true;
    internal bool Live; // OnEnable has been delivered and OnDisable not yet
    internal bool Destroyed;
    internal bool DestroyQueued;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;
    /// <summary>Routines of this component in the world's running list.</summary>
    internal int RoutineCount;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public GameWorld World => SceneObject.World;

    public override string Name
    {
        get => SceneObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public override bool IsDestroyed => Destroyed;

    internal ref int CallSlot(int kind)
    {
        switch (kind)
        {
            case 0: return ref UpdateSlot;
            case 1: return ref FixedSlot;
            default: return ref LateSlot;
        }
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    /// <summary>Called once when the component is created on an active object (or when its object first becomes active).</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Called before the first update after the component became active and enabled.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>Receives the animation's root motion step instead of it being applied to the transform.</summary>
    protected internal virtual void OnAnimatorMove() { }

    /// <summary>Brings the component's live state in line with its flags and its object's activity.</summary>
    internal void Reconcile()
    {
        var world = SceneObject.World;
        if (!SceneObject.ActiveInHierarchy || Destroyed)
        {
            if (Live) GoDead(world);
            else EndTimedWork(world);
            return;
        }
        if (!Awakened)
        {
            Awakened = true;
            if ((Flags & LifecycleFlags.Awake) != 0) world.Guard(this, "Awake", static c => c.Awake());
            if (Destroyed || !SceneObject.ActiveInHierarchy) return;
        }
        if (EnabledSelf && !Live) GoLive(world);
        else if (!EnabledSelf && Live) GoDead(world);
    }

    private void GoLive(GameWorld world)
    {
        Live = true;
        if ((Flags & LifecycleFlags.OnEnable) != 0) world.Guard(this, "OnEnable", static c => c.OnEnable());
        if (!Live) return;
        if (!Started) world.QueueStart(this);
        else world.RegisterCalls(this);
    }

    private void GoDead(GameWorld world)
    {
        Live = false;
        world.UnregisterCalls(this);
        // Routines and delayed calls end with their object, not when only the component is switched off.
        if (Destroyed || !SceneObject.ActiveInHierarchy) EndTimedWork(world);
        if ((Flags & LifecycleFlags.OnDisable) != 0) world.Guard(this, "OnDisable", static c => c.OnDisable());
    }

    private void EndTimedWork(GameWorld world)
    {
        if (RoutineCount > 0) world.StopRoutinesOf(this);
        world.CancelInvokesOf(this);
    }

    // ---- Timed routines and delayed calls -------------------------------------------------

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.StartRoutine(this, routine, null);

    /// <summary>Starts the routine method of this name (a parameterless method returning IEnumerator); a stopped handle when there is none.</summary>
    public Routine StartRoutine(string methodName)
    {
        var e = MethodCache.InvokeEnumerator(this, methodName);
        if (e == null)
        {
            World.Log.Warning($"Routine '{methodName}' not found on {GetType().Name}", SceneObject);
            return default;
        }
        return World.StartRoutine(this, e, methodName);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is { } r && r.Owner == this) r.Stop();
    }

    public void StopRoutine(string methodName)
    {
        if (RoutineCount > 0) World.StopRoutinesOf(this, methodName);
    }

    public void StopAllRoutines()
    {
        if (RoutineCount > 0) World.StopRoutinesOf(this);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of scaled time.</summary>
    public DelayedCall Invoke(Action action, float delaySeconds) => World.ScheduleInvoke(this, action, delaySeconds);

    /// <summary>Calls the parameterless method of this name after a delay of scaled time.</summary>
    /// <summary>Cancels this component's pending delayed calls.</summary>
    public void CancelInvoke() => World.CancelInvokesOf(this);

    public DelayedCall? Invoke(string methodName, float delaySeconds)
    {
        var a = MethodCache.BindAction(this, methodName);
        if (a == null)
        {
            World.Log.Warning($"Method '{methodName}' not found on {GetType().Name}", SceneObject);
            return null;
        }
        return World.ScheduleInvoke(this, a, delaySeconds);
    }
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    public bool Enabled
    {
        get => EnabledSelf;
        set
        {
            if (EnabledSelf == value) return;
            EnabledSelf = value;
            if (SceneObject != null && Awakened) Reconcile();
        }
    }

    public bool IsActiveAndEnabled => Live;
}
