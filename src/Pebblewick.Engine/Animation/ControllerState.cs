namespace Pebblewick.Engine.Animation;

/// <summary>A state of a layer: the motion it plays, its speed, its transitions out and its behaviours.</summary>
public sealed class ControllerState
{
    private readonly List<StateTransition> _transitions = new();
    private readonly List<StateBehaviour> _behaviours = new();

    public ControllerState(string name, Motion? motion)
    {
        Name = name;
        Motion = motion;
    }

    public string Name { get; }

    /// <summary>Clip or blend tree; none plays the rest pose.</summary>
    public Motion? Motion { get; }

    public string Tag = "";

    /// <summary>Playback rate multiplier.</summary>
    public float Speed = 1f;

    /// <summary>Float parameter that further multiplies the speed, if set.</summary>
    public string? SpeedParameter;

    public IReadOnlyList<StateTransition> Transitions => _transitions;
    public IReadOnlyList<StateBehaviour> Behaviours => _behaviours;

    internal int Index;
    internal int SpeedParameterIndex = -1;
    internal int BlendXIndex = -1, BlendYIndex = -1;

    public StateTransition AddTransition(string destination)
    {
        var t = new StateTransition(destination);
        _transitions.Add(t);
        return t;
    }

    public ControllerState AddBehaviour(StateBehaviour behaviour)
    {
        _behaviours.Add(behaviour);
        return this;
    }

    /// <summary>Length in seconds of a play-through for a plain clip (blend trees depend on parameters).</summary>
    public float ClipLength => Motion is AnimationClip c ? c.Length : 1f;

    public bool Loops => Motion switch
    {
        AnimationClip c => c.Loop,
        BlendTree t => t.Count > 0 && t.Clip(0).Loop,
        _ => false,
    };
}
