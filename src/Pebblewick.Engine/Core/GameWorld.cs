/*
 * Runs a game frame by frame: Step calls Update, then EndFrame, and a host that draws does so
 * between the two. Update advances the clock, runs the fixed steps that are due, then pending
 * starts, component updates, routines, delayed calls and late updates, with the systems' phases in
 * between. Components enter the call lists through RegisterCalls, normally after their Start, and
 * leave through UnregisterCalls. The lists may grow while a pass walks them, so these passes fix
 * their length first and leave newcomers for later. Exceptions from updates, starts, routines,
 * delayed calls and systems are caught one by one and reported, so the frame goes on.
 */
using System.Collections;

namespace Pebblewick.Engine.Core;

/// <summary>
/// One running game: scenes, clock, log, random source, static slots and subsystems. It is
/// the ambient context of the thread that steps it.
/// </summary>
public sealed class GameWorld : IDisposable
{
    /// <summary>
    /// One slot per thread, so worlds on different threads do not see each other.
    /// </summary>
    [ThreadStatic] private static GameWorld? t_current;

    /// <summary>
    /// The number picks which of a component's call slots the list uses. Each list needs its own,
    /// or Add would take a component of another list for one of its own and skip it.
    /// </summary>
    private readonly CallList _updates = new(0);
    private readonly CallList _fixedUpdates = new(1);
    private readonly CallList _lateUpdates = new(2);
    private readonly List<Component> _pendingStarts = new();
    private readonly List<RoutineRun> _routines = new();
    // Sized up front, so the first routine to end (or start) in play takes no allocation.
    private readonly Stack<RoutineRun> _routinePool = new(32);
    // Routines running their first stretch inside StartRoutine, not yet in the list.
    private readonly List<RoutineRun> _startingRoutines = new(8);
    /// <summary>
    /// How many runs in _routines wait for the end of the frame. It must stay in step with their
    /// Kind, because EndFrame skips the whole pass when it is zero.
    /// </summary>
    private int _endOfFrameWaiters;
    private readonly List<DelayedCall> _invokes = new();
    private readonly List<(EngineObject Target, double Due)> _delayedDestroys = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private WorldSystem[] _systems = Array.Empty<WorldSystem>();
    // Per phase, in frame order: only the systems that take part in it, by ascending order.
    private readonly WorldSystem[][] _phaseSystems = NewPhaseTable();
    private readonly Dictionary<Type, WorldSystem> _systemsByType = new();
    private bool _disposed;

    /// <summary>
    /// The new world becomes current on the constructing thread at once, in place of the one
    /// before.
    /// </summary>
    public GameWorld(int seed = 0)
    {
        Random = new GameRandom(seed);
        Scenes = new SceneManager(this);
        Scenes.SceneLoaded += _ => Statics.DropDestroyed();
        MakeCurrent();
    }

    /// <summary>The world of the calling thread.</summary>
    public static GameWorld Current => t_current ?? throw new InvalidOperationException("No game world is current on this thread.");

    public static GameWorld? CurrentOrNull => t_current;

    public Clock Clock { get; } = new();
    public Log Log { get; } = new();
    public GameRandom Random { get; }
    public StaticTable Statics { get; } = new();
    public SceneManager Scenes { get; }

    /// <summary>Arbitrary per-world services the host provides (audio backend, preference folder...).</summary>
    public Dictionary<Type, object> Services { get; } = new();

    /// <summary>Casts against solid surfaces for cameras, animation and the game: the first system added that offers them, unless set.</summary>
    public IWorldQueries? Queries { get; set; }

    public void MakeCurrent() => t_current = this;

    // ---- Subsystems ---------------------------------------------------------------------

    /// <summary>The world's subsystem of this type, created on first use.</summary>
    public T GetSystem<T>() where T : WorldSystem, new()
    {
        // Systems are keyed by their exact runtime type, so asking for a base class does not find
        // a derived system that was added.
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        AddSystem(created);
        return created;
    }

    public bool TryGetSystem<T>(out T system) where T : WorldSystem
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) { system = (T)s; return true; }
        system = null!;
        return false;
    }

    /// <summary>Adds a system; its order must differ from every other system's, or the frame order would rest on which came first.</summary>
    public void AddSystem(WorldSystem system)
    {
        // Both checks come before any change, so a refused system leaves the world as it was.
        if (_systemsByType.ContainsKey(system.GetType())) throw new InvalidOperationException($"{system.GetType().Name} is added already.");
        foreach (var other in _systems)
            if (other.Order == system.Order)
                throw new InvalidOperationException($"{system.GetType().Name} and {other.GetType().Name} both have order {system.Order}; systems' orders must be unique.");
        system.World = this;
        _systemsByType[system.GetType()] = system;
        if (Queries == null && system is IWorldQueries queries) Queries = queries;
        _systems = Insert(_systems, system);
        // Read once, here: a system must know its phases before it is added, as a later change is
        // not picked up.
        var phases = system.Phases;
        for (int i = 0; i < SystemPhases.All.Length; i++)
            if ((phases & SystemPhases.All[i]) != 0) _phaseSystems[i] = Insert(_phaseSystems[i], system);
    }

    /// <summary>The systems called in <paramref name="phase"/> (a single phase), in the order they run.</summary>
    public IReadOnlyList<WorldSystem> SystemsIn(FramePhase phase)
    {
        // Subtracting one and masking clears the lowest set bit: 4 & 3 leaves 0, so 4 is a single
        // phase, while 6 & 5 leaves 4 and is refused.
        if (phase == FramePhase.None || (phase & (phase - 1)) != 0) throw new ArgumentException($"{phase} is not a single phase.", nameof(phase));
        return _phaseSystems[SystemPhases.Index(phase)];
    }

    /// <summary>
    /// Builds a new array instead of shifting in place, so a RunSystems loop in progress goes on
    /// over the old one; a system added during a phase joins that phase from its next call. With
    /// orders 10 and 30, a new 20 gets at = 1.
    /// </summary>
    private static WorldSystem[] Insert(WorldSystem[] sorted, WorldSystem system)
    {
        var grown = new WorldSystem[sorted.Length + 1];
        int at = 0;
        while (at < sorted.Length && sorted[at].Order < system.Order) at++;
        Array.Copy(sorted, grown, at);
        grown[at] = system;
        Array.Copy(sorted, at, grown, at + 1, sorted.Length - at);
        return grown;
    }

    /// <summary>
    /// Starts with empty arrays rather than null, so a phase without systems needs no special case.
    /// </summary>
    private static WorldSystem[][] NewPhaseTable()
    {
        var table = new WorldSystem[SystemPhases.All.Length][];
        for (int i = 0; i < table.Length; i++) table[i] = Array.Empty<WorldSystem>();
        return table;
    }

    public T? GetService<T>() where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// The key is the type argument, not the service's own class, so name T when the service is to
    /// be found under an interface. A second call with the same T replaces the first service.
    /// </summary>
    public void SetService<T>(T service) where T : class => Services[typeof(T)] = service;

    // ---- Frame --------------------------------------------------------------------------

    /// <summary>One whole frame: update, then end of frame (a headless host draws nothing in between).</summary>
    public void Step(float realDeltaSeconds)
    {
        Update(realDeltaSeconds);
        EndFrame();
    }

    public void StepFrames(int frames, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(deltaSeconds);
    }

    /// <summary>Steps whole frames of <paramref name="deltaSeconds"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float deltaSeconds = 1f / 60f)
    {
        // Rounds up to whole frames: 0.05 s in steps of 0.02 s is 2.5 and gives 3. The small
        // allowance keeps a quotient just above a whole number, such as 60.00001, from costing an
        // extra frame.
        int frames = (int)MathF.Ceiling(seconds / deltaSeconds - 1e-4f);
        StepFrames(frames, deltaSeconds);
    }

    /// <summary>Everything of a frame up to drawing.</summary>
    public void Update(float realDeltaSeconds)
    {
        // Must come before any callback, since another world may have become current on this
        // thread since the last frame.
        MakeCurrent();
        var clock = Clock;
        clock.BeginFrame(realDeltaSeconds);
        RunSystems(FramePhase.BeginFrame);

        // Fixed steps from the scaled-time accumulator.
        clock.Accumulator += clock.FrameDelta;
        int steps = 0;
        // Uses up one fixed delta per step and keeps the rest for later frames: with a fixed delta
        // of 0.02 and 0.05 saved up, two steps run and 0.01 stays. The tolerance keeps rounding
        // from putting off a step that is due, and the second test rules out steps of no length.
        while (clock.Accumulator >= clock.FixedDeltaTime - 1e-6f && clock.FixedDeltaTime > 0f)
        {
            // At the cap the backlog is thrown away, not carried over. A long hitch then slows the
            // simulation down instead of loading the following frames with ever more steps.
            if (steps >= clock.MaxFixedStepsPerFrame) { clock.Accumulator = 0f; break; }
            clock.Accumulator -= clock.FixedDeltaTime;
            clock.InFixedStep = true;
            clock.AdvanceFixed();
            // Done in each step, so a component queued during the previous one gets its Start
            // before its first FixedUpdate.
            RunPendingStarts();
            RunList(_fixedUpdates, LifecyclePhase.FixedUpdate);
            RunSystems(FramePhase.FixedStep);
            clock.InFixedStep = false;
            steps++;
        }

        // Covers frames without a fixed step, and starts queued during the last one.
        RunPendingStarts();
        RunSystems(FramePhase.BeforeUpdate);
        RunList(_updates, LifecyclePhase.Update);
        StepRoutines(endOfFrame: false);
        StepInvokes();
        RunSystems(FramePhase.AfterRoutines);
        RunList(_lateUpdates, LifecyclePhase.LateUpdate);
        RunSystems(FramePhase.AfterLateUpdate);
        RunSystems(FramePhase.LateEffects);
    }

    /// <summary>After drawing: end-of-frame routines, deferred destruction, scene switches.</summary>
    public void EndFrame()
    {
        MakeCurrent();
        if (_endOfFrameWaiters > 0) StepRoutines(endOfFrame: true);
        RunSystems(FramePhase.EndFrame);
        // Comes before the scene switches, so that what was queued for destruction this frame is
        // dealt with while its scene is still there.
        ProcessDestroys();
        Scenes.ProcessPending();
        _faults.EndFrame(Log);
    }

    /// <summary>
    /// The member names reach the fault report through ToString.
    /// </summary>
    private enum LifecyclePhase { FixedUpdate, Update, LateUpdate }

    // One loop per call kind, with the exception guard outside the hot loop: a throwing
    // component is reported and the pass resumes after it.
    private void RunList(CallList list, LifecyclePhase phase)
    {
        // The length is fixed here, so components added during the pass land past n and get their
        // first call in the next one. Items is read anew on each turn, because Add may replace the
        // array with a larger one.
        int n = list.Count;
        int i = 0;
        while (i < n)
        {
            try
            {
                switch (phase)
                {
                    case LifecyclePhase.Update:
                        for (; i < n; i++) list.Items[i]?.Update();
                        break;
                    case LifecyclePhase.FixedUpdate:
                        for (; i < n; i++) list.Items[i]?.FixedUpdate();
                        break;
                    default:
                        for (; i < n; i++) list.Items[i]?.LateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                // Declared outside the try, i still marks the component that threw; stepping past
                // it lets the outer loop resume with the next one.
                var c = list.Items[i];
                if (c != null) ReportException(c, phase.ToString(), e);
                i++;
            }
        }
        // Entries may move only now that no index into the list is in use.
        list.Compact();
    }

    private void RunSystems(FramePhase phase)
    {
        var systems = _phaseSystems[SystemPhases.Index(phase)];
        SystemCallCount += systems.Length;
        for (int i = 0; i < systems.Length; i++) GuardSystem(systems[i], phase);
    }

    /// <summary>Phase calls made to systems since the world started (for tests of the dispatch).</summary>
    internal long SystemCallCount;

    /// <summary>
    /// Keeps a failing system from ending the phase for those after it. The default case serves
    /// EndFrame, so a new phase needs a case of its own.
    /// </summary>
    private void GuardSystem(WorldSystem s, FramePhase phase)
    {
        try
        {
            switch (phase)
            {
                case FramePhase.BeginFrame: s.BeginFrame(); break;
                case FramePhase.FixedStep: s.FixedStep(); break;
                case FramePhase.BeforeUpdate: s.BeforeUpdate(); break;
                case FramePhase.AfterRoutines: s.AfterRoutines(); break;
                case FramePhase.AfterLateUpdate: s.AfterLateUpdate(); break;
                case FramePhase.LateEffects: s.LateEffects(); break;
                default: s.EndFrame(); break;
            }
        }
        catch (Exception e)
        {
            _faults.Report(Log, s.GetType(), "world", phase.ToString(), e, null);
        }
    }

    // ---- Lifecycle plumbing -------------------------------------------------------------

    internal void Guard(Component c, string what, Action<Component> call)
    {
        // The component is passed as an argument, so callers can use a static lambda that captures
        // nothing.
        try { call(c); }
        catch (Exception e) { ReportException(c, what, e); }
    }

    private readonly FaultReport _faults = new();

    /// <summary>Exceptions caught from components and systems since the world started.</summary>
    public long FaultCount => _faults.Total;

    internal void ReportException(Component c, string what, Exception e)
        => _faults.Report(Log, c.GetType(), c.SceneObject?.Name, what, e, c.SceneObject);

    /// <summary>
    /// Cuts the ties by which the world could still call the component. Routines and delayed calls
    /// are only marked here and leave their lists in a later pass; RoutineCount spares the search
    /// when there are no routines.
    /// </summary>
    internal void OnComponentDestroyed(Component c)
    {
        UnregisterCalls(c);
        if (c.RoutineCount > 0) StopRoutinesOf(c);
        CancelInvokesOf(c);
    }

    internal void QueueStart(Component c)
    {
        // Keeps a component from being listed twice. RunPendingStarts clears the mark, so one that
        // it passed over for not being live can be queued again.
        if (c.StartPending) return;
        c.StartPending = true;
        _pendingStarts.Add(c);
    }

    private void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0) return;
        // Starts queued by a Start run in this same pass (components created there start next pass).
        int n = _pendingStarts.Count;
        // Takes just the first n entries. What a Start queues stays in the list for the next call
        // of this method, which may come later in the same frame.
        for (int i = 0; i < n; i++)
        {
            var c = _pendingStarts[i];
            c.StartPending = false;
            if (!c.Live || c.Started) continue;
            // Set before the call, so a Start that throws is not tried again; the component still
            // goes on to its updates.
            c.Started = true;
            if ((c.Flags & LifecycleFlags.Start) != 0) Guard(c, "Start", static x => x.Start());
            // Checked again, since Start may have switched its own component off. Registering
            // after Start keeps updates from coming first.
            if (c.Live) RegisterCalls(c);
        }
        _pendingStarts.RemoveRange(0, n);
    }

    internal void RegisterCalls(Component c)
    {
        // A component joins only the lists whose method its type overrides, so the passes spend no
        // time on empty calls.
        var f = c.Flags;
        if ((f & LifecycleFlags.Update) != 0) _updates.Add(c);
        if ((f & LifecycleFlags.FixedUpdate) != 0) _fixedUpdates.Add(c);
        if ((f & LifecycleFlags.LateUpdate) != 0) _lateUpdates.Add(c);
    }

    internal void UnregisterCalls(Component c)
    {
        // No check of the flags is needed, as Remove ignores a component that is not in the list.
        _updates.Remove(c);
        _fixedUpdates.Remove(c);
        _lateUpdates.Remove(c);
    }

    // ---- Routines -----------------------------------------------------------------------

    internal Routine StartRoutine(Component owner, IEnumerator body, string? methodName)
    {
        // The body runs up to its first wait right here, inside the caller; only a routine that
        // still has work after that joins _routines.
        var r = _routinePool.Count > 0 ? _routinePool.Pop() : new RoutineRun();
        r.Begin(owner, body, methodName);
        var handle = new Routine(r);
        if (!owner.SceneObject.ActiveInHierarchy || owner.Destroyed)
        {
            Log.Warning($"Routine could not start: '{owner.SceneObject.Name}' is inactive", owner.SceneObject);
            // RoutineCount has not been raised yet, so the run goes straight back to the pool.
            Release(r);
            return handle;
        }
        bool running;
        // Counted from the start, so the routine's first stretch switching its object off stops it.
        owner.RoutineCount++;
        // A first stretch may start further routines. Those calls finish before this one, so the
        // list works as a stack and the entry to remove is the last.
        _startingRoutines.Add(r);
        try { running = r.Advance(Clock); }
        catch (Exception e) { ReportException(owner, "Routine", e); running = false; }
        finally { _startingRoutines.RemoveAt(_startingRoutines.Count - 1); }
        if (running)
        {
            _routines.Add(r);
            // What the routine waits for is known only after its first stretch, so it is counted
            // here and not earlier.
            if (r.Kind == WaitKind.EndOfFrame) _endOfFrameWaiters++;
        }
        else
        {
            owner.RoutineCount--;
            Release(r);
        }
        return handle;
    }

    private void Release(RoutineRun r)
    {
        // Where the run was counted, RoutineCount must be lowered before this, as the run may be
        // handed to another owner afterwards.
        r.Recycle();
        _routinePool.Push(r);
    }

    /// <summary>Stops every routine of the component; the next routine pass lets them go.</summary>
    internal void StopRoutinesOf(Component c, string? methodName = null)
    {
        // Mid-pass the list may hold stale slots; stopping a run twice, or one already let go, is harmless.
        StopIn(_routines, c, methodName);
        // A routine in its first stretch is not in _routines yet, so one that stops itself there
        // is found only here.
        StopIn(_startingRoutines, c, methodName);
    }

    private static void StopIn(List<RoutineRun> runs, Component c, string? methodName)
    {
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            // Without a name, each routine of the component matches; otherwise the name must equal
            // the one given to StartRoutine.
            if (r.Owner == c && (methodName == null || r.MethodName == methodName)) r.Stop();
        }
    }

    /// <summary>
    /// Includes stopped runs until a pass drops them, and leaves out those still in their first
    /// stretch.
    /// </summary>
    public int RunningRoutineCount => _routines.Count;

    /// <summary>
    /// Serves two passes: the one in Update advances runs whose wait is over, the one in EndFrame
    /// those waiting for it. Both drop stopped runs and runs whose owner is destroyed or inactive.
    /// Runs that stay are packed to the front; write never passes i, so no unread entry is
    /// overwritten.
    /// </summary>
    private void StepRoutines(bool endOfFrame)
    {
        var clock = Clock;
        int n = _routines.Count;
        int write = 0;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            bool keep = true;
            if (!r.IsRunning || r.Owner.Destroyed || !r.Owner.SceneObject.ActiveInHierarchy)
            {
                keep = false;
                if (r.Kind == WaitKind.EndOfFrame) _endOfFrameWaiters--;
            }
            else if ((r.Kind == WaitKind.EndOfFrame) == endOfFrame && (endOfFrame || r.Ready(clock)))
            {
                // Taken out of the count before Advance, which may change Kind, and counted again
                // below if the routine waits for another end of frame.
                if (r.Kind == WaitKind.EndOfFrame) _endOfFrameWaiters--;
                try { keep = r.Advance(clock); }
                catch (Exception e) { ReportException(r.Owner, "Routine", e); keep = false; }
                if (keep && r.Kind == WaitKind.EndOfFrame) _endOfFrameWaiters++;
            }
            if (keep) _routines[write++] = r;
            else
            {
                r.Owner.RoutineCount--;
                Release(r);
            }
        }
        // Routines started during this pass were appended after n.
        int added = _routines.Count - n;
        // Moves the newcomers down over the gap. With n = 5, write = 3 and two added, entries 5
        // and 6 go to 3 and 4, and the two slots from 5 on are removed.
        for (int i = 0; i < added; i++) _routines[write + i] = _routines[n + i];
        _routines.RemoveRange(write + added, n - write);
    }

    // ---- Delayed calls ------------------------------------------------------------------

    internal DelayedCall ScheduleInvoke(Component owner, Action action, float delay)
    {
        // A negative delay counts as zero. The call stays listed until StepInvokes finds it due or
        // IsPending is cleared.
        var call = new DelayedCall(owner, action, Clock.Time + MathF.Max(0f, delay));
        _invokes.Add(call);
        return call;
    }

    internal void CancelInvokesOf(Component owner)
    {
        // Only marks the calls: removing them would shift entries under a StepInvokes loop whose
        // action led here.
        for (int i = 0; i < _invokes.Count; i++)
            if (_invokes[i].Owner == owner) _invokes[i].IsPending = false;
    }

    private void StepInvokes()
    {
        if (_invokes.Count == 0) return;
        double now = Clock.Time;
        // Calls scheduled by an action land past n and wait for the next pass, even without a
        // delay, so an action that schedules itself again cannot keep this loop going.
        int n = _invokes.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _invokes[i];
            // The tolerance lets a call run in the frame where rounding leaves the clock just
            // short of its due time.
            if (!c.IsPending || now < c.Due - Clock.DueTolerance) continue;
            // An owner that is inactive when the call falls due loses it; the call is not put off
            // until the object is active again.
            if (c.Owner.Destroyed || !c.Owner.SceneObject.ActiveInHierarchy) { c.IsPending = false; continue; }
            // Cleared before the action, so one that throws does not run again.
            c.IsPending = false;
            try { c.Action(); }
            catch (Exception e) { ReportException(c.Owner, "Delayed call", e); }
        }
        _invokes.RemoveAll(static c => !c.IsPending);
    }

    // ---- Destruction --------------------------------------------------------------------

    internal void Destroy(EngineObject target, float delay)
    {
        // Nothing is destroyed in this method: a delayed target waits for its time, others for the
        // next ProcessDestroys. DestroyQueued keeps a target from entering the queue twice, even
        // if it was also listed with a delay.
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Clock.Time + delay));
            return;
        }
        switch (target)
        {
            case SceneObject o when !o.DestroyQueued: o.DestroyQueued = true; _destroyQueue.Add(o); break;
            case Component c when !c.DestroyQueued: c.DestroyQueued = true; _destroyQueue.Add(c); break;
        }
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Clock.Time;
            // Runs backwards, so RemoveAt shifts only entries already looked at. Targets that are
            // due join the queue below and go in this same pass.
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (now < _delayedDestroys[i].Due - Clock.DueTolerance) continue;
                Destroy(_delayedDestroys[i].Target, 0f);
                _delayedDestroys.RemoveAt(i);
            }
        }
        // Destroy calls made by OnDestroy handlers are taken in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject o: o.DestroyNow(); break;
                // Skipped when the component's object is already destroyed, for instance by an
                // earlier entry of this queue.
                case Component c: if (!c.SceneObject.IsDestroyed) c.SceneObject.DestroyComponentNow(c); break;
            }
        }
        _destroyQueue.Clear();
    }

    private readonly Stack<List<SceneObject>> _objectLists = new();

    /// <summary>
    /// Several lists may be out at once, so nested walks can each rent their own.
    /// </summary>
    internal List<SceneObject> RentObjectList() => _objectLists.Count > 0 ? _objectLists.Pop() : new List<SceneObject>();

    internal void ReturnObjectList(List<SceneObject> list)
    {
        // The caller must not use the list after this, as it is emptied and goes to whoever rents
        // next.
        list.Clear();
        _objectLists.Push(list);
    }

    // ---- Lookups ------------------------------------------------------------------------

    /// <summary>The first component of the type on an active object of the loaded scenes (scene order, then depth first).</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var s in Scenes.LoadedScenes)
        {
            var r = FindIn<T>(s);
            if (r != null) return r;
        }
        // Searched last, so a match in a loaded scene wins over a kept object.
        return FindIn<T>(Scenes.Kept);
    }

    private static T? FindIn<T>(Scene s) where T : class
    {
        if (!s.IsActivated) return null;
        foreach (var root in s.Roots)
        {
            var r = root.GetComponentInChildren<T>();
            if (r != null) return r;
        }
        return null;
    }

    public List<T> FindAll<T>() where T : class
    {
        // Filled in the same scene order as FindFirst; empty, not null, when nothing matches.
        var results = new List<T>();
        foreach (var s in Scenes.LoadedScenes) CollectAll(s, results);
        CollectAll(Scenes.Kept, results);
        return results;
    }

    private static void CollectAll<T>(Scene s, List<T> results) where T : class
    {
        if (!s.IsActivated) return;
        foreach (var root in s.Roots) root.CollectInChildren(results, includeInactive: false);
    }

    /// <summary>
    /// Compares the whole name, case included; null when no active object has it.
    /// </summary>
    public SceneObject? Find(string name) => FindObject(o => o.Name == name);

    public SceneObject? FindWithTag(string tag) => FindObject(o => o.Tag == tag);

    private SceneObject? FindObject(Func<SceneObject, bool> match)
    {
        SceneObject? found = null;
        // Returning true ends the walk over all scenes, so the first match wins.
        VisitActive(o => { if (match(o)) { found = o; return true; } return false; });
        return found;
    }

    /// <summary>Visits active objects depth first until the visitor returns true.</summary>
    private void VisitActive(Func<SceneObject, bool> visit)
    {
        foreach (var s in Scenes.LoadedScenes)
            if (s.IsActivated && VisitScene(s, visit)) return;
        VisitScene(Scenes.Kept, visit);
    }

    private static bool VisitScene(Scene s, Func<SceneObject, bool> visit)
    {
        foreach (var root in s.Roots)
            if (Visit(root, visit)) return true;
        return false;
    }

    private static bool Visit(SceneObject o, Func<SceneObject, bool> visit)
    {
        // Ends the descent here, so nothing below an inactive object is looked at.
        if (!o.ActiveInHierarchy) return false;
        if (visit(o)) return true;
        foreach (var c in o.Transform.ChildList)
            if (Visit(c.SceneObject, visit)) return true;
        return false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _systems)
        {
            // Guarded one by one, so a system that fails to close does not keep the others from
            // closing.
            try { s.OnDisposed(); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed to close: {e.Message}"); }
        }
        // Leaves alone another world that has become current since. Only the calling thread's slot
        // is cleared.
        if (t_current == this) t_current = null;
    }
}
