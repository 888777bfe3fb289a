/*
 * Collects parameters, layers and states while content is built, then turns the names in them into
 * indices. A controller calls Freeze when it first binds the definition, and from then on reads
 * the indices that Freeze wrote into the shared states, transitions and conditions. Values that
 * change in play live in each controller, in arrays laid out in the order of Parameters and
 * Layers.
 */
namespace Pebblewick.Engine.Animation;

/// <summary>
/// Parameters and layered state machines of a character, shared by every controller that uses
/// it. Names are resolved once when it is first bound; it cannot change after that.
/// </summary>
public sealed class AnimationControllerDefinition
{
    private readonly List<ControllerParameter> _parameters = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<ControllerLayer> _layers = new();
    private readonly List<AnimationClip> _clips = new();

    public AnimationControllerDefinition(string name)
    {
        Name = name;
        // The base layer exists from the start at index 0, so BaseLayer is valid at once; it still
        // needs a state before Freeze succeeds.
        _layers.Add(new ControllerLayer("Base Layer"));
    }

    public string Name { get; }

    public bool IsFrozen { get; private set; }

    public IReadOnlyList<ControllerParameter> Parameters => _parameters;
    public IReadOnlyList<ControllerLayer> Layers => _layers;

    /// <summary>Every clip the states use, once each.</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips;

    public ControllerLayer BaseLayer => _layers[0];

    public AnimationControllerDefinition AddFloat(string name, float defaultValue = 0f) => AddParameter(name, ParameterType.Float, defaultValue);
    public AnimationControllerDefinition AddInt(string name, int defaultValue = 0) => AddParameter(name, ParameterType.Int, defaultValue);
    /// <summary>
    /// Every parameter type is stored as a float, with a bool as 1 or 0. Integers beyond 16,777,216
    /// may therefore be rounded.
    /// </summary>
    public AnimationControllerDefinition AddBool(string name, bool defaultValue = false) => AddParameter(name, ParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimationControllerDefinition AddTrigger(string name) => AddParameter(name, ParameterType.Trigger, 0f);

    private AnimationControllerDefinition AddParameter(string name, ParameterType type, float value)
    {
        ThrowIfFrozen();
        if (_parameterIndex.ContainsKey(name)) throw new ArgumentException($"Parameter '{name}' exists already.");
        // The index is the parameter's place in the list, and controllers use it for their own
        // value array, so the two must grow together.
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(new ControllerParameter(name, type, value));
        return this;
    }

    /// <summary>
    /// Gives -1 for an unknown name; the match is case-sensitive.
    /// </summary>
    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    public ControllerLayer AddLayer(string name, float weight = 1f)
    {
        ThrowIfFrozen();
        // The weight is only a starting value: each controller copies it when it binds, and
        // SetLayerWeight then changes that copy.
        var layer = new ControllerLayer(name) { DefaultWeight = weight };
        _layers.Add(layer);
        return layer;
    }

    private void ThrowIfFrozen()
    {
        if (IsFrozen) throw new InvalidOperationException($"Controller definition '{Name}' is in use and cannot change.");
    }

    /// <summary>Resolves every name; a misspelt state or parameter fails here, when the content is built.</summary>
    public void Freeze()
    {
        // Several controllers may share the definition; the first to bind does the work and later
        // calls return here.
        if (IsFrozen) return;
        foreach (var layer in _layers)
        {
            if (layer.States.Count == 0) throw new InvalidOperationException($"Layer '{layer.Name}' of '{Name}' has no states.");
            // Without a named default the layer starts in its first state.
            layer.DefaultStateIndex = layer.DefaultState == null ? 0 : layer.IndexOf(layer.DefaultState);
            if (layer.DefaultStateIndex < 0) throw new InvalidOperationException($"Default state '{layer.DefaultState}' is not in layer '{layer.Name}'.");
            foreach (var t in layer.AnyStateTransitions) Resolve(layer, t);
            foreach (var s in layer.States)
            {
                foreach (var t in s.Transitions) Resolve(layer, t);
                if (s.SpeedParameter != null) s.SpeedParameterIndex = RequireParameter(s.SpeedParameter, $"speed of state '{s.Name}'");
                switch (s.Motion)
                {
                    case AnimationClip c: AddClip(c); break;
                    case BlendTree tree:
                        s.BlendXIndex = RequireParameter(tree.ParameterX, $"blend tree '{tree.Name}'");
                        // An index of -1 makes TreeWeights pass 0 for Y, as a tree with one
                        // parameter needs.
                        s.BlendYIndex = tree.ParameterY != null ? RequireParameter(tree.ParameterY, $"blend tree '{tree.Name}'") : -1;
                        for (int i = 0; i < tree.Count; i++) AddClip(tree.Clip(i));
                        break;
                }
            }
        }
        // Set last, so a failed Freeze leaves the definition open to changes and a later call
        // resolves everything again. AddClip skips clips already listed, so the repeat adds no
        // duplicates.
        IsFrozen = true;
    }

    private void AddClip(AnimationClip clip)
    {
        if (!_clips.Contains(clip)) _clips.Add(clip);
    }

    private void Resolve(ControllerLayer layer, StateTransition t)
    {
        // Destinations are looked up in the transition's own layer, so a transition cannot lead
        // into another one.
        t.DestinationIndex = layer.IndexOf(t.Destination);
        if (t.DestinationIndex < 0) throw new InvalidOperationException($"Transition to unknown state '{t.Destination}' in layer '{layer.Name}' of '{Name}'.");
        foreach (var c in t.Conditions)
        {
            c.ParameterIndex = RequireParameter(c.Parameter, $"a transition to '{t.Destination}'");
            // Kept on the condition so that Take can tell which values to reset to 0 after firing.
            c.IsTrigger = _parameters[c.ParameterIndex].Type == ParameterType.Trigger;
        }
    }

    /// <summary>
    /// The user text goes only into the error message, to show which state, tree or transition
    /// holds the wrong name.
    /// </summary>
    private int RequireParameter(string name, string user)
    {
        int i = ParameterIndex(name);
        if (i < 0) throw new InvalidOperationException($"Unknown parameter '{name}' used by {user} in '{Name}'.");
        return i;
    }
}
