namespace Pebblewick.Engine.Animation;

/// <summary>
/// A state machine of the definition. Layer 0 is the base; a higher layer overrides the layers
/// below, by its weight, on the bones its own clips drive.
/// </summary>
public sealed class ControllerLayer
{
    private readonly List<ControllerState> _states = new();
    private readonly List<StateTransition> _anyState = new();

    public ControllerLayer(string name) => Name = name;

    public string Name { get; }

    /// <summary>Initial weight (layer 0 is always 1).</summary>
    public float DefaultWeight = 1f;

    /// <summary>Bones (humanoid id names or bone names) this layer drives; none means all.</summary>
    public string[]? BoneMask;

    /// <summary>The state the layer starts in; the first state added unless set.</summary>
    public string? DefaultState;

    public IReadOnlyList<ControllerState> States => _states;
    public IReadOnlyList<StateTransition> AnyStateTransitions => _anyState;

    internal int DefaultStateIndex;

    public ControllerState AddState(string name, Motion? motion, float speed = 1f)
    {
        foreach (var s in _states)
            if (s.Name == name) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.");
        var state = new ControllerState(name, motion) { Speed = speed, Index = _states.Count };
        _states.Add(state);
        return state;
    }

    public ControllerState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    internal int IndexOf(string name)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) return i;
        return -1;
    }

    /// <summary>A transition tried from whichever state plays, before that state's own.</summary>
    public StateTransition AddAnyStateTransition(string destination)
    {
        var t = new StateTransition(destination);
        _anyState.Add(t);
        return t;
    }
}
