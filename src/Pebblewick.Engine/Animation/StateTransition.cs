namespace Pebblewick.Engine.Animation;

/// <summary>
/// A move from a state (or from any state) to <see cref="Destination"/> when every condition
/// holds and, if it has one, the exit time has been reached; blended over <see cref="Duration"/>.
/// </summary>
public sealed class StateTransition
{
    private readonly List<TransitionCondition> _conditions = new();

    public StateTransition(string destination) => Destination = destination;

    public string Destination { get; }

    /// <summary>Whether the source state must have played to <see cref="ExitTime"/> first.</summary>
    public bool HasExitTime;

    /// <summary>Normalised time of the source state; below 1 on a looping state it is tried once per loop.</summary>
    public float ExitTime = 1f;

    /// <summary>Blend length: seconds when <see cref="FixedDuration"/>, else a fraction of the source state's length.</summary>
    public float Duration = 0.25f;

    public bool FixedDuration = true;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset;

    /// <summary>For transitions from any state: may it restart the state already playing.</summary>
    public bool CanTransitionToSelf;

    public IReadOnlyList<TransitionCondition> Conditions => _conditions;

    internal int DestinationIndex = -1;

    public StateTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new TransitionCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Bool is true or trigger is set.</summary>
    public StateTransition If(string parameter) => When(parameter, ConditionMode.If);

    public StateTransition IfNot(string parameter) => When(parameter, ConditionMode.IfNot);

    public StateTransition Greater(string parameter, float threshold) => When(parameter, ConditionMode.Greater, threshold);

    public StateTransition Less(string parameter, float threshold) => When(parameter, ConditionMode.Less, threshold);

    public StateTransition IntEquals(string parameter, int value) => When(parameter, ConditionMode.Equals, value);

    public StateTransition AtExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public StateTransition Over(float duration, bool fixedDuration = true)
    {
        Duration = MathF.Max(0f, duration);
        FixedDuration = fixedDuration;
        return this;
    }
}
