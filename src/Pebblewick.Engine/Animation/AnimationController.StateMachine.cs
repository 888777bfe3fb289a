/*
 * Runs one state machine per layer and answers queries about it. Play and the CrossFade methods
 * only store a request; StepLayer picks it up in the next evaluation, advances the times, collects
 * clip events, ends a finished fade and then looks for a transition. StartFade and FinishFade move
 * states through the Next and Current slots of LayerPlayback and queue Enter and Exit calls in
 * _calls. Sampling and root motion read the same slots later in the evaluation, so the times must
 * be stepped first.
 */
namespace Pebblewick.Engine.Animation;

// Layers and states: queries, requested switches, transitions and cross-fades.
public sealed partial class AnimationController
{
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
        // The base layer ignores this call and keeps the weight of 1 it was created with.
        if (l != null && layer > 0) l.Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>
    /// Binds the definition and starts the layers if needed, so a query works before the first
    /// evaluation; no bones are looked up. Gives null without a definition or for an index out of
    /// range, negative ones included, since the cast to uint makes them huge.
    /// </summary>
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

    /// <summary>
    /// Each layer holds a single request, so a later one before the next step replaces the earlier.
    /// StartLayers leaves the pending fields alone, which lets a request made before the first
    /// evaluation take effect.
    /// </summary>
    private void Request(string stateName, float duration, bool fixedDuration, int layer, float offset, bool offsetFixed)
    {
        var def = _definition;
        if (def == null) return;
        EnsureDefinition();
        int state = -1;
        if (layer < 0)
        {
            // A negative layer means the first layer that has a state of this name.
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

    private AnimationStateInfo Info(int layer, int state, float time)
    {
        var s = _definition!.Layers[layer].States[state];
        return new AnimationStateInfo(s.Name, s.Tag, time, StateLength(s), StateSpeed(s), s.Loops);
    }

    private void StepLayer(int li, float dt)
    {
        var l = _layers[li];
        var states = _definition!.Layers[li].States;
        if (l.HasPending)
        {
            l.HasPending = false;
            var dest = states[l.PendingState];
            // Lengths are resolved now rather than at the request: a fraction of 0.25 from a 2 s
            // state fades for 0.5 s, and a fixed offset of 0.5 s into a 2 s state starts at 0.25.
            float duration = l.PendingFixed ? l.PendingDuration : l.PendingDuration * StateLength(states[l.Current]);
            float offset = l.PendingOffsetFixed ? l.PendingOffset / StateLength(dest) : l.PendingOffset;
            // A request for the state already being faded into is dropped, so repeating it during
            // the fade does not start the fade over.
            if (!(l.InFade && l.Next == l.PendingState)) StartFade(li, l.PendingState, duration, offset);
        }

        // Advance the playing states and the fade.
        var cur = states[l.Current];
        l.CurrentPrevTime = l.CurrentTime;
        // Normalised time is not wrapped here: 2.25 means a quarter into the third play-through.
        // ClipTime wraps it for looping clips, and ExitTimeReached needs the whole part.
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
            // A frozen source is a still pose, so its state raises no events although its time
            // runs on.
            if (!l.SourceFrozen) CollectEvents(cur, l.CurrentPrevTime, l.CurrentTime, 1f - fw, l.CurrentFresh);
            if (l.InFade) CollectEvents(states[l.Next], l.NextPrevTime, l.NextTime, fw, l.NextFresh);
        }
        // Cleared even when the layer's weight is 0, and before FinishFade, which copies NextFresh
        // into CurrentFresh: the state's first step has been handled by then.
        l.CurrentFresh = false;
        if (l.InFade) l.NextFresh = false;
        // The tolerance keeps rounding in the summed dt from adding an extra step to the fade.
        if (l.InFade && l.FadeElapsed >= l.FadeDuration - 1e-5f) FinishFade(li);

        // Transitions wait until no fade is running, while a request may interrupt one. A fade
        // started here has no elapsed time until the next step.
        if (!l.InFade) TryTransitions(li);
    }

    /// <summary>
    /// List order is priority: any-state transitions come before the state's own, and the first
    /// that passes ends the search.
    /// </summary>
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

    /// <summary>
    /// Takes the transition if its exit time is reached and every condition passes; one without
    /// conditions needs only the exit time.
    /// </summary>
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
        // A looping state passes the exit time once per loop. With 0.75, a step from 1.70 to 1.78
        // goes from floor 0 to floor 1 and counts; the next, to 1.86, stays at 1 and does not.
        // Otherwise the test stays true once the time is reached.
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
            // Queued before Current is overwritten, since the call must carry the state being
            // dropped.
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
        // Without a duration the switch completes here, with Enter queued before the old state's
        // Exit.
        if (duration <= 0f) FinishFade(li);
    }

    private void FinishFade(int li)
    {
        var l = _layers[li];
        _calls.Add(new BehaviourCall(CallKind.Exit, li, l.Current, Info(li, l.Current, l.CurrentTime)));
        l.Current = l.Next;
        l.CurrentTime = l.NextTime;
        // Root motion later in this evaluation measures the step from this time, so it must move
        // along with CurrentTime.
        l.CurrentPrevTime = l.NextPrevTime;
        l.CurrentFresh = l.NextFresh;
        l.Next = -1;
        l.SourceFrozen = false;
    }

    /// <summary>
    /// The product may be zero or negative, which stops the state or plays it backwards.
    /// </summary>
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
                // Weights 0.25 and 0.75 on clips of 1 s and 2 s give 1.75 s, so a changed blend
                // parameter also changes the playback rate.
                for (int i = 0; i < t.Count; i++) len += w[i] * t.Clip(i).Length;
                return MathF.Max(1e-4f, len);
            // A state without motion, or with an empty tree, counts as one second long, which
            // keeps the division in StepLayer valid.
            default: return 1f;
        }
    }

    private void TreeWeights(ControllerState s, BlendTree t, Span<float> weights)
    {
        float x = s.BlendXIndex >= 0 ? _values[s.BlendXIndex] : 0f;
        float y = s.BlendYIndex >= 0 ? _values[s.BlendYIndex] : 0f;
        t.ComputeWeights(x, y, weights);
    }
}
