/*
 * Compares a parameter's float value with Threshold in the way Mode selects, so bools and triggers
 * count as zero or non-zero.
 */
namespace Pebblewick.Engine.Animation;

/// <summary>One test of a parameter that a transition needs to pass.</summary>
public sealed class TransitionCondition
{
    public TransitionCondition(string parameter, ConditionMode mode, float threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; }
    public ConditionMode Mode { get; }
    public float Threshold { get; }

    internal int ParameterIndex = -1;
    internal bool IsTrigger;

    /// <summary>
    /// Greater and Less are strict, so a value equal to Threshold fails both. The equality modes
    /// round both sides first: 2.9999 passes Equals against 3.
    /// </summary>
    internal bool Passes(float value) => Mode switch
    {
        ConditionMode.If => value != 0f,
        ConditionMode.IfNot => value == 0f,
        ConditionMode.Greater => value > Threshold,
        ConditionMode.Less => value < Threshold,
        ConditionMode.Equals => MathF.Round(value) == MathF.Round(Threshold),
        _ => MathF.Round(value) != MathF.Round(Threshold),
    };
}
