using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Animation;

/// <summary>
/// Plays a controller definition on the rig of its object: parameters, layered state machines,
/// cross-fades, root motion, state behaviours and clip events. Evaluated by <see cref="AnimationSystem"/>.
/// </summary>
public sealed class AnimationController : Behaviour
{
    private enum CallKind : byte { Enter, Update, Exit }

    private readonly record struct BehaviourCall(CallKind Kind, int Layer, int State, AnimationStateInfo Info);

    private readonly record struct PendingEvent(AnimationClip Clip, int Index);

    private readonly record struct DriverClip(AnimationClip Clip, float Time, float Weight);

    /// <summary>Most clips outside drivers may lay over one evaluation.</summary>
    public const int MaxDriverClips = 4;

    private readonly DriverClip[] _drivers = new DriverClip[MaxDriverClips];
    private int _driverCount;

    private AnimationControllerDefinition? _definition;
    private AnimationControllerDefinition? _boundDefinition;
    private Avatar? _avatar;
    private Rig? _rig;
    private bool _bound;
    private bool _layersStarted;

    private float[] _values = Array.Empty<float>();
    private float[] _velocities = Array.Empty<float>();
    private LayerPlayback[] _layers = Array.Empty<LayerPlayback>();
    private StateBehaviour[][][] _behaviours = Array.Empty<StateBehaviour[][]>();
    private readonly List<BehaviourCall> _calls = new();
    private readonly List<PendingEvent> _events = new();
    private readonly Pose _result = new();
    private readonly Pose _stateB = new();
    private readonly Pose _treeScratch = new();
    private HashSet<string>? _warned;

    /// <summary>Playback rate of every layer.</summary>
    public float Speed = 1f;

    public AnimationUpdateMode UpdateMode = AnimationUpdateMode.Normal;

    /// <summary>Applies the root motion to the transform, unless a component of the object takes it in OnAnimatorMove.</summary>
    public bool ApplyRootMotion;

    /// <summary>Keep states when disabled; otherwise every layer restarts in its default state when enabled again.</summary>
    public bool KeepStateOnDisable;

    /// <summary>World-space root movement of the last evaluation.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>Root turn of the last evaluation.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Seconds of the last evaluation.</summary>
    public float LastDeltaTime { get; private set; }

    /// <summary>Root velocity of the last evaluation, units per second.</summary>
    public Vector3 Velocity => LastDeltaTime > 0f ? DeltaPosition / LastDeltaTime : Vector3.Zero;

    /// <summary>
    /// The state machines. Null stops evaluation and holds the current pose (a timeline drives the
    /// character); giving the same definition back keeps the parameter values.
    /// </summary>
    public AnimationControllerDefinition? Definition
    {
        get => _definition;
        set
        {
            if (value == _definition) return;
            _definition = value;
            _bound = false;
            _layersStarted = false;
            DeltaPosition = Vector3.Zero;
            DeltaRotation = Quaternion.Identity;
        }
    }

    /// <summary>The bone mapping; swapping it rebinds the rig and keeps states and parameters.</summary>
    public Avatar? Avatar
    {
        get => _avatar;
        set
        {
            _avatar = value;
            _rig = null;
            _bound = false;
        }
    }

    /// <summary>The bound rig (bound on first use).</summary>
    public Rig Rig => _rig ??= new Rig(Transform, _avatar);

    public bool HasDefinition => _definition != null;

    public int LayerCount => _definition?.Layers.Count ?? 0;

    /// <summary>Finds bones again (after a model was rebuilt under the object).</summary>
    public void Rebind()
    {
        _rig = null;
        _bound = false;
    }

    public Transform? GetBoneTransform(HumanBone bone) => Rig.GetBoneTransform(bone);

    protected internal override void OnEnable()
    {
        World.GetSystem<AnimationSystem>().Register(this);
        if (!KeepStateOnDisable) _layersStarted = false;
    }

    protected internal override void OnDisable()
    {
        if (World.TryGetSystem<AnimationSystem>(out var system)) system.Unregister(this);
    }

    // ---- Parameters ---------------------------------------------------------------------

    private int Param(string name)
    {
        var def = _definition;
        if (def == null) return -1;
        EnsureDefinition();
        int i = def.ParameterIndex(name);
        if (i < 0) WarnOnce(name, $"Animation parameter '{name}' does not exist on '{SceneObject.Name}'");
        return i;
    }

    public bool HasParameter(string name) => _definition?.ParameterIndex(name) >= 0;

    public void SetFloat(string name, float value)
    {
        int i = Param(name);
        if (i < 0) return;
        _values[i] = value;
        _velocities[i] = 0f;
    }

    /// <summary>
    /// Moves the float toward <paramref name="value"/> as a critically damped spring reaching it in
    /// about <paramref name="dampTime"/> seconds. The step is the spring's exact solution, so a held
    /// target is followed the same way at any frame rate.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Param(name);
        if (i < 0) return;
        if (dampTime <= 0f)
        {
            _values[i] = value;
            _velocities[i] = 0f;
            return;
        }
        if (deltaTime <= 0f) return;
        float omega = 2f / dampTime;
        float c1 = _values[i] - value;
        float c2 = _velocities[i] + omega * c1;
        float e = MathF.Exp(-omega * deltaTime);
        float k = c1 + c2 * deltaTime;
        _values[i] = value + k * e;
        _velocities[i] = (c2 - omega * k) * e;
    }

    public float GetFloat(string name)
    {
        int i = Param(name);
        return i < 0 ? 0f : _values[i];
    }

    public void SetBool(string name, bool value)
    {
        int i = Param(name);
        if (i >= 0) _values[i] = value ? 1f : 0f;
    }

    public bool GetBool(string name)
    {
        int i = Param(name);
        return i >= 0 && _values[i] != 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Param(name);
        if (i >= 0) _values[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Param(name);
        return i < 0 ? 0 : (int)MathF.Round(_values[i]);
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name)
    {
        int i = Param(name);
        if (i >= 0) _values[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        int i = Param(name);
        if (i >= 0) _values[i] = 0f;
    }

    /// <summary>Whether a trigger is still waiting for a transition.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Param(name);
        return i >= 0 && _values[i] != 0f;
    }

    // ---- States -------------------------------------------------------------------------

    public int GetLayerIndex(string layerName)
    {
        var def = _definition;
        if (def == null) return -1;
        for (int i = 0; i < def.Layers.Count; i++)
            if (def.Layers[i].Name == layerName) return i;
        return -1;
    }

    public float GetLayerWeight(int layer) => Layer(layer)?.Weight ?? 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        var l = Layer(layer);
        if (l != null && layer > 0) l.Weight = Math.Clamp(weight, 0f, 1f);
    }

    private LayerPlayback? Layer(int layer)
    {
        if (_definition == null) return null;
        EnsureDefinition();
        if (!_layersStarted) StartLayers();
        return (uint)layer < (uint)_layers.Length ? _layers[layer] : null;
    }

    /// <summary>The state playing on a layer; during a fade it is the state being left.</summary>
    public AnimationStateInfo GetCurrentStateInfo(int layer = 0)
    {
        var l = Layer(layer);
        if (l == null || l.Current < 0) return default;
        return Info(layer, l.Current, l.CurrentTime);
    }

    /// <summary>The state a layer fades into, or an empty info when it is not fading.</summary>
    public AnimationStateInfo GetNextStateInfo(int layer = 0)
    {
        var l = Layer(layer);
        if (l == null || l.Next < 0) return default;
        return Info(layer, l.Next, l.NextTime);
    }

    public bool IsInTransition(int layer = 0) => Layer(layer)?.InFade ?? false;

    /// <summary>Name of the current state of a layer; empty without a definition.</summary>
    public string GetCurrentStateName(int layer = 0)
    {
        var l = Layer(layer);
        if (l == null || l.Current < 0) return "";
        return _definition!.Layers[layer].States[l.Current].Name;
    }

    public bool IsInState(string stateName, int layer = 0) => GetCurrentStateName(layer) == stateName;

    /// <summary>Fades to a state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f)
        => Request(stateName, normalizedDuration, false, layer, normalizedTimeOffset, false);

    /// <summary>Fades to a state over <paramref name="durationSeconds"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float durationSeconds, int layer = -1, float fixedTimeOffset = 0f)
        => Request(stateName, durationSeconds, true, layer, fixedTimeOffset, true);

    /// <summary>Switches to a state at once.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
        => Request(stateName, 0f, true, layer, normalizedTime, false);

    private void Request(string stateName, float duration, bool fixedDuration, int layer, float offset, bool offsetFixed)
    {
        var def = _definition;
        if (def == null) return;
        EnsureDefinition();
        int state = -1;
        if (layer < 0)
        {
            for (int i = 0; i < def.Layers.Count && state < 0; i++)
            {
                state = def.Layers[i].IndexOf(stateName);
                if (state >= 0) layer = i;
            }
        }
        else if (layer < def.Layers.Count) state = def.Layers[layer].IndexOf(stateName);
        if (state < 0)
        {
            World.Log.Warning($"Animation state '{stateName}' not found on '{SceneObject.Name}'", SceneObject);
            return;
        }
        var l = _layers[layer];
        l.HasPending = true;
        l.PendingState = state;
        l.PendingDuration = MathF.Max(0f, duration);
        l.PendingFixed = fixedDuration;
        l.PendingOffset = offset;
        l.PendingOffsetFixed = offsetFixed;
    }

    /// <summary>The first state behaviour of the type on any state (this controller's own copy).</summary>
    public T? GetBehaviour<T>() where T : StateBehaviour
    {
        EnsureDefinition();
        foreach (var layer in _behaviours)
            foreach (var state in layer)
                foreach (var b in state)
                    if (b is T t) return t;
        return null;
    }

    private AnimationStateInfo Info(int layer, int state, float time)
    {
        var s = _definition!.Layers[layer].States[state];
        return new AnimationStateInfo(s.Name, s.Tag, time, StateLength(s), StateSpeed(s), s.Loops);
    }

    // ---- Binding ------------------------------------------------------------------------

    /// <summary>Parameters, layers and behaviour copies of the definition; needs no bones.</summary>
    private void EnsureDefinition()
    {
        var def = _definition;
        if (def == null || def == _boundDefinition) return;
        def.Freeze();
        _boundDefinition = def;
        _bound = false;
        int n = def.Parameters.Count;
        _values = new float[n];
        _velocities = new float[n];
        for (int i = 0; i < n; i++) _values[i] = def.Parameters[i].DefaultValue;
        _behaviours = new StateBehaviour[def.Layers.Count][][];
        for (int li = 0; li < def.Layers.Count; li++)
        {
            var states = def.Layers[li].States;
            _behaviours[li] = new StateBehaviour[states.Count][];
            for (int si = 0; si < states.Count; si++)
            {
                var protos = states[si].Behaviours;
                var copies = new StateBehaviour[protos.Count];
                for (int b = 0; b < protos.Count; b++) copies[b] = protos[b].Clone();
                _behaviours[li][si] = copies;
            }
        }
        _layers = new LayerPlayback[def.Layers.Count];
        for (int li = 0; li < _layers.Length; li++) _layers[li] = new LayerPlayback { Weight = li == 0 ? 1f : def.Layers[li].DefaultWeight };
        _layersStarted = false;
    }

    /// <summary>
    /// The definition and the rig: bones are looked up on the first evaluation, so a model may be
    /// built after the controller is added (call <see cref="Rebind"/> after rebuilding one later).
    /// </summary>
    private void EnsureBound()
    {
        EnsureDefinition();
        if (_bound) return;
        var def = _definition;
        if (def == null) return;
        _bound = true;
        var rig = Rig;
        foreach (var clip in def.Clips) rig.MapOf(clip);
        for (int li = 1; li < _layers.Length; li++) _layers[li].Mask = LayerMask(def.Layers[li], rig);
        rig.LoadRest(_result);
        foreach (var l in _layers)
        {
            rig.LoadRest(l.Output);
            l.Frozen.EnsureSize(rig.Count);
        }
    }

    /// <summary>An upper layer changes only the bones its own clips drive (and its mask allows).</summary>
    private static bool[] LayerMask(ControllerLayer layer, Rig rig)
    {
        var mask = new bool[rig.Count];
        bool[]? allowed = null;
        if (layer.BoneMask != null)
        {
            allowed = new bool[rig.Count];
            foreach (var name in layer.BoneMask)
            {
                int b = rig.Resolve(name);
                if (b >= 0 && b < allowed.Length) allowed[b] = true;
            }
        }
        foreach (var s in layer.States)
        {
            switch (s.Motion)
            {
                case AnimationClip c: Mark(c); break;
                case BlendTree t:
                    for (int i = 0; i < t.Count; i++) Mark(t.Clip(i));
                    break;
            }
        }
        return mask;

        void Mark(AnimationClip clip)
        {
            foreach (int b in rig.MapOf(clip))
                if (b >= 0 && b < mask.Length && (allowed == null || allowed[b])) mask[b] = true;
        }
    }

    private void StartLayers()
    {
        _layersStarted = true;
        var def = _definition!;
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            l.Current = def.Layers[li].DefaultStateIndex;
            l.CurrentTime = l.CurrentPrevTime = 0f;
            l.CurrentFresh = true;
            l.Next = -1;
            l.SourceFrozen = false;
            _calls.Add(new BehaviourCall(CallKind.Enter, li, l.Current, Info(li, l.Current, 0f)));
        }
    }

    // ---- Evaluation ---------------------------------------------------------------------

    /// <summary>One step of the state machines, the pose, the root motion, the state behaviours and the events.</summary>
    internal void Evaluate(float deltaTime)
    {
        LastDeltaTime = deltaTime;
        var def = _definition;
        if (def == null)
        {
            DeltaPosition = Vector3.Zero;
            DeltaRotation = Quaternion.Identity;
            for (int i = 0; i < _driverCount; i++) SampleClip(_drivers[i].Clip, _drivers[i].Time, _drivers[i].Weight);
            _driverCount = 0;
            return;
        }
        EnsureBound();
        _events.Clear();
        if (!_layersStarted) StartLayers();

        for (int li = 0; li < _layers.Length; li++) StepLayer(li, deltaTime);

        var rig = _rig!;
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            if (li > 0 && l.Weight <= 0f) continue;
            SampleLayer(li, l.Output);
            if (li == 0) _result.CopyFrom(l.Output);
            else _result.BlendToward(l.Output, l.Weight, l.Mask);
        }
        for (int i = 0; i < _driverCount; i++) BlendDriver(_drivers[i]);
        _driverCount = 0;
        rig.Apply(_result);

        RootMotion(deltaTime);
        DispatchBehaviours();
        DispatchEvents();
    }

    private void StepLayer(int li, float dt)
    {
        var l = _layers[li];
        var states = _definition!.Layers[li].States;
        if (l.HasPending)
        {
            l.HasPending = false;
            var dest = states[l.PendingState];
            float duration = l.PendingFixed ? l.PendingDuration : l.PendingDuration * StateLength(states[l.Current]);
            float offset = l.PendingOffsetFixed ? l.PendingOffset / StateLength(dest) : l.PendingOffset;
            if (!(l.InFade && l.Next == l.PendingState)) StartFade(li, l.PendingState, duration, offset);
        }

        // Advance the playing states and the fade.
        var cur = states[l.Current];
        l.CurrentPrevTime = l.CurrentTime;
        l.CurrentTime += dt * StateSpeed(cur) / StateLength(cur);
        if (l.InFade)
        {
            var next = states[l.Next];
            l.NextPrevTime = l.NextTime;
            l.NextTime += dt * StateSpeed(next) / StateLength(next);
            l.FadeElapsed += dt;
        }
        float layerWeight = li == 0 ? 1f : l.Weight;
        if (layerWeight > 0f)
        {
            float fw = l.InFade ? l.FadeWeight : 0f;
            if (!l.SourceFrozen) CollectEvents(cur, l.CurrentPrevTime, l.CurrentTime, 1f - fw, l.CurrentFresh);
            if (l.InFade) CollectEvents(states[l.Next], l.NextPrevTime, l.NextTime, fw, l.NextFresh);
        }
        l.CurrentFresh = false;
        if (l.InFade) l.NextFresh = false;
        if (l.InFade && l.FadeElapsed >= l.FadeDuration - 1e-5f) FinishFade(li);

        if (!l.InFade) TryTransitions(li);
    }

    private void TryTransitions(int li)
    {
        var l = _layers[li];
        var layer = _definition!.Layers[li];
        var anyState = layer.AnyStateTransitions;
        for (int i = 0; i < anyState.Count; i++)
        {
            var t = anyState[i];
            if (t.DestinationIndex == l.Current && !t.CanTransitionToSelf) continue;
            if (Take(li, t)) return;
        }
        var own = layer.States[l.Current].Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Take(li, own[i])) return;
    }

    private bool Take(int li, StateTransition t)
    {
        var l = _layers[li];
        if (t.HasExitTime && !ExitTimeReached(l, _definition!.Layers[li].States[l.Current], t.ExitTime)) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (!conditions[i].Passes(_values[conditions[i].ParameterIndex])) return false;
        // Triggers are spent by the transition they fire.
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i].IsTrigger) _values[conditions[i].ParameterIndex] = 0f;
        var source = _definition!.Layers[li].States[l.Current];
        float duration = t.FixedDuration ? t.Duration : t.Duration * StateLength(source);
        StartFade(li, t.DestinationIndex, duration, t.Offset);
        return true;
    }

    private static bool ExitTimeReached(LayerPlayback l, ControllerState state, float exitTime)
    {
        const float Tolerance = 1e-5f;
        if (state.Loops && exitTime < 1f)
            return MathF.Floor(l.CurrentTime + Tolerance - exitTime) > MathF.Floor(l.CurrentPrevTime + Tolerance - exitTime);
        return l.CurrentTime + Tolerance >= exitTime;
    }

    private void StartFade(int li, int dest, float duration, float offset)
    {
        var l = _layers[li];
        if (l.InFade)
        {
            // Interrupted: fade from what was on screen; the state being left is gone.
            l.Frozen.CopyFrom(l.Output);
            _calls.Add(new BehaviourCall(CallKind.Exit, li, l.Current, Info(li, l.Current, l.CurrentTime)));
            l.Current = l.Next;
            l.CurrentTime = l.NextTime;
            l.CurrentPrevTime = l.NextPrevTime;
            l.SourceFrozen = true;
        }
        l.Next = dest;
        l.NextTime = l.NextPrevTime = offset;
        l.NextFresh = true;
        l.FadeElapsed = 0f;
        l.FadeDuration = duration;
        _calls.Add(new BehaviourCall(CallKind.Enter, li, dest, Info(li, dest, offset)));
        if (duration <= 0f) FinishFade(li);
    }

    private void FinishFade(int li)
    {
        var l = _layers[li];
        _calls.Add(new BehaviourCall(CallKind.Exit, li, l.Current, Info(li, l.Current, l.CurrentTime)));
        l.Current = l.Next;
        l.CurrentTime = l.NextTime;
        l.CurrentPrevTime = l.NextPrevTime;
        l.CurrentFresh = l.NextFresh;
        l.Next = -1;
        l.SourceFrozen = false;
    }

    private float StateSpeed(ControllerState s)
    {
        float speed = s.Speed * Speed;
        if (s.SpeedParameterIndex >= 0) speed *= _values[s.SpeedParameterIndex];
        return speed;
    }

    /// <summary>Seconds of one play-through; for a blend tree, its children's lengths by weight.</summary>
    private float StateLength(ControllerState s)
    {
        switch (s.Motion)
        {
            case AnimationClip c: return c.Length;
            case BlendTree t when t.Count > 0:
                Span<float> w = stackalloc float[t.Count];
                TreeWeights(s, t, w);
                float len = 0f;
                for (int i = 0; i < t.Count; i++) len += w[i] * t.Clip(i).Length;
                return MathF.Max(1e-4f, len);
            default: return 1f;
        }
    }

    private void TreeWeights(ControllerState s, BlendTree t, Span<float> weights)
    {
        float x = s.BlendXIndex >= 0 ? _values[s.BlendXIndex] : 0f;
        float y = s.BlendYIndex >= 0 ? _values[s.BlendYIndex] : 0f;
        t.ComputeWeights(x, y, weights);
    }

    private static float ClipTime(AnimationClip clip, float normalizedTime)
    {
        float n = clip.Loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        return n * clip.Length;
    }

    private void SampleLayer(int li, Pose into)
    {
        var l = _layers[li];
        var states = _definition!.Layers[li].States;
        if (!l.InFade)
        {
            SampleState(states[l.Current], l.CurrentTime, into);
            return;
        }
        if (l.SourceFrozen) into.CopyFrom(l.Frozen);
        else SampleState(states[l.Current], l.CurrentTime, into);
        SampleState(states[l.Next], l.NextTime, _stateB);
        into.BlendToward(_stateB, l.FadeWeight);
    }

    private void SampleState(ControllerState s, float normalizedTime, Pose into)
    {
        var rig = _rig!;
        rig.LoadRest(into);
        switch (s.Motion)
        {
            case AnimationClip clip:
                WriteClip(clip, ClipTime(clip, normalizedTime), into);
                break;
            case BlendTree tree when tree.Count > 0:
                Span<float> w = stackalloc float[tree.Count];
                TreeWeights(s, tree, w);
                float accumulated = 0f;
                for (int i = 0; i < tree.Count; i++)
                {
                    if (w[i] <= 0f) continue;
                    var clip = tree.Clip(i);
                    if (accumulated == 0f) WriteClip(clip, ClipTime(clip, normalizedTime), into);
                    else
                    {
                        rig.LoadRest(_treeScratch);
                        WriteClip(clip, ClipTime(clip, normalizedTime), _treeScratch);
                        // Running blend: after child i the pose holds each child by its share of the total so far.
                        into.BlendToward(_treeScratch, w[i] / (accumulated + w[i]));
                    }
                    accumulated += w[i];
                }
                break;
        }
    }

    private void WriteClip(AnimationClip clip, float timeSeconds, Pose into)
    {
        var rig = _rig!;
        var writer = new PoseWriter(into, rig.Rest, rig.MapOf(clip));
        clip.Sample(timeSeconds, ref writer);
    }

    // ---- Root motion --------------------------------------------------------------------

    private void RootMotion(float dt)
    {
        var l = _layers[0];
        var states = _definition!.Layers[0].States;
        var local = Vector3.Zero;
        float turn = 0f;
        float fw = l.InFade ? l.FadeWeight : 0f;
        AddRootMotion(states[l.Current], l.CurrentTime, (1f - fw) * dt, ref local, ref turn);
        if (l.InFade) AddRootMotion(states[l.Next], l.NextTime, fw * dt, ref local, ref turn);

        DeltaPosition = Vector3.Transform(local, Transform.Rotation);
        DeltaRotation = MathF.Abs(turn) > 1e-9f ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * Mathx.Deg2Rad) : Quaternion.Identity;

        bool delivered = false;
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Flags & LifecycleFlags.OnAnimatorMove) == 0 || !c.Live) continue;
            delivered = true;
            try { c.OnAnimatorMove(); }
            catch (Exception e) { World.ReportException(c, "OnAnimatorMove", e); }
        }
        if (delivered || !ApplyRootMotion) return;
        var t = Transform;
        if (DeltaPosition != Vector3.Zero) t.Position += DeltaPosition;
        if (DeltaRotation != Quaternion.Identity) t.Rotation = DeltaRotation * t.Rotation;
    }

    /// <summary>Adds a state's root motion for <paramref name="weightedDt"/> (seconds times the state's blend weight).</summary>
    private void AddRootMotion(ControllerState s, float normalizedTime, float weightedDt, ref Vector3 local, ref float turn)
    {
        if (weightedDt == 0f) return;
        float scaled = weightedDt * StateSpeed(s);
        switch (s.Motion)
        {
            case AnimationClip clip:
            {
                float time = ClipTime(clip, normalizedTime);
                local += clip.RootVelocityAt(time) * scaled;
                turn += clip.RootTurnSpeedAt(time) * scaled;
                break;
            }
            case BlendTree tree when tree.Count > 0:
            {
                Span<float> w = stackalloc float[tree.Count];
                TreeWeights(s, tree, w);
                for (int i = 0; i < tree.Count; i++)
                {
                    if (w[i] <= 0f) continue;
                    var clip = tree.Clip(i);
                    float time = ClipTime(clip, normalizedTime);
                    local += clip.RootVelocityAt(time) * (scaled * w[i]);
                    turn += clip.RootTurnSpeedAt(time) * (scaled * w[i]);
                }
                break;
            }
        }
    }

    // ---- State behaviours and events ----------------------------------------------------

    private void DispatchBehaviours()
    {
        // Updates go to states that were neither entered nor left in this evaluation.
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            QueueUpdate(li, l.Current, l.CurrentTime);
            if (l.InFade) QueueUpdate(li, l.Next, l.NextTime);
        }
        // Calls may set parameters or cross-fade, which act on the next evaluation; they may also queue more calls.
        for (int i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            var list = _behaviours[call.Layer][call.State];
            for (int b = 0; b < list.Length; b++)
            {
                try
                {
                    switch (call.Kind)
                    {
                        case CallKind.Enter: list[b].OnStateEnter(this, call.Info, call.Layer); break;
                        case CallKind.Update: list[b].OnStateUpdate(this, call.Info, call.Layer); break;
                        default: list[b].OnStateExit(this, call.Info, call.Layer); break;
                    }
                }
                catch (Exception e)
                {
                    World.ReportException(this, $"{call.Kind} of state behaviour {list[b].GetType().Name}", e);
                }
            }
        }
        _calls.Clear();
    }

    private void QueueUpdate(int li, int state, float time)
    {
        if (_behaviours[li][state].Length == 0) return;
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].Layer == li && _calls[i].State == state) return;
        _calls.Add(new BehaviourCall(CallKind.Update, li, state, Info(li, state, time)));
    }

    private void CollectEvents(ControllerState s, float from, float to, float weight, bool fresh)
    {
        if (weight <= 0f || to <= from) return;
        // An event is due once playback reaches its time; a just-entered state also owns its start.
        const float Tolerance = 1e-5f;
        from = fresh ? from - Tolerance : from + Tolerance;
        to += Tolerance;
        switch (s.Motion)
        {
            case AnimationClip clip: CollectClipEvents(clip, from, to); break;
            case BlendTree tree when tree.Count > 0:
                Span<float> w = stackalloc float[tree.Count];
                TreeWeights(s, tree, w);
                for (int i = 0; i < tree.Count; i++)
                    if (w[i] > 0f) CollectClipEvents(tree.Clip(i), from, to);
                break;
        }
    }

    /// <summary>Events whose time lies in [from, to) of normalised time; once per loop for looping clips.</summary>
    private void CollectClipEvents(AnimationClip clip, float from, float to)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            float e = events[i].Time / clip.Length;
            if (!clip.Loop)
            {
                if (e >= from && e < to) _events.Add(new PendingEvent(clip, i));
                continue;
            }
            // A very long step crosses several loops; a few repeats are enough.
            float k = MathF.Ceiling(from - e);
            for (int n = 0; n < 4 && k + e < to; n++, k++) _events.Add(new PendingEvent(clip, i));
        }
    }

    private void DispatchEvents()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var pending = _events[i];
            var ev = pending.Clip.Events[pending.Index];
            bool received = false;
            var components = SceneObject.Components;
            for (int c = 0; c < components.Count; c++)
            {
                var comp = components[c];
                if (comp.Destroyed) continue;
                var call = AnimationEventReceivers.For(comp.GetType(), ev.FunctionName);
                if (call == null) continue;
                received = true;
                try { call(comp, ev.StringParameter); }
                catch (Exception e) { World.ReportException(comp, $"Animation event {ev.FunctionName}", e); }
            }
            if (!received) WarnOnce(ev.FunctionName, $"Animation event '{ev.FunctionName}' of clip '{pending.Clip.Name}' has no receiver on '{SceneObject.Name}'");
        }
        _events.Clear();
    }

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>();
        if (_warned.Add(key)) World.Log.Warning(message, SceneObject);
    }

    // ---- External drivers ---------------------------------------------------------------

    /// <summary>
    /// Lays a clip over the next evaluation's pose by <paramref name="weight"/>: over the state
    /// machines' result, or over the held pose without a definition. Timelines call it every frame
    /// before animation runs; it lasts one evaluation, so a driver that stops calling lets go.
    /// </summary>
    public void DriveClip(AnimationClip clip, float timeSeconds, float weight = 1f)
    {
        if (weight <= 0f) return;
        if (_driverCount == MaxDriverClips)
        {
            WarnOnce("driver clips", $"More than {MaxDriverClips} driver clips in one evaluation on '{SceneObject.Name}'; extra ones are dropped");
            return;
        }
        Rig.MapOf(clip);
        _drivers[_driverCount++] = new DriverClip(clip, timeSeconds, MathF.Min(1f, weight));
    }

    private void BlendDriver(in DriverClip d)
    {
        var rig = _rig!;
        var clip = d.Clip;
        var map = rig.MapOf(clip);
        _result.EnsureSize(rig.Count);
        rig.LoadRest(_treeScratch);
        var writer = new PoseWriter(_treeScratch, rig.Rest, map);
        clip.Sample(DriverTime(clip, d.Time), ref writer);
        var channels = clip.Channels;
        for (int c = 0; c < map.Length; c++)
        {
            int b = map[c];
            if (b < 0) continue;
            if ((channels[c].Kind & ChannelKind.Rotation) != 0) _result.Rotations[b] = Quaternion.Slerp(_result.Rotations[b], _treeScratch.Rotations[b], d.Weight);
            if ((channels[c].Kind & ChannelKind.Position) != 0) _result.Positions[b] = Vector3.Lerp(_result.Positions[b], _treeScratch.Positions[b], d.Weight);
        }
    }

    private static float DriverTime(AnimationClip clip, float timeSeconds)
        => clip.Loop ? Mathx.Repeat(timeSeconds, clip.Length) : Math.Clamp(timeSeconds, 0f, clip.Length);

    /// <summary>Poses the rig from a clip at once, blended over the bones' current pose by <paramref name="weight"/>.</summary>
    public void SampleClip(AnimationClip clip, float timeSeconds, float weight = 1f)
    {
        if (weight <= 0f) return;
        var rig = Rig;
        var map = rig.MapOf(clip);
        rig.LoadRest(_treeScratch);
        var writer = new PoseWriter(_treeScratch, rig.Rest, map);
        clip.Sample(DriverTime(clip, timeSeconds), ref writer);
        var channels = clip.Channels;
        float w = MathF.Min(1f, weight);
        for (int c = 0; c < map.Length; c++)
        {
            int b = map[c];
            if (b < 0) continue;
            var t = rig.Bone(b);
            if ((channels[c].Kind & ChannelKind.Rotation) != 0) t.LocalRotation = Quaternion.Slerp(t.LocalRotation, _treeScratch.Rotations[b], w);
            if ((channels[c].Kind & ChannelKind.Position) != 0) t.LocalPosition = Vector3.Lerp(t.LocalPosition, _treeScratch.Positions[b], w);
        }
    }
}
